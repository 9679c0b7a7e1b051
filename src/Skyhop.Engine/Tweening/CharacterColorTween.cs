namespace Skyhop.Engine;

/// <summary>Takes a character's colour from what it was when the tween was made to a target colour.</summary>
public sealed class CharacterColorTween : CharacterTween
{
    internal CharacterColorTween(CharacterTweener tweener, int character, FloatColor target, float duration)
        : base(tweener, character, duration)
    {
        Draw(target);
    }

    /// <summary>Takes a spare colour tween up for another character, from that character's colour now.</summary>
    internal void Renew(CharacterTweener tweener, int character, FloatColor target, float duration)
    {
        Renew(tweener, character, duration);
        Draw(target);
    }

    private void Draw(FloatColor target)
    {
        From = HasCharacter ? Label.GetCharacterColor(Character) : Label.color;
        Target = target;
        Begin();
    }

    public FloatColor From { get; private set; }

    public FloatColor Target { get; private set; }

    protected override void Apply(float progress)
    {
        if (!HasCharacter)
            return;
        Label.SetCharacterColor(Character, new FloatColor(
            From.r + (Target.r - From.r) * progress,
            From.g + (Target.g - From.g) * progress,
            From.b + (Target.b - From.b) * progress,
            From.a + (Target.a - From.a) * progress));
    }
}
