/*
 * Plays level 2 in UiGame and follows the hold guide from its hidden start through the opening tap
 * and the confirmed hold to its dismissal by click or key press. Input is given to the host and
 * takes effect in the Step after it, so each check comes after a step. Dismissal is stored in the
 * finished_guide preference, and a game that starts with it at 1 does not open the guide on the
 * first tap.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(LevelFlowCollection.Name)]
public sealed class GuidePartTests
{
    [Fact]
    public void The_guide_part_carries_the_elements_of_the_hold_guide_and_starts_hidden()
    {
        using var game = new UiGame().Play(2);
        Assert.NotNull(game.Tagged("SensorGuideText").GetComponent<TextElement>());
        Assert.NotNull(game.Tagged("SensorGuideTextSuccess").GetComponent<TextElement>());
        Assert.NotNull(game.Tagged("SensorGuideImage").GetComponent<Image>());
        Assert.False(game.Shown("SensorGuide"));
    }

    [Fact]
    public void The_guide_opens_on_the_first_tap_confirms_the_hold_and_a_click_on_its_button_dismisses_it_for_good()
    {
        using var game = new UiGame().Play(2);
        game.Host.Fire();
        game.Host.Step();
        Assert.True(game.Shown("SensorGuide"));
        Assert.True(game.Shown("SensorGuideText"));
        Assert.True(game.Shown("SensorGuideImage"));
        Assert.False(game.Shown("SensorGuideTextSuccess"));

        game.Host.Hold();
        game.Host.Step();
        Assert.False(game.Shown("SensorGuideText"));
        Assert.False(game.Shown("SensorGuideImage"));
        Assert.True(game.Shown("SensorGuideTextSuccess"));
        game.Host.Release();
        // Half a minute of nothing is not needed: thirty frames after the release the confirmation
        // is still up, so letting go does not close it.
        game.Host.Step(30);
        Assert.True(game.Shown("SensorGuideTextSuccess"));

        game.Click("GotIt");
        Assert.False(game.Shown("SensorGuide"));
        Assert.Equal(1, game.Pref("finished_guide"));
    }

    [Fact]
    public void With_the_keyboard_alone_a_key_press_is_a_tap_on_the_guide_and_dismisses_it_for_good()
    {
        using var game = new UiGame().Play(2);
        game.Host.Fire();
        game.Host.Step();
        Assert.True(game.Shown("SensorGuide"));
        var flash = game.Component<PressFlash>("GuideCanvas");
        // The opening tap slammed the ball; until it lands, a press is no tap at all and the guide stays.
        Assert.True(game.Ball.IsJumping);
        game.Host.Fire();
        game.Host.Step();
        Assert.True(game.Shown("SensorGuide"));
        Assert.True(flash.IsShowing, "a press on the card shows the button pressed");
        // Both must be over before the next press: the ball has to land for the press to count,
        // and the flash has to end so that one seen later belongs to the new press.
        Assert.True(game.Host.StepUntil(() => !game.Ball.IsJumping && !flash.IsShowing, 240));

        game.Host.Fire();
        game.Host.Step();

        Assert.False(game.Shown("SensorGuide"));
        Assert.Equal(1, game.Pref("finished_guide"));
        Assert.False(game.Ball.IsJumping, "the key press that answered the guide slammed the ball too");
        // The card is gone in the frame of the press; the button's pressed look stays a moment after it.
        Assert.True(flash.IsShowing);
        game.Host.Step(20);
        Assert.False(flash.IsShowing);
    }

    [Fact]
    public void Once_the_guide_is_gone_a_key_press_is_a_tap_on_the_field_again()
    {
        using var game = new UiGame(new Dictionary<string, int> { ["finished_guide"] = 1 }).Play(2);
        game.Host.Fire();
        game.Host.Step();
        Assert.False(game.Shown("SensorGuide"));
        // The press slams the ball and leaves the guide's button alone, the reverse of a press
        // that answers the open guide.
        Assert.True(game.Ball.IsJumping);
        Assert.False(game.Component<PressFlash>("GuideCanvas").IsShowing);
    }

    [Fact]
    public void The_guide_picture_turns_its_pages_once_a_second()
    {
        using var game = new UiGame().Play(2);
        game.Host.Fire();
        game.Host.Step();
        var frames = game.Tagged("SensorGuideImage").FindInChildren("Frames")!.GetComponent<Image>()!;
        var book = frames.GetComponent<animationGiftScript>()!;
        // With a single picture the comparison of sets below would hold without any page being
        // turned.
        Assert.True(book.animatedImages!.Length >= 2);

        var seen = new HashSet<string>();
        // Four seconds at 60 frames a second. At one page a second the whole book has to come
        // round within that time for the sets to match.
        for (int i = 0; i < 4 * 60; i++)
        {
            game.Host.Step();
            seen.Add(frames.picture!.Path);
        }
        Assert.Equal(book.animatedImages.Select(p => p.Path).ToHashSet(), seen);
        Assert.All(book.animatedImages, p => Assert.True(p.Width > 0 && p.Height > 0, p.Path));
    }
}
