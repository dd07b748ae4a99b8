using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

/// <summary>A fresh world with one fixed step per frame, cleared service statics and a record of error and warning lines.</summary>
public abstract class SpineTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<string> Errors = new();
    protected readonly List<string> Warnings = new();
    private readonly string m_Root = Resources.Root;

    protected SpineTestBase()
    {
        Log.WriteToConsole = false;
        Host = new HeadlessHost(frameTime: 0.02);
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
        else if (level == LogLevel.Warning) Warnings.Add(message);
    }

    public virtual void Dispose()
    {
        Log.Written -= OnLog;
        Resources.Root = m_Root;
        Host.Dispose();
    }
}
