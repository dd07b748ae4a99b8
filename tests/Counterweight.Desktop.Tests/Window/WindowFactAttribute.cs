namespace Counterweight.Desktop.Tests.Window;

/// <summary>A test that needs a real window: skipped, visibly, when Xvfb or xdotool is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTools.MissingReason();
}

/// <summary>A table of cases that need a real window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTools.MissingReason();
}

internal static class WindowTools
{
    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingReason()
    {
        if (XvfbSession.FindTool("Xvfb") == null) return "Xvfb is not installed (apt-get install xvfb); window tests cannot run";
        if (XvfbSession.FindTool("xdotool") == null) return "xdotool is not installed (apt-get install xdotool); window tests cannot run";
        return null;
    }
}
