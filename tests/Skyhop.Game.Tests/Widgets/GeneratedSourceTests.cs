/*
 * Guards the generated icon and palette sources and the generator that writes them. One test
 * regenerates each source from the repository's data and compares it with the committed text, so
 * an edit to either side alone fails. The others feed small inputs straight to the parsers and
 * writers: exact number literals, the layout of the icon arrays, and malformed lists that must be
 * refused with a message pointing at the faulty line or set.
 */
using IconCatalogGen;

namespace Skyhop.Game.Tests.Widgets;

public class GeneratedSourceTests
{
    /// <summary>
    /// Each path is both the test's argument and the key that picks one result from the generator's
    /// output.
    /// </summary>
    public static TheoryData<string> GeneratedFiles() =>
        [IconCatalogFiles.IconsSource, IconCatalogFiles.IconsDataSource, IconCatalogFiles.PaletteSource];

    [Theory]
    [MemberData(nameof(GeneratedFiles))]
    public void Committed_source_is_what_the_generator_writes_from_the_committed_data(string path)
    {
        // Generate returns the texts in memory and the test writes nothing. Single throws if a
        // path is produced twice or not at all.
        string generated = IconCatalogFiles.Generate(RepositoryRoot.Path).Single(f => f.Path == path).Text;
        string committed = File.ReadAllText(IconCatalogFiles.Resolve(RepositoryRoot.Path, path));
        Assert.True(IconCatalogFiles.SameText(generated, committed),
            $"{path} is out of date; run: dotnet run --project tools/IconCatalogGen");
    }

    [Theory]
    [InlineData(0, "0f")]
    [InlineData(255, "1f")]
    [InlineData(235, "0.9215686f")]
    [InlineData(244, "0.9568627f")]
    [InlineData(44, "0.172549f")] // trailing zero dropped
    [InlineData(1, "0.0039216f")]
    [InlineData(128, "0.5019608f")]
    [InlineData(23, "0.0901961f")]
    [InlineData(24, "0.0941177f")] // not the nearest, 0.0941176
    [InlineData(25, "0.0980392f")]
    public void Channel_literals(byte value, string literal)
    {
        Assert.Equal(literal, PaletteTable.ChannelLiteral(value));
    }

    [Fact]
    public void The_icon_arrays_are_each_filled_then_stored_codepoints_first()
    {
        // The codepoints run against the names here, e001 before e000, which shows that both
        // arrays keep the order of the list and that row i describes the same icon in each.
        string text = IconCatalog.WriteIconsData([new("alpha", "e001"), new("beta", "e000")]);
        string expected = string.Join("\n",
            "        string[] unicode = new string[2];",
            "        unicode[0] = \"e001\";",
            "        unicode[1] = \"e000\";",
            "        iconsUnicode = unicode;",
            "",
            "        string[] name = new string[2];",
            "        name[0] = \"alpha\";",
            "        name[1] = \"beta\";",
            "        iconsName = name;");
        Assert.Contains(expected, text);
    }

    /// <summary>
    /// Lines are counted from 1 and the message names the offending one. In the first row "ac_unit"
    /// belongs before "add", since 'c' precedes 'd' at the second letter. For a repeated name or
    /// codepoint it is the second occurrence that is reported, and a blank line between entries is
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("add e145\nac_unit eb3b\n", "line 2")] // out of order: '_' sorts after 'd'
    [InlineData("add e145\nadd e146\n", "line 2")] // a name twice
    [InlineData("add e145\nzoom e145\n", "line 2")] // a codepoint twice
    [InlineData("add E145\n", "line 1")] // upper-case hex
    [InlineData("add e14\n", "line 1")]
    [InlineData("add 0041\n", "line 1")] // outside the private use area
    [InlineData("Add e145\n", "line 1")]
    [InlineData("add\te145\n", "line 1")]
    [InlineData("add e145\n\nzoom e146\n", "line 2")]
    [InlineData("", "no icons")]
    public void The_icon_generator_refuses_a_list_that_would_break_the_catalogue(string list, string message)
    {
        var e = Assert.Throws<FormatException>(() => IconCatalog.Parse(list));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_icon_generator_reads_crlf_lists_like_lf_ones()
    {
        // Compares the parsed entries one by one, so a carriage return left on a codepoint would
        // show as a difference.
        Assert.Equal(IconCatalog.Parse("3d_rotation e84d\nac_unit eb3b\n"),
            IconCatalog.Parse("3d_rotation e84d\r\nac_unit eb3b\r\n"));
    }

    /// <summary>
    /// Builds the first rows of one set in the required shade order, all with the same colour and
    /// without the header. Csv("red", 2) starts with "red,50,FFEBEE"; a count below a full set
    /// gives a set that is cut short.
    /// </summary>
    private static string Csv(string set, int shades, string hex = "FFEBEE") =>
        string.Concat(PaletteTable.ShadeOrder.Take(shades).Select(s => $"{set},{s},{hex}\n"));

    [Theory]
    [InlineData("set,shade,colour\n", "line 1")]
    [InlineData("set,shade,hex\nred,50,ffebee\n", "line 2")] // lower-case hex
    [InlineData("set,shade,hex\nred,100,FFEBEE\n", "line 2")] // shades out of order
    [InlineData("set,shade,hex\nred,50,FFEBE\n", "line 2")]
    [InlineData("set,shade,hex\nred,50\n", "line 2")]
    [InlineData("set,shade,hex\nRed,50,FFEBEE\n", "line 2")]
    [InlineData("set,shade,hex\nred,50,FFEBEE\n", "set red: 1 shades")]
    [InlineData("set,shade,hex\n", "no colour sets")]
    public void The_palette_generator_refuses_a_malformed_table(string csv, string message)
    {
        var e = Assert.Throws<FormatException>(() => PaletteTable.Parse(csv));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_palette_generator_refuses_a_set_that_comes_back_or_runs_long()
    {
        string header = PaletteTable.CsvHeader + "\n";
        // Both reds are complete and grey lies between them, so only the return of the name is
        // wrong. In the next case a fifteenth red row follows directly, where a new set has to
        // begin. Grey's 12 rows are refused although 10 are accepted in the test below.
        Assert.Contains("appears twice", Assert.Throws<FormatException>(
            () => PaletteTable.Parse(header + Csv("red", 14) + Csv("grey", 10) + Csv("red", 14))).Message);
        Assert.Contains("expected a new set", Assert.Throws<FormatException>(
            () => PaletteTable.Parse(header + Csv("red", 14) + "red,50,FFFFFF\n")).Message);
        Assert.Contains("set grey: 12 shades", Assert.Throws<FormatException>(
            () => PaletteTable.Parse(header + Csv("grey", 12))).Message);
    }

    [Fact]
    public void The_palette_generator_keeps_the_file_order_of_sets()
    {
        // Alphabetical order would put blueGrey first, so the result shows that sets are not
        // sorted. The hex 263238 splits into the channel bytes 0x26, 0x32 and 0x38.
        var sets = PaletteTable.Parse(PaletteTable.CsvHeader + "\n" + Csv("grey", 10, "FAFAFA") + Csv("blueGrey", 10, "263238"));
        Assert.Equal(["grey", "blueGrey"], sets.Select(s => s.Name));
        Assert.Equal(new PaletteShade("50", 0x26, 0x32, 0x38), sets[1].Shades[0]);
    }
}
