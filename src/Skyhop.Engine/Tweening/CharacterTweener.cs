using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Animates single characters of one <see cref="RichTextLabel"/>: their offsets from their places and
/// their colours. A label has one tweener, made with it and handed out by <see cref="Of"/>.
/// </summary>
/// <remarks>
/// A tween is made from a spare of its kind where the runtime keeps one (a tween whose label went with
/// its scene); a tween is therefore not to be kept past the life of its label.
/// </remarks>
public sealed class CharacterTweener
{
    internal CharacterTweener(RichTextLabel label)
    {
        Label = label;
    }

    public RichTextLabel Label { get; }

    /// <summary>
    /// The label's tweener. The first call lays the label out, so that its line table is current when the
    /// caller picks characters from it.
    /// </summary>
    public static CharacterTweener Of(RichTextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!label.TweenerHandedOut)
        {
            label.TweenerHandedOut = true;
            label.UpdateLayout();
        }
        return label.Tweener;
    }

    /// <summary>Takes a character once around a circle of <paramref name="radius"/> in <paramref name="duration"/> seconds.</summary>
    public CircleMotionTween CircleMotion(int character, float radius, float duration, int pathPoints = 8,
        PathType pathType = PathType.CatmullRom, PathMode pathMode = PathMode.Full3D, int resolution = 10,
        FloatColor? previewColor = null)
    {
        var tweens = Label.Runtime.Tweens;
        var tween = tweens.TakeSpare<CircleMotionTween>();
        if (tween is null)
            tween = new CircleMotionTween(this, character, radius, duration, pathPoints, pathType, pathMode, resolution, previewColor);
        else
            tween.Renew(this, character, radius, duration, pathPoints, pathType, pathMode, resolution, previewColor);
        tweens.Add(tween);
        return tween;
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
        var tween = tweens.TakeSpare<ShakeTween>();
        if (tween is null)
            tween = new ShakeTween(this, character, duration, strength, vibrato, randomness, snapping, fadeOut, tweens.ShakeRandom);
        else
            tween.Renew(this, character, duration, strength, vibrato, randomness, snapping, fadeOut, tweens.ShakeRandom);
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Takes a character's colour to <paramref name="color"/> in <paramref name="duration"/> seconds.</summary>
    public CharacterColorTween Color(int character, FloatColor color, float duration)
    {
        var tweens = Label.Runtime.Tweens;
        var tween = tweens.TakeSpare<CharacterColorTween>();
        if (tween is null)
            tween = new CharacterColorTween(this, character, color, duration);
        else
            tween.Renew(this, character, color, duration);
        tweens.Add(tween);
        return tween;
    }
}
