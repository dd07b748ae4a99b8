using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Counterweight.Desktop.Tests;

/// <summary>
/// What a headless `--play` tells a script or a check after its result line: "reason: " and the failure panel's
/// line after a loss, "stars: N" after a win, in the run's language. And the stars a run earned are there for the
/// next run of the program, even when the record was damaged in between.
/// </summary>
public sealed class PlayOutcomeTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-outcome").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private static string Shipped(string script) => Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", script);
    private static string Ours(string script) => Path.Combine(AppContext.BaseDirectory, "Scripts", "Stars", script);

    private sealed record Ran(int Code, string[] Lines, string Errors);

    private Ran Program(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8 };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Counterweight.dll"), "--headless", "--prefs-dir", m_Dir }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the play did not end");
        return new Ran(p.ExitCode, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), errors.Result);
    }

    [Theory]
    [InlineData("L1001-combine-lose.json", "en")]
    [InlineData("L1001-combine-lose.json", "sc")]
    [InlineData("L1003-cut-lose.json", "en")]
    [InlineData("L1003-cut-lose.json", "sc")]
    [InlineData("L2001-explorer-lose.json", "en")]
    [InlineData("L2001-explorer-lose.json", "sc")]
    [InlineData("L1001-cut-win.json", "en")]
    [InlineData("L1001-cut-win.json", "sc")]
    public void The_line_after_the_result_says_why_it_failed_or_how_many_stars_it_earned(string script, string language)
    {
        var ran = Program("--play", Shipped(script), "--lang", language);
        Assert.True(ran.Code == 0, string.Join('\n', ran.Lines) + ran.Errors);
        int result = Array.FindIndex(ran.Lines, l => l.Contains($"{Path.GetFileNameWithoutExtension(script)}: passed, level "));
        Assert.True(result >= 0 && result + 1 < ran.Lines.Length, $"no line after the result in:\n{string.Join('\n', ran.Lines)}");
        string next = ran.Lines[result + 1];
        if (script.Contains("-win"))
        {
            Assert.EndsWith("level Success", ran.Lines[result]);
            Assert.Equal("stars: 3", next);
            return;
        }
        Assert.EndsWith("level Failed", ran.Lines[result]);
        Assert.StartsWith("reason: ", next);
        string line = next["reason: ".Length..];
        if (language == "en")
        {
            Assert.Matches(@"^The [a-z ]+ hit [a-z ]+\.", line);
            if (script.Contains("-cut-")) Assert.Contains("You cut a needed rope: rope ", line);
        }
        else
        {
            // The Chinese line, all of it: no English word left in.
            Assert.Contains("碰到了", line);
            Assert.DoesNotMatch("[A-Za-z]", line);
            if (script.Contains("-cut-")) Assert.Contains("你剪断了一根需要的绳子", line);
        }
    }

    [Fact]
    public void The_stars_are_there_after_a_restart_of_the_program_and_after_the_record_is_damaged()
    {
        var won = Program("--play", Shipped("L1001-cut-win.json"), "--lang", "en");
        Assert.True(won.Code == 0, won.Errors);
        Assert.Contains("stars: 3", won.Lines);
        string prefs = Path.Combine(m_Dir, "prefs.json");
        Assert.Equal("""{"1001-Cut":3}""", JsonNode.Parse(File.ReadAllText(prefs))!["strings"]!["StarsKey"]!.GetValue<string>());

        // The next run: the selection's chapter total and the record are those of the win.
        var next = Program("--play", Ours("selection-shows-the-saved-stars.json"), "--lang", "en");
        Assert.True(next.Code == 0, string.Join('\n', next.Lines) + next.Errors);

        // The record damaged on disk, the backup a good save: the run after reports it and shows the same stars.
        Assert.True(File.Exists(prefs + ".bak"), "no backup was made");
        var root = JsonNode.Parse(File.ReadAllText(prefs))!;
        root["strings"]!["StarsKey"] = """{"1001-Cut":3,"100""";
        File.WriteAllText(prefs, root.ToJsonString());
        var damaged = Program("--play", Ours("selection-shows-the-saved-stars.json"), "--lang", "en");
        Assert.True(damaged.Code == 0, string.Join('\n', damaged.Lines) + damaged.Errors);
        string log = File.ReadAllText(Path.Combine(m_Dir, "counterweight.log"));
        Assert.Contains("the stars record \"StarsKey\" is damaged", log + damaged.Errors);
        Assert.Single(Directory.GetFiles(m_Dir, "prefs.json.corrupt-*"));
    }
}
