/*
 * Checks the first-frame warm-up against a game whose scene is only registered, never loaded. Two
 * fonts tell the cases apart: one serves a visible title, the other a line on an inactive card.
 * Start takes the game, Finish takes what Start returns, and the assertions then compare the atlas
 * versions and the game's state with those from before.
 */
using Skyhop.Desktop.Backend;
using Skyhop.Desktop.Tests.Program;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class FirstFrameWarmUpTests
{
    [Fact]
    public void TheWarmUpDrawsTheGlyphsTheFirstFrameShowsAndLeavesTheGameUntouched()
    {
        var font = Font.LoadFile(Path.Combine(ProgramRun.RepositoryContent(), "Fonts", "Fredoka_600SemiBold.ttf"));
        var hiddenFont = Font.LoadFile(Path.Combine(ProgramRun.RepositoryContent(), "Fonts", "Fredoka_400Regular.ttf"));
        var game = new Runtime();
        game.Assets.Register("Fonts/Title.ttf", font);
        game.Assets.Register("Fonts/Card.ttf", hiddenFont);
        int built = 0;
        game.Scenes.Source = new CodeSceneSource().Add("First", scene =>
        {
            // Incremented atomically, so the count holds on whichever thread the scene is built.
            Interlocked.Increment(ref built);
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var text = scene.CreateObject("Title", parent: canvas).AddComponent<TextElement>();
            text.font = game.Assets.TryGet<Font>("Fonts/Title.ttf");
            text.text = "Skyhop";
            text.fontSize = 48;
            text.sizeDelta = new System.Numerics.Vector2(400, 100);
            // A card that is not up yet: the scene preparer draws its glyphs later, a little a frame.
            var card = scene.CreateObject("Card", parent: canvas);
            var line = scene.CreateObject("Line", parent: card).AddComponent<TextElement>();
            line.font = game.Assets.TryGet<Font>("Fonts/Card.ttf");
            line.text = "Missed!";
            line.fontSize = 48;
            line.sizeDelta = new System.Numerics.Vector2(400, 100);
            card.SetActive(false);
        });
        game.Scenes.SetBuildList(new[] { "First" });
        // Both versions are read before the warm-up, because a changed version is the test's only
        // sign that glyphs were drawn.
        int versionBefore = font.Atlas.Version;
        int hiddenBefore = hiddenFont.Atlas.Version;

        FirstFrameWarmUp.Finish(FirstFrameWarmUp.Start(game));

        Assert.Equal(1, built);
        Assert.NotEqual(versionBefore, font.Atlas.Version);
        Assert.Equal(hiddenBefore, hiddenFont.Atlas.Version);
        // The scene was built once, yet this runtime has no active scene, frame or component, so
        // the build ran elsewhere.
        Assert.Null(game.Scenes.Active);
        Assert.Equal(0, game.Clock.Frame);
        Assert.Empty(game.LiveComponents());
    }
}
