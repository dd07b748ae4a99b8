using Jitter2.LinearMath;

namespace Counterweight.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Raised after every step, once the poses are written back (pose checks hook here).</summary>
    public event Action<PhysicsWorld>? Stepped;

    private void RaiseStepped() => Stepped?.Invoke(this);

    /// <summary>
    /// A 64-bit FNV-1a hash of every body's position and orientation bits, in the world's own body order (the
    /// order bodies were added, parents first), so two runs agree on it only when every pose agrees to the bit.
    /// Allocation-free: it reads the solver's bodies in place.
    /// </summary>
    public ulong PoseHash()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var body = m_Bodies[i].Body;
            if (!body.IsValid) continue;
            JVector p = body.Position;
            JQuaternion q = body.Orientation;
            h = Mix(h, (float)p.X); h = Mix(h, (float)p.Y); h = Mix(h, (float)p.Z);
            h = Mix(h, (float)q.X); h = Mix(h, (float)q.Y); h = Mix(h, (float)q.Z); h = Mix(h, (float)q.W);
        }
        return h;
    }

    public int BodyCount => m_Bodies.Count;

    private static ulong Mix(ulong h, float value)
    {
        uint bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (int b = 0; b < 4; b++)
        {
            h ^= (bits >> (8 * b)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
