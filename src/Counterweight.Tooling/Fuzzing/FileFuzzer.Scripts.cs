/*
 * Hands damaged input scripts and compliance scripts to their loaders and judges what comes back.
 * Script and Recording differ only in where the good bytes come from, a stored file or a generated
 * play, and both end in ReadScript; Compliance takes the same steps with its own loader. The
 * damaged bytes go to a file in the scratch folder, so the asset copy stays intact. A null result
 * is a pass: damage may leave a file readable, so acceptance fails only on invalid UTF-8 or a
 * number out of range.
 */
using System.Globalization;
using System.Text;
using Counterweight.Engine.Compliance;
using Counterweight.Game.Play.Scripting;

namespace Counterweight.Tooling.Fuzzing;

// The scripts a run is given on its command line: stored plays, recorded plays and compliance scripts.
public sealed partial class FileFuzzer
{
    /// <summary>
    /// The file is drawn before the damage, from a sorted list, so a seed repeats both choices.
    /// </summary>
    private FuzzFailure? Script(Damage damage, Random random) =>
        ReadScript(File.ReadAllBytes(m_Scripts[random.Next(m_Scripts.Length)]), damage, random);

    /// <summary>A recorded play (one "frames" step, as the recorder writes it), damaged.</summary>
    private FuzzFailure? Recording(Damage damage, Random random) =>
        ReadScript(Encoding.UTF8.GetBytes(SampleRecording(random)), damage, random);

    private FuzzFailure? ReadScript(byte[] good, Damage damage, Random random)
    {
        var file = Path.Combine(m_Scratch, "script.json");
        var damaged = Mutations.Apply(good, damage, random);
        File.WriteAllBytes(file, damaged);
        var script = InputScript.Load(file, out var error);
        // A refusal passes only if its error begins with the full path; a null error fails too.
        if (script == null)
            return error != null && error.StartsWith(file, StringComparison.Ordinal) ? null : FuzzFailure.Unnamed($"refused without naming the file: {error}");
        if (!IsUtf8(damaged)) return FuzzFailure.Silent("bytes that are not UTF-8 were read as a script");
        foreach (var step in script.Steps)
        {
            // Negating the whole range also catches NaN, for which both comparisons are false.
            if (!(step.Seconds >= 0 && step.Seconds <= InputScript.MaxSeconds)) return FuzzFailure.Silent($"{step.Name}: a time of {step.Seconds} s got through");
            if (step.Target is { } t && !(float.IsFinite(t.WorldOffset.X) && float.IsFinite(t.WorldOffset.Y) && float.IsFinite(t.WorldOffset.Z)))
                return FuzzFailure.Silent($"{step.Name}: a non-finite offset got through");
            foreach (var f in step.Frames ?? [])
                if (!(Within(f.Seconds, InputScript.MaxSeconds) && Within(f.Pointer.X, InputScript.MaxPixels) && Within(f.Pointer.Y, InputScript.MaxPixels) && Within(f.Wheel, InputScript.MaxWheel)))
                    return FuzzFailure.Silent($"{step.Name}: a recorded frame beyond any use got through ({f.Seconds} s at {f.Pointer}, wheel {f.Wheel})");
        }
        return null;
    }

    /// <summary>
    /// The limit applies to both signs: with a limit of 5, -5 passes, while 5.1, NaN and infinity
    /// do not.
    /// </summary>
    private static bool Within(double v, double limit) => double.IsFinite(v) && Math.Abs(v) <= limit;

    /// <summary>
    /// A recorded play in the recorder's own form: a pointer that wanders, presses and releases, turns of the
    /// wheel and keys held, each entry lasting some frames.
    /// </summary>
    private static string SampleRecording(Random random)
    {
        // A culture with a decimal comma would split one number into two list items.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{\n \"level\": 1001,\n \"type\": \"cut\",\n \"expect\": \"Success\",\n \"description\": \"Recorded play\",\n \"steps\": [\n  {\"frames\": [\n");
        int entries = 4 + random.Next(12);
        double x = 640, y = 360;
        for (int i = 0; i < entries; i++)
        {
            x += random.Next(-80, 81) + random.NextDouble();
            y += random.Next(-60, 61) + random.NextDouble();
            // An entry lasts 1 to 30 frames at 60 per second, so 30 frames are written as 0.5 s.
            int count = 1 + random.Next(30);
            // The order must match InputRecorder.ToJson: frames, seconds, pointer x and y,
            // buttons, wheel, then any keys. The pointer is cast to float because the recorder
            // writes floats.
            sb.Append("   [").Append(count.ToString(inv)).Append(", ").Append((count / 60.0).ToString("R", inv)).Append(", ")
              .Append(((float)x).ToString("R", inv)).Append(", ").Append(((float)y).ToString("R", inv)).Append(", ")
              .Append(random.Next(8).ToString(inv)).Append(", ").Append((random.Next(3) == 0 ? random.Next(-3, 4) : 0).ToString(inv));
            if (random.Next(4) == 0) sb.Append(", \"").Append(random.Next(2) == 0 ? "Escape" : "A").Append('"');
            sb.Append(i + 1 < entries ? "],\n" : "]\n");
        }
        sb.Append("  ]},\n  {\"waitUntil\": {\"ended\": true}, \"timeout\": 5}\n ]\n}\n");
        return sb.ToString();
    }

    private FuzzFailure? Compliance(Damage damage, Random random)
    {
        var file = Path.Combine(m_Scratch, "compliance.json");
        var damaged = Mutations.Apply(File.ReadAllBytes(m_Compliance[random.Next(m_Compliance.Length)]), damage, random);
        File.WriteAllBytes(file, damaged);
        var messages = AntiAddictionScript.Load(file, out var error);
        if (messages == null)
            return error != null && error.StartsWith(file, StringComparison.Ordinal) ? null : FuzzFailure.Unnamed($"refused without naming the file: {error}");
        if (!IsUtf8(damaged)) return FuzzFailure.Silent("bytes that are not UTF-8 were read as a compliance script");
        // As with step times, the negated range also reports a NaN wait.
        foreach (var m in messages)
            if (!(m.After >= 0 && m.After <= AntiAddictionScript.MaxAfter)) return FuzzFailure.Silent($"a wait of {m.After} s got through");
        return null;
    }
}
