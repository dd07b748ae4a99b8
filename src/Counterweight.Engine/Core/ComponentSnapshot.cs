namespace Counterweight.Engine;

/// <summary>
/// Copies of a component list to walk while callbacks add or remove components, reused so that contact
/// callbacks every step allocate nothing. Nested sends (a callback sending to another object) take their own copy.
/// The spare copies are the run's (messages are sent on the thread that plays it).
/// </summary>
internal static class ComponentSnapshot
{
    private sealed class Spares : Stack<List<Component>> { }

    public static List<Component> Take(List<Component> components)
    {
        var free = World.Current.GetOrAddService<Spares>();
        var list = free.Count > 0 ? free.Pop() : new List<Component>();
        list.AddRange(components);
        return list;
    }

    public static void Return(List<Component> list)
    {
        list.Clear();
        World.Current.GetOrAddService<Spares>().Push(list);
    }
}
