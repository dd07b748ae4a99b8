/*
 * Checks how parsing expands a play step and refuses a bad one. The constructor points the
 * engine's resource root at a temporary folder and writes two stored scripts there, which the
 * parser then finds by name. Dispose undoes both after each test case.
 */
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;

namespace Counterweight.Game.Tests.Content;

/// <summary>A "play" step stands for the steps of a stored script, numbered on; only stored scripts by name.</summary>
public sealed class PlayStepTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body changes the shared root, so Dispose can put it back.
    /// </summary>
    private readonly string m_Root = Resources.Root;
    private readonly string m_Dir = Directory.CreateTempSubdirectory("cw-play-").FullName;

    public PlayStepTests()
    {
        Resources.Root = m_Dir;
        Directory.CreateDirectory(Path.Combine(m_Dir, "Scripts"));
        Write("Level", """{"level": 1001, "type": "cut", "steps": [{"wait": 1}, {"key": "A"}]}""");
        // Plays itself, so only the nesting limit can end its expansion.
        Write("Loop", """{"steps": [{"play": "Loop"}]}""");
    }

    public void Dispose()
    {
        Resources.Root = m_Root;
        Directory.Delete(m_Dir, recursive: true);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(m_Dir, "Scripts", name + ".json"), json);

    [Fact]
    public void The_played_scripts_steps_take_its_place_numbered_on()
    {
        var script = InputScript.Parse("""{"steps": [{"wait": 0.5}, {"play": "Level"}, {"click": "NextBtn"}]}""", "nav", out var error);
        Assert.True(script != null, error);
        Assert.Equal([StepKind.Wait, StepKind.Wait, StepKind.Key, StepKind.Click], script!.Steps.Select(s => s.Kind));
        // Level's wait and key become steps 2 and 3, pushing the click from 3 to 4; its level 1001
        // is not taken over.
        Assert.Equal([1, 2, 3, 4], script.Steps.Select(s => s.Number));
        Assert.Null(script.Level);
    }

    [Theory]
    [InlineData("\"../Level\"", "names a stored script")]
    [InlineData("\"Sub/Level\"", "names a stored script")]
    [InlineData("3", "names a stored script")]
    [InlineData("\"Missing\"", "cannot be played")]
    [InlineData("\"Loop\"", "nests more than")]
    public void A_bad_play_step_is_refused_with_a_reason(string value, string reason)
    {
        // The value is spliced in as raw JSON, so 3 arrives as a number and names carry their own
        // quotes.
        var script = InputScript.Parse($$"""{"steps": [{"play": {{value}}}]}""", "nav", out var error);
        Assert.Null(script);
        Assert.Contains(reason, error);
    }
}
