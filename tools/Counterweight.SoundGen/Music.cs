using static Counterweight.SoundGen.Synth;

namespace Counterweight.SoundGen;

/// <summary>
/// The background music: a calm loop of eight bars (C maj7, A m7, F maj7, G6, twice) at 80 beats a minute.
/// Notes that ring past the end wrap to the start, and the reverb runs round the loop twice with the
/// second round kept, so the loop has no seam.
/// </summary>
internal static class Music
{
    private const double Beat = 0.75;
    private const double Bar = 4 * Beat;

    private static readonly (int Root, int[] Tones)[] Chords =
    [
        (48, [60, 64, 67, 71]),
        (45, [57, 60, 64, 67]),
        (41, [53, 57, 60, 64]),
        (43, [55, 59, 62, 64]),
    ];

    // Which chord tone each eighth note of a bar plays (an octave up); the second half answers the first.
    private static readonly int[] FirstPattern = [0, 1, 2, 3, 2, 1, 2, 3];
    private static readonly int[] SecondPattern = [3, 2, 1, 2, 0, 2, 3, 1];

    public static Synth Render(Synth s)
    {
        for (int bar = 0; bar < 8; bar++)
        {
            var (root, tones) = Chords[bar % 4];
            double t0 = bar * Bar;
            foreach (var n in tones) Pad(s, t0, Midi(n));
            Bass(s, t0, Midi(root), 0.2);
            Bass(s, t0 + 2 * Beat, Midi(root + (bar % 2 == 0 ? 7 : 12)), 0.12);
            var pattern = bar < 4 ? FirstPattern : SecondPattern;
            for (int e = 0; e < 8; e++)
            {
                double accent = e % 2 == 0 ? 1.0 : 0.75;
                Arp(s, t0 + e * Beat / 2, Midi(tones[pattern[e]] + 12), 0.11 * accent);
            }
        }
        Reverb(s);
        s.Normalize(0.6);
        return s;
    }

    private static void Pad(Synth s, double start, double f)
    {
        // Two slightly detuned sines: a slow beating that keeps the held chord alive.
        s.Tone(start, Bar + 1.2, _ => f, (t, p) => 0.05 * Sine(p) * Swell(t, 0.7, Bar, 1.2));
        s.Tone(start, Bar + 1.2, _ => f * 1.004, (t, p) => 0.035 * Sine(p) * Swell(t, 0.7, Bar, 1.2));
    }

    private static void Bass(Synth s, double start, double f, double amp) =>
        s.Tone(start, 2.5, _ => f, (t, p) => amp * (Sine(p) + 0.2 * Sine(2 * p)) * Pluck(t, 0.01, 0.7));

    private static void Arp(Synth s, double start, double f, double amp) =>
        s.Tone(start, 1.5, _ => f, (t, p) => amp * (Sine(p) + 0.25 * Sine(2 * p)) * Pluck(t, 0.006, 0.32));

    /// <summary>Four damped feedback delays in parallel, mixed in lightly; run twice round the loop.</summary>
    private static void Reverb(Synth s)
    {
        int[] delays = [1557, 1617, 1491, 1422];
        var lines = delays.Select(d => new double[d]).ToArray();
        var pos = new int[delays.Length];
        var damp = new double[delays.Length];
        var wet = new double[s.Length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < s.Length; i++)
            {
                double x = s.Data[i], y = 0;
                for (int c = 0; c < lines.Length; c++)
                {
                    double delayed = lines[c][pos[c]];
                    damp[c] = delayed * 0.6 + damp[c] * 0.4;
                    lines[c][pos[c]] = x + damp[c] * 0.78;
                    pos[c] = (pos[c] + 1) % lines[c].Length;
                    y += delayed;
                }
                if (pass == 1) wet[i] = y / lines.Length;
            }
        }
        for (int i = 0; i < s.Length; i++) s.Data[i] += 0.35 * wet[i];
    }
}
