using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

/// <summary>A panel the player reads and fills in (the real-name form): notices keep clear of its text while it is open.</summary>
public interface IFormPanel
{
    bool IsOpen { get; }

    /// <summary>The box around the texts and fields shown now, in screen pixels; false when none is shown.</summary>
    bool TryGetTextArea(out UiRect area);
}
