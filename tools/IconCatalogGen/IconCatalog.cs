using System.Text;

namespace IconCatalogGen;

/// <summary>One line of the font's codepoint list.</summary>
public sealed record IconRow(string Name, string Codepoint)
{
    /// <summary>The enumeration member: the name in upper case, with a leading underscore when
    /// the name starts with a digit, since a C# identifier cannot.</summary>
    public string MemberName => (char.IsAsciiDigit(Name[0]) ? "_" : "") + Name.ToUpperInvariant();
}

/// <summary>Reads the font's codepoint list and writes the <c>Icons</c> enumeration and the
/// <c>IconsData</c> tables from it.</summary>
public static class IconCatalog
{
    public const string Namespace = "MaterialDesignIcon";

    /// <summary>Parses lines of "name codepoint". The catalogue promises rows sorted by name
    /// (ordinal), unique names and codepoints, and four lower-case hex digits in the private use
    /// area, so a list that breaks any of that is refused rather than written.</summary>
    public static IReadOnlyList<IconRow> Parse(string text)
    {
        var rows = new List<IconRow>();
        var codepoints = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int lineNumber = i + 1;
            if (line.Length == 0)
            {
                if (i == lines.Length - 1)
                {
                    break;
                }
                throw new FormatException($"line {lineNumber}: empty line");
            }

            string[] parts = line.Split(' ');
            if (parts.Length != 2)
            {
                throw new FormatException($"line {lineNumber}: expected \"name codepoint\"");
            }
            string name = parts[0];
            string codepoint = parts[1];
            if (!IsName(name))
            {
                throw new FormatException($"line {lineNumber}: bad name \"{name}\"");
            }
            if (!IsCodepoint(codepoint))
            {
                throw new FormatException($"line {lineNumber}: bad codepoint \"{codepoint}\"");
            }
            if (rows.Count > 0 && string.CompareOrdinal(rows[^1].Name, name) >= 0)
            {
                throw new FormatException($"line {lineNumber}: \"{name}\" does not sort after \"{rows[^1].Name}\"");
            }
            if (!codepoints.Add(codepoint))
            {
                throw new FormatException($"line {lineNumber}: codepoint {codepoint} used twice");
            }
            rows.Add(new IconRow(name, codepoint));
        }
        if (rows.Count == 0)
        {
            throw new FormatException("no icons");
        }
        return rows;
    }

    private static bool IsName(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c) && c != '_')
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsCodepoint(string codepoint)
    {
        if (codepoint.Length != 4)
        {
            return false;
        }
        foreach (char c in codepoint)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }
        // A glyph text is one UTF-16 code unit, so the codepoint must sit in the private use area.
        int value = Convert.ToInt32(codepoint, 16);
        return value is >= 0xE000 and <= 0xF8FF;
    }

    public static string WriteIcons(IReadOnlyList<IconRow> rows)
    {
        var sb = new StringBuilder();
        Generated.Header(sb, IconCatalogFiles.Codepoints);
        sb.Append("namespace ").Append(Namespace).Append(";\n\n");
        sb.Append("/// <summary>The font's icons; a member's value is its row in <see cref=\"IconsData\"/>.</summary>\n");
        sb.Append("public enum Icons : int\n{\n");
        for (int k = 0; k < rows.Count; k++)
        {
            sb.Append("    ").Append(rows[k].MemberName).Append(" = ").Append(k).Append(",\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    public static string WriteIconsData(IReadOnlyList<IconRow> rows)
    {
        var sb = new StringBuilder();
        Generated.Header(sb, IconCatalogFiles.Codepoints);
        sb.Append("namespace ").Append(Namespace).Append(";\n\n");
        sb.Append("/// <summary>Codepoints and names of the font's icons, row by row, indexed by <see cref=\"Icons\"/>.</summary>\n");
        sb.Append("public class IconsData\n{\n");
        sb.Append("    public static string[] iconsUnicode;\n");
        sb.Append("    public static string[] iconsName;\n\n");
        sb.Append("    public IconsData()\n    {\n    }\n\n");
        sb.Append("    static IconsData()\n    {\n");
        sb.Append("        string[] unicode = new string[").Append(rows.Count).Append("];\n");
        for (int k = 0; k < rows.Count; k++)
        {
            sb.Append("        unicode[").Append(k).Append("] = \"").Append(rows[k].Codepoint).Append("\";\n");
        }
        sb.Append("        iconsUnicode = unicode;\n\n");
        sb.Append("        string[] name = new string[").Append(rows.Count).Append("];\n");
        for (int k = 0; k < rows.Count; k++)
        {
            sb.Append("        name[").Append(k).Append("] = \"").Append(rows[k].Name).Append("\";\n");
        }
        sb.Append("        iconsName = name;\n");
        sb.Append("    }\n}\n");
        return sb.ToString();
    }
}
