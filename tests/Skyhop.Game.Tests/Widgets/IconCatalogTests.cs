/*
 * Checks that the icon enumeration and the two string tables, one of names and one of codepoints,
 * agree row by row, so that a member's integer value works as the index into either table.
 * Reflection supplies the members in one group of tests, while others check the tables alone for
 * order, spelling and uniqueness. One test also opens the icon font from the repository's content
 * folder and looks up each codepoint in it. The tests only read the tables, so they can run in any
 * order.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using MaterialDesignIcon;
using StbTrueTypeSharp;

namespace Skyhop.Game.Tests.Widgets;

public class IconCatalogTests
{
    /// <summary>
    /// Valid rows run from 0 to 931. Adding an icon changes this count and also shifts the later
    /// row numbers in Telling_rows.
    /// </summary>
    private const int IconCount = 932;

    /// <summary>
    /// The Static flag leaves out the instance field that holds an enumeration's number, so only
    /// the members themselves come back.
    /// </summary>
    private static FieldInfo[] DeclaredMembers() =>
        typeof(Icons).GetFields(BindingFlags.Public | BindingFlags.Static);

    [Fact]
    public void Both_tables_and_the_enumeration_hold_one_row_per_icon()
    {
        Assert.Equal(IconCount, IconsData.iconsUnicode.Length);
        Assert.Equal(IconCount, IconsData.iconsName.Length);
        Assert.Equal(IconCount, DeclaredMembers().Length);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(Icons)));
    }

    [Fact]
    public void Every_member_is_declared_in_row_order_and_named_after_its_row()
    {
        FieldInfo[] members = DeclaredMembers();
        var expected = new List<(int, string)>();
        var actual = new List<(int, string)>();
        for (int k = 0; k < members.Length; k++)
        {
            string name = IconsData.iconsName[k];
            // An identifier cannot begin with a digit, so "3d_rotation" must become _3D_ROTATION,
            // while "ac_unit" becomes plain AC_UNIT.
            expected.Add((k, (char.IsAsciiDigit(name[0]) ? "_" : "") + name.ToUpperInvariant()));
            actual.Add(((int)members[k].GetValue(null)!, members[k].Name));
        }
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Names_are_strictly_ascending_by_character_code()
    {
        string[] names = IconsData.iconsName;
        for (int k = 1; k < names.Length; k++)
        {
            // Strictly less also rules out duplicates. Under ordinal order a prefix comes first,
            // so "add" sorts before "add_a_photo".
            Assert.True(string.CompareOrdinal(names[k - 1], names[k]) < 0,
                $"row {k - 1} \"{names[k - 1]}\" does not sort before row {k} \"{names[k]}\"");
        }
    }

    [Fact]
    public void Names_are_lower_case_ascii_and_only_one_begins_with_a_digit()
    {
        Assert.All(IconsData.iconsName, name => Assert.Matches("^[a-z0-9_]+$", name));
        Assert.Equal(["3d_rotation"], IconsData.iconsName.Where(n => char.IsAsciiDigit(n[0])));
    }

    [Fact]
    public void Codepoints_are_four_lower_case_hex_digits_unique_from_e000_to_eb4c()
    {
        string[] codes = IconsData.iconsUnicode;
        Assert.All(codes, code => Assert.Matches("^[0-9a-f]{4}$", code));
        // Comparing the text is enough to prove the values distinct, because the check above
        // leaves one spelling for each value.
        Assert.Equal(codes.Length, codes.Distinct(StringComparer.Ordinal).Count());
        int[] values = codes.Select(c => Convert.ToInt32(c, 16)).ToArray();
        Assert.Equal(0xE000, values.Min());
        Assert.Equal(0xEB4C, values.Max());
    }

    [Fact]
    public void A_glyph_text_made_from_a_codepoint_decodes_to_that_one_code_unit()
    {
        foreach (string code in IconsData.iconsUnicode)
        {
            // The escape takes exactly four hex digits, so "e84d" yields the single character
            // U+E84D with nothing left over.
            string text = Regex.Unescape("\\u" + code);
            Assert.Equal(1, text.Length);
            Assert.Equal(Convert.ToInt32(code, 16), text[0]);
        }
    }

    [Fact]
    public void The_bundled_font_has_a_glyph_at_every_codepoint()
    {
        byte[] ttf = File.ReadAllBytes(Path.Combine(RepositoryRoot.Path, "content", "Fonts", "MaterialIcons-Regular.ttf"));
        StbTrueType.stbtt_fontinfo font = StbTrueType.CreateFont(ttf, 0);
        // Glyph index 0 is what the lookup returns when the font has no glyph for a codepoint.
        var missing = IconsData.iconsUnicode
            .Where(code => StbTrueType.stbtt_FindGlyphIndex(font, Convert.ToInt32(code, 16)) == 0)
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(0, Icons._3D_ROTATION, "3d_rotation", "e84d")]
    [InlineData(1, Icons.AC_UNIT, "ac_unit", "eb3b")]
    [InlineData(2, Icons.ACCESS_ALARM, "access_alarm", "e190")]
    [InlineData(3, Icons.ACCESS_ALARMS, "access_alarms", "e191")]
    [InlineData(12, Icons.ADD, "add", "e145")]
    [InlineData(13, Icons.ADD_A_PHOTO, "add_a_photo", "e439")]
    [InlineData(199, Icons.CROP_16_9, "crop_16_9", "e3bc")]
    [InlineData(260, Icons.ERROR, "error", "e000")]
    [InlineData(404, Icons.HOME, "home", "e88a")]
    [InlineData(524, Icons.MENU, "menu", "e5d2")]
    [InlineData(722, Icons.SEARCH, "search", "e8b6")]
    [InlineData(731, Icons.SETTINGS, "settings", "e8b8")]
    [InlineData(779, Icons.SPA, "spa", "eb4c")]
    [InlineData(930, Icons.ZOOM_OUT, "zoom_out", "e900")]
    [InlineData(931, Icons.ZOOM_OUT_MAP, "zoom_out_map", "e56b")]
    public void Telling_rows(int k, Icons member, string name, string unicode)
    {
        Assert.Equal(k, (int)member);
        Assert.Equal(name, IconsData.iconsName[k]);
        Assert.Equal(unicode, IconsData.iconsUnicode[k]);
    }

    [Fact]
    public void Index_932_is_outside_both_tables_and_the_enumeration()
    {
        Assert.Throws<IndexOutOfRangeException>(() => IconsData.iconsUnicode[IconCount]);
        Assert.Throws<IndexOutOfRangeException>(() => IconsData.iconsName[IconCount]);
        // Casting an integer to an enumeration is not range-checked, so IsDefined is what shows
        // that 932 has no member and 931 has one.
        Assert.False(Enum.IsDefined((Icons)IconCount));
        Assert.True(Enum.IsDefined((Icons)(IconCount - 1)));
    }
}
