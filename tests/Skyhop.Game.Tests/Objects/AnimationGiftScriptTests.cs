/*
 * Checks that animationGiftScript chooses its picture from the clock: whole seconds modulo the
 * number of pictures. Build puts the script and the Image it writes to on one Flipbook object, and
 * ObjectScene.Start begins at a given clock, so a case can look at any moment directly.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Objects;

public sealed class AnimationGiftScriptTests
{
    /// <summary>
    /// For example, 7.5 s with three pictures gives 7 % 3 = 1, and 10.2 s with four gives 10 % 4 =
    /// 2.
    /// </summary>
    [Theory]
    // pictures, clock of the first frame shown, picture shown
    [InlineData(3, 0.0, 0)]
    [InlineData(3, 0.999, 0)]
    [InlineData(3, 1.0, 1)]
    [InlineData(3, 2.5, 2)]
    [InlineData(3, 3.0, 0)]
    [InlineData(3, 7.5, 1)]
    [InlineData(1, 42.7, 0)]
    [InlineData(4, 10.2, 2)]
    public void The_flipbook_shows_the_picture_of_the_whole_seconds_of_the_clock(int count, double clock, int shown)
    {
        var pictures = Pictures(count);
        var host = ObjectScene.Start(scene => Build(scene, pictures), clock);

        Assert.Same(pictures[shown], host.Find("Flipbook")!.GetComponent<Image>()!.picture);
    }

    [Fact]
    public void Each_picture_shows_for_one_second_and_the_cycle_starts_over()
    {
        var pictures = Pictures(3);
        // Starting at 0.5 leaves the first picture two quarter-second frames, and later ones get
        // four. Sixteen frames reach 4.25 s, where 4 % 3 = 1. Quarters are exact in binary, so no
        // rounding shifts a change.
        var host = ObjectScene.Start(scene => Build(scene, pictures), clock: 0.5, frameTime: 0.25f);
        var image = host.Find("Flipbook")!.GetComponent<Image>()!;

        var seen = new List<int>();
        for (int frame = 0; frame < 16; frame++)
        {
            seen.Add(Array.IndexOf(pictures, image.picture));
            host.Step();
        }

        Assert.Equal([0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 0, 0, 0, 0, 1, 1], seen);
    }

    [Fact]
    public void A_flipbook_with_nothing_to_show_leaves_the_element_alone()
    {
        var keep = new Picture("keep.png");
        var log = new RecordingLogSink();
        var host = ObjectScene.Start(scene =>
        {
            // Covers two gaps: an empty array, whose length cannot serve as a divisor, and below
            // it a script with pictures but no image to write to.
            Build(scene, []).GetComponent<Image>()!.picture = keep;
            scene.CreateObject("Unset").AddComponent<animationGiftScript>().animatedImages = Pictures(2);
        }, clock: 3.5, log: log);
        host.Step(3);

        Assert.Same(keep, host.Find("Flipbook")!.GetComponent<Image>()!.picture);
        Assert.Empty(log.Lines);
    }

    private static Picture[] Pictures(int count)
    {
        var pictures = new Picture[count];
        for (int i = 0; i < count; i++)
            pictures[i] = new Picture($"frame-{i}.png");
        return pictures;
    }

    private static GameObject Build(Scene scene, Picture[] pictures)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var flipbook = scene.CreateObject("Flipbook", "", canvas);
        var image = flipbook.AddComponent<Image>();
        var script = flipbook.AddComponent<animationGiftScript>();
        script.animatedImages = pictures;
        script.animateImageObj = image;
        return flipbook;
    }
}
