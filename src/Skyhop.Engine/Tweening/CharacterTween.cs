namespace Skyhop.Engine;

/// <summary>A tween of one character of a <see cref="RichTextLabel"/>, made through its <see cref="CharacterTweener"/>.</summary>
public abstract class CharacterTween : Tween
{
    private protected CharacterTween(CharacterTweener tweener, int character, float duration)
        : base(duration)
    {
        _tweener = tweener;
        Character = character;
    }

    private CharacterTweener? _tweener;

    /// <summary>The tweener the tween was made through; a spare tween (its label gone) has none.</summary>
    public CharacterTweener Tweener => _tweener ?? throw new InvalidOperationException("The tween's label has gone; the tween belongs to no label now.");

    public RichTextLabel Label => Tweener.Label;

    /// <summary>The index of the character in the label's text.</summary>
    public int Character { get; private set; }

    /// <summary>A spare tween taken up for another character, of this or another label.</summary>
    private protected void Renew(CharacterTweener tweener, int character, float duration)
    {
        Renew(duration);
        _tweener = tweener;
        Character = character;
    }

    protected override bool IsTargetAlive => _tweener is { } t && !t.Label.IsDestroyed;

    // A spare lets go of its label, so that the scene the label went with is not kept alive by it.
    internal override void Retire() => _tweener = null;

    /// <summary>A character past the end of the label's current text is left alone until the text grows again.</summary>
    private protected bool HasCharacter => (uint)Character < (uint)Label.LaidOutCharacterCount;
}
