/*
 * Checks the identity number rules: which 18 and 15 character numbers are valid, how the birth
 * date is read, and from which day the holder counts as an adult. Most cases are data rows, run
 * against one IdentityCardValidation with the current time passed in, so results do not depend on
 * the real date. WithCheck completes 17 digits with their check character and is shared with the
 * panel tests. It is worked out separately from the code under test, so an error there is not
 * simply repeated here.
 */
using Counterweight.Game.Compliance;

namespace Counterweight.Game.Tests.Compliance;

/// <summary>
/// The identity number check on synthetic numbers (made up here, check characters worked out by hand from the
/// standard's weights), never real people's.
/// </summary>
public sealed class IdentityCardValidationTests
{
    private readonly IdentityCardValidation m_V = new();

    /// <summary>
    /// Each row holds the number, whether it is valid, and a text that names the row when it fails.
    /// Check characters come from a weighted sum modulo 11: for 32010219950810004 the sum is 222,
    /// the remainder 2, and the character X.
    /// </summary>
    public static TheoryData<string, bool, string> Numbers => new()
    {
        { "110101199003071233", true, "18 characters, check digit 3" },
        { "440304198511204567", true, "another province" },
        { "110101200002290018", true, "29 February of a leap year" },
        { "32010219950810004X", true, "remainder 2 with X" },
        { "32010219950810004x", true, "remainder 2 with x" },
        { "320102199508100042", false, "remainder 2 with a digit" },
        { "110101199003071234", false, "wrong check digit" },
        // The numbers below carry their right check character: only the named fault refuses them.
        { "110101190002290011", false, "29 February of 1900, not a leap year" },
        { "110101199013071237", false, "month 13" },
        { "110101199003321239", false, "day 32" },
        { "100101199003071231", false, "province 10" },
        { "990101199003071237", false, "province 99" },
        { "01010119900307123X", false, "leading zero" },
        { "11010119900307123Y", false, "letter other than X" },
        { "1101011990030712X3", false, "X inside" },
        { "+10101199003071233", false, "a sign is not a digit" },
        { "11010119900307123", false, "17 characters" },
        { "1101011990030712", false, "16 characters" },
        { "", false, "empty" },
        { "110101900307123", true, "15 digits, 7 March 1990" },
        { "510107300615002", true, "15 digits, 15 June 1930" },
        { "110101900230123", false, "15 digits, 30 February" },
        { "110101901307123", false, "15 digits, month 13" },
        { "990101900307123", false, "15 digits, province 99" },
        { "11010190030712X", false, "15 digits with X" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_is_valid_only_in_one_of_the_two_forms(string number, bool valid, string what)
    {
        Assert.True(m_V.CheckIDCard(number) == valid, what);
    }

    /// <summary>
    /// Tries each two-digit prefix from 10 to 99 against the 35 listed codes, so a missing code and
    /// a wrongly accepted one both fail, with the province in the message.
    /// </summary>
    [Fact]
    public void Every_listed_province_code_is_accepted_and_a_neighbour_of_each_is_not()
    {
        int[] codes = [11, 12, 13, 14, 15, 21, 22, 23, 31, 32, 33, 34, 35, 36, 37, 41, 42, 43, 44, 45, 46, 50, 51, 52, 53, 54, 61, 62, 63, 64, 65, 71, 81, 82, 91];
        for (int p = 10; p <= 99; p++)
        {
            string n = $"{p}0101900307123"; // 15 digits: no check character to fix up
            Assert.True(m_V.CheckIDCard(n) == codes.Contains(p), $"province {p}");
        }
    }

    [Fact]
    public void The_fifteen_digit_date_is_read_as_yyMMdd_in_the_1900s()
    {
        // A general date parser refuses "300615"; a two-digit-year window would put 30 in 2030.
        Assert.Equal(new DateTime(1930, 6, 15), IdentityCardValidation.BirthDate("510107300615002"));
        Assert.Equal(new DateTime(1999, 12, 31), IdentityCardValidation.BirthDate("110101991231123"));
        // Year 00 is the lower edge and gives 1900, not 2000.
        Assert.Equal(new DateTime(1900, 1, 1), IdentityCardValidation.BirthDate("110101000101123"));
        Assert.True(m_V.CheckAdult("510107300615002", new DateTime(2026, 12, 23)), "a holder born in 1930 is an adult");
        Assert.True(m_V.CheckAdult("110101991231123", new DateTime(2026, 12, 23)));
    }

    /// <summary>
    /// Days from the fixed current day to the 18th birthday, with the expected answer; negative
    /// values lie in the past.
    /// </summary>
    public static TheoryData<int, bool> Birthdays => new()
    {
        { -1, true },   // 18th birthday yesterday
        { 0, true },    // 18th birthday today
        { 1, false },   // tomorrow
        { 40, false },  // next month
        { -400, true },
    };

    [Theory]
    [MemberData(nameof(Birthdays))]
    public void The_eighteenth_birthday_itself_makes_an_adult(int daysUntilBirthday, bool adult)
    {
        // The afternoon time matters: the comparison must go by whole days, whatever the hour.
        var now = new DateTime(2026, 12, 23, 15, 30, 0);
        var eighteenth = now.Date.AddDays(daysUntilBirthday);
        var birth = eighteenth.AddYears(-18);
        // Six region digits, eight date digits and three sequence digits make the 17 that
        // WithCheck needs.
        string number = WithCheck($"110101{birth:yyyyMMdd}123");
        Assert.True(m_V.CheckIDCard(number), number);
        Assert.Equal(adult, m_V.CheckAdult(number, now));
    }

    /// <summary>
    /// AddYears(18) on 29 February gives 28 February in a common year, so an age check built on it
    /// alone would count the holder as an adult one day early.
    /// </summary>
    [Fact]
    public void A_birthday_on_29_February_comes_of_age_on_1_March_in_a_common_year()
    {
        string number = WithCheck("11010120080229123");
        Assert.False(m_V.CheckAdult(number, new DateTime(2026, 2, 28)));
        Assert.True(m_V.CheckAdult(number, new DateTime(2026, 3, 1)));
    }

    /// <summary>
    /// Month 13 cannot become a date. The answer must be the restrictive one, without an exception,
    /// and the log must hold exactly one fixed line, which leaves no room for the number.
    /// </summary>
    [Fact]
    public void An_unreadable_birth_date_counts_as_not_adult_and_is_logged_without_the_number()
    {
        var lines = new List<string>();
        void OnLog(Engine.LogLevel _, string m) => lines.Add(m);
        Engine.Log.Written += OnLog;
        try { Assert.False(m_V.CheckAdult("110101199013071231", new DateTime(2026, 1, 1))); }
        finally { Engine.Log.Written -= OnLog; }
        Assert.Equal([IdentityCardValidation.BirthDateUnreadable], lines);
    }

    /// <summary>Completes 17 digits with the check character of the standard (test-side arithmetic).</summary>
    internal static string WithCheck(string first17)
    {
        int[] w = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += (first17[i] - '0') * w[i];
        return first17 + "10X98765432"[sum % 11];
    }
}
