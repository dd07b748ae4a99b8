namespace Counterweight.Game.Play;

/// <summary>The saved progress record; stored as JSON with these five keys in this order.</summary>
public sealed class PlayerInfoData
{
    /// <summary>Furthest normal level reached; levels up to this id are open.</summary>
    public int LevelId = 1001;
    /// <summary>Greater than 0: sound on.</summary>
    public int AudioSetting = 1;
    /// <summary>The stage reached on <see cref="LevelId"/>, as a game type value.</summary>
    public int GameType;
    /// <summary>Greater than 0: the Cut help has not been seen yet.</summary>
    public int IsNewPalyer = 1;
    /// <summary>Greater than 0: the Explorer help has not been seen yet.</summary>
    public int IsDifficultNewPalyer = 1;
}
