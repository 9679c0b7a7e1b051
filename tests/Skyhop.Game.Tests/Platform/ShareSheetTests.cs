/*
 * Sends text the way an Android app does, by building an intent, wrapping it in a chooser and
 * starting that on the current activity, and checks what the desktop does in its place. The call
 * itself raises Shared, fills the clipboard and opens a note; the focus changes only arrive in
 * later frames. Anything but a text chooser has to throw and leave no trace.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Platform;

public class ShareSheetTests
{
    /// <summary>
    /// Builds the intent through the bridge with the same string keys that the sheet reads back, so
    /// subject and text arrive only if both sides agree on the constants.
    /// </summary>
    private static JavaObject TextIntent(JavaBridge java, string subject, string text)
    {
        var intent = java.New(AndroidIntent.ClassName);
        intent.Call("setAction", AndroidIntent.ACTION_SEND);
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", AndroidIntent.EXTRA_SUBJECT, subject);
        intent.Call("putExtra", AndroidIntent.EXTRA_TEXT, text);
        return intent;
    }

    [Theory]
    [InlineData("ACTION_SEND", "android.intent.action.SEND")]
    [InlineData("EXTRA_SUBJECT", "android.intent.extra.SUBJECT")]
    [InlineData("EXTRA_TEXT", "android.intent.extra.TEXT")]
    public void The_intent_class_carries_the_constants_of_the_device(string field, string value) =>
        Assert.Equal(value, new PlatformGame().Java.GetClass("android.content.Intent").GetStatic<string>(field));

    [Fact]
    public void Starting_a_text_chooser_copies_the_text_says_so_and_takes_the_focus_for_a_while()
    {
        var game = new PlatformGame();
        // A short cover keeps the frame count below small. The loss is reported in frame 1, frames
        // 2 to 4 are the three covered ones, and the focus returns in frame 5.
        game.Platform.ShareSheet.CoverFrames = 3;
        var focus = new List<bool>();
        game.Start(s => s.CreateObject("Listener").AddComponent(new FocusProbe(focus)));
        var shared = new List<(string, string, string)>();
        game.Platform.ShareSheet.Shared += (subject, text, title) => shared.Add((subject, text, title));

        var intentClass = game.Java.GetClass(AndroidIntent.ClassName);
        var intent = TextIntent(game.Java, "Subject", "https://example.com/x");
        var chooser = intentClass.CallStatic<JavaObject>("createChooser", intent, "Title")!;
        game.Java.CurrentActivity.Call("startActivity", chooser);

        // Checked before any step, so sharing and copying must be finished when startActivity
        // returns.
        Assert.Equal(new[] { ("Subject", "https://example.com/x", "Title") }, shared);
        Assert.Equal(new[] { "https://example.com/x" }, game.Clipboard.Copied);
        var note = Assert.Single(game.Platform.Notices.Open);
        Assert.Equal(NoticeKind.Note, note.Kind);
        Assert.Equal(ShareSheet.CopiedNote, note.Text);

        // Lost at the next frame's input step, back once the sheet has been up for its frames.
        game.Host.Step();
        // The list holds a single entry, so the probe was not told of the focus it had from the
        // start; only changes are reported.
        Assert.Equal(new[] { false }, focus);
        game.Host.Step(3);
        Assert.Equal(new[] { false }, focus);
        game.Host.Step();
        Assert.Equal(new[] { false, true }, focus);

        game.Host.StepUntil(() => game.Platform.Notices.Open.Count == 0, 600);
        Assert.True(note.Closed.IsDone);
        // Time advances by whole frames, so the note may outlast its limit by part of one; 0.02
        // seconds allows for that.
        Assert.InRange(note.Elapsed, ShareSheet.NoteSeconds, ShareSheet.NoteSeconds + 0.02f);
    }

    [Fact]
    public void Intents_the_desktop_cannot_handle_fail_like_an_activity_that_is_not_found()
    {
        var game = new PlatformGame();
        var view = game.Java.New(AndroidIntent.ClassName);
        view.Call("setAction", "android.intent.action.VIEW");
        // Two ways to be refused: an intent with an action other than sending, and an argument
        // that is no intent at all. The asserts at the end show that neither got as far as the
        // clipboard or the focus.
        var e = Assert.Throws<JavaException>(() => game.Java.CurrentActivity.Call("startActivity", view));
        Assert.Contains("startActivity", e.Message);
        Assert.Throws<JavaException>(() => game.Java.CurrentActivity.Call("startActivity", "not an intent"));
        Assert.Empty(game.Clipboard.Copied);
        Assert.False(game.Runtime.FocusCovered);
    }

    /// <summary>
    /// Appends to a list owned by the test, which keeps the order of changes as well as the latest
    /// state.
    /// </summary>
    private sealed class FocusProbe(List<bool> seen) : Component
    {
        protected override void OnFocus(bool focused) => seen.Add(focused);
    }
}
