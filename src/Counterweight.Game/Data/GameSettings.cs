using Counterweight.Engine;

namespace Counterweight.Game.Data;

/// <summary>
/// The player's settings beyond the sound switch (which stays in the progress record), each under its own
/// preference key. Every change is written to disk at once: a setting the player made is not lost if the game
/// is killed. A stored value that is not one of a setting's choices reads as its default.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullScreenKey = "FullScreen";
    public const string WindowSizeKey = "WindowSize";
    public const string TextSizeKey = "TextSize";
    /// <summary>Greater than 0: a single click cuts a rope (the double tap is the default).</summary>
    public const string OneClickCutKey = "OneClickCut";
    /// <summary>Greater than 0: the HUD shows its row of key hints.</summary>
    public const string KeyHintsKey = "KeyHints";
    /// <summary>Frames per second the window loop keeps to: 30, 60, 120, or 0 for no cap (the window reads the same key).</summary>
    public const string FrameCapKey = Data.FrameCapPreference.Key;
    /// <summary>The light's shadows: "Off", "Low" or "High" (a string, so the file reads as what it means).</summary>
    public const string ShadowsKey = "Shadows";
    /// <summary>Percent of the window's pixels the 3D scene is drawn at, then scaled up to the window.</summary>
    public const string RenderScaleKey = "RenderScale";
    /// <summary>Greater than 0: the render scale drops below the chosen one while frames run over budget.</summary>
    public const string AutoQualityKey = "AutoQuality";

    public const float DefaultVolume = 1f;
    public const int DefaultFrameCap = Data.FrameCapPreference.Default;
    public const int DefaultTextSize = 100;

    /// <summary>The window sizes offered; the first is the size the game opens at by default.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(HostDefaults.ScreenWidth, HostDefaults.ScreenHeight), (1600, 900), (1920, 1080)];
    public static readonly int[] FrameCaps = Data.FrameCapPreference.Choices;
    public static readonly int[] TextSizes = [100, 125, 150];
    public static readonly ShadowQuality[] ShadowChoices = [ShadowQuality.Off, ShadowQuality.Low, ShadowQuality.High];
    private static readonly string[] ShadowNames = [.. ShadowChoices.Select(q => q.ToString())];
    public static readonly int[] RenderScales = [50, 75, 100];

    public static float MusicVolume => Volume(MusicVolumeKey);
    public static float EffectsVolume => Volume(EffectsVolumeKey);
    public static bool FullScreen => PlayerPrefs.GetInt(FullScreenKey, 0) > 0;
    public static bool OneClickCut => PlayerPrefs.GetInt(OneClickCutKey, 0) > 0;
    public static bool KeyHints => PlayerPrefs.GetInt(KeyHintsKey, 1) > 0;
    public static int FrameCap => Choice(FrameCapKey, FrameCaps, DefaultFrameCap);
    public static int TextSize => Choice(TextSizeKey, TextSizes, DefaultTextSize);
    public static ShadowQuality Shadows
    {
        get
        {
            // By name only ("0" would parse as Off); the names are made once, as the renderer asks every frame.
            string stored = PlayerPrefs.GetString(ShadowsKey, "");
            for (int i = 0; i < ShadowChoices.Length; i++) if (stored == ShadowNames[i]) return ShadowChoices[i];
            return RenderQuality.Default.Shadows;
        }
    }
    public static int RenderScale => Choice(RenderScaleKey, RenderScales, RenderQuality.Default.RenderScale);
    public static bool AutoQuality => PlayerPrefs.GetInt(AutoQualityKey, RenderQuality.Default.Auto ? 1 : 0) > 0;
    /// <summary>The three drawing settings together, as the renderer takes them.</summary>
    public static RenderQuality Quality => new(Shadows, RenderScale, AutoQuality);

    /// <summary>The saved window size, or null when none of the offered sizes is saved.</summary>
    public static (int Width, int Height)? WindowSize
    {
        get
        {
            var text = PlayerPrefs.GetString(WindowSizeKey, "");
            foreach (var s in WindowSizes) if (text == SizeText(s)) return s;
            return null;
        }
    }

    public static string SizeText((int Width, int Height) size) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}");

    public static void SetMusicVolume(float v) => SetFloat(MusicVolumeKey, Clamp(v));
    public static void SetEffectsVolume(float v) => SetFloat(EffectsVolumeKey, Clamp(v));
    public static void SetFullScreen(bool on) => SetInt(FullScreenKey, on ? 1 : 0);
    public static void SetOneClickCut(bool on) => SetInt(OneClickCutKey, on ? 1 : 0);
    public static void SetKeyHints(bool on) => SetInt(KeyHintsKey, on ? 1 : 0);
    public static void SetFrameCap(int fps) { if (Array.IndexOf(FrameCaps, fps) >= 0) SetInt(FrameCapKey, fps); }
    public static void SetTextSize(int percent) { if (Array.IndexOf(TextSizes, percent) >= 0) SetInt(TextSizeKey, percent); }
    public static void SetShadows(ShadowQuality q)
    {
        if (Array.IndexOf(ShadowChoices, q) < 0) return;
        PlayerPrefs.SetString(ShadowsKey, q.ToString());
        PlayerPrefs.Save();
    }
    public static void SetRenderScale(int percent) { if (Array.IndexOf(RenderScales, percent) >= 0) SetInt(RenderScaleKey, percent); }
    public static void SetAutoQuality(bool on) => SetInt(AutoQualityKey, on ? 1 : 0);
    public static void SetWindowSize((int Width, int Height) size)
    {
        PlayerPrefs.SetString(WindowSizeKey, SizeText(size));
        PlayerPrefs.Save();
    }

    private static float Volume(string key)
    {
        float v = PlayerPrefs.GetFloat(key, DefaultVolume);
        return float.IsFinite(v) ? Clamp(v) : DefaultVolume;
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static int Choice(string key, int[] choices, int fallback)
    {
        int v = PlayerPrefs.GetInt(key, fallback);
        return Array.IndexOf(choices, v) >= 0 ? v : fallback;
    }

    private static void SetInt(string key, int value) { PlayerPrefs.SetInt(key, value); PlayerPrefs.Save(); }
    private static void SetFloat(string key, float value) { PlayerPrefs.SetFloat(key, value); PlayerPrefs.Save(); }
}
