using System.Numerics;
using Counterweight.Engine;

namespace Counterweight.Game.Ui;

/// <summary>
/// The 3D model behind the title and the level selection. It turns about the world's downward axis by a fixed
/// angle every frame it is shown (per frame, not per second, as the menus were tuned).
/// </summary>
public sealed class BackgroundModel : Behaviour
{
    /// <summary>Degrees turned per frame.</summary>
    public float rotationSpeed;

    protected override void Update()
    {
        if (rotationSpeed == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, rotationSpeed * MathF.PI / 180f);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);
}
