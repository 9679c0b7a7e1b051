/*
 * Checks how a URL becomes a program start on each desktop system, using a fake launcher that
 * records starts and returns chosen exit codes. OpenAsync is expected to raise Opening, check the
 * URL, start the system's opener and, for a store link that fails, try the store's web page. The
 * tests read both the returned outcome and the recorded starts, since a rejected URL must start
 * nothing. The last test covers the application identifier rule in UrlPolicy.
 */
namespace Skyhop.Game.Tests.Platform;

public class DesktopUrlOpenerTests
{
    /// <summary>
    /// Compared with the file name of the started program, so the folder it lies in does not
    /// matter.
    /// </summary>
    private static readonly string[] Shells = { "sh", "bash", "dash", "zsh", "cmd", "cmd.exe", "powershell", "pwsh", "/bin/sh" };

    /// <summary>
    /// Each URL is paired with whether it should open. The accepted ones contain characters that
    /// matter to a shell, such as &amp;, but are well-formed; the others have a wrong scheme, a bad
    /// form, user details or characters that are not allowed.
    /// </summary>
    public static TheoryData<string, bool> HostileUrls => new()
    {
        // An ampersand is part of a query; without a shell it is just a character of the one argument.
        { "https://example.com/?a=1&b=2", true },
        { "https://example.com/?a=1&&touch%20owned", true },
        { "https://example.com/&& touch owned", false },
        { "https://example.com/\"; touch owned; \"", false },
        { "https://example.com/'x'", false },
        { "https://example.com/a b", false },
        { " https://example.com/", false },
        { "https://example.com/\ttab", false },
        { "https://example.com/\nsecond-line", false },
        { "https://example.com/\u0000nul", false },
        { "https://example.com/$(touch owned)", false },
        { "https://example.com/`touch owned`", false },
        { "https://example.com/;touch owned", false },
        { "https://example.com/|touch", false },
        { "https://example.com/\\..\\", false },
        { "https://example.com/%zz", false },
        { "https://user:pw@example.com/", false },
        { "-https://example.com/", false },
        { "--help", false },
        { "-a Calculator", false },
        { "file:///etc/passwd", false },
        { "FILE:///C:/Windows/System32/calc.exe", false },
        { "javascript:alert(1)", false },
        { "http://example.com/", false },
        { "https:example.com", false },
        { "https://", false },
        { "market:details?id=com.skyhop.game", false },
        { "market://details?id=com.skyhop.game", true },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(HostileUrls))]
    public async Task No_url_reaches_a_shell_or_becomes_an_option(string url, bool opens)
    {
        // The verdict on a URL must not depend on the system, so each one is tried on all of them.
        foreach (var system in Enum.GetValues<DesktopSystem>())
        {
            var launcher = new FakeProcessLauncher();
            // The last argument answers whether a scheme has a handler. Saying yes here keeps the
            // Windows store link from going to the web page.
            var opener = new DesktopUrlOpener(launcher, system, _ => true);

            var outcome = await opener.OpenAsync(url);

            Assert.Equal(opens ? UrlOpenOutcome.Opened : UrlOpenOutcome.Rejected, outcome);
            Assert.Equal(opens ? 1 : 0, launcher.Starts.Count);
            foreach (var start in launcher.Starts)
            {
                Assert.False(start.UseShellExecute);
                // The arguments must go through ArgumentList, which keeps each one separate, and
                // not through the single command-line string.
                Assert.Empty(start.Arguments);
                Assert.DoesNotContain(Path.GetFileName(start.FileName), Shells);
                // The URL is the last argument, whole, and it cannot read as an option.
                Assert.Equal(url, start.ArgumentList[^1]);
                Assert.False(start.ArgumentList[^1].StartsWith('-'));
                // Windows needs one argument before the URL, naming the library function that
                // rundll32 calls.
                Assert.Equal(system == DesktopSystem.Windows ? 2 : 1, start.ArgumentList.Count);
            }
        }
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open", new string[0])]
    [InlineData(DesktopSystem.MacOS, "/usr/bin/open", new string[0])]
    [InlineData(DesktopSystem.Windows, "rundll32.exe", new[] { "url.dll,FileProtocolHandler" })]
    public void Each_system_starts_its_own_opener_with_the_url_as_its_own_argument(DesktopSystem system, string program, string[] before)
    {
        var start = new DesktopUrlOpener(new FakeProcessLauncher(), system).StartInfoFor("https://example.com/");
        // The Windows program may be given with its full path, so its file name alone is compared
        // there.
        Assert.Equal(program, system == DesktopSystem.Windows ? Path.GetFileName(start.FileName) : start.FileName);
        Assert.Equal(before.Append("https://example.com/"), start.ArgumentList);
        Assert.False(start.UseShellExecute);
    }

    /// <summary>
    /// On Linux and macOS a non-zero exit code leads to a second start for the web page, and null
    /// means the program could not start. On Windows the exit code does not count: a registered
    /// scheme is opened even with code 1, and an unregistered one goes straight to the web page in
    /// a single start.
    /// </summary>
    public static TheoryData<DesktopSystem, int?, bool, UrlOpenOutcome, int> StoreFallbacks => new()
    {
        // system, exit code of the store link, store scheme registered (Windows), outcome, programs started
        { DesktopSystem.Linux, 0, true, UrlOpenOutcome.Opened, 1 },
        { DesktopSystem.Linux, 4, true, UrlOpenOutcome.OpenedStoreWebPage, 2 },
        { DesktopSystem.Linux, null, true, UrlOpenOutcome.Failed, 2 },
        { DesktopSystem.MacOS, 1, true, UrlOpenOutcome.OpenedStoreWebPage, 2 },
        { DesktopSystem.Windows, 1, true, UrlOpenOutcome.Opened, 1 },
        { DesktopSystem.Windows, 0, false, UrlOpenOutcome.OpenedStoreWebPage, 1 },
    };

    [Theory]
    [MemberData(nameof(StoreFallbacks))]
    public async Task A_store_link_nothing_handles_opens_the_store_web_page(
        DesktopSystem system, int? storeExit, bool registered, UrlOpenOutcome outcome, int starts)
    {
        const string store = "market://details?id=org.example.app";
        // A launcher that cannot start at all fails the web page too.
        var launcher = new FakeProcessLauncher(url => url == store ? storeExit : storeExit is null ? null : 0);
        // Registration is varied for the market scheme alone; any other scheme is reported as
        // having no handler.
        var opener = new DesktopUrlOpener(launcher, system, scheme => scheme == "market" && registered);

        Assert.Equal(outcome, await opener.OpenAsync(store));

        Assert.Equal(starts, launcher.Starts.Count);
        // The web page must be the last start and carry over the identifier from the store link.
        if (outcome == UrlOpenOutcome.OpenedStoreWebPage)
            Assert.Equal("https://play.skyhop.game/store/apps/details?id=org.example.app", launcher.Starts[^1].ArgumentList[^1]);
    }

    /// <summary>
    /// An identifier that looks like an option, an extra parameter and a search link are all passed
    /// to the system opener, but none can be turned into a web page address.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=--help")]
    [InlineData("market://details?id=org.example.app&x=1")]
    [InlineData("market://search?q=skyhop")]
    public async Task A_store_link_without_a_plain_identifier_has_no_web_page(string store)
    {
        // Code 4 makes the store link fail; the single start then shows that no web page was
        // tried.
        var launcher = new FakeProcessLauncher(_ => 4);
        var opener = new DesktopUrlOpener(launcher, DesktopSystem.Linux);

        Assert.Equal(UrlOpenOutcome.Failed, await opener.OpenAsync(store));
        Assert.Single(launcher.Starts);
    }

    [Fact]
    public async Task Every_request_is_told_before_it_is_checked()
    {
        var opener = new DesktopUrlOpener(new FakeProcessLauncher(), DesktopSystem.Linux);
        var told = new List<string>();
        // Listeners hear of the rejected javascript URL as well, so being told of a URL does not
        // mean it was opened.
        opener.Opening += told.Add;

        await opener.OpenAsync("javascript:alert(1)");
        await opener.OpenAsync("https://example.com/");

        Assert.Equal(new[] { "javascript:alert(1)", "https://example.com/" }, told);
    }

    /// <summary>
    /// An identifier needs at least two words joined by single dots. A word starts with a letter,
    /// and digits and underscores may follow, so a_1.b2 passes while 1a.b and a..b fail.
    /// </summary>
    [Theory]
    [InlineData("com.skyhop.game", true)]
    [InlineData("a.b", true)]
    [InlineData("a_1.b2", true)]
    [InlineData("single", false)]
    [InlineData("a..b", false)]
    [InlineData(".a.b", false)]
    [InlineData("a.b.", false)]
    [InlineData("1a.b", false)]
    [InlineData("a.-b", false)]
    public void Application_identifiers_are_dotted_words(string id, bool valid) =>
        Assert.Equal(valid, UrlPolicy.IsApplicationId(id));
}
