namespace Counterweight.Game.Ui;

/// <summary>The in-game HUD: here it keeps the judging bar's state.</summary>
public class GamePanel : BasePanel
{
    public bool CheckShown { get; private set; }
    public float CheckProgress { get; private set; }
    /// <summary>How many judging steps were shown since the panel was made.</summary>
    public int CheckCount { get; private set; }

    public void ShowCheck(float progressValue)
    {
        CheckShown = true;
        CheckProgress = progressValue;
        CheckCount++;
    }

    public void HideCheck() => CheckShown = false;
}
