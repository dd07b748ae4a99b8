using System.Text.RegularExpressions;
using Counterweight.Game.Data;

namespace Counterweight.Game.Frame;

/// <summary>
/// What the player reads when the main scene does not load: the game cannot go on, so the boot screen says which
/// file is at fault in the run's language and the program ends with a failure once the player has read it.
/// </summary>
public static partial class StartFailure
{
    public const string Message = "The game cannot start: {0} is missing or damaged.";
    public const string CloseHint = "Press any key or click to close.";

    /// <summary>The file to look at: the last one the load's first error names (a scene names the prefab it lacks after itself), else the scene's document.</summary>
    public static string FileOf(string scene, string? error)
    {
        var named = error == null ? null : AssetFile().Matches(error);
        return named is { Count: > 0 } ? named[^1].Value : $"assets/Scenes/{scene}.json";
    }

    /// <summary>The boot screen's text for the file, in the run's language.</summary>
    public static string Text(string file) => GameTexts.Format(Message, file) + "\n\n" + GameTexts.Translate(CloseHint);

    [GeneratedRegex(@"assets/[^\s'"":()]+\.json")]
    private static partial Regex AssetFile();
}
