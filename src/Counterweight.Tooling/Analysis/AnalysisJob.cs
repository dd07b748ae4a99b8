using System.Text.Json;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Tooling.Analysis;

/// <summary>One play the analyser asks a worker for: a choice's script at one frame rate.</summary>
/// <param name="Faithful">Played to the level's own verdict; otherwise stopped once the outcome is decided
/// (<see cref="ChoicePlay.Play"/>).</param>
public sealed record AnalysisJob(int Id, int Level, GameType Stage, string Key, int Fps, bool Reversed, string Script, bool Faithful = false)
{
    public string ToLine() => JsonSerializer.Serialize(this);

    public static AnalysisJob? FromLine(string line)
    {
        try { return JsonSerializer.Deserialize<AnalysisJob>(line); }
        catch (JsonException) { return null; }
    }

    /// <summary>Plays the job here, in this process.</summary>
    public JobResult Play(PlayCosts? costs = null)
    {
        ChoiceOutcome outcome;
        try { outcome = ChoicePlay.Play(ChoiceScripts.Read(Script, Key), Level, Stage, Fps, Faithful, costs); }
        catch (Exception e) { outcome = new ChoiceOutcome("none", false, $"the play threw {e.GetType().Name}: {e.Message}", null, null, 0); }
        return new JobResult(Id, outcome);
    }
}

/// <summary>What a worker sends back for a job: one line, marked so that other output cannot pass for it.</summary>
public sealed record JobResult(int Id, ChoiceOutcome Outcome)
{
    public const string Mark = "@result ";

    public string ToLine() => Mark + JsonSerializer.Serialize(this);

    public static JobResult? FromLine(string line)
    {
        if (!line.StartsWith(Mark, StringComparison.Ordinal)) return null;
        try { return JsonSerializer.Deserialize<JobResult>(line[Mark.Length..]); }
        catch (JsonException) { return null; }
    }
}
