using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Collects the young generations once, in the first scene load after start-up. What start-up made and
/// keeps for the whole run (the scenes' templates, fonts, glyph atlases) then moves to the oldest
/// generation in a frame that is a load's anyway, and start-up's garbage goes with it. Left alone, a later
/// collection of the run comes in some load of play and is a longer one that moves start-up's data on;
/// after this, the collections of play are the young generation's short ones.
/// The collections start-up's own work sets off in its first frames (the levels read on another core)
/// have already moved most of that data to the middle generation, so collecting the two young ones is
/// enough to finish the move: its pause was 0.7 to 7 ms from run to run, where a full collection's was
/// about 5 ms every time.
/// </summary>
internal sealed class HeapSettling
{
    // The launch's own loads (the first screen, then the stored level) come in its first frames; a load
    // after this many frames is one the player asked for.
    private const long StartUpFrames = 60;

    private readonly Runtime _runtime;

    private HeapSettling(Runtime runtime)
    {
        _runtime = runtime;
    }

    public static void Install(Runtime runtime)
    {
        var settling = new HeapSettling(runtime);
        runtime.Scenes.Loaded += settling.OnLoaded;
    }

    private void OnLoaded(Scene scene)
    {
        if (_runtime.Clock.Frame < StartUpFrames)
            return;
        _runtime.Scenes.Loaded -= OnLoaded;
        GC.Collect(1);
    }
}
