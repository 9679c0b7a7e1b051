namespace Skyhop.Desktop.Backend;

/// <summary>Whether the system has a sound card at all, before the sound library is asked for one.</summary>
internal static class SoundCards
{
    private const string LinuxCardList = "/proc/asound/cards";

    public static bool Present() => Present(OperatingSystem.IsLinux(), ReadCardList);

    /// <summary>Elsewhere than Linux the library asks the system itself, quietly.</summary>
    internal static bool Present(bool linux, Func<string?> cardList)
    {
        if (!linux)
            return true;
        string? list = cardList();
        if (list is null)
            return false;
        return !string.IsNullOrWhiteSpace(list) && !list.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    private static string? ReadCardList()
    {
        try
        {
            return File.Exists(LinuxCardList) ? File.ReadAllText(LinuxCardList) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
