/*
 * Opens the store page through the installed desktop platform and checks that a failure reaches
 * both the player's notices and the log, while a success reaches neither.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Platform;

public class OpenFailureTests
{
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void A_store_page_that_nothing_opens_shows_a_notice_and_logs_why(int exitCode, bool failed)
    {
        var lines = new RecordingLogSink();
        var runtime = new Runtime(log: new Log(lines));
        var host = new HeadlessHost(runtime).Use(_ => { });
        // The same exit code answers each start, so with 3 the web page fails after the store link
        // and the whole request fails.
        var opener = new DesktopUrlOpener(new FakeProcessLauncher(_ => exitCode), DesktopSystem.Linux);
        var platform = DesktopPlatform.Install(runtime, new RecordingClipboard(), opener, new FixedTime());
        host.Step();

        opener.Open("market://details?id=" + GameSettings.ApplicationId);
        // A frame runs after the request before the notices are read.
        host.Step();

        Assert.Equal(failed, platform.Notices.Open.Any(n => n.Text == DesktopPlatform.OpenFailedNote));
        Assert.Equal(failed, lines.Lines.Any(l => l.Level == LogLevel.Error && l.Line.Contains("could open market://details")));
    }
}
