using System.Diagnostics;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// The drawing quality: the saved settings (or a run's own, from the command line), applied at the start of each
/// frame. A change of the shadows makes the map and the lit variants again (their first frame compiles them); a
/// change of the scale only resizes the scene's target.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>When set, the run draws at this quality whatever the settings say (the render bench, pictures).</summary>
    public RenderQuality? QualityOverride { get; set; }
    /// <summary>The quality in force this frame.</summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.Default;
    /// <summary>Percent of the window's pixels the 3D scene was drawn at last frame (below the chosen scale when automatic).</summary>
    public int RenderScaleLastFrame { get; private set; } = RenderQuality.MaxScale;

    private readonly SceneTarget m_Target = new();
    private AutoRenderScale? m_Auto;
    private long m_LastFrameStart;
    private LitMaterials? m_LitSet;
    private ShadowMap? m_Shadow;

    private void ApplyQuality()
    {
        var q = QualityOverride ?? Game.Data.GameSettings.Quality;
        if (m_LitSet == null || q.Shadows != Quality.Shadows) MakeShadowResources(q.Shadows);
        Quality = q;
        if (!q.Auto) { m_Auto = null; return; }
        if (m_Auto == null) m_Auto = new AutoRenderScale(q.RenderScale);
        else m_Auto.SetCeiling(q.RenderScale);
    }

    private void MakeShadowResources(ShadowQuality shadows)
    {
        m_LitSet?.Dispose();
        m_Shadow?.Dispose();
        m_Shadow = shadows == ShadowQuality.Off ? null : new ShadowMap(shadows == ShadowQuality.Low ? ShadowMap.LowSize : ShadowMap.HighSize);
        var depth = m_Shadow is { Valid: true } map ? map.Target.Depth : default;
        m_LitSet = new LitMaterials(shadows == ShadowQuality.Low ? LitShaders.LowTaps : LitShaders.HighTaps, depth);
        // New programs compile on their first draw: the warm-up draws them once more before they are needed.
        m_WarmedUp = false;
    }

    /// <summary>The scale to draw this frame at: the chosen one, or the automatic one at or below it.</summary>
    private int ScaleThisFrame() => m_Auto?.Scale ?? Quality.RenderScale;

    /// <summary>Feeds the automatic scale one frame: the time since the last frame began and what drawing took.</summary>
    private void MeasureFrame(long start)
    {
        if (m_Auto != null && m_LastFrameStart != 0)
        {
            double frameMs = Stopwatch.GetElapsedTime(m_LastFrameStart, start).TotalMilliseconds;
            double drawingMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            int cap = Game.Data.GameSettings.FrameCap;
            int before = m_Auto.Scale;
            m_Auto.Add(frameMs, drawingMs, 1000.0 / (cap > 0 ? cap : Game.Data.GameSettings.DefaultFrameCap));
            // Said once per change, so a player's log shows why the picture went soft.
            if (m_Auto.Scale != before) Log.Info($"automatic quality: the scene is drawn at {m_Auto.Scale} % (was {before} %)");
        }
        m_LastFrameStart = start;
    }
}
