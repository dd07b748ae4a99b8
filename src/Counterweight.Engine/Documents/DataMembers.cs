/*
 * Lets a document set one member of an object by name, through reflection. Find turns a type and a
 * name into a DataMember holding either a field or a property, and remembers the answer in a
 * static cache behind a lock. Set checks a declared range before it writes, so a value out of
 * range leaves the target untouched. A range failure or an exception from a property setter comes
 * out as a ValueError that carries the member's name.
 */
using System.Reflection;

namespace Counterweight.Engine;

/// <summary>A member a document can set: a data field or a public settable property.</summary>
internal readonly record struct DataMember(string Name, Type Type, FieldInfo? Field, PropertyInfo? Property)
{
    public void Set(object target, object? value)
    {
        CheckRange(value);
        try
        {
            if (Field != null) Field.SetValue(target, value);
            else Property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new ValueError(Name, $"setting it failed: {e.InnerException.Message}");
        }
    }

    /// <summary>A member with a declared range takes only numbers within it (every component of a vector).</summary>
    private void CheckRange(object? value)
    {
        var range = (MemberInfo?)Field ?? Property;
        if (range?.GetCustomAttribute<System.ComponentModel.DataAnnotations.RangeAttribute>() is not { } r) return;
        double min = Convert.ToDouble(r.Minimum, System.Globalization.CultureInfo.InvariantCulture);
        double max = Convert.ToDouble(r.Maximum, System.Globalization.CultureInfo.InvariantCulture);
        // Null and values of other types give no numbers, so the range does not apply to them.
        IEnumerable<double> numbers = value switch
        {
            int i => [i],
            float f => [f],
            double d => [d],
            System.Numerics.Vector3 v => [v.X, v.Y, v.Z],
            System.Numerics.Vector2 v => [v.X, v.Y],
            _ => [],
        };
        // Both ends are allowed. The negated test also refuses NaN, which a plain "n < min or n >
        // max" would let through.
        foreach (var n in numbers)
            if (!(n >= min && n <= max))
                throw new ValueError(Name, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{n} is outside {min} to {max}"));
    }

    private static readonly Dictionary<(Type, string), DataMember?> Cache = new();

    /// <summary>The member of that name on the class (data fields first), or null.</summary>
    public static DataMember? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m)) return m;
            m = Lookup(type, name);
            // A miss is stored as null too, so an unknown name is looked up once per type.
            Cache[(type, name)] = m;
            return m;
        }
    }

    private static DataMember? Lookup(Type type, string name)
    {
        var f = typeof(Component).IsAssignableFrom(type) ? DataFields.Find(type, name) : PlainField(type, name);
        if (f != null) return new DataMember(name, f.FieldType, f, null);
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (p != null && p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true })
            return new DataMember(name, p.PropertyType, null, p);
        return null;
    }

    private static FieldInfo? PlainField(Type type, string name)
    {
        // Goes up one class at a time, because reflection on a derived type does not return the
        // private fields of its bases.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A readonly or non-serialized field does not end the search; a base class may still
            // have a usable field of that name.
            if (f == null || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
            if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) return f;
        }
        return null;
    }
}
