/*
 * Runs the game as a child process and builds content folders for the tests that drive it.
 * ProgramRun finds skyhop.dll beside the test assembly, starts it through the dotnet host, and
 * hands back the exit code and both output streams. TempContent makes two temporary folders, one
 * for content and one for player data, which a test passes on as --content and --data-dir.
 * WithScenes has to run before the program starts, because it writes the scene list as well as the
 * scenes. Disposing a TempContent deletes both folders, so traces or preferences kept in them must
 * be read before that.
 */
using System.Diagnostics;

namespace Skyhop.Desktop.Tests.Program;

/// <summary>Starts the real program (skyhop.dll beside the tests) as a child process.</summary>
internal static class ProgramRun
{
    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "skyhop.dll");

    /// <summary>
    /// Climbs from the test output folder through its parents until one holds Skyhop.slnx, then
    /// returns the content folder next to it. The tests therefore have to run from somewhere below
    /// the repository root, or this throws.
    /// </summary>
    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyhop.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// The child inherits this process's environment, and the entries in environment are laid over
    /// it. Without a timeout it gets 60 seconds. A non-zero exit code is returned, not thrown, so
    /// callers check it themselves.
    /// </summary>
    public static (int ExitCode, string Out, string Err) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(VirtualScreen.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Assembly);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                // A null value removes an inherited variable, which is how a test hides DISPLAY
                // from the child.
                if (v is null)
                    start.Environment.Remove(k);
                else
                    start.Environment[k] = v;
            }
        }
        using var process = Process.Start(start)!;
        // Both pipes are read while the child runs. If reading began only after the exit, a child
        // that filled a pipe's buffer would block on its write and never finish.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            // The whole tree is killed so that no process started by the child outlives the test
            // and keeps its files open.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish in time");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A throwaway content folder: the repository's fonts and sounds with a scene written by the test.</summary>
internal sealed class TempContent : IDisposable
{
    /// <summary>
    /// Fonts are copied from the repository, and Scenes is created empty because WithScenes writes
    /// into it without making folders.
    /// </summary>
    public TempContent()
    {
        Root = Directory.CreateTempSubdirectory("skyhop-content").FullName;
        Data = Directory.CreateTempSubdirectory("skyhop-data").FullName;
        CopyDirectory(Path.Combine(ProgramRun.RepositoryContent(), "Fonts"), Path.Combine(Root, "Fonts"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
    }

    public string Root { get; }

    public string Data { get; }

    /// <summary>
    /// Paths are relative to Root and carry no extension: "Scenes/Level-1" writes
    /// Scenes/Level-1.json and is listed in scenes.json as "Scenes/Level-1". The order of the
    /// arguments is the order of the levels, so the first is index 0 in a trace. Paths go into the
    /// list unescaped and must hold no quotes or backslashes.
    /// </summary>
    public TempContent WithScenes(params (string Path, string Json)[] scenes)
    {
        foreach (var (path, json) in scenes)
            System.IO.File.WriteAllText(System.IO.Path.Combine(Root, path + ".json"), json);
        System.IO.File.WriteAllText(System.IO.Path.Combine(Root, "scenes.json"), "[" + string.Join(",", scenes.Select(s => "\"" + s.Path + "\"")) + "]");
        return this;
    }

    /// <summary>
    /// Writes into the data folder and returns the full path, ready to be a command line argument.
    /// Inside this class the method's name hides System.IO.File, so calls to that type are written
    /// out in full.
    /// </summary>
    public string File(string name, string text)
    {
        string path = System.IO.Path.Combine(Data, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// An IOException during clean-up is swallowed, so a file still in use does not turn a finished
    /// test into a failure.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
            Directory.Delete(Data, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Copies the files directly inside the folder and does not descend into subfolders.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            System.IO.File.Copy(f, System.IO.Path.Combine(to, System.IO.Path.GetFileName(f)));
    }

    /// <summary>A ball over a platform, a goal to its right, and the four screens the ball controller needs.</summary>
    public const string BounceScene = """
    {
      "objects": [
        { "name": "State", "components": [ { "type": "globalState" } ] },
        { "name": "Ball", "transform": { "position": [0, 2, 0], "scale": [0.5, 0.5, 0.5] },
          "components": [
            { "type": "Body", "fields": { "kind": "Dynamic" } },
            { "type": "SphereCollider" },
            { "type": "AudioSource" },
            { "type": "jump", "fields": { "jumpClip": "Sounds/bounce", "winClip": "Sounds/win", "gameOverClip": "Sounds/lose" } },
            { "type": "Look", "fields": { "shape": "Sphere", "color": "#FF7043" } }
          ] },
        { "name": "Launcher", "transform": { "position": [0, 0.5, 0], "scale": [2, 0.3, 1] },
          "components": [
            { "type": "Body", "fields": { "kind": "Kinematic" } },
            { "type": "BoxCollider" },
            { "type": "MoveObject", "fields": { "left_position": -1, "right_position": 1, "speed": 2, "allowedToStop": false } },
            { "type": "Look", "fields": { "color": "#42A5F5" } }
          ] },
        { "name": "Goal", "tag": "WinCube", "transform": { "position": [4, 0.5, 0] },
          "components": [ { "type": "BoxCollider" }, { "type": "Look", "fields": { "color": "#FFCA28" } } ] },
        { "name": "Camera", "transform": { "position": [1, 2, 9] }, "components": [ { "type": "Camera" } ] },
        { "name": "Canvas", "components": [ { "type": "Canvas" } ],
          "children": [
            { "name": "LevelText", "tag": "LevelText", "components": [ { "type": "TextElement", "fields": { "text": "Level complete!" } } ] },
            { "name": "GameOver", "tag": "GameOver", "components": [ { "type": "TextElement", "fields": { "text": "Missed!" } } ] },
            { "name": "MainScreen", "tag": "MainScreen", "components": [ { "type": "TextElement", "fields": { "text": "Skyhop" } } ] },
            { "name": "RestartLevel", "tag": "RestartLevel", "components": [ { "type": "Image", "fields": { "sizeDelta": [80, 80] } } ] }
          ] }
      ]
    }
    """;
}
