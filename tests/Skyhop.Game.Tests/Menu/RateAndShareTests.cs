/*
 * Presses the rate and share buttons of a built menu and checks what comes out: opened URLs, share
 * sheet calls, clipboard and log. Menu and Shares prepare the usual case on PlatformGame, while
 * the editor and failing-bridge tests assemble a Runtime and HeadlessHost by hand to control which
 * Java classes exist. Much turns on shareButton.IsProcessing, which goes up with a share and comes
 * down when the waiting routine sees the focus, so the order of Focus and Step calls matters.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Platform;

namespace Skyhop.Game.Tests.Menu;

public class RateAndShareTests
{
    /// <summary>
    /// The before action runs ahead of Start, so runtime settings are in place when the scene is
    /// built. The settings are opened because both buttons sit in the panel, which starts hidden.
    /// </summary>
    private static PlatformGame Menu(Action<PlatformGame>? before = null)
    {
        var game = new PlatformGame();
        before?.Invoke(game);
        game.Start(s => MenuScene.Build(s));
        game.Menu<settingsButton>().ShowSettings();
        return game;
    }

    /// <summary>
    /// Call it before the click under test: the list fills through the event, and earlier shares
    /// are not in it.
    /// </summary>
    private static List<(string Subject, string Text, string Title)> Shares(PlatformGame game)
    {
        var shares = new List<(string, string, string)>();
        game.Platform.ShareSheet.Shared += (subject, text, title) => shares.Add((subject, text, title));
        return shares;
    }

    /// <summary>
    /// The first identifier equals the one in the share link, so only the second case can show that
    /// the two come from different places.
    /// </summary>
    [Theory]
    [InlineData("com.skyhop.game")]
    [InlineData("org.example.renamed")]
    public void The_rate_url_carries_the_identifier_the_runtime_reports_and_the_share_link_its_own(string reported)
    {
        var game = Menu(g => g.Runtime.ApplicationId = reported);
        var shares = Shares(game);

        game.Click("RateButton");
        game.Click("ShareButton");

        Assert.Equal(new[] { "market://details?id=" + reported }, game.Urls.Opened);
        var share = Assert.Single(shares);
        Assert.Equal(("Check out this cool game", "https://play.skyhop.game/store/apps/details?id=com.skyhop.game", "Share game"), share);
        Assert.Equal(share.Text, game.Clipboard.Text);
    }

    [Fact]
    public void A_share_is_under_way_until_the_focus_comes_back_and_a_second_one_in_between_does_nothing()
    {
        var game = Menu();
        var shares = Shares(game);
        var share = game.Menu<shareButton>();

        game.Click("ShareButton");
        Assert.True(share.IsProcessing);
        game.Click("ShareButton");
        Assert.Single(shares);
        // The test sends no focus change itself; here the focus returns on its own, within 60
        // frames.
        Assert.True(game.Host.StepUntil(() => !share.IsProcessing, 60));

        game.Click("ShareButton");
        Assert.Equal(2, shares.Count);
    }

    [Fact]
    public void A_second_ShareText_in_the_same_frame_does_nothing()
    {
        var game = Menu();
        var shares = Shares(game);
        // Has to sit on the Menu object, because PressTwice looks for shareButton on its own
        // object.
        game.Host.Find("Menu")!.AddComponent<PressTwice>();

        game.Host.Step();

        Assert.Single(shares);
        // Checked as well as the share, since the second call must stop before it copies anything.
        Assert.Single(game.Clipboard.Copied);
        Assert.True(game.Menu<shareButton>().IsProcessing);
    }

    [Fact]
    public void With_the_focus_already_true_the_routine_ends_on_its_first_wait()
    {
        var game = Menu();
        var shares = Shares(game);
        var share = game.Menu<shareButton>();
        // A loss and a gain ahead of the share leave the focus known as true before the routine
        // first looks at it.
        game.Host.Focus(false);
        game.Host.Step();
        game.Host.Focus(true);
        game.Host.Step();

        game.Click("ShareButton");

        Assert.False(share.IsProcessing);
        game.Click("ShareButton");
        Assert.Equal(2, shares.Count);
    }

    [Fact]
    public void With_no_focus_notification_yet_the_routine_waits_for_the_next_gain()
    {
        // In the editor no share sheet opens, so the only focus changes are those the test sends.
        var game = Menu(g => g.Runtime.IsEditor = true);
        var share = game.Menu<shareButton>();

        game.Click("ShareButton");
        game.Host.Step(120);
        Assert.True(share.IsProcessing);

        // Losing the focus must not end the wait; only the gain after it does.
        game.Host.Focus(false);
        game.Host.Step();
        Assert.True(share.IsProcessing);
        game.Host.Focus(true);
        game.Host.Step();
        Assert.False(share.IsProcessing);
    }

    [Fact]
    public void Inside_the_editor_no_android_call_is_made_but_the_flag_is_set_and_cleared()
    {
        // No Java class at all: any call across the bridge would fail and be logged.
        var game = new PlatformGame();
        var bare = new Runtime(new Preferences(new MemoryPreferenceStore()), new Log(game.LogLines)) { IsEditor = true };
        var host = new HeadlessHost(bare);
        host.Use(s => MenuScene.Build(s));
        host.Step();
        var share = host.Find("Menu")!.GetComponent<shareButton>()!;

        share.ShareText();
        Assert.True(share.IsProcessing);
        host.Focus(false);
        host.Step();
        host.Focus(true);
        host.Step();

        Assert.False(share.IsProcessing);
        Assert.Empty(game.LogLines.Lines);
    }

    /// <summary>
    /// Each case lets the share get one stage further before it fails: no classes, then classes but
    /// no activity, then an activity whose startActivity throws. The last item is text expected in
    /// the error line.
    /// </summary>
    public static TheoryData<string, Action<Runtime>, string> FailingBridges => new()
    {
        { "no intent class", _ => { }, "android.content.Intent" },
        { "no activity", r => AndroidIntent.Define(r.Java), "no current activity" },
        {
            "the activity refuses",
            r =>
            {
                AndroidIntent.Define(r.Java);
                r.Java.CurrentActivity = r.Java.Define("test.Activity").DefineConstructor()
                    .DefineMethod("startActivity", static (in JavaCall c) => throw c.Fail("no activity found"))
                    .New();
            },
            "test.Activity.startActivity: no activity found"
        },
    };

    [Theory]
    [MemberData(nameof(FailingBridges))]
    public void A_failing_bridge_call_ends_the_share_there_and_leaves_it_under_way_for_good(string what, Action<Runtime> bridge, string message)
    {
        var log = new RecordingLogSink();
        var runtime = new Runtime(new Preferences(new MemoryPreferenceStore()), new Log(log));
        bridge(runtime);
        var host = new HeadlessHost(runtime);
        host.Use(s => MenuScene.Build(s));
        host.Step();
        var share = host.Find("Menu")!.GetComponent<shareButton>()!;

        share.ShareText();
        // The same focus round trip that ends a working share; here it must leave the flag up.
        host.Focus(false);
        host.Step();
        host.Focus(true);
        host.Step();
        // Must return at the raised flag: a second attempt would fail too and add a second line,
        // which Assert.Single would catch.
        share.ShareText();
        host.Step();

        Assert.True(share.IsProcessing, what);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(message, line.Line);
    }

    private sealed class PressTwice : Component
    {
        protected override void OnFrame()
        {
            var share = GetComponent<shareButton>()!;
            share.ShareText();
            share.ShareText();
            // Without this it would press again in every later frame.
            Enabled = false;
        }
    }
}
