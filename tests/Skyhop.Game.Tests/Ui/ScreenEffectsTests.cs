/*
 * Plays real levels through UiGame and checks how text and icons look frame by frame: result
 * titles driven by per-character tweens, sentences typed out by a typewriter, and icons drawn as
 * vector icon graphics. Tests load a level, step the headless host until the screen of interest is
 * up, then read the component found by its path in the scene tree. Title tests look at the
 * runtime's tween list and the label's character offsets together. The last two tests set the
 * reduced-motion preference, once before the level loads and once while a title is moving, and
 * expect the same resting state.
 */
using System.Numerics;
using MaterialDesignIcon;
using Skyhop.Engine;
using Skyhop.Game.Tests.LevelPlay;

namespace Skyhop.Game.Tests.Ui;

/// <summary>The shipped screens carry their text effects and draw their icons through the icon graphic.</summary>
[Collection(LevelFlowCollection.Name)]
public sealed class ScreenEffectsTests
{
    private const string IconFont = "Fonts/MaterialIcons-Regular.ttf";

    /// <summary>
    /// The title's kind of motion is told by the tween types attached to it. A won level circles
    /// its letters, so "Level complete!" needs 15 circle tweens; a lost one shakes and recolours
    /// them, so "Missed!" needs 7 shake tweens and 7 colour tweens.
    /// </summary>
    [Theory]
    [InlineData(3, "LevelText", "Canvas/LevelText/Card/Title", "Level complete!", true)]
    [InlineData(4, "GameOver", "Canvas/GameOver/Card/Title", "Missed!", false)]
    public void A_result_screens_title_moves_its_first_line_in_its_mode(int level, string screen, string path, string title, bool circling)
    {
        using var game = new UiGame().Play(level);
        Assert.True(game.Host.StepUntil(() => game.Shown(screen), 240));
        var label = Find(game, path).GetComponent<RichTextLabel>()!;
        Assert.Equal(title, label.text);
        game.Host.Step(2);

        // The runtime holds the tweens of the whole game in one list, so it is narrowed to
        // character tweens whose label is this very title.
        var tweens = Enumerable.Range(0, game.Runtime.Tweens.Count).Select(i => game.Runtime.Tweens[i])
            .OfType<CharacterTween>().Where(t => t.Label == label).ToList();
        if (circling)
        {
            Assert.Equal(title.Length, tweens.OfType<CircleMotionTween>().Count());
            // Equal counts mean that no other kind of character tween runs on the circling title.
            Assert.Equal(tweens.Count, tweens.OfType<CircleMotionTween>().Count());
        }
        else
        {
            Assert.Equal(title.Length, tweens.OfType<ShakeTween>().Count());
            Assert.Equal(title.Length, tweens.OfType<CharacterColorTween>().Count());
        }
        // ToArray takes a snapshot; the label's offsets are read again after seven frames and
        // compared with it. One letter that has moved is enough, since some may be back at the
        // same offset on that frame.
        var before = label.CharacterOffsets.ToArray();
        game.Host.Step(7);
        Assert.Contains(Enumerable.Range(0, title.Length), i => label.CharacterOffsets[i] != before[i]);
        // The motion shows on screen: each unit of offset is worth a good part of the letters' size.
        Assert.InRange(label.offsetScale, label.fontSize / 2f, label.fontSize * 2f);
    }

    [Theory]
    [InlineData(1, "Canvas/MainScreen/Content/Pitch/Text", false)]
    [InlineData(2, "GuideCanvas/SensorGuide/Card/SensorGuideText", true)]
    public void The_pitch_and_the_guides_instruction_type_themselves_out_to_the_whole_sentence(int level, string path, bool openGuide)
    {
        using var game = new UiGame().Play(level);
        if (openGuide)
        {
            // The guide's instruction is checked only after a press and one frame have opened the
            // guide; the pitch is typing from the first frame of its level.
            game.Host.Fire();
            game.Host.Step();
        }
        var text = Find(game, path).GetComponent<TextElement>()!;
        var typewriter = text.GetComponent<TypeWriterEffect>()!;
        string full = typewriter.fullText!;
        // The last code unit is never typed, so the content ends on one that may stay hidden.
        Assert.Equal(' ', full[^1]);
        // The half-way check needs more than 5 characters typed and more than one still missing,
        // which a very short sentence could not satisfy.
        Assert.True(full.Length > 20);

        // StartsWith holds the typed text to a prefix of the sentence at each stage, so wrong or
        // reordered characters fail as well as a wrong pace.
        Assert.True(text.text.Length < 5 && full.StartsWith(text.text, StringComparison.Ordinal), $"'{text.text}' at the start");
        game.Host.Step(30);
        Assert.True(text.text.Length is > 5 && full.StartsWith(text.text, StringComparison.Ordinal) && text.text.Length < full.Length - 1,
            $"'{text.text}' half way");
        // Converts the typing time to frames at 60 a second and adds ten to spare. A 40-character
        // text with a delay of 0.05 s gives 40 * 0.05 * 60 = 120, so 130 frames are stepped on top
        // of the 30 already run.
        game.Host.Step((int)(full.Length * typewriter.delay * 60f) + 10);
        Assert.Equal(full[..^1], text.text);
    }

    /// <summary>Every icon of the screens, the notices and the guide, by its place and the catalogue's name.</summary>
    public static TheoryData<int, string, string> Icons() => new()
    {
        { 1, "Canvas/MainScreen/Content/Controls/Slam/Badge/Icon", "touch_app" },
        { 1, "Canvas/MainScreen/Content/Controls/Freeze/Badge/Icon", "pan_tool" },
        { 1, "Canvas/LevelLabel/Icon", "flag" },
        { 1, "Canvas/RestartLevel/Icon", "refresh" },
        { 1, "Canvas/SettingsButton/CloseIcon", "close" },
        { 1, "Canvas/SettingsButton/SettingsBackground/Icon", "settings" },
        { 1, "Canvas/ButtonsPanel/SoundButton/Icon", "volume_up" },
        { 1, "Canvas/ButtonsPanel/SoundButton/SoundOffButton/Icon", "volume_off" },
        { 1, "Canvas/ButtonsPanel/RestartButton/Icon", "refresh" },
        { 1, "Canvas/ButtonsPanel/HoldModeButton/Icon", "pan_tool" },
        { 1, "Canvas/ButtonsPanel/RateButton/Icon", "star" },
        { 1, "Canvas/ButtonsPanel/ShareButton/Icon", "share" },
        { 1, "Canvas/LevelText/Card/Badge/Icon", "star" },
        { 1, "Canvas/LevelText/Card/Result/Stars/Star1", "star" },
        { 1, "Canvas/GameOver/Card/Badge/Icon", "replay" },
        { 1, "Canvas/NoticeView/Note/Icon", "done" },
        { 1, "Canvas/NoticeView/RatingCard/Stars/Star5", "star" },
        { 1, "Canvas/NoticeView/RatingCard/Close/Icon", "close" },
        { 2, "GuideCanvas/SensorGuide/Card/SensorGuideTextSuccess/Badge/Icon", "done" },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Each_icon_is_an_icon_graphic_showing_its_catalogue_codepoint_in_a_square_of_its_size(int level, string path, string name)
    {
        using var game = new UiGame().Play(level);
        var icon = Find(game, path).GetComponent<VectorIcon>();
        Assert.True(icon is not null, $"{path} is not an icon graphic");
        // IndexOf gives -1 for a name the catalogue lacks, and the lookup on the next line then
        // throws, so a misspelt name cannot pass.
        int row = Array.IndexOf(IconsData.iconsName, name);
        // The text holds a literal backslash and "u" before the hex digits, not the glyph itself;
        // iconsName and iconsUnicode are parallel arrays sharing the row number.
        Assert.Equal("\\u" + IconsData.iconsUnicode[row], icon!.text);
        Assert.Equal(IconFont, icon.font!.Name);
        Assert.Equal(new Vector2(icon.size, icon.size), icon.Rect.Size);
        Assert.Equal((int)icon.size, icon.fontSize);
        Assert.True(icon.Canvas!.pixelPerfect, "the icon's canvas does not snap to pixels");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_glyph_of_the_icon_font_is_typed_into_a_plain_text(int level)
    {
        using var game = new UiGame().Play(level);
        var texts = new List<TextElement>();
        game.Runtime.CollectComponents(texts);
        // Texts without a font drop out through the null-conditional test. The names of the
        // offenders are kept so that a failing Assert.Empty lists them.
        var plain = texts.Where(t => t.font?.Name == IconFont && t is not VectorIcon).Select(t => t.GameObject.Name).ToList();
        Assert.Empty(plain);
        // An earned star is drawn through the icon graphic as well.
        var result = new LevelResult();
        // Slicing off the first two characters removes the escape prefix and leaves the bare hex
        // digits, the form in which iconsUnicode stores a codepoint.
        Assert.Contains(result.filledStar[2..], IconsData.iconsUnicode);
        Assert.Contains(result.emptyStar[2..], IconsData.iconsUnicode);
    }

    [Fact]
    public void With_less_motion_asked_for_the_texts_appear_whole_and_the_titles_stand_still()
    {
        // The preference is in the store before the level loads, so the effects meet it at their
        // very start and the pitch is whole after a single frame.
        using var game = new UiGame(new Dictionary<string, int> { [ReducedMotion.PreferenceKey] = 1 }).Play(3);
        var pitch = Find(game, "Canvas/MainScreen/Content/Pitch/Text").GetComponent<TextElement>()!;
        Assert.Equal(pitch.GetComponent<TypeWriterEffect>()!.fullText, pitch.text);

        Assert.True(game.Host.StepUntil(() => game.Shown("LevelText"), 240));
        game.Host.Step(10);
        var title = Find(game, "Canvas/LevelText/Card/Title").GetComponent<RichTextLabel>()!;
        Assert.All(title.CharacterOffsets.ToArray(), o => Assert.Equal(Vector3.Zero, o));
        // Counts every tween of the runtime, not just the title's, so nothing else may be
        // animating either.
        Assert.Equal(0, game.Runtime.Tweens.Count);
    }

    [Fact]
    public void Asking_for_less_motion_during_play_completes_the_typing_and_stops_a_moving_title()
    {
        using var game = new UiGame().Play(4);
        // Taken before the loss, because losing without a tap deactivates the Content object above
        // this text; the sentence must be completed all the same.
        var pitch = Find(game, "Canvas/MainScreen/Content/Pitch/Text").GetComponent<TextElement>()!;
        Assert.True(game.Host.StepUntil(() => game.Shown("GameOver"), 240));
        game.Host.Step(5);
        var title = Find(game, "Canvas/GameOver/Card/Title").GetComponent<RichTextLabel>()!;
        // Without motion at this point the zero count further down would prove nothing.
        Assert.NotEqual(0, game.Runtime.Tweens.Count);

        game.Runtime.Preferences.SetInt(ReducedMotion.PreferenceKey, 1);
        game.Host.Step(3);

        Assert.Equal(0, game.Runtime.Tweens.Count);
        Assert.All(title.CharacterOffsets.ToArray(), o => Assert.Equal(Vector3.Zero, o));
        // Stopping the tweens is not enough: a letter caught in mid-change must return to the
        // label's own colour, just as its offset must return to zero.
        Assert.All(title.CharacterColors.ToArray(), c => Assert.Equal(title.color, c));
        Assert.Equal(pitch.GetComponent<TypeWriterEffect>()!.fullText, pitch.text);
    }

    /// <summary>
    /// Walks a slash-separated path: the first name is looked up in the whole scene, each later one
    /// among the direct children only. Single throws when a child is missing or when two siblings
    /// share the name, so a path leads to exactly one object.
    /// </summary>
    private static GameObject Find(UiGame game, string path)
    {
        var names = path.Split('/');
        var at = game.Named(names[0]);
        for (int i = 1; i < names.Length; i++)
            at = at.Children.Single(c => c.Name == names[i]);
        return at;
    }
}
