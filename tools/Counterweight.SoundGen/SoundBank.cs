using Counterweight.Engine;
using static Counterweight.SoundGen.Synth;

namespace Counterweight.SoundGen;

/// <summary>The game's clips, one recipe each. Fixed seeds and plain arithmetic: the same bytes every run.</summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    public sealed record Sound(int Id, double Seconds, bool Loops, string Description, Func<Synth, Synth> Recipe);

    public static readonly IReadOnlyList<Sound> All =
    [
        new(2001, 24.0, true, "background music: 8 bars at 80 bpm, pads, arpeggio and bass, seamless loop", Music.Render),
        new(2002, 0.20, false, "countdown tick: a short wooden knock", Tick),
        new(2003, 0.90, false, "spare cue: a soft two-note chime", Chime),
        new(2004, 0.50, false, "rope cut: a snap and a falling whoosh", Cut),
        new(2005, 0.35, false, "rope connect: a soft low thunk", Connect),
        new(2006, 1.40, false, "cargo broken: a thud, a crash and crumbling debris", Broken),
        new(2007, 0.06, false, "button click: a soft short click", Click),
        new(2008, 1.70, false, "failed: a slow descending four-note motif", Failed),
        new(2009, 1.60, false, "success: a rising arpeggio and a ringing chord", Success),
        new(2010, 2.00, true, "checking: a quiet ticking pulse, seamless loop", Checking),
    ];

    public static Sound Get(int id) => All.First(s => s.Id == id);

    /// <summary>The clip's samples as 16-bit PCM, mono at <see cref="SampleRate"/>.</summary>
    public static short[] Render(int id)
    {
        var s = Get(id);
        return s.Recipe(new Synth(SampleRate, s.Seconds, s.Loops)).ToPcm16();
    }

    public static byte[] RenderWav(int id) => WavFile.Encode(Render(id), 1, SampleRate);

    // ---- one-shot effects

    private static Synth Tick(Synth s)
    {
        // Three damped modes of a small wooden block, struck by a tiny noise burst.
        s.Tone(0, 0.2, _ => 1150, (t, p) => 0.8 * Sine(p) * Decay(t, 0.018));
        s.Tone(0, 0.2, _ => 2350, (t, p) => 0.4 * Sine(p) * Decay(t, 0.009));
        s.Tone(0, 0.2, _ => 640, (t, p) => 0.5 * Sine(p) * Decay(t, 0.026));
        NoiseBurst(s, 2002, 3000, f => f.High, 0.25, 0.003);
        s.FadeEnds(0.0005, 0.02);
        s.Normalize(0.8);
        return s;
    }

    /// <summary>A struck click: filtered noise that dies away with the given time constant.</summary>
    private static void NoiseBurst(Synth s, uint seed, double cutoff, Func<Svf, double> tap, double amp, double decay)
    {
        var noise = new Noise(seed);
        var filter = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / s.SampleRate;
            filter.Process(noise.Next(), cutoff, 0.7, s.SampleRate);
            s.Add(i, amp * tap(filter) * Decay(t, decay));
        }
    }

    private static Synth Chime(Synth s)
    {
        Bell(s, 0.00, Midi(76), 0.6);
        Bell(s, 0.15, Midi(83), 0.5);
        s.FadeEnds(0.001, 0.08);
        s.Normalize(0.7);
        return s;
    }

    private static void Bell(Synth s, double start, double f, double amp)
    {
        double len = s.Length / (double)s.SampleRate - start;
        s.Tone(start, len, _ => f, (t, p) => amp * Sine(p) * Pluck(t, 0.003, 0.35));
        s.Tone(start, len, _ => f * 2.76, (t, p) => amp * 0.35 * Sine(p) * Pluck(t, 0.002, 0.14));
        s.Tone(start, len, _ => f * 5.40, (t, p) => amp * 0.15 * Sine(p) * Pluck(t, 0.001, 0.06));
    }

    private static Synth Cut(Synth s)
    {
        var noise = new Noise(2004);
        var snapFilter = new Svf();
        var whoosh = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / s.SampleRate;
            double n = noise.Next();
            snapFilter.Process(n, 4000, 0.8, s.SampleRate);
            double snap = snapFilter.High * Decay(t, 0.004);
            // A band of noise whose centre falls from 3 kHz to 400 Hz: air parting behind the cut.
            double centre = 400 + 2600 * Decay(t, 0.12);
            whoosh.Process(n, centre, 2.5, s.SampleRate);
            double body = whoosh.Band * Swell(t, 0.03, 0.08, 0.38);
            s.Add(i, 0.6 * snap + 0.9 * body);
        }
        s.Tone(0, 0.05, t => 1800 - 8000 * t, (t, p) => 0.35 * Sine(p) * Decay(t, 0.01));
        s.FadeEnds(0.0005, 0.05);
        s.Normalize(0.8);
        return s;
    }

    private static Synth Connect(Synth s)
    {
        // A low body whose pitch sinks as it settles, a second mode, and a muffled click on contact.
        s.Tone(0, 0.35, t => 65 + 75 * Decay(t, 0.04), (t, p) => 0.9 * Sine(p) * Pluck(t, 0.002, 0.09));
        s.Tone(0, 0.35, _ => 230, (t, p) => 0.25 * Sine(p) * Pluck(t, 0.001, 0.03));
        NoiseBurst(s, 2005, 1800, f => f.Low, 0.5, 0.004);
        s.FadeEnds(0.0005, 0.04);
        s.Normalize(0.85);
        return s;
    }

    private static Synth Broken(Synth s)
    {
        var noise = new Noise(2006);
        s.Tone(0, 0.8, t => 45 + 50 * Decay(t, 0.05), (t, p) => 0.9 * Sine(p) * Pluck(t, 0.003, 0.15));
        var crash = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / s.SampleRate;
            crash.Process(noise.Next(), 2500, 0.6, s.SampleRate);
            s.Add(i, 0.7 * crash.Low * Pluck(t, 0.002, 0.22));
        }
        // Debris: short grains, thick at first and thinning out, each a band of noise at its own pitch.
        for (int g = 0; g < 70; g++)
        {
            double r = noise.Unit();
            double start = 0.02 + 1.15 * r * r;
            double grain = 0.005 + 0.02 * noise.Unit();
            double centre = 500 + 3000 * noise.Unit();
            double amp = 0.5 * (1 - start / 1.25) * (0.4 + 0.6 * noise.Unit());
            var bp = new Svf();
            int first = (int)(start * s.SampleRate), count = (int)(grain * s.SampleRate);
            for (int i = 0; i < count; i++)
            {
                bp.Process(noise.Next(), centre, 3, s.SampleRate);
                s.Add(first + i, amp * bp.Band * Swell((double)i / s.SampleRate, 0.001, grain * 0.3, grain * 0.7));
            }
        }
        s.FadeEnds(0.0005, 0.1);
        s.Normalize(0.85);
        return s;
    }

    private static Synth Click(Synth s)
    {
        s.Tone(0, 0.06, _ => 2600, (t, p) => 0.7 * Sine(p) * Decay(t, 0.004));
        s.Tone(0, 0.06, _ => 1300, (t, p) => 0.35 * Sine(p) * Decay(t, 0.008));
        s.FadeEnds(0.0003, 0.01);
        s.Normalize(0.6);
        return s;
    }

    private static Synth Failed(Synth s)
    {
        // G, F sharp, F, then a long E that wobbles down: the sound of a plan not holding.
        double[] notes = [67, 66, 65, 64];
        for (int k = 0; k < notes.Length; k++)
        {
            double f = Midi(notes[k] - 12);
            bool last = k == notes.Length - 1;
            double start = 0.32 * k, len = last ? 0.75 : 0.3;
            s.Tone(start, len + 0.05,
                t => f * (last ? 1 + 0.012 * Math.Sin(2 * Math.PI * 5 * t) - 0.02 * t : 1),
                (t, p) => 0.5 * SoftSquare(p) * Swell(t, 0.02, len - 0.08, 0.12));
        }
        var lp = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            lp.Process(s.Data[i], 1400, 0.7, s.SampleRate);
            s.Data[i] = lp.Low;
        }
        s.FadeEnds(0.001, 0.05);
        s.Normalize(0.5); // a held tone: lower peak for the same loudness as the others
        return s;
    }

    private static Synth Success(Synth s)
    {
        double[] rise = [72, 76, 79, 84];
        for (int k = 0; k < rise.Length; k++) PluckedNote(s, 0.11 * k, Midi(rise[k]), 0.5, k == rise.Length - 1 ? 0.6 : 0.18);
        foreach (var n in (double[])[60, 64, 67, 72]) PluckedNote(s, 0.44, Midi(n), 0.25, 0.55);
        s.FadeEnds(0.001, 0.1);
        s.Normalize(0.75);
        return s;
    }

    private static void PluckedNote(Synth s, double start, double f, double amp, double tau)
    {
        double len = s.Length / (double)s.SampleRate - start;
        s.Tone(start, len, _ => f,
            (t, p) => amp * (Sine(p) + 0.3 * Sine(2 * p) + 0.1 * Sine(3 * p)) * Pluck(t, 0.004, tau));
    }

    // ---- loops

    private static Synth Checking(Synth s)
    {
        // Eight soft ticks a loop, alternating in pitch, over a low swell at 2 Hz (a whole number of
        // cycles per loop, so the seam does not show).
        for (int k = 0; k < 8; k++)
        {
            double f = k % 2 == 0 ? 1000 : 800;
            double amp = k % 4 == 0 ? 0.5 : 0.35;
            s.Tone(0.25 * k, 0.1, _ => f, (t, p) => amp * Sine(p) * Pluck(t, 0.001, 0.015));
        }
        s.Tone(0, 2.0, _ => 110, (t, p) => 0.2 * Sine(p) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * 2 * t)));
        s.Normalize(0.5);
        return s;
    }
}
