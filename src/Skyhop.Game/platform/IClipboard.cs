/// <summary>The system clipboard; on the desktop, where sharing puts the link.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Keeps what was copied, for tests.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _copied = new();

    public IReadOnlyList<string> Copied => _copied;

    public string? Text => _copied.Count > 0 ? _copied[^1] : null;

    public void SetText(string text) => _copied.Add(text);
}
