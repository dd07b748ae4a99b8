using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Frame;

namespace Counterweight.Game.Ui;

/// <summary>
/// One floating notice: shown at its start for half a second, then it rises 300 units in 0.8 s, fading over the
/// upper half of the rise, and hides itself back at the origin. The start is the origin unless the notice panel
/// moves the path (<see cref="SetPath"/>) to keep an open form's text clear; the motion is a progress from 0 to 1
/// along whatever the path is at the moment, so a path moved mid-way carries on from where the notice was in time.
/// </summary>
public sealed class TipItem : Behaviour
{
    public Label? m_Tip;

    /// <summary>Local height the notice rises to from the origin.</summary>
    public const float RiseTo = 300f;
    public const float RestSeconds = 0.5f;
    public const float RiseSeconds = 0.8f;

    private CanvasGroup? m_Group;
    private Sequence? m_Sequence;
    private Action? m_Done;
    private float m_From, m_To = RiseTo, m_Progress;

    /// <summary>Whether a notice is running on this item.</summary>
    public bool Running { get; private set; }

    /// <summary>The local heights the notice starts at and ends at.</summary>
    public (float From, float To) Path => (m_From, m_To);

    public void Show(string info, Action callBack)
    {
        if (m_Tip != null) m_Tip.Text = info;
        GameObject.SetActive(true);
        Running = true;
        m_Done = callBack;
        m_Group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_Group.BlocksRaycasts = false;
        m_From = 0f;
        m_To = RiseTo;
        Play();
    }

    /// <summary>The same notice again from its start, as if raised now (a second raise of a notice still on screen).</summary>
    public void Restart()
    {
        if (Running) Play();
    }

    /// <summary>Moves the notice's path: it rests at local height <paramref name="from"/> and moves to <paramref name="to"/>.</summary>
    public void SetPath(float from, float to)
    {
        m_From = from;
        m_To = to;
        Apply();
    }

    private void Play()
    {
        m_Sequence?.Kill();
        m_Progress = 0f;
        Apply();
        var sequence = Tween.Sequence();
        sequence.Append(Tween.To(() => m_Progress, v => m_Progress = v, 1f, RiseSeconds));
        sequence.SetDelay(RestSeconds);
        sequence.SetTarget(this);
        sequence.OnComplete(Finish);
        m_Sequence = sequence;
    }

    private void Finish()
    {
        m_Sequence = null;
        GameObject.SetActive(false);
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Running = false;
        var done = m_Done;
        m_Done = null;
        if (done != null) MyTools.Notify(done);
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (!Running) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = m_From + (m_To - m_From) * m_Progress };
        if (m_Group != null) m_Group.Alpha = Math.Clamp(2f - 2f * m_Progress, 0f, 1f);
    }
}
