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
    private static bool s_DeviceOpened;
    private static World? s_World;

    /// <summary>Opens the device (once per process) and installs its backend on the world; without a device,
    /// installs the silent backend and logs one line. Never throws.</summary>
    public static IAudioBackend Install(World world)
    {
        IAudioBackend backend;
        try
        {
            if (!s_DeviceOpened)
            {
                Raylib.InitAudioDevice();
                s_DeviceOpened = true;
            }
            backend = Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : Silent();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: raylib's audio is unavailable ({e.Message}); playing silently");
            backend = new SilentAudioBackend();
        }
        s_World = world;
        // The end of the run closes the device even if the program forgets to.
        Application.Quitting -= Shutdown;
        Application.Quitting += Shutdown;
        return AudioSystem.Install(world, backend);
    }

    /// <summary>Releases every sound and closes the device. Safe to call twice or without Install.</summary>
    public static void Shutdown()
    {
        if (s_World != null)
        {
            AudioSystem.Shutdown(s_World);
            s_World = null;
        }
        if (!s_DeviceOpened) return;
        s_DeviceOpened = false;
        try { if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice(); }
        catch (DllNotFoundException) { }
    }

    private static SilentAudioBackend Silent()
    {
        Log.Info("Audio: no sound device is ready; the game plays silently");
        return new SilentAudioBackend();
    }
}
