using Skyhop.Engine;

/// <summary>
/// Sets the characters of the first line of <see cref="Target"/> moving for good: round small circles,
/// each a little further along than the one before (<see cref="oscilateTween"/>), or shaking while their
/// colours swing to random bright hues and back.
/// </summary>
/// <remarks>
/// All the work happens at start; the tweens then loop by themselves until the label goes with its scene.
/// The line's range is read once, so later changes to the label's text are not followed.
/// </remarks>
public class AnimateText : Component
{
    public RichTextLabel? Target;
    public bool oscilateTween;

    private CharacterTweener? _tweener;

    protected override void OnStart()
    {
        if (Target is null)
            return;
        _tweener = CharacterTweener.Of(Target);
        ApplyTweenToLine(0);
    }

    // A branch rather than a delegate of the chosen method: a screen shown in play starts its effect
    // without allocating one.
    private void ApplyTweenToLine(int line)
    {
        if (line < Target!.LineCount)
        {
            var range = Target.GetLine(line);
            if (oscilateTween)
                Tween1(range.FirstCharacterIndex, range.LastCharacterIndex);
            else
                Tween2(range.FirstCharacterIndex, range.LastCharacterIndex);
        }
    }

    private void Tween1(int start, int end)
    {
        if (start > end)
            return;
        float n = end - start + 1;
        for (int k = 0; k <= end - start; k++)
        {
            int c = start + k;
            float p = k / n;
            _tweener!.CircleMotion(c, 0.05f, 0.5f)
                .SetEase(Ease.Linear)
                .SetLoops(Tween.Endless, LoopKind.Restart)
                .SetElapsed(p);
        }
    }

    private void Tween2(int start, int end)
    {
        if (start > end)
            return;
        float n = end - start + 1;
        var random = Runtime.Random;
        for (int k = 0; k <= end - start; k++)
        {
            int c = start + k;
            float p = k / n;
            // Every shake starts at its beginning; only the colours are staggered.
            _tweener!.ShakePosition(c, 1f, 0.05f, 50, 90f, false, false)
                .SetLoops(Tween.Endless, LoopKind.Restart);
            var colour = random.ColorHsv(0f, 1f, 1f, 1f, 1f, 1f);
            float duration = random.Range(0.1f, 0.5f);
            _tweener.Color(c, colour, duration)
                .SetLoops(Tween.Endless, LoopKind.BackAndForth)
                .SetElapsed(p);
        }
    }
}
