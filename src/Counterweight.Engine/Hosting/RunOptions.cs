namespace Counterweight.Engine;

/// <summary>Settings of this run that the game reads (the host fills them from the command line).</summary>
public static class RunOptions
{
    /// <summary>Language code of the run: "en" or "sc" (Simplified Chinese, the default).</summary>
    public static string Language { get; set; } = "sc";
}
