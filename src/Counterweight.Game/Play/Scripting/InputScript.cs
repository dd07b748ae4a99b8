/*
 * Turns a play written as JSON into a flat list of typed steps, or into one error text that says
 * where the reading stopped. Load reads the file and hands its text to Parse, which checks the
 * header keys and then walks "steps" through AddSteps; a "play" entry goes to AddPlayed, which
 * reads a stored script and calls AddSteps again one level deeper, and other entries go to
 * ParseStep. The small Read methods share one convention: they return null on success and the
 * reason as text on failure, and the caller adds the step number or the file in front. A
 * JsonElement lives only as long as its document, so values are copied into the script and its
 * steps while that document is open.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Counterweight.Game.Play.Scripting;

/// <summary>
/// A play of the game written as the player's input: what level and game type it is for, the result it should
/// reach, and its steps. Read from JSON (see the README, section "Input scripts").
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Load passes the file's name without folder and extension, so scripts/a.json gives "a"; no
    /// key in the JSON changes it.
    /// </summary>
    public string Name = "";
    /// <summary>
    /// Null when the JSON has no "level"; Parse lets no number below 1 through.
    /// </summary>
    public int? Level;
    /// <summary>Game type the script is written for: "cut", "combine" or "explorer".</summary>
    public Data.GlobalEnum.GameType? Type;
    /// <summary>The game state the play ends in: "Success" or "Failed" (checked when the steps are done).</summary>
    public Data.GlobalEnum.GameState? Expect;
    /// <summary>
    /// Stays empty when the key is absent or holds something other than a string: this is the one
    /// header key whose wrong kind is passed over instead of refused.
    /// </summary>
    public string Description = "";
    /// <summary>"start": "boot": the script plays the program's own start-up from the boot scene (a script without a level).</summary>
    public bool StartsAtBoot;
    /// <summary>
    /// Filled in playing order with nested scripts already unfolded, so a "play" entry never
    /// appears here as a step of its own.
    /// </summary>
    public readonly List<ScriptStep> Steps = new();

    /// <summary>
    /// The position of a name in this array is cast to StepKind by ParseStep ("wait" is 0, "tap" is
    /// 2), so the order must match the enum's values, and a new kind needs its place in both as
    /// well as a case in ParseStep's switch. "play" is not listed because AddSteps takes it out
    /// before ParseStep runs.
    /// </summary>
    private static readonly string[] StepKeys =
        { "wait", "waitUntil", "tap", "doubleTap", "drag", "key", "click", "screenshot", "expect", "type", "frames" };

    /// <summary>Reads a script file; null with <paramref name="error"/> naming the file and the step.</summary>
    public static InputScript? Load(string file, out string? error)
    {
        string text;
        // A file that cannot be read is reported through the error text like a malformed one, so a
        // caller has a single failure path: a null script.
        if (!Engine.TextFile.TryRead(file, out text, out var reason))
        {
            error = $"{file}: {reason}";
            return null;
        }
        var script = Parse(text, Path.GetFileNameWithoutExtension(file), out error);
        // Parse knows only the text, so the file's name is put in front here. A non-null error
        // goes with a null script; on success both steps are passed over and the script is
        // returned as it is.
        if (error != null) error = $"{file}: {error}";
        return script;
    }

    /// <summary>Reads a script from JSON text; null with <paramref name="error"/> naming the step at fault.</summary>
    public static InputScript? Parse(string json, string name, out string? error)
    {
        error = null;
        try
        {
            // Comments and trailing commas are allowed in a script. AddPlayed opens nested scripts
            // with the same options; keep the two alike, or a script could load by itself and fail
            // when played from another.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            // The kind has to be tested before TryGetProperty, which throws
            // InvalidOperationException on anything but an object, and the catch below takes only
            // JsonException.
            if (root.ValueKind != JsonValueKind.Object) { error = "a script is an object with \"steps\""; return null; }
            var script = new InputScript { Name = name };
            if (root.TryGetProperty("level", out var level))
            {
                // Level ids are positive; a script that plays from the title names no level at all.
                if (level.ValueKind != JsonValueKind.Number || !level.TryGetInt32(out int id) || id < 1) { error = "\"level\" must be a level id (1 or more)"; return null; }
                script.Level = id;
            }
            if (root.TryGetProperty("type", out var type))
            {
                // A value that is not a string and a name that is not known both end as null here,
                // so they share one message.
                var t = type.ValueKind == JsonValueKind.String ? Data.GameTypeNames.Parse(type.GetString()) : null;
                if (t == null) { error = $"\"type\" must be {Data.GameTypeNames.Choices}"; return null; }
                script.Type = t;
            }
            if (root.TryGetProperty("expect", out var expect))
            {
                string? e = expect.ValueKind == JsonValueKind.String ? expect.GetString() : null;
                // Only these two spellings pass, upper case included: "success" is refused here,
                // while the "state" of a condition takes any case. The test also keeps Enum.Parse
                // from meeting a name it would throw on.
                if (e is not ("Success" or "Failed")) { error = "\"expect\" must be Success or Failed"; return null; }
                script.Expect = Enum.Parse<Data.GlobalEnum.GameState>(e);
            }
            if (root.TryGetProperty("start", out var start))
            {
                string? st = start.ValueKind == JsonValueKind.String ? start.GetString() : null;
                // "main" has the same effect as leaving the key out: StartsAtBoot stays false.
                if (st is not ("boot" or "main")) { error = "\"start\" must be boot or main"; return null; }
                script.StartsAtBoot = st == "boot";
            }
            if (root.TryGetProperty("description", out var d) && d.ValueKind == JsonValueKind.String) script.Description = d.GetString()!;
            if (!root.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array) { error = "\"steps\" must be an array"; return null; }
            // One counter runs through the whole unfolded play, passed by reference into nested
            // scripts. With a wait, a "play" of a four-step script and a tap, the wait is step 1,
            // the played steps are 2 to 5 and the tap is step 6.
            int n = 0;
            // Steps read before a failure are already in the list, but the half-filled script is
            // dropped here and no caller sees it.
            if (!AddSteps(script, steps, ref n, 0, out error)) return null;
            return script;
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, hence the + 1. The message is cut at its first
            // full stop, which leaves the cause without the position text the library adds after
            // it.
            error = $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message.Split('.')[0]}";
            return null;
        }
    }

    /// <summary>Stored scripts a "play" step may nest, at most (a script that plays itself stops here).</summary>
    public const int MaxPlayDepth = 4;

    /// <summary>
    /// Appends the steps, numbered on from <paramref name="n"/>. A step {"play": "L1001-cut-win"} stands for the
    /// steps of that stored script (assets/Scripts/&lt;name&gt;.json), so a walk through the panels plays a level
    /// exactly as its own script does, and keeps doing so when the level is reworked.
    /// </summary>
    private static bool AddSteps(InputScript script, JsonElement steps, ref int n, int depth, out string? error)
    {
        error = null;
        foreach (var s in steps.EnumerateArray())
        {
            // The kind is tested first because TryGetProperty throws on a non-object; such an
            // entry falls through to ParseStep, which refuses it with a proper message. Once
            // "play" is found, the other keys of that entry are not read.
            if (s.ValueKind == JsonValueKind.Object && s.TryGetProperty("play", out var play))
            {
                if (!AddPlayed(script, play, ref n, depth, out error)) return false;
                continue;
            }
            // Counted before parsing, so an error names this step. A "play" entry takes no number
            // itself, which is why the messages in AddPlayed use n + 1: the number its first step
            // would get.
            n++;
            var step = ParseStep(s, n, out error);
            if (step == null) return false;
            script.Steps.Add(step);
        }
        return true;
    }

    /// <summary>
    /// Appends a stored script's steps to the script being read. Only its "steps" are used: its own
    /// level, type, expect and start have no effect on the outer play. A false return always comes
    /// with an error text, and steps added before the failure are left for Parse to discard.
    /// </summary>
    private static bool AddPlayed(InputScript script, JsonElement play, ref int n, int depth, out string? error)
    {
        string? name = play.ValueKind == JsonValueKind.String ? play.GetString() : null;
        // A name, not a path: only the stored scripts can be played from another one.
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains(".."))
        { error = $"step {n + 1}: \"play\" names a stored script (\"L1001-cut-win\")"; return false; }
        // The outer script is read at depth 0 and each nested one a level deeper. A script that
        // plays itself is therefore loaded at depths 1, 2, 3 and 4, and the "play" met at depth 4
        // is refused; without this test the recursion would have no end.
        if (depth >= MaxPlayDepth) { error = $"step {n + 1}: \"play\" nests more than {MaxPlayDepth} scripts"; return false; }
        string file = Path.Combine(Engine.Resources.Root, "Scripts", name + ".json");
        if (!Engine.TextFile.TryRead(file, out var text, out var reason))
        { error = $"step {n + 1}: the script {name} cannot be played: {file}: {reason}"; return false; }
        try
        {
            // This document stays open while the nested AddSteps runs, since that call walks
            // elements that belong to it.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
            { error = $"step {n + 1}: the script {name} has no \"steps\""; return false; }
            if (AddSteps(script, steps, ref n, depth + 1, out error)) return true;
            // Each level puts its name in front on the way out, so an error two scripts down reads
            // "outer: inner: step 7: ...". The 7 counts in the unfolded play, not within the inner
            // file.
            error = $"{name}: {error}";
            return false;
        }
        catch (JsonException e)
        {
            // Caught here and not left to Parse, whose message would give the line number as if it
            // belonged to the outer script.
            error = $"step {n + 1}: the script {name} cannot be played: {file}: not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message.Split('.')[0]}";
            return false;
        }
    }

    /// <summary>
    /// Finds the one key that gives the step its kind, then lets that kind's reader fill the step.
    /// Returns null with the error set when there is no such key, more than one, or a value the
    /// reader refuses; a step that was only partly filled is not returned.
    /// </summary>
    private static ScriptStep? ParseStep(JsonElement s, int number, out string? error)
    {
        error = null;
        if (s.ValueKind != JsonValueKind.Object) { error = $"step {number}: a step is an object such as {{\"wait\": 1}}"; return null; }
        string? kindKey = null;
        foreach (var p in s.EnumerateObject())
        {
            // Names outside StepKeys are skipped, because options such as "timeout" and "hold"
            // stand beside the kind key in the same object.
            if (Array.IndexOf(StepKeys, p.Name) < 0) continue;
            // The object's properties are enumerated one by one, so a kind key written twice is
            // caught here as well, not just two different ones.
            if (kindKey != null) { error = $"step {number}: has both \"{kindKey}\" and \"{p.Name}\"; one kind per step"; return null; }
            kindKey = p.Name;
        }
        if (kindKey == null) { error = $"step {number}: no step kind (one of {string.Join(", ", StepKeys)})"; return null; }
        var kind = (StepKind)Array.IndexOf(StepKeys, kindKey);
        var step = new ScriptStep { Kind = kind, Number = number };
        var v = s.GetProperty(kindKey);
        // Null means the value was read. In the two-part cases the ?? therefore runs the second
        // reader only after the first has succeeded, and the first reason found is the one
        // reported. The second reader gets the whole step s, since its option stands beside the
        // kind key and not inside v.
        string? why = kind switch
        {
            StepKind.Wait => ReadSeconds(v, out step.Seconds),
            StepKind.WaitUntil => ReadCondition(v, out step.Condition) ?? ReadTimeout(s, step),
            StepKind.Expect => ReadCondition(v, out step.Condition),
            StepKind.Tap or StepKind.DoubleTap => ReadTarget(v, out step.Target) ?? ReadHold(s, step),
            StepKind.Drag => ReadDrag(v, step),
            StepKind.Key => ReadChord(v, step),
            StepKind.Click or StepKind.Screenshot => ReadText(v, out step.Text),
            StepKind.Type => ReadTyping(v, step),
            StepKind.Frames => ReadFrames(v, out step.Frames),
            _ => "unsupported",
        };
        if (why != null) { error = $"{step.Name}: {why}"; return null; }
        return step;
    }

    /// <summary>[[frames, seconds, x, y, buttons, wheel, "Key", ...], ...]: what a recording writes.</summary>
    private static string? ReadFrames(JsonElement v, out List<RecordedFrame>? frames)
    {
        frames = null;
        const string form = "is a list of [frames, seconds, x, y, buttons, wheel, key names...]";
        if (v.ValueKind != JsonValueKind.Array) return form;
        var list = new List<RecordedFrame>();
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            i++;
            // Six values are required and the rest are key names, so an entry of exactly six is a
            // frame with no key held. For example [3, 0.05, 640, 360, 1, 0, "A"] gives Count 3,
            // Seconds 0.05, the pointer at (640, 360), Buttons 1, no wheel and one key.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 6) return $"entry {i} {form}";
            var f = new RecordedFrame();
            // Every value is checked for its kind before it is read: a recording damaged into a string or a null
            // where a number belongs is an error of the file, not an exception of the reader.
            if (!Whole(e[0], 1, int.MaxValue, out f.Count)) return $"entry {i}: the frame count is a whole number of 1 or more, got {Shown(e[0])}";
            if (!Number(e[1], 0, MaxSeconds, out f.Seconds)) return $"entry {i}: the seconds are a number from 0 to {MaxSeconds}, got {Shown(e[1])}";
            if (!Number(e[2], -MaxPixels, MaxPixels, out double x)) return $"entry {i}: the pointer's x is a number of pixels from {-MaxPixels} to {MaxPixels}, got {Shown(e[2])}";
            if (!Number(e[3], -MaxPixels, MaxPixels, out double y)) return $"entry {i}: the pointer's y is a number of pixels from {-MaxPixels} to {MaxPixels}, got {Shown(e[3])}";
            // The buttons are bits added together: 5 is left and middle, and 7, the upper limit,
            // is all three.
            if (!Whole(e[4], 0, 7, out f.Buttons)) return $"entry {i}: the buttons are a whole number from 0 to 7 (1 left, 2 right, 4 middle), got {Shown(e[4])}";
            if (!Number(e[5], -MaxWheel, MaxWheel, out double wheel)) return $"entry {i}: the wheel is a number from {-MaxWheel} to {MaxWheel}, got {Shown(e[5])}";
            f.Pointer = new Vector2((float)x, (float)y);
            f.Wheel = (float)wheel;
            var keys = new List<Engine.KeyCode>();
            for (int k = 6; k < e.GetArrayLength(); k++)
            {
                // Recorded keys go through ReadKey and not ReadChord: each held key is an entry of
                // its own, so "Ctrl+Z" is not understood here.
                string? why = ReadKey(e[k], out var key);
                if (why != null) return $"entry {i}: {why}";
                keys.Add(key);
            }
            f.Keys = keys.ToArray();
            list.Add(f);
        }
        // Handed out only when all entries were read; after an error the caller finds null. An
        // empty list is accepted.
        frames = list;
        return null;
    }

    /// <summary>
    /// The longest time one step may take, in seconds: a day. Stored plays last seconds and a recording's entry
    /// as long as the input stood still; a damaged number beyond this would keep a run going for ever.
    /// </summary>
    public const double MaxSeconds = 86_400;
    /// <summary>How far a pointer may be from the window's corner, in pixels (windows are at most 16384 wide).</summary>
    public const double MaxPixels = 100_000;
    /// <summary>The largest wheel movement of one frame (a real wheel gives a few steps).</summary>
    public const double MaxWheel = 1_000;
    /// <summary>The largest world offset from an object, in world units (a level is tens of units across).</summary>
    public const double MaxOffset = 1_000;

    /// <summary>A JSON number within [min, max]; false for any other kind of value, a non-finite or an out-of-range one.</summary>
    private static bool Number(JsonElement e, double min, double max, out double value)
    {
        value = 0;
        // The kind must be tested first, since TryGetDouble throws on a value that is not a
        // number. Both bounds are themselves allowed, so a caller that needs more than 0 has to
        // test that on its own, as ReadTimeout and ReadDrag do.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max) return false;
        value = d;
        return true;
    }

    /// <summary>
    /// The whole-number partner of Number, with both bounds allowed and 0 handed out on failure.
    /// TryGetInt32 refuses fractions and numbers too large for an int, so 2.5 and 3000000000 fail
    /// instead of being rounded or wrapped.
    /// </summary>
    private static bool Whole(JsonElement e, int min, int max, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n < min || n > max) return false;
        value = n;
        return true;
    }

    /// <summary>
    /// Quotes a faulty value as it stands in the JSON, so the text "5" keeps its quotes and can be
    /// told from the number 5. Longer values are cut to 37 characters plus three dots, which makes
    /// 40 again, so a damaged entry cannot flood the message.
    /// </summary>
    private static string Shown(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    /// <summary>
    /// The length of a wait; 0 is allowed. The range test comes before the cast, so the float is
    /// finite.
    /// </summary>
    private static string? ReadSeconds(JsonElement v, out float seconds)
    {
        seconds = 0;
        if (!Number(v, 0, MaxSeconds, out double d)) return $"needs a number of seconds from 0 to {MaxSeconds}";
        seconds = (float)d;
        return null;
    }

    /// <summary>
    /// Reads the optional limit of a "waitUntil" step into Seconds, the field that other kinds use
    /// for their own duration. "expect" does not call this, so a "timeout" beside it is not read.
    /// </summary>
    private static string? ReadTimeout(JsonElement s, ScriptStep step)
    {
        // The default is set before the lookup, so a step without the option leaves with 30
        // seconds.
        step.Seconds = 30;
        if (!s.TryGetProperty("timeout", out var t)) return null;
        if (!Number(t, 0, MaxSeconds, out double d) || d <= 0) return $"\"timeout\" needs a number of seconds above 0, at most {MaxSeconds}";
        step.Seconds = (float)d;
        return null;
    }

    /// <summary>
    /// Reads how long a tap or double tap is held, 0.05 seconds when "hold" is absent. Unlike a
    /// timeout, 0 is accepted.
    /// </summary>
    private static string? ReadHold(JsonElement s, ScriptStep step)
    {
        step.Seconds = 0.05f;
        if (!s.TryGetProperty("hold", out var h)) return null;
        if (!Number(h, 0, MaxSeconds, out double d)) return $"\"hold\" needs a number of seconds from 0 to {MaxSeconds}";
        step.Seconds = (float)d;
        return null;
    }

    /// <summary>
    /// Reads a drag, whose options all stand inside its value: {"drag": {"from": ..., "to": ...,
    /// "seconds": 1}}. The end is given in exactly one of two ways, and the one not used leaves its
    /// field of the step untouched.
    /// </summary>
    private static string? ReadDrag(JsonElement v, ScriptStep step)
    {
        if (v.ValueKind != JsonValueKind.Object) return "needs {\"from\": ..., \"to\": ..., \"seconds\": n}";
        if (!v.TryGetProperty("from", out var from)) return "needs \"from\"";
        bool hasTo = v.TryGetProperty("to", out var to), hasBy = v.TryGetProperty("by", out var by);
        if (!hasTo && !hasBy) return "needs \"to\" (a target) or \"by\": [dx, dy] (pixels)";
        if (hasTo && hasBy) return "takes \"to\" or \"by\", not both";
        string? why = ReadTarget(from, out step.Target);
        if (why != null) return why;
        // The second target is read only when "to" is there; the assignment inside the test keeps
        // its reason for the return.
        if (hasTo && (why = ReadTarget(to, out step.DragTo)) != null) return why;
        if (hasBy)
        {
            // A turn of a model is so many degrees per pixel of movement: a drag by pixels says it exactly,
            // whatever the window's size.
            if (by.ValueKind != JsonValueKind.Array || by.GetArrayLength() != 2 || by.EnumerateArray().Any(e => !Number(e, -MaxPixels, MaxPixels, out _)))
                return $"\"by\" needs [dx, dy] in pixels, each from {-MaxPixels} to {MaxPixels}";
            // GetDouble would throw on anything but a number, so these two reads depend on the
            // kind and count tests just above.
            step.DragBy = new Vector2((float)by[0].GetDouble(), (float)by[1].GetDouble());
        }
        // Half a second unless "seconds" says otherwise; 0 is refused below.
        step.Seconds = 0.5f;
        if (v.TryGetProperty("seconds", out var sec))
        {
            if (!Number(sec, 0, MaxSeconds, out double d) || d <= 0) return $"\"seconds\" needs a number above 0, at most {MaxSeconds}";
            step.Seconds = (float)d;
        }
        return null;
    }

    /// <summary>Key names as players write them, beside the key code names.</summary>
    private static readonly Dictionary<string, Engine.KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = Engine.KeyCode.Return,
        ["Esc"] = Engine.KeyCode.Escape,
    };

    /// <summary>Modifier names of a chord ("Ctrl+Z"), held around the key.</summary>
    private static readonly Dictionary<string, Engine.KeyCode> ModifierAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Ctrl"] = Engine.KeyCode.LeftControl,
        ["Control"] = Engine.KeyCode.LeftControl,
        ["Shift"] = Engine.KeyCode.LeftShift,
        ["Alt"] = Engine.KeyCode.LeftAlt,
    };

    /// <summary>A key step: one key name, or modifiers and a key joined by '+' ("Ctrl+Z").</summary>
    private static string? ReadChord(JsonElement v, ScriptStep step)
    {
        // Text without a '+', or shorter than the three characters of the shortest chord ("A+B" in
        // form), is handed whole to ReadKey. That also covers values that are not strings, which
        // ReadKey turns into its own message.
        if (v.ValueKind != JsonValueKind.String || !v.GetString()!.Contains('+') || v.GetString()!.Length < 3) return ReadKey(v, out step.Key);
        var parts = v.GetString()!.Split('+');
        // All parts but the last are modifiers: "Ctrl+Shift+Z" splits into three, so two are held,
        // in the order written, and Z is the key.
        var held = new Engine.KeyCode[parts.Length - 1];
        for (int i = 0; i < held.Length; i++)
            if (!ModifierAliases.TryGetValue(parts[i].Trim(), out held[i]))
                return $"unknown modifier \"{parts[i]}\" in {v} (Ctrl, Shift or Alt, then '+' and a key)";
        step.Modifiers = held;
        // ReadKey takes a JSON element, so the last part is written out as a JSON string and
        // parsed back. Going through the serializer keeps a quote or backslash in it from breaking
        // the text.
        using var last = JsonDocument.Parse(JsonSerializer.Serialize(parts[^1].Trim()));
        return ReadKey(last.RootElement, out step.Key);
    }

    /// <summary>
    /// Reads one key name, in any case, trying the aliases before the enum's own names. ReadFrames
    /// uses it for each recorded key and ReadChord for the key of a chord.
    /// </summary>
    private static string? ReadKey(JsonElement v, out Engine.KeyCode key)
    {
        key = Engine.KeyCode.None;
        if (v.ValueKind == JsonValueKind.String && KeyAliases.TryGetValue(v.GetString()!, out key)) return null;
        // Enum.TryParse also takes a number as text, so "27" would quietly become whatever key has
        // that value; the int test refuses it. None is refused because it stands for no key.
        if (v.ValueKind != JsonValueKind.String || int.TryParse(v.GetString(), out _) || !Enum.TryParse(v.GetString(), true, out key) || key == Engine.KeyCode.None)
            return $"unknown key {v} (a key name such as \"Escape\", \"A\", \"Space\")";
        return null;
    }

    /// <summary>{"field": name or path, "text": what the player types}.</summary>
    private static string? ReadTyping(JsonElement v, ScriptStep step)
    {
        if (v.ValueKind != JsonValueKind.Object) return "needs {\"field\": name or path, \"text\": \"...\"}";
        // The field's name must not be empty, while the text to type may be.
        if (!v.TryGetProperty("field", out var f) || f.ValueKind != JsonValueKind.String || f.GetString()!.Length == 0)
            return "needs \"field\": the input field's name or path";
        if (!v.TryGetProperty("text", out var t) || t.ValueKind != JsonValueKind.String) return "needs \"text\": the text to type";
        step.Field = f.GetString()!;
        step.Text = t.GetString()!;
        return null;
    }

    /// <summary>
    /// Reads the text of a click or a screenshot. A value of another kind becomes the empty text
    /// first, so it fails with the same message as an empty string.
    /// </summary>
    private static string? ReadText(JsonElement v, out string text)
    {
        text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        return text.Length == 0 ? "needs a non-empty text" : null;
    }

    /// <summary>[x, y] in 0..1, "Path/To/Object", or {"object": path, "index": n, "offset": [x, y, z]}.</summary>
    private static string? ReadTarget(JsonElement v, out ScreenTarget? target)
    {
        target = null;
        switch (v.ValueKind)
        {
            case JsonValueKind.Array:
            {
                // MaxPixels is only a wide outer bound here. A point given in pixels by mistake,
                // such as [640, 360], gets past it and reaches the next test, whose message
                // explains that points run from 0 to 1.
                if (!TryVector(v, 2, MaxPixels, out var xy)) return "a screen point is [x, y] with numbers";
                if (xy[0] is < 0 or > 1 || xy[1] is < 0 or > 1) return "a screen point is normalised: x and y between 0 and 1";
                target = new ScreenTarget { Normalised = new Vector2(xy[0], xy[1]) };
                return null;
            }
            case JsonValueKind.String:
            {
                string path = v.GetString()!;
                if (path.Length == 0) return "an object path must not be empty";
                target = new ScreenTarget { ObjectPath = path };
                return null;
            }
            case JsonValueKind.Object:
            {
                if (!v.TryGetProperty("object", out var o) || o.ValueKind != JsonValueKind.String || o.GetString()!.Length == 0)
                    return "an object target needs \"object\": a path";
                // Filled as a local and handed out only after all its options were read, so a
                // faulty option leaves the caller with null.
                var t = new ScreenTarget { ObjectPath = o.GetString() };
                if (v.TryGetProperty("index", out var i))
                {
                    if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out t.Index) || t.Index < 0) return "\"index\" must be a whole number, 0 or more";
                }
                if (v.TryGetProperty("offset", out var off))
                {
                    if (!TryVector(off, 3, MaxOffset, out var xyz)) return $"\"offset\" is [x, y, z] in world units, each from {-MaxOffset} to {MaxOffset}";
                    t.WorldOffset = new Vector3(xyz[0], xyz[1], xyz[2]);
                }
                if (v.TryGetProperty("reachable", out var reach))
                {
                    if (reach.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"reachable\" is true or false";
                    t.Reachable = reach.GetBoolean();
                }
                if (v.TryGetProperty("orbit", out var orbit))
                {
                    if (orbit.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"orbit\" is true or false";
                    // Sets Reachable along with Orbit, so {"orbit": true} needs no "reachable" of
                    // its own. As it is read after "reachable", its value is the one that stands
                    // when both are given.
                    t.Orbit = t.Reachable = orbit.GetBoolean();
                }
                target = t;
                return null;
            }
            default:
                return "a target is [x, y], an object path, or {\"object\": path}";
        }
    }

    /// <summary>
    /// Collects the named checks of one object into a single ScriptCondition for "waitUntil" and
    /// "expect". A name that is not given leaves its field at the default, and a name given twice
    /// keeps the later value.
    /// </summary>
    private static string? ReadCondition(JsonElement v, out ScriptCondition? condition)
    {
        condition = null;
        if (v.ValueKind != JsonValueKind.Object) return "a condition is an object such as {\"state\": \"Success\"}";
        var c = new ScriptCondition();
        // Notes whether any check was named, so that {} is refused instead of becoming a condition
        // that asks nothing.
        bool any = false;
        foreach (var p in v.EnumerateObject())
        {
            var x = p.Value;
            switch (p.Name)
            {
                case "state":
                    if (!Named(x, out Data.GlobalEnum.GameState state)) return "\"state\" is None, Ing, Failed or Success";
                    c.State = state;
                    break;
                case "type":
                    if (!Named(x, out Data.GlobalEnum.GameType type)) return "\"type\" is Cut, Combine, Explorer or Test";
                    c.Type = type;
                    break;
                case "connected":
                    if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int n)) return "\"connected\" is a whole number";
                    c.Connected = n;
                    break;
                case "panel":
                    if (x.ValueKind != JsonValueKind.String) return "\"panel\" is a panel name";
                    c.Panel = x.GetString();
                    break;
                case "label":
                    if (x.ValueKind != JsonValueKind.String || x.GetString()!.Length == 0) return "\"label\" is a label's object path or name";
                    c.Label = x.GetString();
                    break;
                case "text":
                    if (x.ValueKind != JsonValueKind.String) return "\"text\" is a text";
                    c.LabelText = x.GetString();
                    break;
                case "level":
                    if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int level)) return "\"level\" is a level id";
                    c.Level = level;
                    break;
                // The three flags share one kind test, which GetBoolean needs because it throws on
                // other kinds; the name then picks the field.
                case "ended":
                case "playing":
                case "contact":
                    if (x.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"{p.Name}\" is true or false";
                    if (p.Name == "ended") c.Ended = x.GetBoolean();
                    else if (p.Name == "playing") c.Playing = x.GetBoolean();
                    else c.Contact = x.GetBoolean();
                    break;
                // Two words for the same field, so one condition can name only one panel this way.
                case "hidden":
                case "closed":
                    if (x.ValueKind != JsonValueKind.String) return $"\"{p.Name}\" is a panel name";
                    c.Hidden = x.GetString();
                    break;
                case "scene":
                    if (x.ValueKind != JsonValueKind.String || x.GetString()!.Length == 0) return "\"scene\" is a scene name";
                    c.Scene = x.GetString();
                    break;
                case "tip":
                    if (x.ValueKind != JsonValueKind.String || x.GetString()!.Length == 0) return "\"tip\" is a part of the notice as shown, or its English text";
                    c.Tip = x.GetString();
                    break;
                case "cameraAtStart":
                    if (x.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"cameraAtStart\" is true or false";
                    c.CameraAtStart = x.GetBoolean();
                    break;
                case "notices":
                    if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int notices) || notices < 0) return "\"notices\" is how many notices are on screen (0 or more)";
                    c.Notices = notices;
                    break;
                case "stars":
                    if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int stars) || stars < 0 || stars > 3) return "\"stars\" is 0 to 3";
                    c.Stars = stars;
                    break;
                case "hint":
                    if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int hint) || hint < 0 || hint > 3) return "\"hint\" is the hint step shown, 0 to 3";
                    c.Hint = hint;
                    break;
                case "replaying":
                    if (x.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "\"replaying\" is true or false";
                    c.Replaying = x.GetBoolean();
                    break;
                case "reason":
                    if (x.ValueKind != JsonValueKind.String || x.GetString()!.Length == 0) return "\"reason\" is a part of the failure panel's line";
                    c.Reason = x.GetString();
                    break;
                case "pref":
                    if (x.ValueKind != JsonValueKind.String) return "\"pref\" is a preference key";
                    c.PrefKey = x.GetString();
                    break;
                case "equals":
                    // Takes any kind of value, because the result is held as text: 1 and "1" both
                    // give 1, and true gives the text true.
                    c.PrefEquals = x.ValueKind == JsonValueKind.String ? x.GetString() : x.GetRawText();
                    break;
                case "contains":
                    if (x.ValueKind != JsonValueKind.String) return "\"contains\" is a text";
                    c.PrefContains = x.GetString();
                    break;
                case "compliance":
                    if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int code)) return "\"compliance\" is a message code";
                    c.Compliance = code;
                    break;
                default:
                    // An unknown name is an error and not skipped, or a misspelled check would
                    // silently not be made. Extend this list along with the cases.
                    return $"unknown condition \"{p.Name}\" (state, type, connected, panel, closed or hidden, label, level, ended, playing, contact, scene, tip, notices, stars, hint, reason, pref, cameraAtStart, compliance)";
            }
            any = true;
        }
        if (!any) return "the condition is empty";
        // Pairs are checked after the loop because JSON keys come in any order: "equals" may well
        // stand before its "pref". The reverse is allowed, so "pref" or "label" can stand alone.
        if ((c.PrefEquals != null || c.PrefContains != null) && c.PrefKey == null) return "\"equals\" and \"contains\" go with \"pref\"";
        if (c.LabelText != null && c.Label == null) return "\"text\" goes with \"label\"";
        condition = c;
        return null;
    }

    /// <summary>An enum value by its name (any case); numbers are not names.</summary>
    private static bool Named<T>(JsonElement x, out T value) where T : struct, Enum
    {
        value = default;
        if (x.ValueKind != JsonValueKind.String) return false;
        string s = x.GetString()!;
        // Goes through the names instead of calling Enum.TryParse, which would also accept a
        // number written as text, such as "3".
        foreach (var n in Enum.GetNames<T>())
            if (string.Equals(n, s, StringComparison.OrdinalIgnoreCase)) { value = Enum.Parse<T>(n); return true; }
        return false;
    }

    /// <summary>
    /// Reads exactly count numbers, each from -limit to limit, so [1, 2] is no offset and [1, 2, 3]
    /// no screen point. On failure the array may be partly filled, and callers return without
    /// looking at it.
    /// </summary>
    private static bool TryVector(JsonElement v, int count, double limit, out float[] values)
    {
        values = new float[count];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return false;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // 1e400 reads as infinity and 1e39 overflows a float: neither is a place.
            if (!Number(e, -limit, limit, out double d)) return false;
            values[i++] = (float)d;
        }
        return true;
    }

    /// <summary>
    /// The count is of the unfolded steps, so those of played scripts are included. The invariant
    /// culture keeps the text the same whatever the machine's language.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Steps.Count} steps)");
}
