using Counterweight.Engine;
using Counterweight.Game.Data;

namespace Counterweight.Desktop.Window;

/// <summary>
/// Which cap the window's frames are held to, kept up to date: --frame-cap when given, else the player's preference,
/// read at start and again whenever the preferences change (the settings panel writes it while the game runs).
/// </summary>
public sealed class FrameCap
{
    private readonly int? m_Option;
    private readonly Func<int> m_DisplayHz;
    private int m_SeenVersion;
    private bool m_Applied;

    /// <param name="option">The command line's cap, which wins over the preference; null: none given.</param>
    /// <param name="displayHz">The display's refresh rate, 0 where it is not known.</param>
    public FrameCap(int? option, Func<int> displayHz)
    {
        m_Option = option;
        m_DisplayHz = displayHz;
    }

    /// <summary>
    /// The cap in frames per second (0: none). A display shows at most its refresh rate, so a higher cap only burns
    /// cores on frames nobody sees: it is lowered to the rate where the display reports one (Xvfb and some drivers
    /// report none). Uncapped is asked for by name (a benchmark, a player who wants it) and stays uncapped.
    /// </summary>
    public static int Resolve(int? option, int preference, int displayHz)
    {
        int cap = option ?? FrameCapPreference.Valid(preference);
        if (cap <= 0) return FrameCapPreference.Uncapped;
        return displayHz > 0 ? Math.Min(cap, displayHz) : cap;
    }

    /// <summary>The display's refresh rate as last read, 0 where it is not known.</summary>
    public int DisplayHz { get; private set; }

    /// <summary>Gives the pacer the cap when it is new or the preferences changed since; true when it looked again.</summary>
    public bool Apply(FramePacer pacer)
    {
        int version = PlayerPrefs.Version;
        if (m_Applied && version == m_SeenVersion) return false;
        m_Applied = true;
        m_SeenVersion = version;
        DisplayHz = m_DisplayHz();
        pacer.SetCap(Resolve(m_Option, PlayerPrefs.GetInt(FrameCapPreference.Key, FrameCapPreference.Default), DisplayHz));
        return true;
    }
}
