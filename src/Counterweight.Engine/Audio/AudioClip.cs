namespace Counterweight.Engine;

/// <summary>
/// A sound held in memory as interleaved 16-bit samples. Clips are shared: many sources may play one clip,
/// and a backend may hang its uploaded copy on <see cref="BackendHandle"/>.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }
    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }
    /// <summary>Interleaved signed 16-bit samples, <see cref="FrameCount"/> × <see cref="Channels"/> of them.</summary>
    public short[] Samples { get; }
    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }
    /// <summary>Seconds.</summary>
    public float Length => (float)LengthSeconds;
    /// <summary>Seconds, in double precision (what playback clocks count against).</summary>
    public double LengthSeconds => (double)FrameCount / SampleRate;

    /// <summary>Whatever the audio backend made of this clip (an uploaded sound); null until it is first played.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A clip from interleaved samples; null (and an error logged) for impossible formats.</summary>
    public static AudioClip? Create(string name, short[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2 || sampleRate is < 1000 or > 384000)
        {
            Log.Error($"audio clip {name}: unsupported format ({channels} channels, {sampleRate} Hz)");
            return null;
        }
        if (samples.Length % channels != 0)
        {
            Log.Error($"audio clip {name}: {samples.Length} samples do not fill whole frames of {channels} channels");
            return null;
        }
        return new AudioClip(name, samples, channels, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
