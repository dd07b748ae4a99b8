namespace Counterweight.Engine.Ui;

/// <summary>
/// The player's text size for every label of the run's world, as a factor of the layout's sizes (1 = as laid
/// out). A label draws its text that much larger, but never past its rectangle: where the larger text would leave
/// it, the label takes the largest size between its own and the scaled one that still fits.
/// </summary>
public static class UiTextScale
{
    private sealed class State { public float Factor = 1f; }

    public const float Min = 1f;
    public const float Max = 2f;

    public static float Factor
    {
        get => World.Current.GetService<State>()?.Factor ?? 1f;
        set => World.Current.GetOrAddService<State>().Factor = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f;
    }
}
