namespace Counterweight.Engine;

/// <summary>Puts a scene's sky and ambient light into <see cref="RenderSettings"/> when the scene starts, so documents can set them.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    public Material? Skybox;
    public Color AmbientColor = new(0.35f, 0.37f, 0.42f);

    protected internal override void Awake() => Apply();

    public void Apply()
    {
        RenderSettings.Skybox = Skybox;
        RenderSettings.AmbientColor = AmbientColor;
    }
}
