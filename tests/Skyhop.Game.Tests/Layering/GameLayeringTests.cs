/*
 * Reads the game assembly's direct references: the game may name the engine, but must not name
 * raylib itself.
 */
namespace Skyhop.Game.Tests.Layering;

public class GameLayeringTests
{
    [Fact]
    public void TheBuiltGameDoesNotReferenceTheGraphicsLibrary()
    {
        var refs = typeof(MaterialDesignColorset).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.Contains("Skyhop.Engine", refs);
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}
