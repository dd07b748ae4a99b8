using System.Globalization;

namespace Counterweight.Game.Compliance;

/// <summary>
/// Offline check of a resident identity number: the 18-character form of GB 11643-1999 (check character by
/// ISO 7064 MOD 11-2) and the older 15-digit form, and whether the holder is an adult on a given date.
/// </summary>
public sealed class IdentityCardValidation
{
    /// <summary>Province codes, as the first two digits, searched for in this text.</summary>
    public const string ProvinceCodes = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91";

    /// <summary>Check character for each remainder 0 to 10.</summary>
    public static readonly string[] CheckCharacters = "1,0,x,9,8,7,6,5,4,3,2".Split(',');

    /// <summary>Weights of the first 17 digits.</summary>
    public static readonly int[] Weights = Array.ConvertAll("7,9,10,5,8,4,2,1,6,3,7,9,10,5,8,4,2".Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));

    public const string BirthDateUnreadable = "转换身份证为DataTime类型失败";

    /// <summary>15 characters: the old form; 18: the current form; any other length is refused.</summary>
    public bool CheckIDCard(string? id) => id?.Length switch
    {
        15 => CheckIDCard15(id),
        18 => CheckIDCard18(id),
        _ => false,
    };

    public bool CheckIDCard18(string id)
    {
        if (id.Length != 18) return false;
        if (!long.TryParse(id.AsSpan(0, 17), NumberStyles.None, CultureInfo.InvariantCulture, out long first17) || first17 < 10_000_000_000_000_000L) return false;
        if (!long.TryParse(id.Replace('x', '0').Replace('X', '0'), NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        if (!IsProvince(id)) return false;
        if (BirthDate(id) == null) return false;
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += (id[i] - '0') * Weights[i];
        return CheckCharacters[sum % 11] == char.ToLowerInvariant(id[17]).ToString();
    }

    public bool CheckIDCard15(string id)
    {
        if (id.Length != 15) return false;
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 100_000_000_000_000L) return false;
        if (!IsProvince(id)) return false;
        return BirthDate(id) != null;
    }

    /// <summary>True when the holder is 18 or older on <paramref name="now"/>'s date (the 18th birthday counts).</summary>
    public bool CheckAdult(string id, DateTime now)
    {
        var birth = BirthDate(id);
        if (birth == null)
        {
            Engine.Log.Info(BirthDateUnreadable);
            return false;
        }
        var b = birth.Value;
        int years = now.Year - b.Year;
        if (years < 18) return false;
        if (years > 18) return true;
        if (now.Month < b.Month) return false;
        if (now.Month == b.Month && now.Day < b.Day) return false;
        return true;
    }

    /// <summary>
    /// The birth date written in the number: characters 7–14 as yyyyMMdd in the 18-character form, characters
    /// 7–12 as yyMMdd in the 15-digit form. Those were issued to people born in the 1900s, so the two-digit year
    /// is 19yy: a century window would make a holder born in 1930 a child. Both read with an explicit format,
    /// since a general date parser refuses most of these texts.
    /// </summary>
    public static DateTime? BirthDate(string? id)
    {
        string? text = id?.Length switch
        {
            18 => id.Substring(6, 8),
            15 => "19" + id.Substring(6, 6),
            _ => null,
        };
        if (text == null) return null;
        return DateTime.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
    }

    private static bool IsProvince(string id)
    {
        // The codes sit at every third position of the list; a match across an "x" is impossible (digits only).
        return char.IsAsciiDigit(id[0]) && char.IsAsciiDigit(id[1]) && ProvinceCodes.Contains(id.AsSpan(0, 2), StringComparison.Ordinal);
    }
}
