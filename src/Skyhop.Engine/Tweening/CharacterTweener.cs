using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Animates single characters of one <see cref="RichTextLabel"/>: their offsets from their places and
/// their colours. A label has one tweener, made by the first <see cref="Of"/>.
/// </summary>
public sealed class CharacterTweener
{
    private CharacterTweener(RichTextLabel label)
    {
        Label = label;
    }

    public RichTextLabel Label { get; }

    /// <summary>
    /// The label's tweener. The first call makes it and lays the label out, so that its line table is
    /// current when the caller picks characters from it.
    /// </summary>
    public static CharacterTweener Of(RichTextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (label.Tweener is { } existing)
            return existing;
        var tweener = new CharacterTweener(label);
        label.Tweener = tweener;
        label.UpdateLayout();
        return tweener;
    }

    /// <summary>Takes a character once around a circle of <paramref name="radius"/> in <paramref name="duration"/> seconds.</summary>
    public CircleMotionTween CircleMotion(int character, float radius, float duration, int pathPoints = 8,
        PathType pathType = PathType.CatmullRom, PathMode pathMode = PathMode.Full3D, int resolution = 10,
        FloatColor? previewColor = null)
    {
        return Add(new CircleMotionTween(this, character, radius, duration, pathPoints, pathType, pathMode, resolution, previewColor));
    }

    /// <summary>Shakes a character about its place, as far as <paramref name="strength"/> on both axes.</summary>
    public ShakeTween ShakePosition(int character, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        return ShakePosition(character, duration, new Vector2(strength, strength), vibrato, randomness, snapping, fadeOut);
    }

    /// <summary>Shakes a character about its place, as far as each axis of <paramref name="strength"/>.</summary>
    public ShakeTween ShakePosition(int character, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var tweens = Label.Runtime.Tweens;
        return Add(new ShakeTween(this, character, duration, strength, vibrato, randomness, snapping, fadeOut, tweens.ShakeRandom));
    }

    /// <summary>Takes a character's colour to <paramref name="color"/> in <paramref name="duration"/> seconds.</summary>
    public CharacterColorTween Color(int character, FloatColor color, float duration)
    {
        return Add(new CharacterColorTween(this, character, color, duration));
    }

    private T Add<T>(T tween) where T : Tween
    {
        Label.Runtime.Tweens.Add(tween);
        return tween;
    }
}
