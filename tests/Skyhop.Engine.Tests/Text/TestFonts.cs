using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

/// <summary>The fonts the tests read, from the repository: the game's content.</summary>
internal static class TestFonts
{
    private static readonly Lazy<string> s_root = new(FindRoot);

    public static string Root => s_root.Value;

    public static byte[] Bytes(string contentFont) => File.ReadAllBytes(Path.Combine(Root, "content", "Fonts", contentFont));

    public static Font Regular() => Font.Load(Bytes("Fredoka_400Regular.ttf"), "Fredoka Regular");

    public static Font SemiBold() => Font.Load(Bytes("Fredoka_600SemiBold.ttf"), "Fredoka SemiBold");

    /// <summary>A font with a small atlas, so that a few glyphs make it grow or fill.</summary>
    public static Font RegularWithAtlas(int size, int maxSize) =>
        Font.Load(Bytes("Fredoka_400Regular.ttf"), "Fredoka Regular", size, maxSize);

    public static Font Icons() => Font.LoadFile(Path.Combine(Root, "content", "Fonts", "MaterialIcons-Regular.ttf"));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyhop.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The tests run outside the repository.");
    }
}
