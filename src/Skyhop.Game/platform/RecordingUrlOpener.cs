/// <summary>Keeps the URLs the game asked to open, for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    public event Action<string>? Opening;

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url)
    {
        Opening?.Invoke(url);
        _opened.Add(url);
    }
}
