using Counterweight.Engine.Ui;
using Counterweight.Game.Audio;
using Counterweight.Game.Data;

namespace Counterweight.Game.Ui;

/// <summary>A panel button that plays the click sound on every click, even when it is not interactable.</summary>
public class UIButton : Button
{
    /// <summary>Set in the layout; read by no code.</summary>
    public int ID;

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        AudioMgr.Instance?.Play(GlobalGameData.BtnAudioId, false, 1f, null);
    }

    /// <summary>What a keyboard shortcut does for this button: the same as a click on it.</summary>
    public void PressWithSound()
    {
        Press();
        AudioMgr.Instance?.Play(GlobalGameData.BtnAudioId, false, 1f, null);
    }
}
