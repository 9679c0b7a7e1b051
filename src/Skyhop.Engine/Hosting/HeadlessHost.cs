using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Runs the frame loop with a fixed frame time and input from the caller, drawing nothing. Tests and
/// benchmarks drive the game through it: load, press, hold, step, read.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly ManualInputSource _input = new();

    public HeadlessHost(Runtime? runtime = null, float frameTime = DefaultFrameTime)
    {
        Runtime = runtime ?? new Runtime();
        FrameTime = frameTime;
        Runtime.InputSource = _input;
    }

    public Runtime Runtime { get; }

    public float FrameTime { get; set; }

    public Scene? Scene => Runtime.Scenes.Active;

    /// <summary>Sets the build list and the source of its scenes, and requests the scene at <paramref name="index"/>.</summary>
    public HeadlessHost Use(ISceneSource source, IEnumerable<string> buildList, int index = 0)
    {
        Runtime.Scenes.Source = source;
        Runtime.Scenes.SetBuildList(buildList);
        Runtime.Scenes.Load(index);
        return this;
    }

    /// <summary>Builds a one-scene game from code and loads it in the next frame.</summary>
    public HeadlessHost Use(Action<Scene> build, string path = "Test")
    {
        return Use(new CodeSceneSource().Add(path, build), new[] { path });
    }

    /// <summary>Runs one frame; the first frame after a load request builds the scene.</summary>
    public void Step() => Runtime.RunFrame(FrameTime);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses "Fire1" on the playing field in the next frame.</summary>
    public void Fire() => _input.Fire();

    /// <summary>Presses "Fire1" at a window point in the next frame.</summary>
    public void FireAt(Vector2 screenPoint) => _input.Fire(screenPoint);

    /// <summary>Presses "Fire1" over the centre of an element in the next frame.</summary>
    public void Click(UiElement element) => _input.Fire(Runtime.Ui.ScreenCenterOf(element));

    public void Hold() => _input.Hold(true);

    public void Release() => _input.Hold(false);

    public void Focus(bool focused) => _input.Focus(focused);

    /// <summary>Presses a key in the next frame; it is let go in the frame after.</summary>
    public void Press(Key key) => _input.Press(InputControl.Of(key));

    /// <summary>Presses a gamepad button in the next frame; it is let go in the frame after.</summary>
    public void Press(PadButton button) => _input.Press(InputControl.Of(button));

    /// <summary>The source of the scripted input, for keys and buttons held over several frames.</summary>
    public ManualInputSource Controls => _input;

    public GameObject? Find(string name) => Scene?.FindByName(name) ?? Runtime.Scenes.Kept.FindByName(name);

    public GameObject? FindByTag(string tag) => Runtime.Scenes.FindByTag(tag);
}
