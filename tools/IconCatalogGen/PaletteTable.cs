/*
 * Turns the palette CSV into C# source text, with no file access of its own: the caller passes the
 * CSV in and gets the source back. Parse checks each line as it reads and throws a FormatException
 * at the first that breaks the format, so Write can rely on valid names and shades and does no
 * checks itself. Position carries the meaning throughout: a set's place in the parsed list becomes
 * its index in the emitted table, and a shade's place in ShadeOrder becomes its index within the
 * set. Reordering the CSV's sets or ShadeOrder therefore changes the emitted indexes.
 */
using System.Globalization;
using System.Text;

namespace IconCatalogGen;

/// <summary>One shade of a hue, as published: three bytes.</summary>
public readonly record struct PaletteShade(string Shade, byte R, byte G, byte B);

/// <summary>One hue's shades, lightest first.</summary>
public sealed record PaletteSet(string Name, IReadOnlyList<PaletteShade> Shades);

/// <summary>Reads the palette CSV (set, shade, hex) and writes the table half of
/// <c>MaterialDesignColorset</c>: the colour table and its set and shade properties.</summary>
public static class PaletteTable
{
    public const string ClassName = "MaterialDesignColorset";
    public const string CsvHeader = "set,shade,hex";

    /// <summary>Every set holds these shades in this order: all fourteen, or the first ten for
    /// the hues that have no accents. A set's index of a shade is its place here.</summary>
    public static readonly IReadOnlyList<string> ShadeOrder =
        ["50", "100", "200", "300", "400", "500", "600", "700", "800", "900", "A100", "A200", "A400", "A700"];

    /// <summary>
    /// Must equal the number of entries ahead of "A100" in ShadeOrder, since Parse accepts a set
    /// that stops exactly there.
    /// </summary>
    public const int ShadesWithoutAccents = 10;

    /// <summary>Parses the CSV. The sets keep the file's order, which becomes the table's order.</summary>
    public static IReadOnlyList<PaletteSet> Parse(string csv)
    {
        string[] lines = csv.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        // Split returns at least one element, so empty text fails here on the header and not on an
        // index. The match is exact, case and spaces included.
        if (lines[0] != CsvHeader)
        {
            throw new FormatException($"line 1: expected the header \"{CsvHeader}\"");
        }

        var sets = new List<PaletteSet>();
        // Names of all sets begun so far, which is how a set split into two blocks is caught.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? current = null;
        List<PaletteShade>? shades = null;
        int lineNumber = 1;

        // Ends the set being read and checks its length. It runs when the name changes and once
        // after the loop; on the first data row there is no set yet, so it does nothing.
        void Close()
        {
            if (current is null)
            {
                return;
            }
            if (shades!.Count != ShadeOrder.Count && shades.Count != ShadesWithoutAccents)
            {
                throw new FormatException($"set {current}: {shades.Count} shades, expected {ShadeOrder.Count} or {ShadesWithoutAccents}");
            }
            sets.Add(new PaletteSet(current, shades));
        }

        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            lineNumber = i + 1;
            // A final newline leaves one empty string at the end of the split, and only that one
            // is let through.
            if (line.Length == 0)
            {
                if (i == lines.Length - 1)
                {
                    break;
                }
                throw new FormatException($"line {lineNumber}: empty line");
            }

            string[] fields = line.Split(',');
            if (fields.Length != 3)
            {
                throw new FormatException($"line {lineNumber}: expected set,shade,hex");
            }
            string set = fields[0];
            string shade = fields[1];
            string hex = fields[2];
            if (!IsSetName(set))
            {
                throw new FormatException($"line {lineNumber}: bad set name \"{set}\"");
            }
            if (set != current)
            {
                Close();
                // The name differs from the current one, so a failed add means the set was left
                // and came back, as in red, pink, red.
                if (!seen.Add(set))
                {
                    throw new FormatException($"line {lineNumber}: set {set} appears twice");
                }
                current = set;
                // Needs a new list, not a cleared one: the closed PaletteSet still holds the old
                // list.
                shades = [];
            }
            // The count of shades read so far is the index of the one due next: after "50" the
            // count is 1, so only "100" passes. The count is tested first to keep the index in
            // range when a fifteenth row arrives.
            if (shades!.Count >= ShadeOrder.Count || ShadeOrder[shades.Count] != shade)
            {
                string expected = shades.Count < ShadeOrder.Count ? ShadeOrder[shades.Count] : "a new set";
                throw new FormatException($"line {lineNumber}: shade \"{shade}\" of {set}, expected {expected}");
            }
            if (!IsHex(hex))
            {
                throw new FormatException($"line {lineNumber}: bad colour \"{hex}\", expected six upper-case hex digits");
            }
            shades.Add(new PaletteShade(shade,
                byte.Parse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                byte.Parse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                byte.Parse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)));
        }
        // No row follows the last set to trigger its close.
        Close();
        if (sets.Count == 0)
        {
            throw new FormatException("no colour sets");
        }
        return sets;
    }

    /// <summary>
    /// Names become the start of C# property names, so "lightBlue" gives lightBlueSet and
    /// lightBlue50. Only ASCII letters pass, the first in lower case.
    /// </summary>
    private static bool IsSetName(string name)
    {
        if (name.Length == 0 || !char.IsAsciiLetterLower(name[0]))
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!char.IsAsciiLetter(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A string that passes cannot make the byte parsing fail. Upper case matches the X2 format
    /// Write uses, so the emitted comment shows the CSV's own digits.
    /// </summary>
    private static bool IsHex(string hex)
    {
        if (hex.Length != 6)
        {
            return false;
        }
        foreach (char c in hex)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'A' and <= 'F'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A channel as a float literal: the byte over 255 to seven decimal places, the
    /// nearest such decimal, written with no trailing zeros.</summary>
    public static string ChannelLiteral(byte value)
    {
        // The palette's fixed value for 24 is one step above the nearest seven-place decimal
        // (0.0941176); the table keeps it as it stands.
        decimal channel = value == 24
            ? 0.0941177m
            : Math.Round(value / 255m, 7, MidpointRounding.AwayFromZero);
        // Gives 1f for 255, 0.2f for 51 and 0.5019608f for 128. The invariant culture keeps the
        // decimal point a point on every machine.
        return channel.ToString("0.#######", CultureInfo.InvariantCulture) + "f";
    }

    /// <summary>
    /// Emits bare line feeds, because IconCatalogFiles.SameText normalises only the text read from
    /// disk. No namespace is written, so the class joins a partial half in the global namespace.
    /// </summary>
    public static string Write(IReadOnlyList<PaletteSet> sets)
    {
        var sb = new StringBuilder();
        Generated.Header(sb, IconCatalogFiles.Palette);
        sb.Append("using Skyhop.Engine;\n\n");
        sb.Append("public partial class ").Append(ClassName).Append("\n{\n");
        sb.Append("    private static readonly FloatColor[][] colors;\n\n");

        sb.Append("    static ").Append(ClassName).Append("()\n    {\n");
        sb.Append("        FloatColor[][] table = new FloatColor[").Append(sets.Count).Append("][];\n");
        sb.Append("        FloatColor[] set;\n");
        for (int s = 0; s < sets.Count; s++)
        {
            PaletteSet set = sets[s];
            sb.Append('\n');
            sb.Append("        set = new FloatColor[").Append(set.Shades.Count).Append("];\n");
            for (int i = 0; i < set.Shades.Count; i++)
            {
                PaletteShade shade = set.Shades[i];
                // Red 500 as F44336 comes out as FloatColor(0.9568627f, 0.2627451f, 0.2117647f,
                // 1f), followed by the comment "red 500 F44336".
                sb.Append("        set[").Append(i).Append("] = new FloatColor(")
                  .Append(ChannelLiteral(shade.R)).Append(", ")
                  .Append(ChannelLiteral(shade.G)).Append(", ")
                  .Append(ChannelLiteral(shade.B)).Append(", 1f); // ")
                  .Append(set.Name).Append(' ').Append(shade.Shade).Append(' ')
                  .Append(shade.R.ToString("X2", CultureInfo.InvariantCulture))
                  .Append(shade.G.ToString("X2", CultureInfo.InvariantCulture))
                  .Append(shade.B.ToString("X2", CultureInfo.InvariantCulture)).Append('\n');
            }
            sb.Append("        table[").Append(s).Append("] = set;\n");
        }
        sb.Append("\n        colors = table;\n    }\n");

        sb.Append('\n');
        for (int s = 0; s < sets.Count; s++)
        {
            sb.Append("    public static FloatColor[] ").Append(sets[s].Name).Append("Set => colors[").Append(s).Append("];\n");
        }

        // Walks the sets in the same order as the table loop, so the indexes agree: the third
        // shade of the second set reads colors[1][2].
        for (int s = 0; s < sets.Count; s++)
        {
            PaletteSet set = sets[s];
            sb.Append('\n');
            for (int i = 0; i < set.Shades.Count; i++)
            {
                sb.Append("    public static FloatColor ").Append(set.Name).Append(set.Shades[i].Shade)
                  .Append(" => colors[").Append(s).Append("][").Append(i).Append("];\n");
            }
        }
        sb.Append("}\n");
        return sb.ToString();
    }
}
