/*
 * Checks the pieces of the desktop backend that can run without opening the game's window: display
 * detection, environment set-up, coordinate and layout sums, picture loading, window settings,
 * shader sources, the key list and the frame list. Where the code under test reads its
 * surroundings, most tests pass in lookups backed by a dictionary, so the cases do not depend on
 * the machine. Two tests do use the process's real environment, and return early where it cannot
 * serve them. Tests that write files use names with a fresh GUID and delete them in a finally
 * block.
 */
using System.Numerics;
using Raylib_cs;
using Skyhop.Desktop.Backend;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class BackendPartsTests
{
    /// <summary>
    /// On Linux an empty variable counts as no display, just like a missing one, and either
    /// variable alone is enough. Other systems give true without either being set.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_display_is_there_when_linux_names_one_or_on_other_systems(bool linux, string? display, string? wayland, bool expected)
    {
        // A null value here reads the same as a missing name, because GetValueOrDefault returns
        // null for both.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(linux, name => env.GetValueOrDefault(name)));
    }

    // DISPLAY, does X answer (null: no X library to ask), WAYLAND_DISPLAY, does its socket answer, the complaint
    [Theory]
    [InlineData(":0", true, null, false, null)]
    [InlineData(":57", false, null, false, "DISPLAY=:57")]
    [InlineData(":57", null, null, false, null)]
    [InlineData(":57", false, "wayland-0", true, null)]
    [InlineData(":57", false, "wayland-0", false, "DISPLAY=:57 or WAYLAND_DISPLAY=wayland-0")]
    [InlineData(null, null, "wayland-9", false, "WAYLAND_DISPLAY=wayland-9")]
    public void A_named_display_must_answer_before_the_window_opens(string? display, bool? x, string? wayland, bool socket, string? named)
    {
        // The runtime folder is fixed so that the socket path is known in advance: wayland-0
        // becomes /run/user/1000/wayland-0.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        var askedSocket = new List<string>();
        // Both probes are passed in, so no real display is contacted. The X probe gives the row's
        // answer for whatever name it gets, and the socket probe records the path it was asked
        // about.
        string? line = DisplayCheck.Unanswered(true, name => env.GetValueOrDefault(name), _ => x, path =>
        {
            askedSocket.Add(path);
            return socket;
        });

        // No complaint does not mean that a display answered. With :57 and no X library (x is
        // null) nothing could be asked, and the check stays quiet. When both are named and only
        // the Wayland socket answers, that is enough too.
        if (named is null)
            Assert.Null(line);
        else
            Assert.StartsWith($"no display answers at {named}; ", line);
        // The socket is asked about once when X has not said yes, including when DISPLAY is not
        // set at all.
        if (wayland is not null && x != true)
            Assert.Equal(new[] { "/run/user/1000/" + wayland }, askedSocket);
    }

    /// <summary>
    /// Runs against the real X server. Without a DISPLAY to ask it returns early and counts as
    /// passed.
    /// </summary>
    [Fact]
    public void The_display_check_keeps_its_connection_until_the_window_has_its_own()
    {
        // An X server with no other client resets itself when the check's connection goes, and the window
        // would wait for that; so the connection stays open until it is released.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        // This overload takes no lookups. Null means that the display answered, so a DISPLAY that
        // names a dead server fails here.
        Assert.Null(DisplayCheck.Unanswered());
        Assert.True(DisplayCheck.Holding);
        DisplayCheck.Release();
        Assert.False(DisplayCheck.Holding);
        // Releasing a second time, with nothing held any more, must do no harm.
        DisplayCheck.Release();
        Assert.False(DisplayCheck.Holding);
    }

    // what the player's environment has, then what the window's opening finds in it
    [Theory]
    [InlineData(null, null, null, "/dev/null", "false", "silent")]
    [InlineData("", "", "", "/dev/null", "false", "silent")]
    [InlineData("/home/player/.XCompose", null, null, "/home/player/.XCompose", "false", "silent")]
    // A player who chose the 10-bit option reads the driver's notice of it, as they would without the game.
    [InlineData(null, "true", null, "/dev/null", "true", null)]
    [InlineData(null, null, "flush", "/dev/null", "false", "flush")]
    public void The_opening_sets_only_what_the_player_left_unset(
        string? compose, string? tenBit, string? messages, string expectCompose, string expectTenBit, string? expectMessages)
    {
        // All three names are present from the start, with null for unset, so that the comparisons
        // by key below find an entry for each.
        var env = new Dictionary<string, string?>
        {
            [OpeningEnvironment.ComposeTable] = compose,
            [OpeningEnvironment.TenBitConfigs] = tenBit,
            [OpeningEnvironment.DriverMessages] = messages,
        };
        // The copy must be made before the call, because the setter writes into env itself.
        var before = new Dictionary<string, string?>(env);
        // An empty value is treated as unset and replaced; anything else the player chose is left
        // alone. The result lists the names that were written.
        var set = OpeningEnvironment.SetWhileOpening(name => env.GetValueOrDefault(name), (name, value) => env[name] = value);

        Assert.Equal(expectCompose, env[OpeningEnvironment.ComposeTable]);
        Assert.Equal(expectTenBit, env[OpeningEnvironment.TenBitConfigs]);
        Assert.Equal(expectMessages, env[OpeningEnvironment.DriverMessages]);
        // What is named for taking back is exactly what changed.
        Assert.Equal(env.Keys.Where(k => env[k] != before[k]).OrderBy(k => k), set.OrderBy(k => k));
    }

    /// <summary>
    /// Uses the process's own environment rather than a dictionary, so the expectations are worked
    /// out from whatever it held beforehand.
    /// </summary>
    [Fact]
    public void What_the_opening_set_is_gone_again_after_the_window_opens()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string[] names = [OpeningEnvironment.ComposeTable, OpeningEnvironment.TenBitConfigs, OpeningEnvironment.DriverMessages];
        var own = names.ToDictionary(n => n, OpeningEnvironment.ReadNative);
        var set = OpeningEnvironment.SetWhileOpening();
        // Read between setting and restoring, the moment at which the window would be opened.
        var during = names.ToDictionary(n => n, OpeningEnvironment.ReadNative);
        // Restoring comes before the assertions, so a failed one does not leave the changed values
        // behind for other tests in the process.
        OpeningEnvironment.Restore(set);

        foreach (string name in names)
        {
            // A value chosen in the environment the tests run in is kept as it is.
            Assert.Equal(string.IsNullOrEmpty(own[name]) ? null : own[name], set.Contains(name) ? null : OpeningEnvironment.ReadNative(name));
            // A name is reported as set exactly when it had no value, or an empty one, before the
            // call and has one during it.
            Assert.Equal(set.Contains(name), string.IsNullOrEmpty(own[name]) && !string.IsNullOrEmpty(during[name]));
        }
        // The value can be foretold only if the environment had no compose table of its own.
        if (string.IsNullOrEmpty(own[OpeningEnvironment.ComposeTable]))
            Assert.Equal(OpeningEnvironment.EmptyComposeTable, during[OpeningEnvironment.ComposeTable]);
    }

    /// <summary>
    /// The result stays between 0 and 0.1 seconds. Infinity gives 0 and not the cap, although 2.5
    /// gives 0.1, so values that are not finite need handling apart from the upper limit.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(2.5f, 0.1f)]        // a stall (a dragged window, a breakpoint) is not made up
    [InlineData(0f, 0f)]
    [InlineData(-0.01f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void The_frame_time_is_capped_and_never_negative(float elapsed, float expected)
    {
        Assert.Equal(expected, DesktopBackend.ClampFrameTime(elapsed));
    }

    /// <summary>
    /// Only y changes: it becomes height minus y, so 20 in a window 720 high gives 700. There is no
    /// extra minus one, which is why the pixel row 719 gives 1 and the row 0 gives 720.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 720, 10f, 700f)]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(1279f, 719f, 720, 1279f, 1f)]
    public void A_window_point_becomes_an_engine_point_from_the_bottom_left(float x, float y, int height, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), RaylibInput.ToEngine(new Vector2(x, y), height));
    }

    [Fact]
    public void A_canvas_rectangle_lands_in_window_pixels_flipped_and_scaled()
    {
        // The canvas counts y upwards and the window downwards, so the rectangle's top edge sets
        // the window's y: (50 + 40) * 1.5 = 135 below 1080, which is 945. The sizes are only
        // scaled, 200 to 300 and 40 to 60.
        var r = UiRenderer.ToWindow(new UiRect(100f, 50f, 200f, 40f), 1.5f, 1080f);
        Assert.Equal(new Rectangle(150f, 1080f - 135f, 300f, 60f), r);
    }

    [Theory]
    [InlineData(2f, 10f, 20f, 80f, 40f)]   // wide picture in a square: full width, centred vertically
    [InlineData(0.5f, 30f, 0f, 40f, 80f)]  // tall picture: full height, centred across
    public void A_picture_keeping_its_aspect_fits_inside_its_rectangle(float aspect, float x, float y, float w, float h)
    {
        // The aspect is width over height. In the 80 by 80 square at x 10, an aspect of 2 gives 80
        // by 40 with (80 - 40) / 2 = 20 above; 0.5 gives 40 by 80, starting at 10 + 20 = 30.
        var fitted = UiRenderer.Fit(new Rectangle(10f, 0f, 80f, 80f), aspect);
        Assert.Equal(new Rectangle(x, y, w, h), fitted);
    }

    /// <summary>
    /// What counts is where the path ends up, not whether it contains dots: a step up that comes
    /// back inside is allowed. An absolute path and an empty one are refused.
    /// </summary>
    [Theory]
    [InlineData("Pictures/hand.png", true)]
    [InlineData("Pictures/../Pictures/hand.png", true)]
    [InlineData("../secret.png", false)]
    [InlineData("Pictures/../../secret.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void A_picture_path_stays_inside_the_content_folder(string path, bool allowed)
    {
        // The test does not create this folder or the picture, so the answer has to come from the
        // path alone.
        string root = Path.Combine(Path.GetTempPath(), "skyhop-content");
        Assert.Equal(allowed, TextureCache.Resolve(root, path) is not null);
    }

    // a picture read ahead on another core: its pixels with their smaller levels, or the line the log gets
    [Theory]
    [InlineData("Pictures/guide-mouse-up.png", null)]
    [InlineData("Pictures/no-such.png", "Picture 'Pictures/no-such.png' is not in the content folder")]
    [InlineData("../scenes.json", "Picture '../scenes.json' is not in the content folder")]
    [InlineData("scenes.json", "Picture 'scenes.json' could not be read")]
    public void A_picture_is_decoded_with_its_smaller_levels_without_the_window(string path, string? problem)
    {
        // Reads the repository's own content folder, so the first row depends on that picture
        // being there and 256 pixels wide. A missing file and a path that leaves the folder get
        // the same message; a file that exists but is no picture gets another.
        var decoded = TextureCache.Decode(Skyhop.Desktop.Tests.Program.ProgramRun.RepositoryContent(), path);
        try
        {
            Assert.Equal(problem, decoded.Problem);
            if (problem is null)
            {
                Assert.Equal(256, decoded.Image.Width);
                // 256, 128, ... 1: nine levels, all RGBA.
                Assert.Equal(9, decoded.Image.Mipmaps);
                Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8A8, decoded.Image.Format);
            }
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so the caller
            // has to unload them. The test goes by the actual problem and not the expected one, so
            // an image is freed even when the row's expectation was wrong.
            if (decoded.Problem is null)
                Raylib_cs.Raylib.UnloadImage(decoded.Image);
        }
    }

    /// <summary>
    /// The two numbers stand or fall together: a width of 100 is refused and takes the good height
    /// of 900 with it, giving 1280 by 720. Unknown extra members are ignored, but 1600.0 is not
    /// accepted as a whole number.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 1600, \"height\": 900}", 1600, 900)]
    [InlineData("{\"width\": 100, \"height\": 900}", 1280, 720)]
    [InlineData("{\"width\": 1600}", 1280, 720)]
    [InlineData("{\"width\": \"wide\", \"height\": 900}", 1280, 720)]
    [InlineData("[1600, 900]", 1280, 720)]
    [InlineData("not json", 1280, 720)]
    // read by hand or by the general reader, alike
    [InlineData("{\n  \"height\": 900,\n  \"width\": 1600\n}\n", 1600, 900)]
    [InlineData("{\"width\": 1600, \"height\": 900, \"dpi\": 2}", 1600, 900)]
    [InlineData("{\"width\": 1600, \"height\": 900, \"name\": \"big\"}", 1600, 900)]
    [InlineData("{\"width\": 1600.0, \"height\": 900}", 1280, 720)]
    [InlineData("{\"width\": 01600, \"height\": 900}", 1280, 720)]
    [InlineData("{\"width\": -1600, \"height\": 900}", 1280, 720)]
    [InlineData("{\"width\": 16000000, \"height\": 900}", 1280, 720)]
    [InlineData("{\"width\": 1600, \"height\": 900,}", 1280, 720)]
    [InlineData("{\"width\": 1600, \"height\": 900} extra", 1280, 720)]
    [InlineData("{}", 1280, 720)]
    [InlineData("", 1280, 720)]
    public void The_last_window_size_is_read_back_and_nonsense_gives_the_first_size(string content, int width, int height)
    {
        // A name of its own for each case keeps runs at the same time from reading each other's
        // file.
        string path = Path.Combine(Path.GetTempPath(), "skyhop-window-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(path, content);
            Assert.Equal(new WindowSettings(width, height), WindowSettings.Load(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Null from ReadPlain means that the quick reader declines the text, not that the text is
    /// invalid: a name written with an escape is good JSON and is declined all the same. A repeated
    /// width is declined, as is a nested value.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 1600, \"height\": 900}", true)]
    [InlineData("{\"width\": 1600.5, \"height\": 900}", false)]
    [InlineData("{\"width\": 1600, \"width\": 900}", false)]
    [InlineData("{\"wi\\u0064th\": 1600, \"height\": 900}", false)]
    [InlineData("{\"width\": 1600, \"height\": [900]}", false)]
    [InlineData("[1600, 900]", false)]
    public void Only_a_plain_flat_object_of_whole_numbers_is_read_by_hand(string content, bool byHand)
    {
        Assert.Equal(byHand, WindowSettings.ReadPlain(content) is not null);
    }

    [Fact]
    public void A_saved_window_size_survives_the_round_trip_and_leaves_no_temporary_file()
    {
        // The folder is deliberately not created: loading must cope without it, and the first save
        // has to make it.
        string dir = Path.Combine(Path.GetTempPath(), "skyhop-data-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "window.json");
        try
        {
            Assert.Equal(WindowSettings.Default, WindowSettings.Load(path));
            // Two saves with different sizes show that the second replaces an existing file; a
            // leftover of the first would be read back as 1440 by 810.
            new WindowSettings(1440, 810).Save(path);
            new WindowSettings(1024, 640).Save(path);
            Assert.Equal(new WindowSettings(1024, 640), WindowSettings.Load(path));
            // What the game writes is what it reads by hand at the next start.
            Assert.Equal((1024, 640), WindowSettings.ReadPlain(File.ReadAllText(path)));
            // The whole folder is listed, so a helper file left by either save would show up here.
            Assert.Equal(["window.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            // If the test fails before the first save there is no folder, and deleting it would
            // throw and hide the real failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_skys_program_takes_and_reads_every_input_of_the_batch_program()
    {
        // A software renderer compiles a triangle set-up for each set of fragment inputs at every start
        // (some milliseconds); the sky's program is only cheaper than the batch's as long as it shares it.
        static List<string> Inputs(string source) =>
            source.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("in ") || l.StartsWith("flat in ")).ToList();
        var batch = Inputs(Shaders.BatchFragment);
        // The fixed count keeps the comparisons below from passing on two empty lists if the
        // declarations are ever written in a form that Inputs does not match.
        Assert.Equal(3, batch.Count);
        // Compares the declarations as text, so types, names and order must all agree.
        Assert.Equal(batch, Inputs(Shaders.SkyFragment));
        // The search starts at main, so that a declaration does not count as a use. A read in a
        // helper function above main would not be seen.
        string body = Shaders.SkyFragment[Shaders.SkyFragment.IndexOf("void main()", StringComparison.Ordinal)..];
        foreach (string input in batch)
            Assert.Contains(input.TrimEnd(';').Split(' ')[^1], body);
        // This is a plain text search, so even a variable or a comment inside main that contains
        // the word fails it.
        Assert.DoesNotContain("texture", body);
    }

    [Fact]
    public void The_box_and_sphere_programs_are_one_source_and_each_reads_every_input()
    {
        // As the sky's: each program of the scene must read every input, or it costs the start a
        // triangle set-up of its own.
        string boxes = Shaders.SceneFragmentFor(round: false), spheres = Shaders.SceneFragmentFor(round: true);
        // GLSL wants the version line before anything but comments and blank space, so the switch
        // between the two shapes can come no earlier than the second line.
        Assert.StartsWith("#version 330\n#define ROUND 0\n", boxes);
        Assert.StartsWith("#version 330\n#define ROUND 1\n", spheres);
        // From the first input declaration on, the two texts must be identical; the shapes may
        // differ only in what the preprocessor selects.
        Assert.Equal(boxes[boxes.IndexOf("in vec2", StringComparison.Ordinal)..], spheres[spheres.IndexOf("in vec2", StringComparison.Ordinal)..]);
        string body = boxes[boxes.IndexOf("void main()", StringComparison.Ordinal)..];
        // Cuts out the first conditional block in main. This relies on main having one such block
        // with nothing nested in it: the text of a second one would count as common below.
        string sphereSide = body[body.IndexOf("#if ROUND", StringComparison.Ordinal)..body.IndexOf("#else", StringComparison.Ordinal)];
        string boxSide = body[body.IndexOf("#else", StringComparison.Ordinal)..body.IndexOf("#endif", StringComparison.Ordinal)];
        // What remains of main once both branches are taken out is compiled for either shape.
        string common = body.Replace(sphereSide, "").Replace(boxSide, "");
        var inputs = boxes.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("in ")).Select(l => l.TrimEnd(';').Split(' ')[^1]).ToList();
        // As with the sky, a fixed count shows that the declarations were really found.
        Assert.Equal(8, inputs.Count);
        foreach (string input in inputs)
        {
            // An input is read by both programs if the common part uses it or if both branches do.
            // One used in a single branch would be unread in the other program.
            Assert.True(common.Contains(input) || (sphereSide.Contains(input) && boxSide.Contains(input)), $"{input} is not read on both sides");
        }
    }

    [Fact]
    public void The_window_polls_every_key_the_engine_names_but_none_once_each_in_order()
    {
        // Enum.GetValues sorts by numeric value, so that is the order the polled list must keep. A
        // key added to the enum fails this test until RaylibInput.Keys has it as well.
        var expected = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        // Guards against an empty or shrunken enum, against which an equally short list would
        // pass.
        Assert.True(expected.Length > 50);
        Assert.Equal(expected, RaylibInput.Keys);
    }

    [Fact]
    public void A_frame_list_keeps_its_items_in_order_as_it_grows_and_is_empty_after_a_clear()
    {
        var list = new FrameList<(int A, string B)>();
        // The number is stored twice, as an integer and as text, so an item that is misplaced or
        // only half copied while growing does not compare equal.
        for (int i = 0; i < 40; i++)
            list.Add((i, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(40, list.Count);
        for (int i = 0; i < 40; i++)
            Assert.Equal((i, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), list[i]);
        // Index 40 is the first one past the end. Indexes are held to the count, whatever room the
        // list has behind it.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[40]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);

        list.Clear();
        Assert.Equal(0, list.Count);
        // Slot 0 held an item a moment ago; after a clear it must be out of reach, not return the
        // old item.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
        list.Add((7, "seven"));
        Assert.Equal((7, "seven"), list[0]);
    }
}
