using Counterweight.Engine;
using Raylib_cs;

namespace Counterweight.Desktop.Audio;

/// <summary>
/// Puts the sound device behind a world. The window program calls <see cref="Install"/> once after it has
/// made its world and <see cref="Shutdown"/> when it ends (reporting the application's end does that too);
/// headless runs skip both and stay silent.
/// </summary>
public static class RaylibAudio
{
    /// <summary>Opens the device (raylib's one, unless it is open already) and installs its backend on the world; without a device,
    /// installs the silent backend and logs one line. Never throws. The sound libraries' own start-up messages
    /// (raylib's, ALSA's) reach the console only with <paramref name="libraryMessages"/> (--debug-log).</summary>
    public static IAudioBackend Install(World world, bool libraryMessages = false)
    {
        IAudioBackend backend;
        try
        {
            // raylib keeps the device itself: whether it is open is raylib's answer, not a flag of ours.
            if (!Raylib.IsAudioDeviceReady()) OpenDevice(libraryMessages);
            backend = Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : Silent();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: raylib's audio is unavailable ({e.Message}); playing silently");
            backend = new SilentAudioBackend();
        }
        // The end of the run closes the device even if the program forgets to.
        var previous = World.Current;
        World.Current = world;
        try { Application.Quitting += () => Shutdown(world); }
        finally { World.Current = previous; }
        return AudioSystem.Install(world, backend);
    }

    /// <summary>Releases the current world's sounds and closes the device. Safe to call twice or without Install.</summary>
    public static void Shutdown() => Shutdown(World.Current);

    /// <summary>Releases the sounds of <paramref name="world"/> and closes the device. Safe to call twice or without Install.</summary>
    public static void Shutdown(World world)
    {
        AudioSystem.Shutdown(world);
        try { if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice(); }
        catch (DllNotFoundException) { }
    }

    private static void OpenDevice(bool libraryMessages)
    {
        if (libraryMessages) { Raylib.InitAudioDevice(); return; }
        bool quieted = AlsaErrorOutput.Quiet();
        // raylib says at warning level that the device failed; the silent backend says it once in the game's log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the window's level: raylib's warnings about shaders, textures
            if (quieted) AlsaErrorOutput.Restore();
        }
    }

    private static SilentAudioBackend Silent()
    {
        Log.Info("Audio: no sound device is ready; the game plays silently");
        return new SilentAudioBackend();
    }
}
