namespace Counterweight.Engine;

/// <summary>A directional light shining along the object's forward (+z) axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public bool Shadows = true;

    protected internal override void OnEnable() => RenderRegistry.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Lights.Remove(this);
}

/// <summary>Scene-wide drawing settings of the current world.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Material? Skybox;
        public Color AmbientColor = new(0.35f, 0.37f, 0.42f);
    }

    private static State S => World.Current.GetOrAddService<State>();

    /// <summary>The sky: a gradient (TopColor/BottomColor) or a texture; null draws the camera's background colour.</summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }
    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
}
