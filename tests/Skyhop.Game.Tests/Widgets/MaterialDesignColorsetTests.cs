/*
 * Holds the palette class to the colours listed in material-palette.csv, to the order of its sets
 * and to seven-place float values. Property names are put together at run time from a set name and
 * a shade, then read by reflection, so a renamed property fails when the test runs and not when it
 * compiles. Further tests cover the named text, icon and divider colours, the hex text and the
 * rule for what counts as dark.
 */
using System.Globalization;
using System.Reflection;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Widgets;

// One class on purpose: xunit runs a class's tests one at a time, and one test here writes into
// the shared table for a moment.
public class MaterialDesignColorsetTests
{
    /// <summary>
    /// The order is that of the colour table, and ColorSets_is_every_set_in_table_order relies on
    /// it. The first sixteen sets have fourteen shades and the last three have ten.
    /// </summary>
    private static readonly string[] SetNames =
    [
        "red", "pink", "purple", "deepPurple", "indigo", "blue", "lightBlue", "cyan", "teal", "green",
        "lightGreen", "lime", "yellow", "amber", "orange", "deepOrange", "brown", "blueGrey", "grey",
    ];

    /// <summary>
    /// A shade's position here is its index within a set. The four accents must stay last, because
    /// the sets of ten stop before them and Skip(10) picks them out.
    /// </summary>
    private static readonly string[] Shades =
        ["50", "100", "200", "300", "400", "500", "600", "700", "800", "900", "A100", "A200", "A400", "A700"];

    /// <summary>
    /// A misspelt or removed property throws here with its name, instead of passing on a null that
    /// would fail later at the cast.
    /// </summary>
    private static object? Read(string property) =>
        (typeof(MaterialDesignColorset).GetProperty(property, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMemberException(nameof(MaterialDesignColorset), property)).GetValue(null);

    private static FloatColor Colour(string property) => (FloatColor)Read(property)!;

    private static FloatColor[] Set(string name) => (FloatColor[])Read(name + "Set")!;

    /// <summary>The published palette, as (property, r, g, b) bytes in file order.</summary>
    private static List<(string Property, byte R, byte G, byte B)> PublishedRows()
    {
        var rows = new List<(string, byte, byte, byte)>();
        string[] lines = File.ReadAllLines(Path.Combine(RepositoryRoot.Path, "content", "Data", "material-palette.csv"));
        // The first line holds the column headings.
        foreach (string line in lines.Skip(1))
        {
            string[] f = line.Split(',');
            // The third column is parsed as hex without a prefix. The casts below keep the low
            // eight bits of each shift, so F44336 gives 244, 67 and 54.
            int rgb = int.Parse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            rows.Add((f[0] + f[1], (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb));
        }
        return rows;
    }

    [Theory]
    [InlineData("red50", 1f, 0.9215686f, 0.9333333f)]
    [InlineData("red500", 0.9568627f, 0.2627451f, 0.2117647f)]
    [InlineData("blue500", 0.1294118f, 0.5882353f, 0.9529412f)]
    [InlineData("purpleA700", 0.6666667f, 0f, 1f)]
    [InlineData("deepOrangeA700", 0.8666667f, 0.172549f, 0f)]
    [InlineData("blueGrey900", 0.1490196f, 0.1960784f, 0.2196078f)]
    [InlineData("grey50", 0.9803922f, 0.9803922f, 0.9803922f)]
    [InlineData("grey900", 0.1294118f, 0.1294118f, 0.1294118f)]
    // The byte 24 (0x18) is held one step above its nearest seven-place value.
    [InlineData("pink700", 0.7607843f, 0.0941177f, 0.3568627f)]
    [InlineData("cyanA200", 0.0941177f, 1f, 1f)]
    public void Telling_shades(string property, float r, float g, float b)
    {
        // The comparison allows no tolerance, so the table must hold the very floats written in
        // the rows above.
        Assert.Equal(new FloatColor(r, g, b, 1f), Colour(property));
    }

    [Fact]
    public void The_byte_24_is_not_held_as_its_nearest_value()
    {
        // 24 / 255 is about 0.09411765, whose nearest seven-place value is 0.0941176. That and the
        // held 0.0941177 are different floats, so an inequality is enough to tell them apart.
        Assert.NotEqual(0.0941176f, Colour("pink700").g);
        Assert.NotEqual(0.0941176f, Colour("cyanA200").r);
    }

    [Fact]
    public void Every_shade_property_is_its_published_colour_at_its_place_in_its_set()
    {
        var rows = PublishedRows();
        // Sixteen sets of fourteen make 224, and three sets of ten bring it to 254. Without this
        // count, a shortened data file would quietly check fewer colours.
        Assert.Equal(254, rows.Count);
        foreach ((string property, byte r, byte g, byte b) in rows)
        {
            FloatColor c = Colour(property);
            Assert.Equal(1f, c.a);
            AssertChannel(property, r, c.r);
            AssertChannel(property, g, c.g);
            AssertChannel(property, b, c.b);
        }

        // The loop above ties each property name to its colour; this one ties each array position
        // to its property name.
        for (int s = 0; s < SetNames.Length; s++)
        {
            FloatColor[] set = Set(SetNames[s]);
            // The bound is the set's own length, so a set of ten never asks for an accent
            // property.
            for (int i = 0; i < set.Length; i++)
            {
                Assert.Equal(set[i], Colour(SetNames[s] + Shades[i]));
            }
        }
    }

    // The held float must be the float of a seven-place decimal, and that decimal the nearest
    // one to byte / 255 (within half a unit of the seventh place), except for the byte 24.
    private static void AssertChannel(string property, byte published, float held)
    {
        // Going through double keeps the float's further digits. A direct conversion from float to
        // decimal would already round to about seven significant digits before Math.Round saw the
        // value.
        decimal places = Math.Round((decimal)(double)held, 7);
        Assert.True((float)places == held, $"{property}: {held} is not a seven-place decimal");
        if (published == 24)
        {
            Assert.Equal(0.0941177m, places);
        }
        else
        {
            // For the byte 235, 235 / 255 is about 0.92156863 and the held 0.9215686 differs by
            // about 0.00000003, inside the limit.
            Assert.True(Math.Abs(places - published / 255m) <= 0.00000005m,
                $"{property}: {places} is not the nearest seven-place value of {published}/255");
        }
    }

    [Fact]
    public void There_are_254_shade_properties_and_no_accents_for_the_sets_of_ten()
    {
        int shadeProperties = typeof(MaterialDesignColorset)
            .GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Count(p => p.PropertyType == typeof(FloatColor));
        // The twelve are the colours listed in Named_colours. The array and list properties are
        // not counted, since the filter takes only those of type FloatColor.
        Assert.Equal(254 + 12, shadeProperties);
        foreach (string set in new[] { "brown", "blueGrey", "grey" })
        {
            foreach (string accent in Shades.Skip(10))
            {
                // The lookup by name alone covers public static properties, so null means that the
                // accent does not exist.
                Assert.Null(typeof(MaterialDesignColorset).GetProperty(set + accent));
            }
        }
    }

    public static TheoryData<string, int> SetSizes()
    {
        var data = new TheoryData<string, int>();
        foreach (string name in SetNames)
        {
            // Ten is the number of plain shades; the other sets add the four accents.
            data.Add(name, name is "brown" or "blueGrey" or "grey" ? 10 : 14);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SetSizes))]
    public void Set_sizes(string set, int size)
    {
        Assert.Equal(size, Set(set).Length);
    }

    /// <summary>
    /// A set of fourteen begins at fourteen times its position, so brown, after sixteen sets,
    /// begins at 224. The sets of ten then begin at 224, 234 and 244, and the last index is 253.
    /// </summary>
    [Theory]
    [InlineData(0, "red50")]
    [InlineData(13, "redA700")]
    [InlineData(14, "pink50")]
    [InlineData(224, "brown50")]
    [InlineData(234, "blueGrey50")]
    [InlineData(244, "grey50")]
    [InlineData(253, "grey900")]
    public void ColorSets_elements(int index, string property)
    {
        Assert.Equal(Colour(property), MaterialDesignColorset.colorSets[index]);
    }

    [Fact]
    public void ColorSets_is_every_set_in_table_order_in_a_new_list_on_each_read()
    {
        List<FloatColor> first = MaterialDesignColorset.colorSets;
        List<FloatColor> second = MaterialDesignColorset.colorSets;
        Assert.NotSame(first, second);
        // Joining the separate set properties in the order of SetNames gives the expected list, so
        // a set that is missing, doubled or out of place shows up.
        Assert.Equal(SetNames.SelectMany(Set), first);
        Assert.Equal(first, second);

        // Emptying one returned list must leave the table, and so the next read, untouched.
        first.Clear();
        Assert.Equal(254, MaterialDesignColorset.colorSets.Count);
    }

    [Fact]
    public void A_set_property_is_the_table_itself_so_a_write_through_it_is_seen_by_every_reader()
    {
        FloatColor[] set = MaterialDesignColorset.redSet;
        Assert.Same(set, MaterialDesignColorset.redSet);
        // Kept so that the finally block can put the table back.
        FloatColor saved = set[0];
        try
        {
            set[0] = FloatColor.Black;
            // Both the single shade and the joined list take their value from the array when they
            // are read, so the write shows through each.
            Assert.Equal(FloatColor.Black, MaterialDesignColorset.red50);
            Assert.Equal(FloatColor.Black, MaterialDesignColorset.colorSets[0]);
        }
        finally
        {
            // The table lives as long as the process. If an assertion above failed without this,
            // red50 would stay black for the tests that follow.
            set[0] = saved;
        }
        Assert.Equal(new FloatColor(1f, 0.9215686f, 0.9333333f, 1f), MaterialDesignColorset.red50);
    }

    [Theory]
    [InlineData("textDark", 0f, 0.87f)]
    [InlineData("textLight", 1f, 1f)]
    [InlineData("textSecondaryDark", 0f, 0.54f)]
    [InlineData("textSecondaryLight", 1f, 0.7f)]
    [InlineData("textHintDark", 0f, 0.26f)]
    [InlineData("textHintLight", 1f, 0.3f)]
    [InlineData("iconDark", 0f, 0.54f)]
    [InlineData("iconLight", 1f, 1f)]
    [InlineData("disabledDark", 0f, 0.26f)]
    [InlineData("disabledLight", 1f, 0.3f)]
    [InlineData("dividerDark", 0f, 0.12f)]
    [InlineData("dividerLight", 1f, 0.12f)]
    public void Named_colours(string property, float grey, float alpha)
    {
        Assert.Equal(new FloatColor(grey, grey, grey, alpha), Colour(property));
    }

    /// <summary>
    /// Each channel takes two upper-case digits with a leading zero, so 10 becomes 0A. Alpha goes
    /// last, and ToHexColor drops it whatever its value.
    /// </summary>
    [Theory]
    [InlineData(255, 87, 34, 0, "FF5722", "FF572200")]
    [InlineData(10, 11, 12, 13, "0A0B0C", "0A0B0C0D")]
    [InlineData(0, 0, 0, 0, "000000", "00000000")]
    [InlineData(255, 255, 255, 255, "FFFFFF", "FFFFFFFF")]
    [InlineData(171, 205, 239, 1, "ABCDEF", "ABCDEF01")]
    [InlineData(1, 2, 3, 255, "010203", "010203FF")]
    public void Hex_text(byte r, byte g, byte b, byte a, string hex, string hexWithAlpha)
    {
        var c = new ByteColor(r, g, b, a);
        Assert.Equal(hex, MaterialDesignColorset.ToHexColor(c));
        Assert.Equal(hexWithAlpha, MaterialDesignColorset.ToHexColorWithAlpha(c));
    }

    [Theory]
    [InlineData("grey500", false)] // mean about 0.62
    [InlineData("grey600", true)] // mean about 0.46
    [InlineData("textDark", true)] // opaque enough, mean 0
    [InlineData("dividerLight", true)] // white, but alpha 0.12
    [InlineData("textLight", false)]
    [InlineData("textSecondaryLight", false)] // alpha 0.7
    [InlineData("textHintLight", true)] // alpha 0.3
    public void Darkness_of_palette_colours(string property, bool dark)
    {
        // A colour counts as dark when the mean of its red, green and blue is below 0.5, or when
        // its alpha is. That is why white at alpha 0.12 is dark and white at 0.7 is not.
        Assert.Equal(dark, MaterialDesignColorset.IsDarkColor(Colour(property)));
    }

    /// <summary>
    /// 0.49999997 is the float just below 0.5, so these rows sit on either side of both limits.
    /// </summary>
    [Theory]
    // A mean or an alpha of exactly 0.5 is not dark.
    [InlineData(0.5f, 0.5f, 0.5f, 1f, false)]
    [InlineData(1f, 0.5f, 0f, 1f, false)]
    [InlineData(0.49999997f, 0.49999997f, 0.49999997f, 1f, true)]
    [InlineData(1f, 1f, 1f, 0.5f, false)]
    [InlineData(1f, 1f, 1f, 0.49999997f, true)]
    [InlineData(0f, 0f, 0f, 0.5f, true)]
    // In single precision 0.5 + 0.5 + 0.49999997 rounds to 1.5, a mean of exactly 0.5; in double
    // it would be a hair below.
    [InlineData(0.5f, 0.49999997f, 0.5f, 1f, false)]
    // A channel that is not a number fails the mean's comparison; only a low alpha makes it dark.
    [InlineData(float.NaN, 0f, 0f, 1f, false)]
    [InlineData(0f, float.NaN, 0f, 1f, false)]
    [InlineData(0f, 0f, float.NaN, 1f, false)]
    [InlineData(float.NaN, float.NaN, float.NaN, 1f, false)]
    [InlineData(float.NaN, 0f, 0f, 0.2f, true)]
    // An alpha that is not a number fails its comparison, so the mean decides.
    [InlineData(0f, 0f, 0f, float.NaN, true)]
    [InlineData(1f, 1f, 1f, float.NaN, false)]
    public void Darkness(float r, float g, float b, float a, bool dark)
    {
        Assert.Equal(dark, MaterialDesignColorset.IsDarkColor(new FloatColor(r, g, b, a)));
    }
}
