using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;

namespace Counterweight.Game.Frame;

/// <summary>
/// Small static helpers shared by the whole game. Every notification goes through <see cref="Notify"/>,
/// so one throwing subscriber never stops the others.
/// </summary>
public static partial class MyTools
{
    private const string NotifyError = "action通知异常-->";

    // Delegates are immutable, so walking the list of the delegate we were handed is a snapshot:
    // subscribing or unsubscribing during the call changes the field, not this list. The enumerator
    // does that without the array GetInvocationList would allocate on every timer firing.

    /// <summary>Game diagnostics are written only while this is on (the run's --debug-log switch; off in shipped runs).</summary>
    public static bool DiagnosticsEnabled { get => Engine.Log.GameDiagnostics; set => Engine.Log.GameDiagnostics = value; }

    public static void Notify(Action? action)
    {
        if (action == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(action))
        {
            try { d(); }
            catch (Exception e) { Engine.Log.Error(NotifyError + e); }
        }
    }

    public static void Notify<T>(Action<T>? action, T arg)
    {
        if (action == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(action))
        {
            try { d(arg); }
            catch (Exception e) { Engine.Log.Error(NotifyError + e); }
        }
    }

    public static void Notify<T1, T2>(Action<T1, T2>? action, T1 arg1, T2 arg2)
    {
        if (action == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(action))
        {
            try { d(arg1, arg2); }
            catch (Exception e) { Engine.Log.Error(NotifyError + e); }
        }
    }

    public static void Notify<T1, T2, T3>(Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3)
    {
        if (action == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(action))
        {
            try { d(arg1, arg2, arg3); }
            catch (Exception e) { Engine.Log.Error(NotifyError + e); }
        }
    }

    /// <summary>The single entry point of the game's own diagnostics; silent unless <see cref="DiagnosticsEnabled"/>.</summary>
    public static void Log(GlobalEnum.DebugColor dc, string str)
    {
        if (!DiagnosticsEnabled) return;
        Engine.Log.Info(dc == GlobalEnum.DebugColor.Normal ? str : $"[{dc}] {str}");
    }

    /// <summary>Attaches under the parent with a neutral local pose; optionally as the first child (drawn and laid out first).</summary>
    public static void SetParent(Transform self, Transform parent, bool isFirstChildTrans = false)
    {
        self.SetParent(parent, false);
        self.LocalPosition = Vector3.Zero;
        self.LocalRotation = Quaternion.Identity;
        self.LocalScale = Vector3.One;
        if (isFirstChildTrans) self.SetAsFirstSibling();
    }

    /// <summary>The object's T, added when it has none.</summary>
    public static T GetComponent<T>(GameObject go) where T : Component, new() =>
        go.GetComponent<T>() ?? go.AddComponent<T>();
}
