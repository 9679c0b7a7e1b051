/*
 * Guards the rule that engine and game stay free of raylib from two sides: the project files are
 * searched for package and project references, and the built engine assembly is asked what it
 * references.
 */
using System.Reflection;
using System.Xml.Linq;

namespace Skyhop.Engine.Tests.Layering;

/// <summary>Only the desktop executable may touch the graphics library.</summary>
public class LayeringTests
{
    [Theory]
    [InlineData("src/Skyhop.Engine/Skyhop.Engine.csproj")]
    [InlineData("src/Skyhop.Game/Skyhop.Game.csproj")]
    public void EngineAndGameProjectsDoNotReferenceTheGraphicsLibrary(string project)
    {
        var doc = XDocument.Load(Path.Combine(Repository.Root, project));
        // A reference without an Include counts as an empty name, which matches nothing.
        var packages = doc.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "");
        Assert.DoesNotContain(packages, p => p.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        var projects = doc.Descendants("ProjectReference").Select(e => (string?)e.Attribute("Include") ?? "");
        Assert.DoesNotContain(projects, p => p.Contains("Desktop", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheBuiltEngineDoesNotReferenceTheGraphicsLibrary()
    {
        // This list holds the assembly's direct references.
        var refs = typeof(Skyhop.Engine.Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}
