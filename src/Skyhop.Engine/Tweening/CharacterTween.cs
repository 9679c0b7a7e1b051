namespace Skyhop.Engine;

/// <summary>A tween of one character of a <see cref="RichTextLabel"/>, made through its <see cref="CharacterTweener"/>.</summary>
public abstract class CharacterTween : Tween
{
    private protected CharacterTween(CharacterTweener tweener, int character, float duration)
        : base(duration)
    {
        Tweener = tweener;
        Character = character;
    }

    public CharacterTweener Tweener { get; private set; }

    public RichTextLabel Label => Tweener.Label;

    /// <summary>The index of the character in the label's text.</summary>
    public int Character { get; private set; }

    /// <summary>A spare tween taken up for another character, of this or another label.</summary>
    private protected void Renew(CharacterTweener tweener, int character, float duration)
    {
        Renew(duration);
        Tweener = tweener;
        Character = character;
    }

    protected override bool IsTargetAlive => !Label.IsDestroyed;

    /// <summary>A character past the end of the label's current text is left alone until the text grows again.</summary>
    private protected bool HasCharacter => (uint)Character < (uint)Label.LaidOutCharacterCount;
}
