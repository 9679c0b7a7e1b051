namespace Skyhop.Engine;

/// <summary>Takes a character's colour from what it was when the tween was made to a target colour.</summary>
public sealed class CharacterColorTween : CharacterTween
{
    internal CharacterColorTween(CharacterTweener tweener, int character, FloatColor target, float duration)
        : base(tweener, character, duration)
    {
        From = HasCharacter ? Label.GetCharacterColor(character) : Label.color;
        Target = target;
        Begin();
    }

    public FloatColor From { get; }

    public FloatColor Target { get; }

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
