/*
 * Checks how BuildList.Load reads scenes.json: a good list comes back as scene paths in file
 * order, and a bad one throws SceneLoadException with an exact message. Both tests write their
 * files through TempContent, whose With turns single quotes into double quotes before the loader
 * sees them.
 */
using static Skyhop.Engine.Tests.SceneFiles.SceneFileTesting;

namespace Skyhop.Engine.Tests.SceneFiles;

public sealed class BuildListTests
{
    [Fact]
    public void The_build_list_is_an_array_of_scene_paths_in_order()
    {
        using var content = new TempContent()
            .With("Scenes/Menu.json", "{'objects':[]}")
            .With("Scenes/Level-1.json", "{'objects':[]}")
            .With("scenes.json", "['Scenes/Menu', 'Scenes/Level-1']");
        Assert.Equal(new[] { "Scenes/Menu", "Scenes/Level-1" }, BuildList.Load(content.Folder));
        // The fixture folder has its own scenes.json, so this also loads a list that was not
        // written by the test.
        Assert.Equal(new[] { "Scenes/Showcase" }, BuildList.Load(new ContentFolder(FixtureRoot)));
    }

    /// <summary>
    /// A null list stands for a missing scenes.json. Positions in the messages count from zero, so
    /// $[1] is the second entry.
    /// </summary>
    [Theory]
    [InlineData(null, "scenes.json: no build list in the content folder")]
    [InlineData("{'scenes':['Scenes/Menu']}", "scenes.json: $: expected an array of scene paths")]
    [InlineData("['Scenes/Menu', 3]", "scenes.json: $[1]: expected a scene path such as \"Scenes/Level-1\"")]
    [InlineData("['Scenes/Menu', 'Scenes/Gone']", "scenes.json: $[1]: no scene file 'Scenes/Gone.json'")]
    [InlineData("['../Scenes/Menu']", "scenes.json: $[0]: '../Scenes/Menu.json' leaves the content folder")]
    [InlineData("['Scenes/Menu', 'Scenes/Menu']", "scenes.json: $[1]: 'Scenes/Menu' is listed twice")]
    public void A_bad_build_list_fails_with_its_path(string? list, string expected)
    {
        // Menu exists in each row, so an entry naming it can fail only for the reason its row is
        // about.
        using var content = new TempContent().With("Scenes/Menu.json", "{'objects':[]}");
        if (list is not null)
            content.With("scenes.json", list);
        Assert.Equal(expected, Assert.Throws<SceneLoadException>(() => BuildList.Load(content.Folder)).Message);
    }
}
