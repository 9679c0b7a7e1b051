/*
 * Exercises the boundary that ContentFolder keeps around a root directory. Paths are refused by
 * their text, by where symbolic links lead, and by file size, while ordinary relative paths
 * resolve under the root. Each test gets a fresh content folder holding one scene, plus a second
 * directory outside it that serves as a link target, and Dispose removes both.
 */
namespace Skyhop.Engine.Tests.SceneFiles;

public sealed class ContentFolderTests : IDisposable
{
    private readonly TempContent _content = new TempContent().With("Scenes/Level-3.json", "{'objects':[]}");
    private readonly string _outside = Directory.CreateTempSubdirectory("skyhop-outside-").FullName;

    public void Dispose()
    {
        // A recursive delete removes the links inside the content folder but not what they point
        // to, so _outside is still there for the second delete.
        _content.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// Two rows with '..' differ in where they end. "Scenes/../../x.json" goes down one folder and
    /// up two, so it leaves the root. "Scenes/../Scenes/Level-3.json" ends on a real file inside,
    /// yet is refused because a path must be written without '..'. The control character appears as
    /// '?' in the message.
    /// </summary>
    [Theory]
    [InlineData("../x.json", "'../x.json' leaves the content folder")]
    [InlineData("Scenes/../../x.json", "'Scenes/../../x.json' leaves the content folder")]
    [InlineData("Scenes/../Scenes/Level-3.json", "'Scenes/../Scenes/Level-3.json' holds '..'; write the path without it")]
    [InlineData("./Scenes/Level-3.json", "'./Scenes/Level-3.json' holds '.'; write the path without it")]
    [InlineData("/etc/passwd", "'/etc/passwd' is absolute; content paths are relative to the content folder")]
    [InlineData("C:/Windows/win.ini", "'C:/Windows/win.ini' is a drive or device path; content paths are relative")]
    [InlineData("C:x.json", "'C:x.json' is a drive or device path; content paths are relative")]
    [InlineData("\\\\server\\share\\x", "'\\\\server\\share\\x' uses '\\'; content paths separate folders with '/'")]
    [InlineData("Scenes\\..\\..\\x", "'Scenes\\..\\..\\x' uses '\\'; content paths separate folders with '/'")]
    [InlineData("Scenes//Level-3.json", "'Scenes//Level-3.json' has an empty folder name")]
    [InlineData("Scenes/", "'Scenes/' has an empty folder name")]
    [InlineData("a\u0000b", "'a?b' holds a control character")]
    [InlineData("", "the path is empty")]
    public void Paths_that_could_leave_the_folder_are_refused(string path, string expected)
    {
        Assert.False(_content.Folder.TryResolve(path, out var full, out var error));
        Assert.Null(full);
        Assert.Equal(expected, error);
        // Reading applies the same check by itself and throws the text that TryResolve returns, so
        // a caller need not resolve first.
        var e = Assert.Throws<ContentPathException>(() => _content.Folder.ReadAllBytes(path));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void A_content_path_resolves_under_the_root()
    {
        Assert.Equal("Scenes/Level-3.json", ContentFolder.FileOf("Scenes/Level-3"));
        Assert.Equal(Path.Combine(_content.Root, "Scenes", "Level-3.json"), _content.Folder.Resolve("Scenes/Level-3.json"));
        // No such picture was written: resolving a path does not require the file to exist.
        Assert.Equal(Path.Combine(_content.Root, "Pictures", "hand-1.png"), _content.Folder.Resolve("Pictures/hand-1.png"));
        Assert.True(_content.Folder.Exists("Scenes/Level-3.json"));
        Assert.False(_content.Folder.Exists("Scenes/Level-4.json"));
        // Scenes is a directory, and Exists answers true for files only.
        Assert.False(_content.Folder.Exists("Scenes"));
    }

    [Fact]
    public void Symbolic_links_may_point_inside_the_folder_but_not_out_of_it()
    {
        File.WriteAllText(Path.Combine(_outside, "secret.json"), "{}");
        // Four links cover the cases: Away is a folder link leading out, Secret.json a file link
        // leading out, Levels a link that stays inside, and Detour a link to Away, which leaves
        // only at the second hop.
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "Away"), _outside);
        File.CreateSymbolicLink(Path.Combine(_content.Root, "Scenes", "Secret.json"), Path.Combine(_outside, "secret.json"));
        // A relative target is taken from the folder holding the link, so this means Scenes under
        // the content root.
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "Levels"), "Scenes");
        Directory.CreateSymbolicLink(Path.Combine(_content.Root, "Detour"), "Away");

        const string through = "leaves the content folder through a symbolic link";
        foreach (var path in new[] { "Away/secret.json", "Scenes/Secret.json", "Detour/secret.json" })
        {
            Assert.False(_content.Folder.TryResolve(path, out _, out var error));
            Assert.Equal($"'{path}' {through}", error);
        }
        // The double quotes are what TempContent.With wrote in place of the single ones.
        Assert.Equal("{\"objects\":[]}", System.Text.Encoding.UTF8.GetString(_content.Folder.ReadAllBytes("Levels/Level-3.json")));
    }

    [Fact]
    public void A_root_reached_through_a_link_still_holds_its_files()
    {
        // The link sits beside _outside, not in it, so Dispose would not remove it and the test
        // deletes it in the finally block.
        string link = _outside + "-link";
        Directory.CreateSymbolicLink(link, _content.Root);
        try
        {
            // If links were followed in the file's path but not in the root, the file would seem
            // to lie outside its own folder.
            Assert.True(new ContentFolder(link).Exists("Scenes/Level-3.json"));
        }
        finally
        {
            // Without the recursive flag this removes the link and leaves the content folder for
            // Dispose.
            Directory.Delete(link);
        }
    }

    [Fact]
    public void An_oversized_file_is_refused_rather_than_read()
    {
        // SetLength makes the file one byte over the limit without writing the data. The stream
        // must be closed before the read, because File.Create opens the file unshared and the read
        // could then fail with a different IOException.
        using (var stream = File.Create(Path.Combine(_content.Root, "Scenes", "Huge.json")))
            stream.SetLength(ContentFolder.MaxFileBytes + 1);
        var e = Assert.Throws<IOException>(() => _content.Folder.ReadAllBytes("Scenes/Huge.json"));
        Assert.Equal("'Scenes/Huge.json' is larger than 16 MB", e.Message);
    }
}
