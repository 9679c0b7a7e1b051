/*
 * Measures whether texts stay inside their boxes, using the mesh that is really drawn. Three
 * sources are covered: what the scenes contain once loaded, strings that components write later,
 * and the full sentences of the typewriters. The latter two are put into the element by hand and
 * measured at once, without stepping a frame. AssertFits does the measuring for all of them.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

[Collection(LevelFlowCollection.Name)]
public sealed class TextFitTests
{
    /// <summary>Texts that components write in at run time, beside what the parts carry.</summary>
    public static TheoryData<int, string, string> WrittenTexts()
    {
        // Created outside any scene just to read their default texts, so a changed default is
        // measured without editing this table. The times and level numbers below are written out
        // with wide digits.
        var hold = new HoldModeButton();
        var result = new LevelResult();
        return new TheoryData<int, string, string>
        {
            { 1, "Canvas/ButtonsPanel/HoldModeButton/Label", hold.pressedText },
            { 1, "Canvas/ButtonsPanel/HoldModeButton/Label", hold.toggleText },
            { 1, "Canvas/LevelText/Card/Next/Text", result.nextLevelText },
            { 1, "Canvas/LevelText/Card/Next/Text", result.lastLevelText },
            { 1, "Canvas/LevelText/Card/Result/Time", "Your time 188.8 s   ·   Par 188.8 s" },
            { 1, "Canvas/LevelLabel/Text", "Level 88" },
            { 1, "Canvas/NoticeView/Note/Text", ShareSheet.CopiedNote },
            { 1, "Canvas/NoticeView/RatingCard/Title", LocalReviewService.CardTitle },
            { 1, "Canvas/NoticeView/RatingCard/Text", LocalReviewService.CardText },
        };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_text_of_the_parts_fits_its_box(int level)
    {
        using var game = new UiGame().Play(level);
        var texts = new List<TextElement>();
        game.Runtime.CollectComponents(texts);
        // An empty list would let the loop pass without measuring anything.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
            AssertFits(text);
    }

    [Theory]
    [MemberData(nameof(WrittenTexts))]
    public void The_texts_written_at_run_time_fit_their_boxes(int level, string path, string value)
    {
        using var game = new UiGame().Play(level);
        var text = Find(game, path).GetComponent<TextElement>()!;
        // No frame is stepped between writing and measuring, so no component can replace the value
        // first.
        text.text = value;
        AssertFits(text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_whole_texts_the_typewriters_type_fit_their_boxes(int level)
    {
        using var game = new UiGame().Play(level);
        var typewriters = new List<TypeWriterEffect>();
        game.Runtime.CollectComponents(typewriters);
        Assert.NotEmpty(typewriters);
        foreach (var typewriter in typewriters)
        {
            var text = typewriter.GetComponent<TextElement>()!;
            // After one frame a typewriter has typed only its first few characters; the finished
            // sentence is what needs the room.
            text.text = typewriter.fullText!;
            AssertFits(text);
        }
    }

    /// <summary>
    /// Resolves a path from a named root through direct children; a missing or ambiguous child
    /// throws.
    /// </summary>
    private static GameObject Find(UiGame game, string path)
    {
        var names = path.Split('/');
        var at = game.Named(names[0]);
        for (int i = 1; i < names.Length; i++)
            at = at.Children.Single(c => c.Name == names[i]);
        return at;
    }

    /// <summary>
    /// Takes the bounding rectangle of the mesh's vertices and compares it with the element's local
    /// rectangle, each side on its own, so a text that is narrow enough but shifted out of its box
    /// fails too.
    /// </summary>
    private static void AssertFits(TextElement text)
    {
        var mesh = text.GetMesh();
        // Without vertices the extremes below would keep their starting values and fail the check,
        // so a text that draws nothing counts as fitting.
        if (mesh.VertexCount == 0)
            return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in mesh.Vertices)
        {
            minX = MathF.Min(minX, v.position.X);
            maxX = MathF.Max(maxX, v.position.X);
            minY = MathF.Min(minY, v.position.Y);
            maxY = MathF.Max(maxY, v.position.Y);
        }
        var box = text.LocalRect;
        // A glyph's bitmap may reach a pixel or two past its advance; more than that is a text that spills.
        const float slack = 3f;
        string what = $"'{text.GameObject.Name}' under '{text.GameObject.Parent?.Name}' (\"{text.text}\")";
        // With a box from -50 to 50, a text from -52.5 to 52 passes, while one starting at -54
        // fails.
        Assert.True(minX >= box.X - slack && maxX <= box.XMax + slack, $"{what} is {maxX - minX:0} wide in a box of {box.Width:0}");
        Assert.True(minY >= box.Y - slack && maxY <= box.YMax + slack, $"{what} is {maxY - minY:0} tall in a box of {box.Height:0}");
    }
}
