/*
 * Runs a headless game through a scene change that fails, and checks that the running scene keeps
 * its objects, its active index and its frame count. The host starts on a good scene, is asked for
 * a bad one, steps on, and then loads the good one again. The error must appear both in
 * LastLoadError and as a single error line in the log.
 */
using static Skyhop.Engine.Tests.SceneFiles.SceneFileTesting;

namespace Skyhop.Engine.Tests.SceneFiles;

public sealed class FailedLoadTests
{
    /// <summary>
    /// Starting at 100 rather than zero shows that the count came from the file: one step makes it
    /// 101.
    /// </summary>
    private const string Good = "{'objects':[{'name':'Ball','components':[{'type':'FrameCounter','fields':{'frames':100}}]}]}";

    /// <summary>
    /// In the first three rows a valid Other object with a FrameCounter comes before the fault, so
    /// there is something half-built that could leak into the game. The cut-off JSON is 67 bytes
    /// long, and its error is reported at byte 68, just past the end.
    /// </summary>
    [Theory]
    [InlineData("{'objects':[{'name':'Other','components':[{'type':'FrameCounter'}]},{'name':'Ball','components':[{'type':'FrameCounter','fields':{'frames':'many'}}]}]}",
        "Scenes/Bad", "Scenes/Bad.json: $.objects[1].components[0].fields.frames: expected a whole number")]
    [InlineData("{'objects':[{'name':'Other','components':[{'type':'FrameCounter'}]},{'include':'Parts/Gone'}]}",
        "Scenes/Bad", "Scenes/Bad.json: $.objects[1].include: no part file 'Parts/Gone.json'")]
    [InlineData("{'objects':[{'name':'Other','components':[{'type':'FrameCounter'}]}", "Scenes/Bad", "Scenes/Bad.json: $.objects[0]: malformed JSON at line 1, byte 68: ")]
    [InlineData("", "../Bad", "../Bad.json: '../Bad.json' leaves the content folder")]
    public void A_failed_load_leaves_the_running_scene_as_it_was(string badFile, string badPath, string expected)
    {
        using var content = new TempContent().With("Scenes/Good.json", Good).With("Scenes/Bad.json", badFile);
        var log = new RecordingLogSink();
        var host = new HeadlessHost(new Runtime(log: new Log(log)));
        host.Use(new SceneFileSource(content.Folder, Types(), host.Runtime.Assets), new[] { "Scenes/Good", badPath });
        host.Step();
        var good = host.Scene!;
        var ball = host.Find("Ball")!;
        var counter = ball.GetComponent<FrameCounter>()!;
        Assert.Equal(101, counter.frames);

        // Load only makes the request; its outcome is checked after the steps that follow.
        host.Runtime.Scenes.Load(1);
        host.Step(2);

        Assert.Same(good, host.Scene);
        Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);
        Assert.False(ball.IsDestroyed);
        Assert.True(counter.IsActiveAndEnabled);
        // 101 plus two steps is 103, so the old scene lost no frame to the failed load.
        Assert.Equal(103, counter.frames);
        // Nothing of the half-built scene joined the game.
        Assert.Same(counter, Assert.Single(host.Runtime.LiveComponents()));
        // A prefix is compared because the malformed JSON message goes on with further detail
        // after the position.
        Assert.StartsWith(expected, host.Runtime.Scenes.LastLoadError);
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(host.Runtime.Scenes.LastLoadError, line.Line);

        // The game goes on: a good scene still loads afterwards.
        host.Runtime.Scenes.Load(0);
        host.Step();
        // Loading index 0 again builds a new Scene from the same file, which destroys the old ball
        // and clears the error.
        Assert.NotSame(good, host.Scene);
        Assert.True(ball.IsDestroyed);
        Assert.Null(host.Runtime.Scenes.LastLoadError);
    }
}
