using System.Globalization;
using Skyhop.Engine;

/// <summary>The Material Design palette: 19 hues as sets of shades, lightest first, with named
/// colours for text, icons, disabled elements and dividers on dark and light backgrounds. The
/// table and its set and shade properties are generated from content/Data/material-palette.csv
/// (see MaterialDesignColorset.Palette.cs).</summary>
public partial class MaterialDesignColorset
{
    public MaterialDesignColorset()
    {
    }

    public static FloatColor textDark => new(0f, 0f, 0f, 0.87f);
    public static FloatColor textLight => new(1f, 1f, 1f, 1f);
    public static FloatColor textSecondaryDark => new(0f, 0f, 0f, 0.54f);
    public static FloatColor textSecondaryLight => new(1f, 1f, 1f, 0.7f);
    public static FloatColor textHintDark => new(0f, 0f, 0f, 0.26f);
    public static FloatColor textHintLight => new(1f, 1f, 1f, 0.3f);
    public static FloatColor iconDark => new(0f, 0f, 0f, 0.54f);
    public static FloatColor iconLight => new(1f, 1f, 1f, 1f);
    public static FloatColor disabledDark => new(0f, 0f, 0f, 0.26f);
    public static FloatColor disabledLight => new(1f, 1f, 1f, 0.3f);
    public static FloatColor dividerDark => new(0f, 0f, 0f, 0.12f);
    public static FloatColor dividerLight => new(1f, 1f, 1f, 0.12f);

    /// <summary>Every colour of the table, set by set and shade by shade, in a list of the
    /// caller's own: changing the list leaves the palette alone.</summary>
    public static List<FloatColor> colorSets
    {
        get
        {
            int count = 0;
            foreach (FloatColor[] set in colors)
            {
                count += set.Length;
            }
            var list = new List<FloatColor>(count);
            foreach (FloatColor[] set in colors)
            {
                list.AddRange(set);
            }
            return list;
        }
    }

    /// <summary>"RRGGBB" in upper-case hex; alpha is left out.</summary>
    public static string ToHexColor(ByteColor c) =>
        string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");

    /// <summary>"RRGGBBAA" in upper-case hex.</summary>
    public static string ToHexColorWithAlpha(ByteColor c) =>
        string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");

    /// <summary>Whether content on this colour should be light: a mostly transparent colour counts
    /// as dark, otherwise the mean of r, g and b decides. Exactly 0.5 is not dark, and a channel
    /// that is not a number fails its comparison, so it never makes a colour dark.</summary>
    public static bool IsDarkColor(FloatColor c)
    {
        if (c.a < 0.5f)
        {
            return true;
        }
        // The casts keep every step in single precision, so a sum that rounds to 1.5 gives a mean
        // of exactly 0.5 on every runtime rather than a hair below it.
        float sum = (float)((float)(c.r + c.b) + c.g);
        float mean = (float)(sum / 3f);
        return mean < 0.5f;
    }
}
