using System.Numerics;
using System.Text;
using Counterweight.Engine;

namespace Counterweight.Game.Frame;

/// <summary>Formatting, time, random and geometry helpers kept in the toolbox for tools and later features.</summary>
public static partial class MyTools
{
    private const float Rad2Deg = 57.29578f;
    private const string InvisibleStop = "<color=#FFFFFF00>。</color>";

    /// <summary>Angle in degrees of the direction from start to target, measured against the world up axis.</summary>
    public static float GetAngle(Transform startTrans, Transform targetTrans)
    {
        var d = Vector3.Normalize(targetTrans.Position - startTrans.Position);
        if (float.IsNaN(d.X)) return 0f;
        var up = Vector3.UnitY;
        if (Vector3.Cross(d, up).Z < 0f) return MathF.Acos(Math.Clamp(Vector3.Dot(d, up), -1f, 1f)) * Rad2Deg;
        return 180f + MathF.Acos(Math.Clamp(Vector3.Dot(d, -up), -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Attaches under the parent with local position and rotation zero, keeping the scale.</summary>
    public static void SetParentKeepScale(Transform self, Transform parent)
    {
        self.SetParent(parent, false);
        self.LocalPosition = Vector3.Zero;
        self.LocalRotation = Quaternion.Identity;
    }

    public static float GetRandomPercent() => Random.Shared.Next(0, 101) / 100f;

    /// <summary>Seconds as h:mm:ss; hours below ten get a leading zero (3725 is "01:02:05").</summary>
    public static string GetTimeHour(int time)
    {
        int h = time / 3600, m = time % 3600 / 60, s = time % 60;
        string hours = time <= 35999 ? "0" + h : h.ToString();
        return $"{hours}:{m:D2}:{s:D2}";
    }

    /// <summary>Seconds as "mm : ss" (125 is "02 : 05").</summary>
    public static string GetTime(int time) => $"{GetTimeMinute(time)} : {time % 60:D2}";

    /// <summary>Whole minutes, with a leading zero below ten minutes.</summary>
    public static string GetTimeMinute(int time)
    {
        int m = time / 60;
        return time < 600 ? "0" + m : m.ToString();
    }

    /// <summary>Whether the point lies in the axis-aligned XY rectangle centred on <paramref name="centerPos"/>; the border counts as inside.</summary>
    public static bool InRect(Vector3 centerPos, float height, float width, Vector3 targetPoint)
    {
        float hw = width / 2f, hh = height / 2f;
        var p1 = new Vector3(centerPos.X - hw, centerPos.Y + hh, 0f);
        var p2 = new Vector3(centerPos.X + hw, centerPos.Y + hh, 0f);
        var p3 = new Vector3(centerPos.X + hw, centerPos.Y - hh, 0f);
        var p4 = new Vector3(centerPos.X - hw, centerPos.Y - hh, 0f);
        // Opposite edges taken in turn around the rectangle: inside means the same side of both.
        return GetCross(p1, p2, targetPoint) * GetCross(p3, p4, targetPoint) >= 0f
            && GetCross(p2, p3, targetPoint) * GetCross(p4, p1, targetPoint) >= 0f;
    }

    /// <summary>Z of the planar cross product of p1 − p2 and p1 − p: its sign gives the side of the line p1 p2 that p is on.</summary>
    public static float GetCross(Vector3 p1, Vector3 p2, Vector3 p) =>
        (p1.X - p2.X) * (p1.Y - p.Y) - (p1.Y - p2.Y) * (p1.X - p.X);

    /// <summary>Local date and time of a Unix time given as decimal seconds; the epoch for unreadable text.</summary>
    public static DateTime GetDateTime(string timeStamp)
    {
        if (!long.TryParse(timeStamp, out long seconds))
        {
            Engine.Log.Error("time stamp format 异常！" + timeStamp);
            seconds = 0;
        }
        return UnixToDataTime(seconds);
    }

    public static int ConvertDateTimeInt(DateTime time) => (int)(time - LocalEpoch()).TotalSeconds;

    /// <summary>Seconds from the Unix time to the next local midnight.</summary>
    public static long GetMorrrowLerpTimes(long timeStamp)
    {
        var midnight = UnixToDataTime(timeStamp).Date;
        return DataTimeToUnix(midnight) - timeStamp + 86400;
    }

    public static int RandomInt(int min, int max) => Random.Shared.Next(min, max);

    public static float RandomFloat(float min, float max) => min + (max - min) * Random.Shared.NextSingle();

    public static void positionX(Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = new Vector3(value, p.Y, p.Z);
    }

    public static void positionY(Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, value, p.Z);
    }

    public static void positionZ(Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, value);
    }

    /// <summary>The part of the path from its first "Assets" on, with forward slashes.</summary>
    public static string AbsoluteToRelativePath(string absolute)
    {
        int i = absolute.IndexOf("Assets", StringComparison.Ordinal);
        return (i < 0 ? absolute : absolute[i..]).Replace('\\', '/');
    }

    public static string RelativeToAbsolutePath(string relative) => new DirectoryInfo(relative).FullName;

    public static int RandomOffset() => Random.Shared.Next(1, 20);

    /// <summary>Fills the brace placeholder of <paramref name="des"/> with <paramref name="changeContent"/>.</summary>
    public static string HandleDescribeText(string des, string changeContent)
    {
        int open = des.IndexOf('{');
        if (open < 0) return des;
        var sb = new StringBuilder(des, 0, open, des.Length + changeContent.Length);
        sb.Append(changeContent);
        int close = des.IndexOf('}', open);
        if (close >= 0)
        {
            int next = des.IndexOf('}', close + 1);
            sb.Append(des, close + 1, (next < 0 ? des.Length : next) - close - 1);
        }
        return sb.ToString();
    }

    /// <summary>The path without double quotes; an empty path is reported and gives an empty text.</summary>
    public static string FormatPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Engine.Log.Error("path format 异常！" + path);
            return "";
        }
        return path.Replace("\"", "");
    }

    public static string FormatPath(int path) => FormatPath(path.ToString());

    /// <summary>Whether <paramref name="key"/> is among entries 0 to <paramref name="endIndex"/>; false when that is past the end.</summary>
    public static bool IsContains<T>(T[] array, T key, int endIndex)
    {
        if (endIndex >= array.Length) return false;
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i <= endIndex; i++)
            if (cmp.Equals(array[i], key)) return true;
        return false;
    }

    /// <summary>
    /// <paramref name="Number"/> distinct random integers in [min, max). When that many distinct values cannot be
    /// drawn, the array instead holds each index of the range at its own place.
    /// </summary>
    public static int[] GetRandomNoRepeatArray(int minNum, int maxNum, int Number = 1)
    {
        var result = new int[Math.Max(0, Number)];
        if (Number < maxNum && Number <= maxNum - minNum)
        {
            for (int i = 0; i < result.Length; i++)
            {
                int v;
                do v = Random.Shared.Next(minNum, maxNum);
                while (i > 0 && IsContains(result, v, i - 1));
                result[i] = v;
            }
            return result;
        }
        for (int i = Math.Max(0, minNum); i < maxNum && i < result.Length; i++) result[i] = i;
        return result;
    }

    /// <summary>
    /// Lays the text out in columns of <paramref name="columnMaxCount"/> characters, filled one column after the
    /// other, and returns the rows top to bottom; the last column is padded with invisible full stops.
    /// </summary>
    public static string GetCrowText(string content, int columnMaxCount)
    {
        var sb = new StringBuilder();
        if (columnMaxCount <= 0 || content.Length <= columnMaxCount)
        {
            foreach (char c in content) sb.Append(c).Append("\r\n");
            return sb.ToString();
        }
        int columns = (content.Length + columnMaxCount - 1) / columnMaxCount;
        for (int row = 0; row < columnMaxCount; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                int i = col * columnMaxCount + row;
                if (i < content.Length) sb.Append(content[i]);
                else sb.Append(InvisibleStop);
            }
            sb.Append("\r\n");
        }
        return sb.ToString();
    }

    /// <summary>A new root object with that name at the origin.</summary>
    public static Transform NewTransform(string name) => new GameObject(name).Transform;

    public static DateTime UnixToDataTime(long unix) => DateTimeOffset.FromUnixTimeSeconds(unix).LocalDateTime;

    public static long DataTimeToUnix(DateTime dt) => (long)(dt - LocalEpoch()).TotalSeconds;

    /// <summary>Same size and each list's elements all contained in the other (order and multiplicity ignored).</summary>
    public static bool EqualList<T>(List<T>? l1, List<T>? l2)
    {
        if (l1 == null || l2 == null) return ReferenceEquals(l1, l2);
        if (l1.Count != l2.Count) return false;
        foreach (var x in l1) if (!l2.Contains(x)) return false;
        foreach (var x in l2) if (!l1.Contains(x)) return false;
        return true;
    }

    public static bool ListIsNullOrEmpty<T>(ICollection<T>? list) => list == null || list.Count == 0;

    public static void DeleteComponent<T>(GameObject gameObject) where T : Component
    {
        var c = gameObject.GetComponent<T>();
        if (c != null) EngineObject.Destroy(c);
    }

    // The epoch as a local wall-clock time, as the date helpers count it.
    private static DateTime LocalEpoch() => TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, TimeZoneInfo.Local);
}
