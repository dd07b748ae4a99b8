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
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{file}: cannot be read: {e.Message}";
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
            var list = new List<ScriptedMessage>();
            int n = 0;
            foreach (var m in messages.EnumerateArray())
            {
                n++;
                if (m.ValueKind != JsonValueKind.Object) { error = $"message {n}: a message is an object such as {{\"after\": 60, \"code\": 1030}}"; return null; }
                if (!m.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out int c))
                { error = $"message {n}: \"code\" must be a whole number"; return null; }
                double after = 0;
                if (m.TryGetProperty("after", out var a))
                {
                    if (a.ValueKind != JsonValueKind.Number || !double.IsFinite(a.GetDouble()) || a.GetDouble() < 0)
                    { error = $"message {n}: \"after\" must be a number of seconds (0 or more)"; return null; }
                    after = a.GetDouble();
                }
                var extras = new AntiAddictionExtras
                {
                    UserType = m.TryGetProperty("userType", out var u) && u.ValueKind == JsonValueKind.Number && u.TryGetInt32(out int ut) ? ut : 0,
                    LimitTipType = Text(m, "limit_tip_type"),
                    RestrictType = Text(m, "restrict_type"),
                    Description = Text(m, "description"),
                    Title = Text(m, "title"),
                };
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

    private static string Text(JsonElement m, string key) =>
        m.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
}
