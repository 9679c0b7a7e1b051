namespace Skyhop.Engine;

/// <summary>
/// One laid-out line of a <see cref="RichTextLabel"/>: the indices of its first and last characters,
/// both included, counting every character (spaces and the line break that ends it too).
/// </summary>
public readonly struct RichTextLine
{
    public RichTextLine(int firstCharacterIndex, int lastCharacterIndex)
    {
        FirstCharacterIndex = firstCharacterIndex;
        LastCharacterIndex = lastCharacterIndex;
    }

    public int FirstCharacterIndex { get; }

    /// <summary>Below <see cref="FirstCharacterIndex"/> for the empty line after a closing line break.</summary>
    public int LastCharacterIndex { get; }

    public int CharacterCount => Math.Max(LastCharacterIndex - FirstCharacterIndex + 1, 0);

    public override string ToString() => $"[{FirstCharacterIndex}..{LastCharacterIndex}]";
}
