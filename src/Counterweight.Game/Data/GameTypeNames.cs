using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Data;

/// <summary>
/// The game type as it is written outside the program: "cut", "combine", "explorer" on the command line, in script
/// headers and file names, in the level sources' solutions and in the saved stars' keys. Read once where such text
/// comes in and written back where it goes out; inside the game the type travels as <see cref="GameType"/>, so a
/// misspelt stage cannot reach a comparison and quietly never match.
/// </summary>
public static class GameTypeNames
{
    /// <summary>The types a player plays (Test is the developer's scene, never named from outside).</summary>
    public const string Choices = "cut, combine or explorer";

    /// <summary>The stored spelling of the type.</summary>
    public static string Key(GameType type) => type switch
    {
        GameType.Cut => "cut",
        GameType.Combine => "combine",
        GameType.Explorer => "explorer",
        _ => "test",
    };

    /// <summary>"cut", "combine", "explorer" (any case) to the game type; null for anything else.</summary>
    public static GameType? Parse(string? name) => name?.ToLowerInvariant() switch
    {
        "cut" => GameType.Cut,
        "combine" => GameType.Combine,
        "explorer" => GameType.Explorer,
        _ => null,
    };
}
