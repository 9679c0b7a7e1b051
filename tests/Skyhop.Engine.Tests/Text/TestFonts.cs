using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

/// <summary>The fonts the tests read, from the repository: the game's content.</summary>
internal static class TestFonts
{
    public static string Root => Repository.Root;

    public static byte[] Bytes(string contentFont) => File.ReadAllBytes(Path.Combine(Root, "content", "Fonts", contentFont));

    public static Font Regular() => Font.Load(Bytes("Fredoka_400Regular.ttf"), "Fredoka Regular");

    public static Font SemiBold() => Font.Load(Bytes("Fredoka_600SemiBold.ttf"), "Fredoka SemiBold");

    /// <summary>A font with a small atlas, so that a few glyphs make it grow or fill.</summary>
    public static Font RegularWithAtlas(int size, int maxSize) =>
        Font.Load(Bytes("Fredoka_400Regular.ttf"), "Fredoka Regular", size, maxSize);

    public static Font Icons() => Font.LoadFile(Path.Combine(Root, "content", "Fonts", "MaterialIcons-Regular.ttf"));
}
