using System.Text.Json;
using Counterweight.Engine;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// The key scripts of the navigation tests, played in the real window from the title: R, Ctrl+Z and Backspace,
/// Home and C, Space and Escape do in the window what they do headless. A few, in each language, to keep the
/// suite's time in bounds (each plays in real time); the headless navigation tests play all of them in both.
/// </summary>
public sealed class DesktopKeysWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);

    [WindowTheory]
    [InlineData("keys-undo-combine.json", "en")]
    [InlineData("keys-home-camera-explorer.json", "en")]
    [InlineData("keys-r-restart-explorer.json", "sc")]
    [InlineData("keys-escape-selection-title.json", "sc")]
    public void A_key_script_passes_in_the_window(string file, string language)
    {
        using var x = new XvfbSession();
        var dir = Directory.CreateTempSubdirectory("cw-keys-window").FullName;
        try
        {
            var stored = Path.Combine(AppContext.BaseDirectory, "Scripts", "Keys", file);
            // Played from the program's own start-up, as a player meets it: the boot scene and, in Chinese, the
            // compliance service's login come before the title, so the title is waited for longer.
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(stored))!.AsObject();
            root["start"] = "boot";
            root["steps"]![0]!["timeout"] = 40;
            var script = Path.Combine(dir, file);
            File.WriteAllText(script, root.ToJsonString());
            // The saved progress the script starts from, and an adult on record so the Chinese edition lets the
            // player in at once.
            PlayerPrefs.Open(dir);
            using (var doc = JsonDocument.Parse(File.ReadAllText(script)))
                if (doc.RootElement.TryGetProperty("player", out var player)) PlayerPrefs.SetString("PlayerKey", player.GetRawText());
            PlayerPrefs.SetInt("identify", 1);
            PlayerPrefs.Save();
            using var run = new ProgramRun(x.Display, "--lang", language, "--prefs-dir", dir, "--play", script);
            Assert.True(run.WaitForExit(Limit) == 0, $"{file} ({language}) did not pass: {run.Output}\n{run.Errors}");
            Assert.Contains(": passed", run.Output);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
