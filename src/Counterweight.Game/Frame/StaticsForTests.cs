namespace Counterweight.Game.Frame;

/// <summary>
/// Process-wide state of the services (cached instances, destroyed flags, the table store's loaded flag)
/// outlives a test's world; tests clear all of it between cases through <see cref="ResetAll"/>.
/// </summary>
internal static class StaticsForTests
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
