namespace Counterweight.Desktop.Tests.Window;

/// <summary>The sound libraries' start-up messages reach the console only when --debug-log asks for them, and
/// quieting them needs nothing the machine may lack.</summary>
public sealed class AudioMessagesWindowTests
{
    private const string AlsaLibrary = "/lib/x86_64-linux-gnu/libasound.so.2";

    [WindowFact]
    public void Alsa_and_raylib_device_messages_show_only_with_debug_log_and_the_silent_fallback_is_said_either_way()
    {
        // ALSA with an empty configuration knows no device, so the device fails to open here whether or not this
        // machine has a sound card; no sound server is reachable either.
        var conf = Path.Combine(Path.GetTempPath(), $"cw-alsa-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, "");
        try
        {
            using var x = new XvfbSession();
            var env = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = conf, ["PULSE_SERVER"] = "unix:/nonexistent", ["PULSE_RUNTIME_PATH"] = "/nonexistent" };
            string Run(params string[] more)
            {
                using var run = new ProgramRun(x.Display, env, ["--scene", "Showcase", "--frames", "3", .. more]);
                Assert.True(run.WaitForExit() == 0, $"the showcase did not end cleanly: {run.Output}\n{run.Errors}");
                return run.Output + run.Errors;
            }
            string loud = Run("--debug-log");
            string quiet = Run();

            Assert.Contains("ALSA lib", loud);
            Assert.Contains("AUDIO: Failed to initialize playback device", loud);
            Assert.DoesNotContain("ALSA lib", quiet);
            Assert.DoesNotContain("AUDIO:", quiet);
            Assert.Contains("no sound device is ready; the game plays silently", quiet);
        }
        finally { File.Delete(conf); }
    }

    [HiddenAlsaFact]
    public void Without_alsa_the_window_opens_and_the_showcase_ends_cleanly()
    {
        using var x = new XvfbSession();
        // A private mount namespace puts an empty file over the library for this one program: loading it fails
        // the way it does on a machine that never had ALSA installed.
        string[] launcher = ["unshare", "--mount", "--propagation", "private", "sh", "-c", "mount --bind /dev/null \"$0\" && exec \"$@\"", AlsaLibrary];
        using var run = new ProgramRun(x.Display, new Dictionary<string, string?>(), ["--scene", "Showcase", "--frames", "3"], launcher);
        Assert.True(run.WaitForExit() == 0, $"the showcase did not end cleanly without ALSA: {run.Output}\n{run.Errors}");
        Assert.Contains("showcase: ready", run.Output);
    }

    /// <summary>Hiding a library needs root (a mount namespace), unshare and the library where it usually lives.</summary>
    private sealed class HiddenAlsaFactAttribute : FactAttribute
    {
        public HiddenAlsaFactAttribute() => Skip = WindowTools.MissingReason()
            ?? (Environment.UserName != "root" ? "hiding a library for one program needs root" : null)
            ?? (XvfbSession.FindTool("unshare") == null ? "unshare is not installed" : null)
            ?? (!File.Exists(AlsaLibrary) ? $"ALSA is not at {AlsaLibrary} here" : null);
    }
}
