/*
 * Checks how the anti-aliasing level is chosen: the default for a renderer name, the text names,
 * the command-line option and the stored display settings. Parsing and defaults are tested in
 * memory, while the settings test writes real files under a temporary folder. An absent choice
 * reads as null in both the options and the settings, which keeps it distinct from an explicit
 * Off.
 */
using Skyhop.Desktop.Backend;
using Skyhop.Desktop.Cli;

namespace Skyhop.Desktop.Tests;

public sealed class AntiAliasingTests : IDisposable
{
    /// <summary>
    /// Only a path is built here; xUnit makes a new instance for each test case, so the GUID keeps
    /// cases from sharing files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skyhop-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Most cases never save anything, so the folder may not exist, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Off)]
    [InlineData("softpipe", AntiAliasing.Off)]
    [InlineData("GDI Generic", AntiAliasing.Off)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", AntiAliasing.FourX)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.FourX)]
    [InlineData(null, AntiAliasing.FourX)]
    public void The_default_is_4x_except_on_a_software_renderer_which_says_why(string? renderer, AntiAliasing expected)
    {
        Assert.Equal(expected, AntiAliasingNames.Default(renderer, out string? reason));
        // The rows expecting Off all give a renderer name, so the null-forgiving mark holds; the
        // null row expects 4x and no reason.
        if (expected == AntiAliasing.Off)
            Assert.Contains(renderer!, reason);
        else
            Assert.Null(reason);
    }

    [Theory]
    [InlineData("off", AntiAliasing.Off)]
    [InlineData("2x", AntiAliasing.TwoX)]
    [InlineData(" 4X ", AntiAliasing.FourX)]
    public void Names_read_back(string text, AntiAliasing expected)
    {
        Assert.True(AntiAliasingNames.TryParse(text, out var value));
        Assert.Equal(expected, value);
        // " 4X " parses despite its spaces and capital, then the value's own name must parse back
        // to the same value.
        Assert.True(AntiAliasingNames.TryParse(value.Name(), out var again));
        Assert.Equal(value, again);
    }

    [Theory]
    [InlineData("--anti-aliasing", "2x", AntiAliasing.TwoX)]
    [InlineData("--anti-aliasing", "off", AntiAliasing.Off)]
    public void The_command_line_sets_it_for_one_run(string option, string value, AntiAliasing expected)
    {
        var options = CommandLine.Parse([option, value], new StringWriter(), new StringWriter(), out int code);
        Assert.Equal(0, code);
        Assert.Equal(expected, options!.AntiAliasing);
        Assert.Null(CommandLine.Parse([], new StringWriter(), new StringWriter(), out _)!.AntiAliasing);
    }

    [Theory]
    [InlineData("8x")]
    [InlineData("")]
    [InlineData("on")]
    public void Another_value_on_the_command_line_is_one_clear_line(string value)
    {
        var error = new StringWriter();
        Assert.Null(CommandLine.Parse(["--anti-aliasing", value], new StringWriter(), error, out int code));
        Assert.Equal(2, code);
        Assert.StartsWith("skyhop: ", error.ToString());
    }

    [Fact]
    public void The_stored_choice_reads_back_and_nonsense_leaves_it_to_the_game()
    {
        string path = Path.Combine(_folder, DisplaySettings.FileName);
        Assert.Null(DisplaySettings.Load(path).AntiAliasing);
        // Saving must also create the folder, which the writes below rely on.
        new DisplaySettings { AntiAliasing = AntiAliasing.TwoX }.Save(path);
        Assert.Equal(AntiAliasing.TwoX, DisplaySettings.Load(path).AntiAliasing);
        Assert.False(File.Exists(path + ".tmp"));

        // An unknown name, a number instead of a string, broken JSON and an empty file must each
        // load as null without throwing.
        foreach (var text in new[] { "{\"antiAliasing\":\"16x\"}", "{\"antiAliasing\":4}", "not json", "" })
        {
            File.WriteAllText(path, text);
            Assert.Null(DisplaySettings.Load(path).AntiAliasing);
        }
    }
}
