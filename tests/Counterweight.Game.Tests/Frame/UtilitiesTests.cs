/*
 * Pins down the static helpers of MyTools by input and expected output: time and text formatting,
 * geometry, lists, random numbers, Unix time, paths and transforms. No test here advances the
 * host. The base class is needed for its error record, which the FormatPath test reads, and for
 * the world in which game objects are made.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Tests.Frame;

public sealed class UtilitiesTests : SpineTestBase
{
    /// <summary>
    /// Fills an empty cell in the last column, so that short lines keep their width; the colour's
    /// alpha of 00 makes it invisible.
    /// </summary>
    private const string Pad = "<color=#FFFFFF00>。</color>";

    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(35999, "09:59:59")]
    [InlineData(36000, "10:00:00")]
    public void GetTimeHour_formats_hours_minutes_seconds(int seconds, string expected) =>
        Assert.Equal(expected, MyTools.GetTimeHour(seconds));

    [Theory]
    [InlineData(125, "02 : 05", "02")]
    [InlineData(59, "00 : 59", "00")]
    [InlineData(600, "10 : 00", "10")]
    [InlineData(3599, "59 : 59", "59")]
    public void GetTime_and_GetTimeMinute_format_minutes(int seconds, string time, string minutes)
    {
        Assert.Equal(time, MyTools.GetTime(seconds));
        Assert.Equal(minutes, MyTools.GetTimeMinute(seconds));
    }

    /// <summary>
    /// Whatever stands between the braces is replaced; in "a{0}b}c" the first closing brace ends
    /// the placeholder and the later one stays as text.
    /// </summary>
    [Theory]
    [InlineData("Get {0} coins", "5", "Get 5 coins")]
    [InlineData("No placeholder", "x", "No placeholder")]
    [InlineData("{n} left", "3", "3 left")]
    [InlineData("a{0}b}c", "X", "aXb")]
    public void HandleDescribeText_fills_the_brace_placeholder(string des, string content, string expected) =>
        Assert.Equal(expected, MyTools.HandleDescribeText(des, content));

    [Fact]
    public void FormatPath_drops_quotes_and_reports_an_empty_path()
    {
        Assert.Equal("Models/A", MyTools.FormatPath("\"Models/A\""));
        Assert.Equal("42", MyTools.FormatPath(42));
        Assert.Empty(Errors);
        Assert.Equal("", MyTools.FormatPath(""));
        Assert.Equal("", MyTools.FormatPath((string?)null));
        Assert.Equal(new[] { "path format 异常！", "path format 异常！" }, Errors);
    }

    /// <summary>
    /// column is the number of lines: "abcde" with 2 puts characters 0, 2 and 4 on the first line
    /// and 1, 3 and the pad on the second. A text shorter than column gives one line per character,
    /// without padding.
    /// </summary>
    [Theory]
    [InlineData("abcd", 2, "ac\r\nbd\r\n")]
    [InlineData("abc", 2, "ac\r\nb" + Pad + "\r\n")]
    [InlineData("abcde", 2, "ace\r\nbd" + Pad + "\r\n")]
    [InlineData("ab", 5, "a\r\nb\r\n")]
    public void GetCrowText_lays_text_out_in_columns(string content, int column, string expected) =>
        Assert.Equal(expected, MyTools.GetCrowText(content, column));

    /// <summary>
    /// The centre is (10, 20), with 2 as the extent in y and 4 in x, so offsets up to 1 in y and 2
    /// in x are inside.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0.9f, true)]
    [InlineData(2f, 1f, true)] // a corner is on the border
    [InlineData(-2f, 0f, true)]
    [InlineData(2.1f, 0f, false)]
    [InlineData(0f, -1.1f, false)]
    public void InRect_tests_an_axis_aligned_rectangle(float x, float y, bool inside) =>
        Assert.Equal(inside, MyTools.InRect(new Vector3(10, 20, 0), 2f, 4f, new Vector3(10 + x, 20 + y, 0)));

    /// <summary>
    /// A negative product means opposite signs, whichever side is the positive one. The zero case
    /// at x = 3 lies beyond b, so the whole line counts and not just the segment.
    /// </summary>
    [Fact]
    public void GetCross_sign_tells_the_side_of_the_line()
    {
        var a = Vector3.Zero;
        var b = new Vector3(1, 0, 0);
        Assert.True(MyTools.GetCross(a, b, new Vector3(0.5f, 1, 0)) * MyTools.GetCross(a, b, new Vector3(0.5f, -1, 0)) < 0);
        Assert.Equal(0f, MyTools.GetCross(a, b, new Vector3(3, 0, 0)));
    }

    /// <summary>
    /// Angles grow counterclockwise from up: a target to the left gives 90, one to the right 270
    /// rather than -90.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, 270f)]
    public void GetAngle_measures_against_world_up(float x, float y, float expected)
    {
        var start = new GameObject("S").Transform;
        var target = new GameObject("T").Transform;
        target.Position = new Vector3(x, y, 0);
        Assert.Equal(expected, MyTools.GetAngle(start, target), 3);
    }

    [Fact]
    public void Array_and_list_helpers()
    {
        int[] a = { 1, 2, 3 };
        Assert.True(MyTools.IsContains(a, 2, 1));
        // 3 is in the array, but at index 2 and so beyond position 1.
        Assert.False(MyTools.IsContains(a, 3, 1));
        Assert.False(MyTools.IsContains(a, 1, 3)); // past the end

        Assert.True(MyTools.EqualList(new List<int> { 1, 2, 3 }, new List<int> { 3, 1, 2 }));
        Assert.False(MyTools.EqualList(new List<int> { 1, 2 }, new List<int> { 1, 3 }));
        Assert.False(MyTools.EqualList(new List<int> { 1 }, new List<int> { 1, 1 }));
        Assert.True(MyTools.ListIsNullOrEmpty<int>(null));
        Assert.True(MyTools.ListIsNullOrEmpty(new List<int>()));
        Assert.False(MyTools.ListIsNullOrEmpty(new List<int> { 0 }));
    }

    [Fact]
    public void Random_helpers_stay_in_their_ranges()
    {
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(MyTools.RandomInt(3, 5), 3, 4);
            Assert.InRange(MyTools.RandomFloat(-1f, 1f), -1f, 1f);
            Assert.InRange(MyTools.GetRandomPercent(), 0f, 1f);
            Assert.InRange(MyTools.RandomOffset(), 1, 19);
        }
        var distinct = MyTools.GetRandomNoRepeatArray(0, 10, 6);
        Assert.Equal(6, distinct.Distinct().Count());
        Assert.All(distinct, v => Assert.InRange(v, 0, 9));
        // Only three distinct values exist for five slots: they come in ascending order and the
        // other slots hold 0, which looks the same as a drawn 0.
        Assert.Equal(new[] { 0, 1, 2, 0, 0 }, MyTools.GetRandomNoRepeatArray(0, 3, 5));
    }

    [Fact]
    public void Unix_time_helpers_agree_with_each_other()
    {
        long now = 1_766_000_000;
        Assert.Equal(now, MyTools.DataTimeToUnix(MyTools.UnixToDataTime(now)));
        Assert.Equal(MyTools.UnixToDataTime(now), MyTools.GetDateTime(now.ToString()));
        Assert.Equal((int)now, MyTools.ConvertDateTimeInt(MyTools.UnixToDataTime(now)));

        long left = MyTools.GetMorrrowLerpTimes(now);
        // 0 is not accepted: a moment at midnight itself has a whole day, 86400 s, to go.
        Assert.InRange(left, 1, 86400);
        Assert.Equal(TimeSpan.Zero, MyTools.UnixToDataTime(now + left).TimeOfDay);
    }

    [Fact]
    public void Path_and_transform_helpers()
    {
        Assert.Equal("Assets/Res/a.png", MyTools.AbsoluteToRelativePath(@"C:\Proj\Assets\Res\a.png"));
        Assert.Equal(Path.GetFullPath("x/y"), MyTools.RelativeToAbsolutePath("x/y"));

        var t = MyTools.NewTransform("Fresh");
        Assert.Equal("Fresh", t.GameObject.Name);
        t.Position = new Vector3(1, 2, 3);
        MyTools.positionX(t, 9);
        MyTools.positionY(t, 8);
        MyTools.positionZ(t, 7);
        Assert.Equal(new Vector3(9, 8, 7), t.Position);

        var parent = new GameObject("P").Transform;
        t.LocalScale = new Vector3(2, 2, 2);
        MyTools.SetParentKeepScale(t, parent);
        // The local position goes to zero, so the object moves to its parent instead of staying at
        // (9, 8, 7); only the scale is kept.
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }
}
