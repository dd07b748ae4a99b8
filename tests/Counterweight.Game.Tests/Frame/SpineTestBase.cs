using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

/// <summary>
/// A run of the test's own (a fresh world on a run context of its own, with the assets folder the thread had) with
/// one fixed step per frame and a record of error and warning lines: the language, assets folder or preferences the
/// test sets end with it.
/// </summary>
public abstract class SpineTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<string> Errors = new();
    protected readonly List<string> Warnings = new();

    protected SpineTestBase()
    {
        var run = new RunContext { AssetRoot = Resources.Root };
        run.Log.WriteToConsole = false;
        Host = new HeadlessHost(frameTime: 0.02, context: run);
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
        else if (level == LogLevel.Warning) Warnings.Add(message);
    }

    public virtual void Dispose()
    {
        Host.Context.Log.Written -= OnLog;
        Host.Dispose();
    }
}
