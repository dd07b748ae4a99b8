using System.Reflection;
using System.Reflection.Emit;

namespace Counterweight.Game.Tests.Layout;

/// <summary>
/// Which folder of an assembly uses which, read from the compiled assembly: a folder is the first namespace part
/// after the assembly's own (Counterweight.Game.Play.Scripting is Play). A type uses every type named in its base
/// and interfaces, its fields, properties, events, method signatures and locals, and every type, method and field
/// its method bodies name; lambdas, iterators and async bodies are nested types and count for their outer type.
/// Constants are copied into the IL where they are read, so a use of another folder's constant alone is not seen.
/// </summary>
public sealed class FolderGraph
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
                                          | BindingFlags.Instance | BindingFlags.Static;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static FolderGraph()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (v < 0x100) OneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) TwoByte[v & 0xff] = op;
        }
    }

    private readonly Assembly m_Assembly;
    private readonly string m_Prefix;
    private readonly SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> m_Edges = new(StringComparer.Ordinal);

    /// <summary>Every folder with at least one type.</summary>
    public SortedSet<string> Folders { get; } = new(StringComparer.Ordinal);

    /// <summary>Types this assembly names that belong to another assembly of the project (neither the engine nor itself).</summary>
    public SortedSet<string> Foreign { get; } = new(StringComparer.Ordinal);

    /// <param name="root">The namespace whose next part names the folder; the assembly's name by default.</param>
    public FolderGraph(Assembly assembly, string? root = null)
    {
        m_Assembly = assembly;
        m_Prefix = (root ?? assembly.GetName().Name) + ".";
        foreach (var type in assembly.GetTypes())
        {
            if (FolderOf(type) is not { } from) continue;
            Folders.Add(from);
            foreach (var used in UsedBy(type)) Add(from, type, used);
        }
    }

    /// <summary>The folders <paramref name="folder"/> uses (itself left out).</summary>
    public IEnumerable<string> Uses(string folder) => m_Edges.TryGetValue(folder, out var to) ? to.Keys : [];

    /// <summary>The type pairs that make <paramref name="from"/> use <paramref name="to"/>: "User -> Used".</summary>
    public IReadOnlyCollection<string> Why(string from, string to) => m_Edges[from][to];

    /// <summary>Groups of two or more folders that use each other round a loop (strongly connected components).</summary>
    public List<List<string>> Cycles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<List<string>>();
        int next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Uses(v))
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); result.Add(group); }
        }

        foreach (var f in Folders)
            if (!index.ContainsKey(f)) Visit(f);
        return result;
    }

    private string? FolderOf(Type t)
    {
        if (t.Assembly != m_Assembly || t.Namespace is not { } ns || !ns.StartsWith(m_Prefix, StringComparison.Ordinal)) return null;
        var rest = ns[m_Prefix.Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private void Add(string from, Type user, Type used)
    {
        foreach (var t in Expand(used))
        {
            if (t.Assembly != m_Assembly)
            {
                var ns = t.Namespace ?? "";
                if (ns.StartsWith("Counterweight.", StringComparison.Ordinal) && !ns.StartsWith("Counterweight.Engine", StringComparison.Ordinal))
                    Foreign.Add($"{user.FullName} -> {t.FullName}");
                continue;
            }
            if (FolderOf(t) is not { } to || to == from) continue;
            if (!m_Edges.TryGetValue(from, out var edges)) m_Edges[from] = edges = new(StringComparer.Ordinal);
            if (!edges.TryGetValue(to, out var why)) edges[to] = why = new(StringComparer.Ordinal);
            why.Add($"{NameOf(user)} -> {NameOf(t)}");
        }
    }

    // The outer, unconstructed type: a lambda's closure or a generic instance is named as the type written in the source.
    private static string NameOf(Type t)
    {
        while (t.DeclaringType is { } d) t = d;
        if (t.IsConstructedGenericType) t = t.GetGenericTypeDefinition();
        return t.FullName ?? t.Name;
    }

    // A generic instance, array or pointer names every type it is made of.
    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.HasElementType) { foreach (var e in Expand(t.GetElementType()!)) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsConstructedGenericType)
        {
            yield return t.GetGenericTypeDefinition();
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Expand(a)) yield return e;
        }
    }

    private static IEnumerable<Type> UsedBy(Type type)
    {
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var a in type.CustomAttributes) yield return a.AttributeType;
        foreach (var f in type.GetFields(Declared)) yield return f.FieldType;
        foreach (var p in type.GetProperties(Declared)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(Declared))
            if (e.EventHandlerType != null) yield return e.EventHandlerType;
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            foreach (var t in UsedInBody(type, m)) yield return t;
        }
    }

    private static IEnumerable<Type> UsedInBody(Type type, MethodBase method)
    {
        var body = method.GetMethodBody();
        if (body == null) yield break;
        foreach (var l in body.LocalVariables) yield return l.LocalType;
        var il = body.GetILAsByteArray() ?? [];
        var typeArgs = type.IsGenericTypeDefinition ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethodDefinition ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            var op = il[pos] == 0xfe ? TwoByte[il[pos + 1]] : OneByte[il[pos]];
            pos += op.Size;
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                int token = BitConverter.ToInt32(il, pos);
                foreach (var t in Resolve(method.Module, token, typeArgs, methodArgs)) yield return t;
            }
            pos += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
                _ => 4,
            };
        }
    }

    private static IEnumerable<Type> Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try { member = module.ResolveMember(token, typeArgs, methodArgs); }
        catch (ArgumentException) { yield break; }
        switch (member)
        {
            case Type t:
                yield return t;
                break;
            case FieldInfo f:
                if (f.DeclaringType != null) yield return f.DeclaringType;
                yield return f.FieldType;
                break;
            case MethodBase m:
                if (m.DeclaringType != null) yield return m.DeclaringType;
                if (m is MethodInfo mi)
                {
                    yield return mi.ReturnType;
                    if (mi.IsConstructedGenericMethod)
                        foreach (var a in mi.GetGenericArguments()) yield return a;
                }
                foreach (var p in m.GetParameters()) yield return p.ParameterType;
                break;
        }
    }
}
