namespace Counterweight.Engine.Compliance;

/// <summary>The compliance service of a world: the one the host installed, else a local one without a script.</summary>
public static class AntiAddictionServices
{
    public static IAntiAddictionService Of(World world)
    {
        var s = world.GetService<IAntiAddictionService>();
        if (s != null) return s;
        var local = new LocalAntiAddictionService();
        Install(world, local);
        return local;
    }

    public static IAntiAddictionService Current => Of(World.Current);

    /// <summary>Puts a service on the world; a local one starts delivering after the world's frames.</summary>
    public static void Install(World world, IAntiAddictionService service)
    {
        if (world.GetService<IAntiAddictionService>() is LocalAntiAddictionService old && !ReferenceEquals(old, service)) old.Detach();
        world.SetService(service);
        if (service is LocalAntiAddictionService local) local.Attach(world);
    }
}
