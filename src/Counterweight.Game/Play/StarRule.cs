namespace Counterweight.Game.Play;

/// <summary>How many stars a solved stage earns.</summary>
public static class StarRule
{
    public const int Most = 3;

    /// <summary>
    /// Three for a stage solved at the first try without hints; two after failures, or with only the hint in words
    /// (step 1); one once a lit rope or anchor (step 2) or a watched solution (step 3) showed the way.
    /// </summary>
    /// <param name="failures">Plays of the stage lost before this win.</param>
    /// <param name="deepestHint">The deepest hint step used for the stage: 0 for none.</param>
    public static int Earned(int failures, int deepestHint)
    {
        if (deepestHint >= 2) return 1;
        if (failures > 0 || deepestHint == 1) return 2;
        return Most;
    }
}
