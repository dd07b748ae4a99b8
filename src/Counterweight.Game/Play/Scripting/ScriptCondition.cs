using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play.Scripting;

/// <summary>
/// A fact about the running game that a script waits for or expects. Every member that is set must hold.
/// </summary>
public sealed class ScriptCondition
{
    public GameState? State;
    public GameType? Type;
    /// <summary>The level's connected-rope count.</summary>
    public int? Connected;
    /// <summary>A panel that must be open (by the panel's name).</summary>
    public string? Panel;
    /// <summary>A panel that must not be open (by the panel's name).</summary>
    public string? Hidden;
    /// <summary>
    /// A label (by object path or name) whose text must equal <see cref="LabelText"/> in the run's language: an
    /// English text the game translates must read translated, so one script checks both editions.
    /// </summary>
    public string? Label;
    public string? LabelText;
    /// <summary>The id of the selected (or running) level.</summary>
    public int? Level;
    /// <summary>True: the level has a result (Success or Failed).</summary>
    public bool? Ended;
    /// <summary>True: the start countdown is over and play is open.</summary>
    public bool? Playing;
    /// <summary>The active scene by name (the boot scene has finished once it is "Start").</summary>
    public string? Scene;
    /// <summary>The latest notice: a part of it as shown, or its English text in either language.</summary>
    public string? Tip;
    /// <summary>How many notices are on screen now (one raised twice while shown is still one).</summary>
    public int? Notices;
    /// <summary>True: the play has had its first foreign contact (the one that fails it).</summary>
    public bool? Contact;
    /// <summary>The stars the last won play earned.</summary>
    public int? Stars;
    /// <summary>A part of the failure panel's line of the last failed play, as shown.</summary>
    public string? Reason;
    /// <summary>The hint step shown in the play now (0 for none).</summary>
    public int? Hint;
    /// <summary>True: a replay of the last play is playing.</summary>
    public bool? Replaying;
    /// <summary>A stored preference: its key, and the text it must equal or contain.</summary>
    public string? PrefKey;
    public string? PrefEquals;
    public string? PrefContains;
    /// <summary>True: the camera is at the pose and zoom its stage started with; false: it was moved from there.</summary>
    public bool? CameraAtStart;
    /// <summary>The code of the latest message the play-time compliance service sent (500 a login, 1030 a time limit, 1000 a log out).</summary>
    public int? Compliance;

    /// <summary>Null when the condition holds, else what the game shows instead.</summary>
    public string? Check(IScriptProbe probe) => Evaluate(probe, explain: true);

    /// <summary>Whether the condition holds, without describing what differs (a script waiting asks every frame).</summary>
    public bool Holds(IScriptProbe probe) => Evaluate(probe, explain: false) == null;

    private const string Unexplained = "";

    private string? Evaluate(IScriptProbe probe, bool explain)
    {
        if (State is { } state && probe.GameState != state) return explain ? $"game state is {Show(probe.GameState)}, expected {state}" : Unexplained;
        if (Type is { } type && probe.GameType != type) return explain ? $"game type is {Show(probe.GameType)}, expected {type}" : Unexplained;
        if (Connected is int c && probe.ConnectedCount != c) return explain ? $"connected count is {Show(probe.ConnectedCount)}, expected {c}" : Unexplained;
        if (Panel != null && !probe.IsPanelOpen(Panel)) return explain ? $"panel {Panel} is not open" : Unexplained;
        if (Hidden != null && probe.IsPanelOpen(Hidden)) return explain ? $"panel {Hidden} is open" : Unexplained;
        if (Label != null)
        {
            string? text = probe.GetLabelText(Label);
            if (text == null) return explain ? $"no visible label {Label}" : Unexplained;
            if (LabelText != null && !string.Equals(text, probe.InRunLanguage(LabelText), StringComparison.Ordinal))
                return explain ? $"label {Label} reads '{text}', expected '{probe.InRunLanguage(LabelText)}'" : Unexplained;
        }
        if (Level is int id && probe.SelectedLevel != id) return explain ? $"selected level is {Show(probe.SelectedLevel)}, expected {id}" : Unexplained;
        if (Ended is bool e)
        {
            bool ended = probe.GameState is GameState.Success or GameState.Failed;
            if (ended != e) return explain ? (e ? $"the level has no result yet (state {Show(probe.GameState)})" : $"the level has ended ({probe.GameState})") : Unexplained;
        }
        if (Playing is bool p && probe.Playing != p) return !explain ? Unexplained : p ? "play is not open (countdown running or no level)" : "play is open";
        if (Scene != null && probe.ActiveScene != Scene) return explain ? $"the scene is {probe.ActiveScene}, expected {Scene}" : Unexplained;
        // A notice is named by a part of it as shown, or by its English text in any language.
        if (Tip != null && probe.LastTip?.Contains(Tip, StringComparison.Ordinal) != true && !probe.TipShown(Tip))
            return explain ? $"the last notice is {(probe.LastTip == null ? "none" : $"'{probe.LastTip}'")}, expected one containing '{Tip}'" : Unexplained;
        if (Notices is int n && probe.NoticesShown != n) return explain ? $"{probe.NoticesShown} notices are on screen, expected {n}" : Unexplained;
        if (Contact is bool contact && probe.HadContact != contact)
            return explain ? (contact ? "no foreign contact yet" : "a foreign contact has happened") : Unexplained;
        if (Stars is int stars && probe.EarnedStars != stars) return explain ? $"the last win earned {Show(probe.EarnedStars)} stars, expected {stars}" : Unexplained;
        if (Replaying is bool r && probe.Replaying != r) return explain ? (r ? "no replay is playing" : "a replay is playing") : Unexplained;
        if (Hint is int hint && probe.HintStep != hint) return explain ? $"hint step {probe.HintStep} is shown, expected {hint}" : Unexplained;
        if (Reason != null && probe.FailureLine?.Contains(Reason, StringComparison.Ordinal) != true)
            return explain ? $"the failure line is {(probe.FailureLine == null ? "none" : $"'{probe.FailureLine}'")}, expected one containing '{Reason}'" : Unexplained;
        if (PrefKey != null)
        {
            string? value = probe.GetPreference(PrefKey);
            if (value == null) return explain ? $"preference {PrefKey} is not stored" : Unexplained;
            if (PrefEquals != null && value != PrefEquals) return explain ? $"preference {PrefKey} is '{value}', expected '{PrefEquals}'" : Unexplained;
            if (PrefContains != null && !value.Contains(PrefContains, StringComparison.Ordinal))
                return explain ? $"preference {PrefKey} is '{value}', which does not contain '{PrefContains}'" : Unexplained;
        }
        if (CameraAtStart is bool at && probe.CameraAtStart != at)
            return !explain ? Unexplained : probe.CameraAtStart == null ? "there is no orbit camera" : at ? "the camera was moved from its start" : "the camera is at its start";
        if (Compliance is int code && probe.ComplianceCode != code)
            return explain ? $"the compliance service's latest message is {Show(probe.ComplianceCode)}, expected {code}" : Unexplained;
        return null;
    }

    public override string ToString()
    {
        var parts = new List<string>();
        if (State != null) parts.Add($"state {State}");
        if (Type != null) parts.Add($"type {Type}");
        if (Connected != null) parts.Add($"connected {Connected}");
        if (Panel != null) parts.Add($"panel {Panel}");
        if (Hidden != null) parts.Add($"panel {Hidden} hidden");
        if (Label != null) parts.Add($"label {Label}");
        if (Level != null) parts.Add($"level {Level}");
        if (Ended != null) parts.Add(Ended.Value ? "a result" : "no result");
        if (Playing != null) parts.Add(Playing.Value ? "play open" : "play closed");
        if (Scene != null) parts.Add($"scene {Scene}");
        if (Tip != null) parts.Add($"a notice with '{Tip}'");
        if (Notices != null) parts.Add($"{Notices} notices on screen");
        if (Contact != null) parts.Add(Contact.Value ? "a contact" : "no contact");
        if (Stars != null) parts.Add($"{Stars} stars");
        if (Reason != null) parts.Add($"a failure line with '{Reason}'");
        if (Hint != null) parts.Add($"hint step {Hint}");
        if (Replaying != null) parts.Add(Replaying.Value ? "a replay playing" : "no replay");
        if (PrefKey != null) parts.Add($"preference {PrefKey}");
        if (CameraAtStart != null) parts.Add(CameraAtStart.Value ? "camera at its start" : "camera moved");
        if (Compliance != null) parts.Add($"compliance message {Compliance}");
        return string.Join(", ", parts);
    }

    private static string Show(int? v) => v?.ToString() ?? "unknown";
    private static string Show<T>(T? v) where T : struct, Enum => v?.ToString() ?? "unknown";
}

/// <summary>What a script can ask of the running game; the game side answers from its own managers.</summary>
public interface IScriptProbe
{
    GameState? GameState { get; }
    GameType? GameType { get; }
    int? ConnectedCount { get; }
    /// <summary>The start countdown is over, a level is running and input is open.</summary>
    bool Playing { get; }
    bool IsPanelOpen(string name);
    /// <summary>The text the active label at that object path (or of that name) shows, or null when there is none.</summary>
    string? GetLabelText(string pathOrName);
    string? GetPreference(string key);
    /// <summary>The name of the active scene.</summary>
    string ActiveScene { get; }
    /// <summary>The last notice shown, or null.</summary>
    string? LastTip { get; }
    /// <summary>The id of the level selected or running, or null.</summary>
    int? SelectedLevel => null;
    /// <summary>Whether the latest notice is this English text, as written or in the run's language.</summary>
    bool TipShown(string english) => LastTip == english;
    /// <summary>Whether the orbit camera is at its stage's starting pose and zoom, or null when there is none.</summary>
    bool? CameraAtStart => null;
    /// <summary>The code of the latest message from the play-time compliance service, or null before the first.</summary>
    int? ComplianceCode => null;
    /// <summary>An English text as the run's language shows it; anything without a translation as written.</summary>
    string InRunLanguage(string english) => english;
    /// <summary>The notices on screen now.</summary>
    int NoticesShown => 0;
    /// <summary>The stars the last won play earned, or null when none was won.</summary>
    int? EarnedStars => null;
    /// <summary>Whether the play being played has had its first foreign contact.</summary>
    bool HadContact => false;
    /// <summary>The failure panel's line of the last failed play, or null.</summary>
    string? FailureLine => null;
    /// <summary>The hint step shown in the play now: 0 for none, else 1 to 3.</summary>
    int HintStep => 0;
    /// <summary>Whether a replay of the last play is playing.</summary>
    bool Replaying => false;
}

/// <summary>Where things are on the screen: scene points through the main camera, buttons by name, screenshots.</summary>
public interface IScriptScreen
{
    /// <summary>Pixels from the bottom-left corner, or null when the point is behind the camera or there is no camera.</summary>
    System.Numerics.Vector2? WorldToScreen(System.Numerics.Vector3 world);
    /// <summary>
    /// Centre, in pixels from the bottom-left, of a visible UI element a tap would reach: a button by its object's
    /// name, or any widget by its object path ("UIManager/Canvas/GamePanel/HomeBtn"; * and ? match within a name).
    /// Null when there is none, it is hidden, covered, or a widget that is not interactable.
    /// </summary>
    System.Numerics.Vector2? UiCentre(string nameOrPath);
    /// <summary>Centre of the visible, interactable input field of that name or path, or null.</summary>
    System.Numerics.Vector2? FieldCentre(string nameOrPath);
    /// <summary>Saves the window's current frame; false when there is no window (headless).</summary>
    bool TakeScreenshot(string path);
    /// <summary>Whether a tap at the pixel reaches the object first (nothing in front of it); true where unknown.</summary>
    bool Reaches(Engine.GameObject target, System.Numerics.Vector2 pixel) => true;
}
