using IconCatalogGen;

namespace Skyhop.Game.Tests.Widgets;

/// <summary>The checkout the tests run from, so they read the committed data and sources rather
/// than copies in the build output.</summary>
internal static class RepositoryRoot
{
    public static string Path { get; } =
        IconCatalogFiles.FindRepositoryRoot(System.IO.Path.GetDirectoryName(typeof(RepositoryRoot).Assembly.Location)!)
        ?? throw new InvalidOperationException($"no {IconCatalogFiles.SolutionFile} above the test assembly");
}
