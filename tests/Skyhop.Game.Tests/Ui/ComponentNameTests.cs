/*
 * Writes a scene of one object to a temporary content folder, loads it and checks how the
 * component's type name is matched. Read produces the file and builds the scene from the game's
 * component types. Each case reads the lower-case name, which must throw, and then the capitalised
 * one, which must give a component of that type.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Ui;

/// <summary>The game's own components go by ordinary type names; a scene that names one the old way does not load.</summary>
public sealed class ComponentNameTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("skyhop-names").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("levelResult", "LevelResult")]
    [InlineData("levelPar", "LevelPar")]
    [InlineData("levelLabel", "LevelLabel")]
    [InlineData("noticeView", "NoticeView")]
    [InlineData("stuckHint", "StuckHint")]
    [InlineData("floatingMotion", "FloatingMotion")]
    [InlineData("hideUnderScreens", "HideUnderScreens")]
    [InlineData("holdModeButton", "HoldModeButton")]
    public void A_scene_naming_the_old_lower_case_name_is_refused_as_an_unknown_component(string old, string name)
    {
        var error = Assert.Throws<SceneLoadException>(() => Read(old));
        Assert.Contains("Scenes/Old.json", error.Message);
        Assert.Contains($"unknown component type '{old}'", error.Message);

        var scene = Read(name);
        // Single also fails if the object carries any component besides the named one.
        Assert.Equal(name, scene.FindByName("Thing")!.Components.Single().GetType().Name);
    }

    /// <summary>
    /// Each call overwrites the same file, so the second read of a case replaces the scene that was
    /// refused.
    /// </summary>
    private Scene Read(string type)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "Old.json"),
            $$"""{ "objects": [ { "name": "Thing", "components": [ { "type": "{{type}}" } ] } ] }""");
        var scene = new Scene("Scenes/Old");
        new SceneFileSource(new ContentFolder(_root), GameContent.ComponentTypes(), new Assets()).Build("Scenes/Old", scene);
        return scene;
    }
}
