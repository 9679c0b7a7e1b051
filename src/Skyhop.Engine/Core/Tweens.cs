namespace Skyhop.Engine;

/// <summary>The running tweens, advanced after every frame's after-frame steps.</summary>
/// <remarks>
/// A tween leaves the list when it completes, is killed, or loses what it moves; the list is packed in
/// place, so advancing allocates nothing. One that lost what it moves (its label went with its scene) is
/// kept as a spare, and the next tween of its kind is made from it, so a screen's text effects started in
/// the middle of play cost no allocation once an earlier scene has shown them.
/// </remarks>
public sealed class Tweens
{
    // More than the text effects of a few screens ever hold at once; past it a spare is left to the collector.
    private const int MaxSpares = 512;

    private readonly List<Tween> _running = new();
    private readonly List<Tween> _spares = new();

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

    /// <summary>Spares waiting to be made again.</summary>
    internal int SpareCount => _spares.Count;

    internal void Add(Tween tween) => _running.Add(tween);

    /// <summary>A spare tween of this kind to be made again, or null when there is none.</summary>
    internal T? TakeSpare<T>() where T : Tween
    {
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            if (_spares[i] is T spare)
            {
                int last = _spares.Count - 1;
                _spares[i] = _spares[last];
                _spares.RemoveAt(last);
                return spare;
            }
        }
        return null;
    }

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
            else if (tween.IsSpare && _spares.Count < MaxSpares)
            {
                tween.Retire();
                _spares.Add(tween);
            }
        }
        if (kept < count)
            _running.RemoveRange(kept, count - kept);
    }
}
