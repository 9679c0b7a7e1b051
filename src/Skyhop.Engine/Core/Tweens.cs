namespace Skyhop.Engine;

/// <summary>The running tweens, advanced after every frame's after-frame steps.</summary>
public sealed class Tweens
{
    private readonly Runtime _runtime;

    internal Tweens(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal void Advance(float frameTime)
    {
        _ = _runtime;
        _ = frameTime;
    }
}
