namespace Counterweight.Engine;

/// <summary>
/// The audio backend of each world. A world gets a silent backend on first use; a window program installs
/// a device backend instead. The installed backend is advanced at the end of every frame.
/// </summary>
public static class AudioSystem
{
    /// <summary>The world's backend, a silent one made and installed on first use.</summary>
    public static IAudioBackend For(World world) =>
        world.GetService<AudioBinding>()?.Backend ?? Install(world, new SilentAudioBackend());

    /// <summary>The current world's backend.</summary>
    public static IAudioBackend Current => For(World.Current);

    /// <summary>Makes <paramref name="backend"/> the world's backend; a previous one is shut down.</summary>
    public static IAudioBackend Install(World world, IAudioBackend backend)
    {
        var old = world.GetService<AudioBinding>();
        if (old != null)
        {
            if (ReferenceEquals(old.Backend, backend)) return backend;
            world.FrameEnded -= old.OnFrameEnded;
            old.Backend.Shutdown();
        }
        var binding = new AudioBinding(world, backend);
        world.SetService(binding);
        world.FrameEnded += binding.OnFrameEnded;
        return backend;
    }

    /// <summary>Shuts the world's backend down and forgets it (the next use makes a silent one).</summary>
    public static void Shutdown(World world)
    {
        var binding = world.GetService<AudioBinding>();
        if (binding == null) return;
        world.FrameEnded -= binding.OnFrameEnded;
        world.Services.Remove(typeof(AudioBinding));
        binding.Backend.Shutdown();
    }

    private sealed class AudioBinding(World world, IAudioBackend backend)
    {
        public readonly IAudioBackend Backend = backend;

        public void OnFrameEnded()
        {
            try { Backend.Update(world.Time.UnscaledDeltaTime); }
            catch (Exception e) { Log.Exception(e, "Audio update"); }
        }
    }
}
