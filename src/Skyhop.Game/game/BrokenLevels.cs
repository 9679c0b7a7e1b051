using System.Globalization;
using Skyhop.Engine;

/// <summary>
/// What the game does when a level's scene cannot be loaded: the player hears of it on screen (which file,
/// and why), the stored progress stays as it was, and play goes on at the last level before it that loads.
/// At launch, when the first scene fails, the stored level is tried in its place; when that fails too nothing
/// is left to play and the host ends the run (a part that every level includes would otherwise fail once for
/// every level, and the player needs one line, not twelve).
/// </summary>
public sealed class BrokenLevels
{
    /// <summary>How long the notice stays, in seconds.</summary>
    public const float NoticeSeconds = 8f;

    private const string StoredLevelKey = "level";

    private readonly Runtime _runtime;

    private BrokenLevels(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.LoadFailed += OnLoadFailed;
    }

    /// <summary>Listens for failed loads on <paramref name="runtime"/>; once per runtime.</summary>
    public static BrokenLevels Install(Runtime runtime) => new(runtime);

    /// <summary>The text of the notice for a scene that failed to load.</summary>
    public static string NoticeText(int buildIndex, string message) =>
        "Level " + (buildIndex + 1).ToString(CultureInfo.InvariantCulture) + " could not be loaded: " + message;

    private void OnLoadFailed(int index, string message)
    {
        var scenes = _runtime.Scenes;
        _runtime.Services.TryGet<ScreenNotices>()?.Show(NoticeKind.Note, "", NoticeText(index, message), NoticeSeconds);

        int active = scenes.ActiveIndex;
        if (active < 0)
        {
            int stored = _runtime.Preferences.GetInt(StoredLevelKey, 0);
            if (stored > 0 && stored < scenes.BuildList.Count && !scenes.HasFailed(stored))
                scenes.Load(stored);
            return;
        }
        // The resume asked for a level further on: the nearest one before it that loads is the offer. An
        // advance or a restart onto a broken scene stays where it is, with the notice.
        int fallback = index - 1;
        if (fallback > active && !scenes.HasFailed(fallback))
            scenes.Load(fallback);
    }
}
