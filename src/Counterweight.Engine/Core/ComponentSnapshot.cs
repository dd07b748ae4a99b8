namespace Counterweight.Engine;

/// <summary>
/// Copies of a component list to walk while callbacks add or remove components, reused so that contact
/// callbacks every step allocate nothing. Nested sends (a callback sending to another object) take their own copy.
/// </summary>
internal static class ComponentSnapshot
{
    [ThreadStatic] private static Stack<List<Component>>? s_Free;

    public static List<Component> Take(List<Component> components)
    {
        s_Free ??= new Stack<List<Component>>();
        var list = s_Free.Count > 0 ? s_Free.Pop() : new List<Component>();
        list.AddRange(components);
        return list;
    }

    public static void Return(List<Component> list)
    {
        list.Clear();
        (s_Free ??= new Stack<List<Component>>()).Push(list);
    }
}
