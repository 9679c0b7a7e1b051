namespace IconCatalogGen;

/// <summary>The generator's inputs and outputs, relative to the repository root. They are fixed
/// here so that nothing on the command line can point the tool at other files.</summary>
public static class IconCatalogFiles
{
    public const string SolutionFile = "Skyhop.slnx";
    public const string Codepoints = "content/Fonts/material-icons-codepoints";
    public const string Palette = "content/Data/material-palette.csv";
    public const string IconsSource = "src/Skyhop.Game/widgets/Icons.cs";
    public const string IconsDataSource = "src/Skyhop.Game/widgets/IconsData.cs";
    public const string PaletteSource = "src/Skyhop.Game/widgets/MaterialDesignColorset.Palette.cs";

    /// <summary>The folder holding the solution file, found by walking up from <paramref name="start"/>.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>Every generated file, as (path relative to the root, text), from the inputs under
    /// <paramref name="root"/>.</summary>
    public static IReadOnlyList<(string Path, string Text)> Generate(string root)
    {
        IReadOnlyList<IconRow> icons = IconCatalog.Parse(File.ReadAllText(Resolve(root, Codepoints)));
        IReadOnlyList<PaletteSet> palette = PaletteTable.Parse(File.ReadAllText(Resolve(root, Palette)));
        return
        [
            (IconsSource, IconCatalog.WriteIcons(icons)),
            (IconsDataSource, IconCatalog.WriteIconsData(icons)),
            (PaletteSource, PaletteTable.Write(palette)),
        ];
    }

    public static string Resolve(string root, string relative) =>
        Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Line endings aside, since a checkout may turn them into CR LF.</summary>
    public static bool SameText(string generated, string onDisk) =>
        string.Equals(generated, onDisk.Replace("\r\n", "\n", StringComparison.Ordinal), StringComparison.Ordinal);
}
