namespace Skyhop.Engine;

/// <summary>The running tweens, advanced after every frame's after-frame steps.</summary>
/// <remarks>
/// A tween leaves the list when it completes, is killed, or loses what it moves; the list is packed in
/// place, so advancing allocates nothing.
/// </remarks>
public sealed class Tweens
{
    private readonly List<Tween> _running = new();

    // Tweens need nothing of the runtime that advances them.
    internal Tweens(Runtime runtime)
    {
        _ = runtime;
    }

    /// <summary>Tweens that will be advanced at the end of this frame.</summary>
    public int Count => _running.Count;

    public Tween this[int index] => _running[index];

    /// <summary>Random numbers of the tweens' own (a shake's darts), seeded so that a headless run repeats itself.</summary>
    internal Random ShakeRandom { get; } = new(0x5eed);

    internal void Add(Tween tween) => _running.Add(tween);

    internal void Advance(float frameTime, bool paused = false)
    {
        int kept = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _running[i];
            if (tween.IsRunning && !(paused && tween.MovesPlayingField))
                tween.Advance(frameTime);
            if (tween.IsRunning)
                _running[kept++] = tween;
        }
        if (kept < count)
            _running.RemoveRange(kept, count - kept);
    }
}
