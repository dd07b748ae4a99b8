namespace Counterweight.Desktop.Tests.Window;

/// <summary>A test that needs a real window: skipped, visibly, when Xvfb or xdotool is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbSession.FindTool("Xvfb") == null) Skip = "Xvfb is not installed (apt-get install xvfb); window tests cannot run";
        else if (XvfbSession.FindTool("xdotool") == null) Skip = "xdotool is not installed (apt-get install xdotool); window tests cannot run";
    }
}
