using System.Diagnostics;
using System.Runtime.Versioning;
using Microsoft.Win32;

/// <summary>The system programs that open a URL.</summary>
public enum DesktopSystem
{
    /// <summary>xdg-open, which exits non-zero when nothing handles the URL.</summary>
    Linux,

    /// <summary>open, which exits non-zero when no application takes the URL.</summary>
    MacOS,

    /// <summary>The shell's URL handler through rundll32; its exit code says nothing, so the registry is asked.</summary>
    Windows,
}

public enum UrlOpenOutcome
{
    Rejected,
    Opened,
    OpenedStoreWebPage,
    Failed,
}

/// <summary>
/// Opens https and store links with the operating system's opener. The URL goes to the opener as one
/// argument of its own, never through a shell, and only after <see cref="UrlPolicy"/> has accepted it.
/// A store link that nothing on the machine handles opens the store's web page instead.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly IProcessLauncher _launcher;
    private readonly DesktopSystem _system;
    private readonly Func<string, bool> _schemeHandled;

    /// <param name="schemeHandled">Whether the machine has a handler for a scheme; only asked on Windows.</param>
    public DesktopUrlOpener(IProcessLauncher launcher, DesktopSystem system, Func<string, bool>? schemeHandled = null)
    {
        _launcher = launcher;
        _system = system;
        _schemeHandled = schemeHandled ?? HasRegisteredHandler;
    }

    public event Action<string>? Opening;

    /// <summary>The opener for the machine the game runs on.</summary>
    public static DesktopUrlOpener ForThisMachine() =>
        new(new SystemProcessLauncher(),
            OperatingSystem.IsWindows() ? DesktopSystem.Windows
            : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
            : DesktopSystem.Linux);

    /// <summary>
    /// Raised (on whatever thread the opener finished on) when a URL could not be opened, with the
    /// reason for the log; the platform turns it into a notice for the player.
    /// </summary>
    public event Action<string, string>? Failed;

    public void Open(string url) => _ = OpenAndReport(url);

    private async Task OpenAndReport(string url)
    {
        var outcome = await OpenAsync(url).ConfigureAwait(false);
        if (outcome == UrlOpenOutcome.Failed)
            Failed?.Invoke(url, $"Nothing on this machine could open {url} (the opener {StartInfoFor(url).FileName} is missing or failed)");
        else if (outcome == UrlOpenOutcome.Rejected)
            Failed?.Invoke(url, $"The link {url} was not opened: it is not one the game lets out");
    }

    public async Task<UrlOpenOutcome> OpenAsync(string url)
    {
        Opening?.Invoke(url);
        if (!UrlPolicy.IsAllowed(url))
            return UrlOpenOutcome.Rejected;

        bool store = UrlPolicy.IsStoreLink(url);
        string? webPage = store ? UrlPolicy.StoreWebPageFor(url) : null;
        if (store && _system == DesktopSystem.Windows && !_schemeHandled("market"))
            return webPage is not null && await Launch(webPage).ConfigureAwait(false) ? UrlOpenOutcome.OpenedStoreWebPage : UrlOpenOutcome.Failed;

        if (await Launch(url).ConfigureAwait(false))
            return UrlOpenOutcome.Opened;
        if (webPage is not null && await Launch(webPage).ConfigureAwait(false))
            return UrlOpenOutcome.OpenedStoreWebPage;
        return UrlOpenOutcome.Failed;
    }

    /// <summary>How the opener is started for <paramref name="url"/>: the URL is its one and only argument.</summary>
    public ProcessStartInfo StartInfoFor(string url)
    {
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        switch (_system)
        {
            case DesktopSystem.Windows:
                start.FileName = Path.Combine(Environment.SystemDirectory, "rundll32.exe");
                start.ArgumentList.Add("url.dll,FileProtocolHandler");
                break;
            case DesktopSystem.MacOS:
                start.FileName = "/usr/bin/open";
                break;
            default:
                start.FileName = "xdg-open";
                break;
        }
        start.ArgumentList.Add(url);
        return start;
    }

    private async Task<bool> Launch(string url)
    {
        int? exit = await _launcher.RunAsync(StartInfoFor(url)).ConfigureAwait(false);
        if (exit is null)
            return false;
        return _system == DesktopSystem.Windows || exit == 0;
    }

    private static bool HasRegisteredHandler(string scheme) =>
        OperatingSystem.IsWindows() && HasRegisteredHandlerOnWindows(scheme);

    [SupportedOSPlatform("windows")]
    private static bool HasRegisteredHandlerOnWindows(string scheme)
    {
        using var key = Registry.ClassesRoot.OpenSubKey(scheme);
        return key?.GetValue("URL Protocol") is not null;
    }
}
