namespace Counterweight.Tooling.Fuzzing;

/// <summary>What went wrong in a failed case.</summary>
public enum FuzzFault
{
    /// <summary>An exception escaped, or the case took longer than <see cref="FileFuzzer.HangLimit"/>.</summary>
    Crash,
    /// <summary>Something was lost without a word: a refusal with no message, damage read as good, progress gone.</summary>
    SilentLoss,
    /// <summary>A message about the damage that does not name the damaged file.</summary>
    UnnamedMessage,
}

/// <summary>A case that failed: its fault and what showed it.</summary>
public readonly record struct FuzzFailure(FuzzFault Fault, string Text)
{
    public static FuzzFailure Crash(string text) => new(FuzzFault.Crash, text);
    public static FuzzFailure Silent(string text) => new(FuzzFault.SilentLoss, text);
    public static FuzzFailure Unnamed(string text) => new(FuzzFault.UnnamedMessage, text);
}

/// <summary>What a fuzz run came to: cases tried, by kind of file, and each failure with the case that showed it.</summary>
public sealed class FuzzReport
{
    public int Cases;
    public readonly List<string> Failures = new();
    public readonly Dictionary<string, int> CasesByTarget = new(StringComparer.Ordinal);
    /// <summary>Failed cases by kind of file and fault.</summary>
    public readonly Dictionary<(string Target, FuzzFault Fault), int> FaultsByTarget = new();
    public TimeSpan Slowest;

    public int Count(string target, FuzzFault fault) => FaultsByTarget.GetValueOrDefault((target, fault));

    public string Summary() =>
        $"fuzz: {Cases} cases ({string.Join(", ", CasesByTarget.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}), " +
        $"{Failures.Count} failures, slowest case {Slowest.TotalMilliseconds:0} ms";

    /// <summary>One line per kind of file: its cases, crashes, silent losses and messages that name no file.</summary>
    public IEnumerable<string> PerTarget() =>
        CasesByTarget.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p =>
            $"fuzz_{p.Key}: {p.Value} cases, {Count(p.Key, FuzzFault.Crash)} crashes, {Count(p.Key, FuzzFault.SilentLoss)} silent losses, " +
            $"{Count(p.Key, FuzzFault.UnnamedMessage)} messages naming no file");
}
