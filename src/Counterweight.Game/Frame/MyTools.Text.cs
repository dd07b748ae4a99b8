using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Frame;

/// <summary>Scramble modes of the typing effect; the engine's text tween reveals without scrambling.</summary>
public enum ScrambleMode { None, All, Uppercase, Lowercase, Numerals, Custom }

public static partial class MyTools
{
    /// <summary>Types <paramref name="content"/> into a rich-text label with linear pacing; <paramref name="updateCallBack"/> fires once per visible change.</summary>
    public static Tweener DOText(RichLabel target, string content, float duration, Action? finish = null,
        Action? updateCallBack = null, bool richTextEnabled = true, ScrambleMode scrambleMode = ScrambleMode.None,
        string? scrambleChars = null) =>
        TypeInto(target, content, duration, finish, updateCallBack, richTextEnabled).SetEase(Ease.Linear);

    /// <summary>The plain-label form keeps the tween library's default easing.</summary>
    public static Tweener DOText(Label target, string content, float duration, Action? finish = null,
        Action? updateCallBack = null, bool richTextEnabled = true, ScrambleMode scrambleMode = ScrambleMode.None,
        string? scrambleChars = null) =>
        TypeInto(target, content, duration, finish, updateCallBack, richTextEnabled);

    // Scrambling is accepted for the call's shape; the engine's text tween has no scramble support.
    private static Tweener TypeInto(ITextTarget target, string content, float duration, Action? finish,
        Action? updateCallBack, bool richTextEnabled)
    {
        return Tween.Text(() => target.Text, text =>
            {
                if (text != target.Text) Notify(updateCallBack);
                target.Text = text;
            }, content ?? "", duration, richTextEnabled)
            .SetTarget(target)
            .OnComplete(() => Notify(finish));
    }
}
