using System.Text.Json;

namespace Counterweight.Engine.Compliance;

/// <summary>One message the local service sends by itself: its code and extras, after some seconds of play.</summary>
public sealed class ScriptedMessage
{
    /// <summary>Seconds of play after the previous scripted message (the first: after the player first enters the game).</summary>
    public double After;
    public int Code;
    public AntiAddictionExtras Extras = AntiAddictionExtras.Empty;
}

/// <summary>
/// The further messages a tester, a player or a test wants the local service to send, read from a JSON file:
/// <c>{"messages": [{"after": 120, "code": 1030, "title": "...", "description": "..."}, {"after": 5, "code": 1000}]}</c>.
/// Play time runs only while a user is in the game (between entering and a log out), so a time limit followed by
/// a log out and a new login continues the same timeline.
/// </summary>
public static class AntiAddictionScript
{
    /// <summary>Reads a script file; null with <paramref name="error"/> naming the file and the entry at fault.</summary>
    public static List<ScriptedMessage>? Load(string file, out string? error)
    {
        // Strict UTF-8, a regular file of a sane size: a damaged byte in a notice's text is an error of the file,
        // not a character silently replaced in what the player is shown.
        if (!TextFile.TryRead(file, out var text, out var reason))
        {
            error = $"{file}: {reason}";
            return null;
        }
        var list = Parse(text, out error);
        if (error != null) error = $"{file}: {error}";
        return list;
    }

    public static List<ScriptedMessage>? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("messages", out var messages) || messages.ValueKind != JsonValueKind.Array)
            { error = "a compliance script is an object with a \"messages\" array"; return null; }
            foreach (var p in root.EnumerateObject())
                if (p.Name != "messages") { error = $"unknown key \"{p.Name}\" (a compliance script has only \"messages\")"; return null; }
            var list = new List<ScriptedMessage>();
            int n = 0;
            foreach (var m in messages.EnumerateArray())
            {
                n++;
                if (m.ValueKind != JsonValueKind.Object) { error = $"message {n}: a message is an object such as {{\"after\": 60, \"code\": 1030}}"; return null; }
                // A key the service does not know is a message the tester thought they wrote (a misspelt
                // "descripton" would silently send none): refuse it, as every other document does.
                foreach (var p in m.EnumerateObject())
                    if (Array.IndexOf(MessageKeys, p.Name) < 0) { error = $"message {n}: unknown key \"{p.Name}\" (allowed: {string.Join(", ", MessageKeys)})"; return null; }
                if (!m.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out int c))
                { error = $"message {n}: \"code\" must be a whole number"; return null; }
                double after = 0;
                if (m.TryGetProperty("after", out var a))
                {
                    if (a.ValueKind != JsonValueKind.Number || !a.TryGetDouble(out after) || !double.IsFinite(after) || after < 0 || after > MaxAfter)
                    { error = $"message {n}: \"after\" must be a number of seconds from 0 to {MaxAfter}"; return null; }
                }
                int userType = 0;
                if (m.TryGetProperty("userType", out var u) && (u.ValueKind != JsonValueKind.Number || !u.TryGetInt32(out userType)))
                { error = $"message {n}: \"userType\" must be a whole number"; return null; }
                var texts = new string[TextKeys.Length];
                for (int k = 0; k < TextKeys.Length; k++)
                {
                    texts[k] = "";
                    if (!m.TryGetProperty(TextKeys[k], out var v)) continue;
                    if (v.ValueKind != JsonValueKind.String) { error = $"message {n}: \"{TextKeys[k]}\" must be a text"; return null; }
                    texts[k] = v.GetString()!;
                }
                var extras = new AntiAddictionExtras { UserType = userType, LimitTipType = texts[0], RestrictType = texts[1], Description = texts[2], Title = texts[3] };
                list.Add(new ScriptedMessage { After = after, Code = c, Extras = extras });
            }
            return list;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message.Split('.')[0]}";
            return null;
        }
    }

    /// <summary>The longest wait before a scripted message, in seconds of play: a day.</summary>
    public const double MaxAfter = 86_400;

    private static readonly string[] TextKeys = ["limit_tip_type", "restrict_type", "description", "title"];
    private static readonly string[] MessageKeys = ["after", "code", "userType", .. TextKeys];
}
