namespace Counterweight.SoundGen;

/// <summary>
/// A mono sample buffer with the few building blocks our sounds need. Everything writes by adding, so
/// layers mix; a looping buffer wraps writes past its end back to the start, which makes loops seamless.
/// </summary>
public sealed class Synth(int sampleRate, double seconds, bool loops = false)
{
    public readonly int SampleRate = sampleRate;
    public readonly double[] Data = new double[(int)Math.Round(seconds * sampleRate)];
    public readonly bool Loops = loops;

    public int Length => Data.Length;

    public void Add(int index, double value)
    {
        if (Loops) Data[((index % Length) + Length) % Length] += value;
        else if ((uint)index < (uint)Length) Data[index] += value;
    }

    /// <summary>A tone from a time on: <paramref name="voice"/> gives the sample at (seconds since the start, phase in cycles).</summary>
    public void Tone(double start, double duration, Func<double, double> frequency, Func<double, double, double> voice)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round(duration * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            Add(first + i, voice(t, phase));
            phase += frequency(t) / SampleRate;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(double peak)
    {
        double max = 0;
        foreach (var v in Data) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        double k = peak / max;
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
    }

    /// <summary>Short fades at both ends so one-shot sounds start and stop without a click.</summary>
    public void FadeEnds(double inSeconds, double outSeconds)
    {
        int a = (int)(inSeconds * SampleRate), b = (int)(outSeconds * SampleRate);
        for (int i = 0; i < a && i < Length; i++) Data[i] *= (double)i / a;
        for (int i = 0; i < b && i < Length; i++) Data[Length - 1 - i] *= (double)i / b;
    }

    public short[] ToPcm16()
    {
        var pcm = new short[Data.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(Data[i], -1, 1) * 32767);
        return pcm;
    }

    // ---- shapes

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    /// <summary>A soft square: odd harmonics falling off faster than a true square's.</summary>
    public static double SoftSquare(double phase) =>
        Sine(phase) + Sine(3 * phase) / 5.2 + Sine(5 * phase) / 11.2 + Sine(7 * phase) / 18.5;

    public static double Decay(double t, double tau) => Math.Exp(-t / tau);

    /// <summary>Linear attack, then exponential decay.</summary>
    public static double Pluck(double t, double attack, double tau) => t < attack ? t / attack : Decay(t - attack, tau);

    /// <summary>Rises over <paramref name="attack"/>, holds until <paramref name="hold"/>, falls over <paramref name="release"/> (raised-cosine edges).</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t < hold) return 1;
        if (t < hold + release) return 0.5 + 0.5 * Math.Cos(Math.PI * (t - hold) / release);
        return 0;
    }

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);
}

/// <summary>A small seeded noise source (xorshift), so every run makes the same sound.</summary>
public sealed class Noise(uint seed)
{
    private uint m_State = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next()
    {
        m_State ^= m_State << 13;
        m_State ^= m_State >> 17;
        m_State ^= m_State << 5;
        return m_State / 2147483648.0 - 1.0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() + 1) * 0.5;
}

/// <summary>A state-variable filter: low-, band- and high-pass outputs of one resonant section.</summary>
public sealed class Svf
{
    private double m_Low, m_Band;
    public double Low, Band, High;

    public void Process(double input, double cutoff, double q, int sampleRate)
    {
        double f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, sampleRate / 6.0) / sampleRate);
        m_Low += f * m_Band;
        double high = input - m_Low - m_Band / q;
        m_Band += f * high;
        Low = m_Low; Band = m_Band; High = high;
    }
}
