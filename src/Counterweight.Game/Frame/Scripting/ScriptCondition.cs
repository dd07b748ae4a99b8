namespace Counterweight.Game.Frame.Scripting;

/// <summary>
/// A fact about the running game that a script waits for or expects. Every member that is set must hold.
/// </summary>
public sealed class ScriptCondition
{
    /// <summary>Game state by name: None, Ing, Failed, Success.</summary>
    public string? State;
    /// <summary>Game type by name: Cut, Combine, Explorer, Test.</summary>
    public string? Type;
    /// <summary>The level's connected-rope count.</summary>
    public int? Connected;
    /// <summary>A panel that must be open (by the panel's name).</summary>
    public string? Panel;
    /// <summary>A panel that must be closed (by the panel's name).</summary>
    public string? Closed;
    /// <summary>The id of the selected (or running) level.</summary>
    public int? Level;
    /// <summary>The latest notice, by its English text (a Chinese run may show it translated).</summary>
    public string? Tip;
    /// <summary>True: the level has a result (Success or Failed).</summary>
    public bool? Ended;
    /// <summary>True: the start countdown is over and play is open.</summary>
    public bool? Playing;
    /// <summary>A stored preference: its key, and the text it must equal or contain.</summary>
    public string? PrefKey;
    public string? PrefEquals;
    public string? PrefContains;

    /// <summary>Null when the condition holds, else what the game shows instead.</summary>
    public string? Check(IScriptProbe probe) => Evaluate(probe, explain: true);

    /// <summary>Whether the condition holds, without describing what differs (a script waiting asks every frame).</summary>
    public bool Holds(IScriptProbe probe) => Evaluate(probe, explain: false) == null;

    private const string Unexplained = "";

    private string? Evaluate(IScriptProbe probe, bool explain)
    {
        if (State != null && !Same(probe.GameState, State)) return explain ? $"game state is {probe.GameState ?? "unknown"}, expected {State}" : Unexplained;
        if (Type != null && !Same(probe.GameType, Type)) return explain ? $"game type is {probe.GameType ?? "unknown"}, expected {Type}" : Unexplained;
        if (Connected is int c && probe.ConnectedCount != c) return explain ? $"connected count is {Show(probe.ConnectedCount)}, expected {c}" : Unexplained;
        if (Panel != null && !probe.IsPanelOpen(Panel)) return explain ? $"panel {Panel} is not open" : Unexplained;
        if (Closed != null && probe.IsPanelOpen(Closed)) return explain ? $"panel {Closed} is open" : Unexplained;
        if (Level is int id && probe.SelectedLevel != id) return explain ? $"selected level is {Show(probe.SelectedLevel)}, expected {id}" : Unexplained;
        if (Tip != null && !probe.TipShown(Tip)) return explain ? $"the latest notice is '{probe.LastTip ?? "none"}', expected '{Tip}'" : Unexplained;
        if (Ended is bool e)
        {
            bool ended = Same(probe.GameState, "Success") || Same(probe.GameState, "Failed");
            if (ended != e) return explain ? (e ? $"the level has no result yet (state {probe.GameState ?? "unknown"})" : $"the level has ended ({probe.GameState})") : Unexplained;
        }
        if (Playing is bool p && probe.Playing != p) return !explain ? Unexplained : p ? "play is not open (countdown running or no level)" : "play is open";
        if (PrefKey != null)
        {
            string? value = probe.GetPreference(PrefKey);
            if (value == null) return explain ? $"preference {PrefKey} is not stored" : Unexplained;
            if (PrefEquals != null && value != PrefEquals) return explain ? $"preference {PrefKey} is '{value}', expected '{PrefEquals}'" : Unexplained;
            if (PrefContains != null && !value.Contains(PrefContains, StringComparison.Ordinal))
                return explain ? $"preference {PrefKey} is '{value}', which does not contain '{PrefContains}'" : Unexplained;
        }
        return null;
    }

    public override string ToString()
    {
        var parts = new List<string>();
        if (State != null) parts.Add($"state {State}");
        if (Type != null) parts.Add($"type {Type}");
        if (Connected != null) parts.Add($"connected {Connected}");
        if (Panel != null) parts.Add($"panel {Panel}");
        if (Closed != null) parts.Add($"panel {Closed} closed");
        if (Level != null) parts.Add($"level {Level}");
        if (Tip != null) parts.Add($"notice {Tip}");
        if (Ended != null) parts.Add(Ended.Value ? "a result" : "no result");
        if (Playing != null) parts.Add(Playing.Value ? "play open" : "play closed");
        if (PrefKey != null) parts.Add($"preference {PrefKey}");
        return string.Join(", ", parts);
    }

    private static bool Same(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
    private static string Show(int? v) => v?.ToString() ?? "unknown";
}

/// <summary>What a script can ask of the running game; the game side answers from its own managers.</summary>
public interface IScriptProbe
{
    string? GameState { get; }
    string? GameType { get; }
    int? ConnectedCount { get; }
    /// <summary>The start countdown is over, a level is running and input is open.</summary>
    bool Playing { get; }
    bool IsPanelOpen(string name);
    string? GetPreference(string key);
    /// <summary>The id of the level selected or running, or null.</summary>
    int? SelectedLevel => null;
    /// <summary>The latest notice as shown, or null.</summary>
    string? LastTip => null;
    /// <summary>Whether the latest notice is this English text, as written or in the run's language.</summary>
    bool TipShown(string english) => LastTip == english;
}

/// <summary>Where things are on the screen: scene points through the main camera, buttons by name, screenshots.</summary>
public interface IScriptScreen
{
    /// <summary>Pixels from the bottom-left corner, or null when the point is behind the camera or there is no camera.</summary>
    System.Numerics.Vector2? WorldToScreen(System.Numerics.Vector3 world);
    /// <summary>Centre of the named, visible, interactable button in pixels from the bottom-left, or null.</summary>
    System.Numerics.Vector2? ButtonCentre(string name);
    /// <summary>Saves the window's current frame; false when there is no window (headless).</summary>
    bool TakeScreenshot(string path);
}
