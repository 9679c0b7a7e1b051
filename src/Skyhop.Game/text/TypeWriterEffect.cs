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

    protected override void OnEnabled() => StartRoutine(ShowText());

    protected override void OnStart() => StartRoutine(ShowText());

    private IEnumerator ShowText()
    {
        // The counter lives in the reveal, so reveals of one component never share it.
        for (int i = 0; fullText is not null && i < fullText.Length; i++)
        {
            currentText = fullText.Substring(0, i);
            var element = GetComponent<TextElement>();
            if (element is null)
                yield break;
            element.text = currentText;
            yield return Wait.Seconds(delay);
        }
    }
}
