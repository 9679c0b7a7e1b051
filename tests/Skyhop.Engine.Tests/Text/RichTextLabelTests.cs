/*
 * Checks how a rich text label breaks text into lines, places and aligns characters, and keeps an
 * offset and a colour for each of them. Tests build a label through Show, which runs one frame on
 * a headless host, then change it and read the layout back, some after another step and some at
 * once. Characters are addressed by their index in the text, line breaks and spaces included.
 * Positions are relative to the middle of the label, with Y pointing up.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

public sealed class RichTextLabelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own font
    /// and Dispose frees it afterwards.
    /// </summary>
    private readonly Font _font = TestFonts.Regular();

    public void Dispose() => _font.Dispose();

    /// <summary>
    /// Puts one label, 200 units high and with text size 24, on a canvas. The host is returned with
    /// it so that a test can step again after a change. The font may be left out by tests that need
    /// only counts, lines or character state.
    /// </summary>
    private static (HeadlessHost Host, RichTextLabel Label) Show(string text, Font? font = null, float width = 400f, bool wrap = true)
    {
        var host = new HeadlessHost();
        RichTextLabel label = null!;
        host.Use(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            label = scene.CreateObject("Label", parent: canvas).AddComponent<RichTextLabel>();
            label.text = text;
            label.font = font;
            label.fontSize = 24;
            label.wrap = wrap;
            label.sizeDelta = new Vector2(width, 200f);
        });
        host.Step();
        return (host, label);
    }

    /// <summary>
    /// Joins the lines as first and last character index, both inclusive, so one string shows the
    /// whole breakdown.
    /// </summary>
    private static string Table(RichTextLabel label) =>
        string.Join(" ", Enumerable.Range(0, label.LineCount).Select(i => label.GetLine(i).ToString()));

    /// <summary>
    /// A line break belongs to the line it ends, so "ab\ncd" gives 0..2 and 3..4. A break at the
    /// end opens an empty line, shown with its last index one below its first, as in 3..2, while
    /// empty text has no lines at all.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "[0..0]")]
    [InlineData("ab cd", "[0..4]")]
    [InlineData("ab\ncd", "[0..2] [3..4]")]
    [InlineData("ab\n\ncd", "[0..2] [3..3] [4..5]")]
    [InlineData("ab\n", "[0..2] [3..2]")]
    [InlineData("\n", "[0..0] [1..0]")]
    public void Lines_break_at_line_breaks_and_count_every_character(string text, string table)
    {
        var (_, label) = Show(text, font: null);

        Assert.Equal(table, Table(label));
        Assert.Equal(text.Length, label.CharacterCount);
    }

    [Fact]
    public void A_narrow_label_wraps_after_the_space_and_breaks_a_word_too_long_for_it()
    {
        float word = _font.GetAdvance('w', 24) * 5f;
        // Room for "wwwww" and a little more, not for a second word.
        var (_, label) = Show("wwwww wwwww wwwwwwwwwwww", _font, width: word + 4f);

        // The space stays at the end of its line even though it has no room there. The 12-letter
        // word starts at index 12 and is cut into 5, 5 and 2 letters.
        Assert.Equal("[0..5] [6..11] [12..16] [17..21] [22..23]", Table(label));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_end_lines()
    {
        var (_, label) = Show("wwwww wwwww\nw", _font, width: 10f, wrap: false);

        // Index 11 is the line break, which ends the first line although the text is far wider
        // than the label.
        Assert.Equal("[0..11] [12..12]", Table(label));
    }

    [Fact]
    public void Places_run_along_each_line_from_the_top_left_and_lines_go_down()
    {
        var (_, label) = Show("ab c\nd", _font);

        var a = label.GetCharacterPlace(0);
        var b = label.GetCharacterPlace(1);
        var space = label.GetCharacterPlace(2);
        var c = label.GetCharacterPlace(3);
        // Index 4 is the line break, so d is character 5.
        var d = label.GetCharacterPlace(5);
        // Half of the width of 400 to the left of the middle.
        Assert.Equal(-200f, a.X);
        Assert.True(a.X < b.X && b.X < space.X && space.X < c.X);
        Assert.Equal(a.Y, c.Y);
        Assert.Equal(a.X, d.X);
        Assert.Equal(_font.GetLineHeight(24), a.Y - d.Y, 3);
        // The top edge is at 100, half of the height, and the first line lies within one line
        // height below it.
        Assert.True(a.Y < 100f && a.Y > 100f - _font.GetLineHeight(24));
    }

    [Fact]
    public void The_layout_follows_the_text_and_keeps_the_state_of_the_characters_that_stay()
    {
        var (host, label) = Show("abc");
        label.SetCharacterOffset(1, new Vector3(1f, 2f, 3f));
        label.SetCharacterColor(1, FloatColor.Black);

        label.text = "abcd\ne";
        host.Step();

        Assert.Equal(6, label.CharacterCount);
        Assert.Equal(2, label.LineCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), label.GetCharacterOffset(1));
        Assert.Equal(FloatColor.Black, label.GetCharacterColor(1));
        // Character 4 did not exist before, so it starts with no offset and the label's own
        // colour, while character 1 keeps what was set for its index.
        Assert.Equal(Vector3.Zero, label.GetCharacterOffset(4));
        Assert.Equal(label.color, label.GetCharacterColor(4));
    }

    [Fact]
    public void A_new_label_colour_repaints_every_character()
    {
        var (host, label) = Show("ab");
        label.SetCharacterColor(0, FloatColor.Black);
        var red = new FloatColor(1f, 0f, 0f);

        label.color = red;
        host.Step();

        // Setting the label's colour also replaces a colour given to a single character.
        Assert.Equal(red, label.GetCharacterColor(0));
        Assert.Equal(red, label.GetCharacterColor(1));
    }

    [Fact]
    public void Characters_outside_the_text_are_refused()
    {
        var (_, label) = Show("ab");

        Assert.Throws<ArgumentOutOfRangeException>(() => label.GetCharacterOffset(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => label.SetCharacterColor(-1, FloatColor.Black));
        Assert.Throws<ArgumentOutOfRangeException>(() => label.GetLine(1));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f)]
    [InlineData(TextAlignment.Top, 0.5f)]
    [InlineData(TextAlignment.Right, 1f)]
    public void Alignment_moves_each_line_across_by_the_room_it_leaves(TextAlignment alignment, float share)
    {
        var (host, label) = Show("ab  ", _font);
        float left = label.GetCharacterPlace(0).X;
        // The trailing spaces take no room: the line ends where b's advance does.
        float width = label.GetCharacterPlace(1).X - left + _font.GetAdvance('b', 24);

        label.alignment = alignment;
        host.Step();

        Assert.Equal(left + share * (400f - width), label.GetCharacterPlace(0).X, 3);
    }

    [Fact]
    public void Centred_vertically_the_line_sits_lower_than_at_the_top()
    {
        var (host, label) = Show("ab", _font);
        float top = label.GetCharacterPlace(0).Y;

        label.alignment = TextAlignment.Center;
        host.Step();

        // Descent is negative, so subtracting it adds the part below the baseline. The line gap is
        // left out, as a single line has no neighbour to keep away from.
        float block = (_font.Ascent - _font.Descent) * _font.ScaleFor(24);
        Assert.Equal(top - (200f - block) / 2f, label.GetCharacterPlace(0).Y, 3);
    }

    [Fact]
    public void Each_character_keeps_its_glyph_and_a_space_has_none_to_draw()
    {
        var (_, label) = Show("a b", _font);

        var glyphs = label.LaidOutGlyphs;
        Assert.Equal(3, glyphs.Length);
        Assert.True(glyphs[0].HasBitmap);
        Assert.Equal(_font.GetGlyph('a', 24).AtlasX, glyphs[0].AtlasX);
        // The space still takes a slot in the list, which keeps glyph indices equal to character
        // indices.
        Assert.False(glyphs[1].HasBitmap);
        Assert.Equal(_font.GetGlyph('b', 24).Index, glyphs[2].Index);
    }

    [Fact]
    public void Moving_and_painting_characters_does_not_lay_the_label_out_again_but_a_new_text_or_size_does()
    {
        var (host, label) = Show("abc", _font);
        int version = label.LayoutVersion;

        label.SetCharacterOffset(0, new Vector3(0.5f, 0.5f, 0f));
        label.SetCharacterColor(1, FloatColor.Black);
        host.Step(3);
        // Reading the count brings the layout up to date if it is stale, so the version afterwards
        // tells whether a new layout was needed.
        _ = label.CharacterCount;
        Assert.Equal(version, label.LayoutVersion);

        label.text = "abd";
        // No frame runs between the change and this read, so the layout is made on demand and must
        // happen exactly once.
        _ = label.CharacterCount;
        Assert.Equal(version + 1, label.LayoutVersion);

        label.sizeDelta = new Vector2(300f, 200f);
        _ = label.CharacterCount;
        Assert.Equal(version + 2, label.LayoutVersion);
        // The offset set at the start has outlived both new layouts.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), label.CharacterOffsets[0]);
    }
}
