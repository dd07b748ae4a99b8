using Counterweight.Engine;

namespace Counterweight.Game.Ui;

/// <summary>A panel is shown by activating its object and hidden by deactivating it.</summary>
public class BasePanel : Behaviour
{
    public bool IsOpen => EngineObject.Alive(GameObject) && GameObject.ActiveSelf;

    public virtual void Open() => GameObject.SetActive(true);

    public virtual void Close() => GameObject.SetActive(false);
}
