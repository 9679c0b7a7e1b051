/*
 * Checks that ScenePreparer makes the glyphs and pictures of hidden objects ready in small pieces
 * before anything shows them. Each test builds a scene on a headless host, steps the host so that
 * the scene is loaded, and then calls the preparer's Step by hand. The first call after a load
 * does no work; later calls work within budgetMs until Done. Progress is read from the font
 * atlas's Version, which rises as glyphs are added, and from the list that the picture callback
 * fills.
 */
using Skyhop.Desktop.Backend;
using Skyhop.Desktop.Tests.Program;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class ScenePreparerTests
{
    /// <summary>A scene whose one hidden screen holds a text and a picture, loaded.</summary>
    private static HeadlessHost HiddenGuide(Font font, string words, Picture picture)
    {
        // The font and picture come from the caller, which watches the same objects afterwards to
        // see what the preparer did to them.
        var host = new HeadlessHost();
        host.Use(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var screen = scene.CreateObject("Guide", parent: canvas);
            // The screen stays inactive, so the host's own frame adds no glyph for its text;
            // whatever reaches the atlas later was put there by the preparer.
            screen.SetActive(false);
            var text = scene.CreateObject("Text", parent: screen).AddComponent<TextElement>();
            text.font = font;
            text.fontSize = 40;
            text.text = words;
            text.sizeDelta = new System.Numerics.Vector2(900, 100);
            scene.CreateObject("Picture", parent: screen).AddComponent<Image>().picture = picture;
        });
        // One frame is run so that callers get a loaded scene and can find its objects through
        // Scenes.Active.
        host.Step();
        return host;
    }

    /// <summary>The game's font with an empty atlas of its own, so that no test finds another's glyphs in it.</summary>
    private static Font FreshFont() =>
        Font.LoadFile(Path.Combine(ProgramRun.RepositoryContent(), "Fonts", "Fredoka_400Regular.ttf"));

    [Fact]
    public void A_hidden_screens_glyphs_and_pictures_are_made_a_little_each_frame_after_the_load()
    {
        var font = FreshFont();
        var picture = new Picture("Pictures/guide.png", 4, 4);
        var host = HiddenGuide(font, "Hold to keep the ball still", picture);
        var loaded = new List<Picture>();
        var preparer = new ScenePreparer();
        var text = host.Runtime.Scenes.Active!.FindByName("Text")!.GetComponent<TextElement>()!;

        // Even with a whole second to spend, the step that meets a newly loaded scene must leave
        // the atlas at version 0 and hand over no picture.
        preparer.Step(host.Runtime, loaded.Add, budgetMs: 1000);
        Assert.Equal(0, font.Atlas.Version);
        Assert.Empty(loaded);

        // The cap turns a preparer that never finishes into a failed assertion instead of a test
        // that hangs.
        int steps = 0;
        while (!preparer.Done && steps < 1000)
        {
            // A budget of 0 still lets one piece through, so the number of steps shows how finely
            // the work is split. The text has 13 different letters, which is why more than 10
            // steps are expected.
            preparer.Step(host.Runtime, loaded.Add, budgetMs: 0);
            steps++;
        }
        Assert.True(preparer.Done);
        Assert.Equal([picture], loaded);
        // A glyph a step at the least budget: the text's letters took several frames, not one.
        Assert.True(steps > 10, $"{steps} steps");
        Assert.True(font.Atlas.Version > 0);
        // Building the mesh needs every glyph of the text. An unchanged version afterwards proves
        // that they were all in the atlas already.
        int version = font.Atlas.Version;
        Assert.True(text.GetMesh().VertexCount > 0);
        Assert.Equal(version, font.Atlas.Version);
    }

    [Fact]
    public void A_picture_still_being_read_waits_while_the_texts_go_on()
    {
        var font = FreshFont();
        var picture = new Picture("Pictures/guide.png", 4, 4);
        var host = HiddenGuide(font, "Hold", picture);
        var asked = new List<Picture>();
        var loaded = new List<Picture>();
        bool read = false;
        var preparer = new ScenePreparer();

        // The lambda captures the variable and not its value, so the answer follows the flag when
        // the test sets it later. Each question is also noted, which tells a picture that was
        // asked for from one that was handed over.
        Func<Picture, bool> reader = p => { asked.Add(p); return read; };
        // The load's frame is left alone.
        preparer.Step(host.Runtime, loaded.Add, budgetMs: 1000, readPicture: reader);
        Assert.Empty(asked);
        Assert.Equal(0, font.Atlas.Version);

        // The next starts the reading; unread, the picture waits, and the text is prepared all the same.
        for (int i = 0; i < 5; i++)
            preparer.Step(host.Runtime, loaded.Add, budgetMs: 1000, readPicture: reader);
        Assert.Equal(picture, asked[0]);
        Assert.Empty(loaded);
        Assert.True(font.Atlas.Version > 0);
        Assert.False(preparer.Done);

        // Once the reader says yes, a single step hands the picture over and completes the work,
        // since the text was finished in the steps before.
        read = true;
        preparer.Step(host.Runtime, loaded.Add, budgetMs: 1000, readPicture: _ => read);
        Assert.Equal([picture], loaded);
        Assert.True(preparer.Done);
    }

    [Fact]
    public void A_hidden_cards_big_title_has_its_glyphs_drawn_before_it_shows_and_showing_it_adds_none()
    {
        var font = Font.LoadFile(Path.Combine(ProgramRun.RepositoryContent(), "Fonts", "Fredoka_600SemiBold.ttf"));
        var host = new HeadlessHost();
        host.Use(scene =>
        {
            // The same kind of hidden scene as in the other tests, but with a RichTextLabel, whose
            // glyphs must be found as well as a TextElement's.
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var card = scene.CreateObject("Card", parent: canvas);
            card.SetActive(false);
            var title = scene.CreateObject("Title", parent: card).AddComponent<RichTextLabel>();
            title.font = font;
            title.fontSize = 64;
            title.text = "Level complete!";
            title.sizeDelta = new System.Numerics.Vector2(900, 120);
        });
        host.Step();
        var preparer = new ScenePreparer();
        // This step falls on the load's frame and does no work, so it is left out of the count
        // below.
        preparer.Step(host.Runtime, _ => { }, budgetMs: 1000);
        int steps = 0;
        while (!preparer.Done && steps < 1000)
        {
            preparer.Step(host.Runtime, _ => { }, budgetMs: 0);
            steps++;
        }
        Assert.True(preparer.Done);
        // "Level complete!" has 10 different characters besides the space; at one glyph a step
        // that takes at least 10 steps.
        Assert.True(steps >= 10, $"{steps} steps");
        int version = font.Atlas.Version;
        Assert.True(version > 0);

        var card = host.Runtime.Scenes.Active!.FindByName("Card")!;
        // Showing the card and running a frame lays the title out for real. All 15 characters, the
        // space included, must be there with the atlas version unmoved.
        card.SetActive(true);
        host.Step();
        var label = card.FindInChildren("Title")!.GetComponent<RichTextLabel>()!;
        Assert.Equal(15, label.CharacterCount);
        Assert.Equal(version, font.Atlas.Version);
    }

    [Fact]
    public void A_flipbooks_later_pictures_are_read_with_the_scene_and_made_ready_before_it_is_idle()
    {
        var first = new Picture("Pictures/up.png", 4, 4);
        var second = new Picture("Pictures/down.png", 4, 4);
        var third = new Picture("Pictures/shift.png", 4, 4);
        var host = new HeadlessHost();
        host.Use(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var frames = scene.CreateObject("Frames", parent: canvas);
            var image = frames.AddComponent<Image>();
            image.picture = first;
            var flipbook = frames.AddComponent<animationGiftScript>();
            // The Image holds only the first picture; the other two can be reached only through
            // the flipbook's own list.
            flipbook.animatedImages = [first, second, third];
            flipbook.animateImageObj = image;
        });
        host.Step();
        var asked = new List<Picture>();
        var loaded = new List<Picture>();
        var preparer = new ScenePreparer();
        Func<Picture, bool> reader = p => { asked.Add(p); return true; };

        preparer.Step(host.Runtime, loaded.Add, budgetMs: 0, readPicture: reader);
        Assert.False(preparer.Idle);
        preparer.Step(host.Runtime, loaded.Add, budgetMs: 0, readPicture: reader);
        // Every picture the flipbook will show starts reading at once, not only the one it shows now.
        Assert.Subset(asked.ToHashSet(), new HashSet<Picture> { first, second, third });
        int steps = 0;
        while (!preparer.Done && steps < 100)
        {
            // Idle must not come before Done: as long as any piece is left, the preparer still
            // counts as busy.
            Assert.False(preparer.Idle);
            preparer.Step(host.Runtime, loaded.Add, budgetMs: 0, readPicture: reader);
            steps++;
        }
        // Compared as sets, so neither the order of the pictures nor a repeated one matters here.
        Assert.Equal(new HashSet<Picture> { first, second, third }, loaded.ToHashSet());
        // The frame after the last piece has nothing extra in it; a new scene's load frame has.
        preparer.Step(host.Runtime, loaded.Add, budgetMs: 0, readPicture: reader);
        Assert.True(preparer.Idle);
        // Loading the scene again and stepping the host gives the preparer a new scene to notice,
        // which must end the idle state.
        host.Runtime.Scenes.Load(0);
        host.Step();
        preparer.Step(host.Runtime, loaded.Add, budgetMs: 0, readPicture: reader);
        Assert.False(preparer.Idle);
    }
}
