/// <summary>Opens a URL with whatever the system has for it. The game is told nothing of the outcome.</summary>
public interface IUrlOpener
{
    /// <summary>Raised with every URL the game asks to open, before it is checked.</summary>
    event Action<string>? Opening;

    void Open(string url);
}
