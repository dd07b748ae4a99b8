/*
 * Reads adult verification from a stored preference, and runs the step by opening the panel and
 * relaying its success notice to the caller's callback.
 */
using Counterweight.Engine;
using Counterweight.Engine.Compliance;

namespace Counterweight.Game.Ui;

/// <summary>The compliance service's real-name step, done by the game's own real-name panel.</summary>
public sealed class PanelRealNameStep : IRealNameStep
{
    public bool HasAdultVerification => PlayerPrefs.GetInt(AnTiAddictionPanel.IdentifyKey, 0) != 0;

    public bool Show(Action adultConfirmed)
    {
        var panel = UIManager.Instance?.AnTiAddictionPanel;
        // With no panel, nothing is subscribed and adultConfirmed is not called.
        if (panel == null) return false;
        void OnSuccess()
        {
            // Unsubscribes before the callback, so a later success cannot confirm this request
            // twice.
            panel.IdentifySuccessNotify -= OnSuccess;
            adultConfirmed();
        }
        panel.IdentifySuccessNotify += OnSuccess;
        panel.Open();
        return true;
    }
}
