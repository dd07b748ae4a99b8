using System.Text;

namespace Counterweight.Tooling.Fuzzing;

/// <summary>The kinds of damage a file can come with: cut short, bits flipped, values of the wrong type, nesting too deep, bytes that are not UTF-8, numbers too large.</summary>
public enum Damage { Truncated, BitFlipped, WrongType, DeepNesting, InvalidUtf8, HugeNumber }

/// <summary>Damages the bytes of a good JSON file in one of the ways of <see cref="Damage"/>, chosen by a seeded generator.</summary>
public static class Mutations
{
    // Beyond every type, beyond a float, beyond an int or a long, and huge but finite (9.2e18, 1e23 and 3.4e38
    // build as floats and used to reach the physics).
    private static readonly string[] HugeNumbers =
        { "1e400", "-1e400", "1e39", "-3.5e38e", "99999999999999999999", "1e-400", "9.2e18", "-9.2e18", "1e23", "-1e23", "3.4e38", "9223372036854775807", "2147483648", "1e6" };
    private static readonly string[] WrongValues = { "\"text\"", "7", "-1", "true", "null", "[]", "{}", "[1, \"a\", {}]" };
    private static readonly byte[][] BadSequences = { new byte[] { 0xFF }, new byte[] { 0xC3 }, new byte[] { 0x80 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF8, 0x88 } };

    public static byte[] Apply(byte[] good, Damage damage, Random random) => damage switch
    {
        Damage.Truncated => good[..random.Next(0, Math.Max(1, good.Length))],
        Damage.BitFlipped => FlipBits(good, random),
        Damage.WrongType => ReplaceValue(good, random, WrongValues[random.Next(WrongValues.Length)]),
        Damage.DeepNesting => ReplaceValue(good, random, Nest(random.Next(2) == 0 ? 10_000 : 200, random.Next(2) == 0)),
        Damage.InvalidUtf8 => Insert(good, random, BadSequences[random.Next(BadSequences.Length)]),
        Damage.HugeNumber => ReplaceNumber(good, random, HugeNumbers[random.Next(HugeNumbers.Length)]),
        _ => good,
    };

    private static byte[] FlipBits(byte[] good, Random random)
    {
        var bytes = (byte[])good.Clone();
        int flips = 1 + random.Next(3);
        for (int i = 0; i < flips && bytes.Length > 0; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        return bytes;
    }

    private static byte[] Insert(byte[] good, Random random, byte[] what)
    {
        // Inside a string most of the time: that is where a reader that only checks the structure lets it through.
        int at = PickStringPosition(good, random) ?? random.Next(good.Length + 1);
        return [.. good.AsSpan(0, at), .. what, .. good.AsSpan(at)];
    }

    private static int? PickStringPosition(byte[] good, Random random)
    {
        var quotes = new List<int>();
        for (int i = 0; i < good.Length; i++) if (good[i] == (byte)'"') quotes.Add(i);
        if (quotes.Count < 2 || random.Next(4) == 0) return null;
        return quotes[random.Next(quotes.Count - 1)] + 1;
    }

    private static string Nest(int depth, bool arrays) =>
        arrays ? new string('[', depth) + new string(']', depth)
               : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

    /// <summary>Replaces one value (after a colon or in a list) by the given text.</summary>
    private static byte[] ReplaceValue(byte[] good, Random random, string value)
    {
        var text = Encoding.UTF8.GetString(good);
        var starts = new List<int>();
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ':' || text[i] == '[' || (text[i] == ',' && i + 1 < text.Length)) starts.Add(i + 1);
        if (starts.Count == 0) return Encoding.UTF8.GetBytes(value);
        int start = starts[random.Next(starts.Count)];
        while (start < text.Length && char.IsWhiteSpace(text[start])) start++;
        int end = ValueEnd(text, start);
        return Encoding.UTF8.GetBytes(text[..start] + value + text[end..]);
    }

    private static byte[] ReplaceNumber(byte[] good, Random random, string number)
    {
        var text = Encoding.UTF8.GetString(good);
        var starts = new List<int>();
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"' && (i == 0 || text[i - 1] != '\\')) inString = !inString;
            else if (!inString && (char.IsDigit(c) || c == '-') && (i == 0 || !char.IsLetterOrDigit(text[i - 1]) && text[i - 1] != '.' && text[i - 1] != '-' && text[i - 1] != 'e')) starts.Add(i);
        }
        if (starts.Count == 0) return ReplaceValue(good, random, number);
        int start = starts[random.Next(starts.Count)];
        int end = start;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] is '-' or '+' or '.' or 'e' or 'E')) end++;
        return Encoding.UTF8.GetBytes(text[..start] + number + text[end..]);
    }

    /// <summary>The end of the JSON value that starts at <paramref name="start"/> (a rough scan, good enough to cut one out).</summary>
    private static int ValueEnd(string text, int start)
    {
        if (start >= text.Length) return start;
        int depth = 0;
        bool inString = false;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') { inString = false; if (depth == 0) return i + 1; }
                continue;
            }
            switch (c)
            {
                case '"': inString = true; break;
                case '[' or '{': depth++; break;
                case ']' or '}':
                    if (depth == 0) return i;
                    if (--depth == 0) return i + 1;
                    break;
                case ',' when depth == 0: return i;
            }
        }
        return text.Length;
    }
}
