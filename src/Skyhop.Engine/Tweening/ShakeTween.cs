using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Shakes a character about its place in the label's plane: it darts between points drawn when the
/// tween is made, each roughly opposite the one before, and comes back to its place at the end.
/// </summary>
/// <remarks>
/// The points come from the tweens' own random numbers, not the game's, so a shake never shifts what
/// the game draws next. Every loop plays the same points.
/// </remarks>
public sealed class ShakeTween : CharacterTween
{
    private Vector2[] _points = [];

    internal ShakeTween(CharacterTweener tweener, int character, float duration, Vector2 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut, Random random)
        : base(tweener, character, duration)
    {
        Draw(strength, vibrato, randomness, snapping, fadeOut, random);
    }

    /// <summary>Takes a spare shake up for another character: new points, and its array again where it fits.</summary>
    internal void Renew(CharacterTweener tweener, int character, float duration, Vector2 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut, Random random)
    {
        Renew(tweener, character, duration);
        Draw(strength, vibrato, randomness, snapping, fadeOut, random);
    }

    private void Draw(Vector2 strength, int vibrato, float randomness, bool snapping, bool fadeOut, Random random)
    {
        Strength = strength;
        Vibrato = vibrato;
        Randomness = Math.Clamp(randomness, 0f, 180f);
        Snapping = snapping;
        FadeOut = fadeOut;

        // Vibrato is the number of darts a second; the first point is the character's place, the last too.
        int darts = Math.Max(2, (int)(Math.Max(vibrato, 0) * Duration));
        if (_points.Length != darts + 1)
            _points = new Vector2[darts + 1];
        _points[0] = _points[darts] = Vector2.Zero;
        float angle = (float)(random.NextDouble() * 2.0 * Math.PI);
        for (int i = 1; i < darts; i++)
        {
            float fade = fadeOut ? (float)(darts - i) / darts : 1f;
            _points[i] = new Vector2(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y) * fade;
            float turn = 180f + (float)(random.NextDouble() * 2.0 - 1.0) * Randomness;
            angle += turn * (MathF.PI / 180f);
        }
        Begin();
    }

    /// <summary>The farthest the character goes from its place along x and along y.</summary>
    public Vector2 Strength { get; private set; }

    public int Vibrato { get; private set; }

    /// <summary>Degrees (0 to 180) by which a dart may turn away from straight back.</summary>
    public float Randomness { get; private set; }

    /// <summary>Moves by whole units only.</summary>
    public bool Snapping { get; private set; }

    /// <summary>The darts shrink to nothing over the duration.</summary>
    public bool FadeOut { get; private set; }

    protected override void Apply(float progress)
    {
        if (!HasCharacter)
            return;
        float along = progress * (_points.Length - 1);
        int i = Math.Min((int)along, _points.Length - 2);
        var p = Vector2.Lerp(_points[i], _points[i + 1], along - i);
        if (Snapping)
            p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        float z = Label.GetCharacterOffset(Character).Z;
        Label.SetCharacterOffset(Character, new Vector3(p, z));
    }
}
