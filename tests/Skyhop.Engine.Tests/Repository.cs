namespace Skyhop.Engine.Tests;

/// <summary>The checkout the tests run from, so they read the committed files, not build copies.</summary>
internal static class Repository
{
    private static readonly Lazy<string> s_root = new(FindRoot);

    public static string Root => s_root.Value;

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
