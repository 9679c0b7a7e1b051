/*
 * Checks how NoticeView shows what ScreenNotices holds, either as a small note or as the rating
 * card. A notice is raised through the game's own buttons or by calling Show on the service,
 * followed by a step that lets the view draw it. The tests then read the box, the card and their
 * texts, and see them close by time or by click.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

[Collection(LevelFlowCollection.Name)]
public sealed class NoticeViewTests
{
    [Fact]
    public void A_share_shows_the_copied_note_until_it_closes_by_itself()
    {
        using var game = new UiGame().Play(1);
        var view = game.Component<NoticeView>("NoticeView");
        Assert.False(view.noteBox!.ActiveSelf);

        game.Click("SettingsButton");
        game.Click("ShareButton");
        // Drawn in the frame of the click.
        Assert.True(view.noteBox.ActiveInHierarchy);
        Assert.Equal(ShareSheet.CopiedNote, view.noteText!.text);

        // The note's seconds at 60 frames each, and two frames more so that rounding cannot leave
        // it open.
        game.Host.Step((int)(ShareSheet.NoteSeconds * 60) + 2);
        Assert.False(view.noteBox.ActiveSelf);
        Assert.Null(view.ShownNote);
    }

    [Fact]
    public void The_rating_card_shows_its_title_and_text_and_its_close_button_closes_it_early()
    {
        using var game = new UiGame().Play(1);
        var view = game.Component<NoticeView>("NoticeView");
        var notices = game.Runtime.Services.Get<ScreenNotices>();
        // The returned notice is kept to show that the click closes the notice itself and not just
        // the card's object.
        var card = notices.Show(NoticeKind.RatingCard, LocalReviewService.CardTitle, LocalReviewService.CardText, LocalReviewService.CardSeconds);
        game.Host.Step();

        Assert.True(view.card!.ActiveInHierarchy);
        Assert.Equal(LocalReviewService.CardTitle, view.cardTitle!.text);
        Assert.Equal(LocalReviewService.CardText, view.cardText!.text);
        Assert.False(view.noteBox!.ActiveSelf);

        game.Click("Close");
        Assert.False(card.IsOpen);
        Assert.False(view.card.ActiveSelf);
        // The card took the click: the title screen is still up.
        Assert.True(game.Shown("MainScreen"));
    }

    [Fact]
    public void A_long_note_wraps_and_its_box_grows_to_hold_every_line()
    {
        using var game = new UiGame().Play(1);
        var view = game.Component<NoticeView>("NoticeView");
        var notices = game.Runtime.Services.Get<ScreenNotices>();
        var box = view.noteBox!.GetComponent<UiElement>()!;

        var shortNote = notices.Show(NoticeKind.Note, "", "Link copied", 5f);
        game.Host.Step();
        float oneLine = box.sizeDelta.Y;
        // Closed first, so that the next height measured belongs to the long note alone.
        notices.Close(shortNote);
        notices.Show(NoticeKind.Note, "", BrokenLevels.NoticeText(3, "Scenes/Level-4.json: $.objects[0].name: malformed JSON at line 1, byte 26: Expected depth to be zero"), 5f);
        game.Host.Step();

        Assert.True(view.noteText!.Layout.LineCount >= 2);
        Assert.True(box.sizeDelta.Y > oneLine, $"the box stayed {box.sizeDelta.Y} high for {view.noteText.Layout.LineCount} lines");
        // Level index 3 is shown as level 4, and the error is shortened: the JSON path after the
        // file name and the detail after the byte number are left out.
        Assert.Equal("Level 4 could not be loaded: Scenes/Level-4.json: malformed JSON at line 1, byte 26", view.noteText.text);
    }
}
