namespace Counterweight.Game.Data;

/// <summary>Holder of the game's shared enumerations.</summary>
public static class GlobalEnum
{
    public enum GameType { Cut = 0, Combine = 1, Explorer = 2, Test = 3 }

    public enum GameState { None = 0, Ing = 1, Failed = 2, Success = 3 }

    /// <summary>Colour of a line written through the game's diagnostics.</summary>
    public enum DebugColor { Normal = 0, Red = 1, Yellow = 2, Green = 3 }

    public enum Language { EN = 0, SC = 1 }
}
