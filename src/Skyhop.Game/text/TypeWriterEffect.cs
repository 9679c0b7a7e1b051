using System.Collections;
using Skyhop.Engine;

/// <summary>
/// Types <see cref="fullText"/> into the object's text element one code unit at a time, each time the
/// component is enabled and once more when it starts.
/// </summary>
/// <remarks>
/// A reveal writes the prefixes of 0 to n − 1 code units and stops when the next one would be the whole
/// text, so the last character is never shown. It reads <see cref="fullText"/> and <see cref="delay"/>
/// afresh at every step, so edits made while it runs take effect from its next step.
/// </remarks>
public class TypeWriterEffect : Component
{
    public float delay = 0.1f;
    public string? fullText;

    private string currentText = "";

    // The prefixes of the text the reveals type, cut once for that text: the first step (at load, for a
    // screen shown from the start) pays for the whole reveal, so the frames of play that type it allocate
    // nothing.
    private string[] _prefixes = [];
    private string? _prefixesOf;

    protected override void OnEnabled() => StartRoutine(ShowText());

    protected override void OnStart() => StartRoutine(ShowText());

    private IEnumerator ShowText()
    {
        // The counter lives in the reveal, so reveals of one component never share it; so does the wait.
        var wait = new SecondsWait(delay);
        for (int i = 0; fullText is not null && i < fullText.Length; i++)
        {
            currentText = Prefix(fullText, i);
            var element = GetComponent<TextElement>();
            if (element is null)
                yield break;
            element.text = currentText;
            wait.Duration = delay;
            yield return wait;
        }
    }

    private string Prefix(string text, int length)
    {
        if (!ReferenceEquals(text, _prefixesOf))
        {
            _prefixesOf = text;
            _prefixes = new string[text.Length];
            for (int i = 0; i < text.Length; i++)
                _prefixes[i] = text.Substring(0, i);
            // The element lays out and draws a longer text at every step; it makes room for the whole now.
            GetComponent<TextElement>()?.Reserve(text.Length);
        }
        return _prefixes[length];
    }
}
