using System.Text;
using System.Text.Json;

namespace Counterweight.SaveCrash;

/// <summary>
/// One preference file as a kill left it, read by the tool itself (not by the game's reader, which it checks):
/// missing, unreadable with a reason, or holding a counter whose record matches it.
/// </summary>
public sealed record FileCheck(bool Missing, string? Reason, int Counter)
{
    public const string MainName = "prefs.json";
    public const string BackupName = "prefs.json.bak";

    public static FileCheck Read(string path)
    {
        if (!File.Exists(path)) return new FileCheck(true, null, -1);
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));
            if (text.Length == 0) return new FileCheck(false, "0 bytes", -1);
            using var doc = JsonDocument.Parse(text);
            int counter = doc.RootElement.GetProperty("ints").GetProperty(SaveLoop.CounterKey).GetInt32();
            string record = doc.RootElement.GetProperty("strings").GetProperty(SaveLoop.RecordKey).GetString() ?? "";
            return record == SaveLoop.Record(counter)
                ? new FileCheck(false, null, counter)
                : new FileCheck(false, $"record {counter} does not match its counter", -1);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or DecoderFallbackException or FormatException)
        {
            return new FileCheck(false, e.Message.Split(". ")[0], -1);
        }
        catch (IOException e) { return new FileCheck(false, e.Message, -1); }
    }
}
