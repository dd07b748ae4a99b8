using System.Numerics;

namespace Counterweight.Engine;

public static partial class Tween
{
    /// <summary>Moves a float from its value at the start (read with <paramref name="getter"/>) to <paramref name="to"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = new FloatTweener(getter, setter, to, duration);
        TweenRunner.Current.Add(t);
        return t;
    }

    /// <summary>Moves the local x of a transform to <paramref name="to"/>; ends exactly there.</summary>
    public static Tweener LocalMoveX(Transform transform, float to, float duration) => LocalMoveAxis(transform, 0, to, duration);

    /// <summary>Moves the local y of a transform to <paramref name="to"/>; ends exactly there.</summary>
    public static Tweener LocalMoveY(Transform transform, float to, float duration) => LocalMoveAxis(transform, 1, to, duration);

    /// <summary>Moves the local z of a transform to <paramref name="to"/>; ends exactly there.</summary>
    public static Tweener LocalMoveZ(Transform transform, float to, float duration) => LocalMoveAxis(transform, 2, to, duration);

    /// <summary>Moves the local position of a transform to <paramref name="to"/>.</summary>
    public static Tweener LocalMove(Transform transform, Vector3 to, float duration)
    {
        var t = new LocalMoveTweener(transform, to, duration);
        t.SetTarget(transform);
        TweenRunner.Current.Add(t);
        return t;
    }

    /// <summary>A new empty sequence, played from the next frame.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        TweenRunner.Current.Add(s);
        return s;
    }

    /// <summary>Stops every tween aimed at <paramref name="target"/> (set with SetTarget, or the transform of a move).</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Current.KillTweensOf(target, complete);

    private static Tweener LocalMoveAxis(Transform transform, int axis, float to, float duration)
    {
        var t = new AxisTweener(transform, axis, to, duration);
        t.SetTarget(transform);
        TweenRunner.Current.Add(t);
        return t;
    }

    private sealed class FloatTweener(Func<float> getter, Action<float> setter, float to, float duration) : Tweener(duration)
    {
        private float m_From;
        protected override void OnStart() => m_From = getter();
        protected override void Apply(float t) => setter(t >= 1f ? to : m_From + (to - m_From) * t);
    }

    private sealed class AxisTweener(Transform transform, int axis, float to, float duration) : Tweener(duration)
    {
        private float m_From;

        protected override void OnStart() => m_From = Component(transform.LocalPosition);

        protected override void Apply(float t)
        {
            float v = t >= 1f ? to : m_From + (to - m_From) * t;
            var p = transform.LocalPosition;
            switch (axis)
            {
                case 0: p.X = v; break;
                case 1: p.Y = v; break;
                default: p.Z = v; break;
            }
            transform.LocalPosition = p;
        }

        private float Component(Vector3 p) => axis switch { 0 => p.X, 1 => p.Y, _ => p.Z };
    }

    private sealed class LocalMoveTweener(Transform transform, Vector3 to, float duration) : Tweener(duration)
    {
        private Vector3 m_From;
        protected override void OnStart() => m_From = transform.LocalPosition;
        protected override void Apply(float t) => transform.LocalPosition = t >= 1f ? to : Vector3.Lerp(m_From, to, t);
    }
}
