using System.Globalization;
using System.Numerics;
using Skyhop.Engine;

// The levels screen: every level of the build list with its stars and best time; those up to the
// furthest reached can be played, later ones are locked. Playing an earlier one is a replay: the
// stored progress stays where it was until the replay passes it.
public partial class PauseMenu
{
    private const int LevelColumns = 6;
    private const string FilledStar = "\uE838";
    private const string EmptyStar = "\uE83A";
    private const string LockIcon = "\uE897";

    private readonly List<LevelTile> _tiles = new();
    private bool _levelsFromFinish;
    private bool _finishHooked;

    private sealed class LevelTile
    {
        public required MenuButton Button;
        public required TextElement Number;
        public required TextElement Stars;
        public required TextElement Best;
        public required TextElement Extra;
    }

    /// <summary>Shows the levels screen (from the pause card, or the card after the last level).</summary>
    public void ShowLevels()
    {
        _levelsFromFinish = _page == Page.None;
        Show(Page.Levels);
    }

    private void BuildLevelsPage(Scene scene)
    {
        _levelsPage = UiKit.Object(scene, GameObject, "LevelsPage");
        _levelsPage.AddComponent<UiElement>().Stretch();
        UiKit.FullShade(scene, _levelsPage);
        int count = Scenes.BuildList.Count;
        int rows = Math.Max(1, (count + LevelColumns - 1) / LevelColumns);
        const float tileW = 150, tileH = 132, gap = 14;
        float gridH = rows * tileH + (rows - 1) * gap;
        float cardH = gridH + 200;
        var card = UiKit.Panel(scene, _levelsPage, "Card", Vector2.Zero, new Vector2(LevelColumns * (tileW + gap) + 60, cardH), UiKit.CardColor, 28).GameObject;
        UiKit.Label(scene, card, "Title", "Levels", titleFont, 52, UiKit.Ink, new Vector2(0, cardH / 2 - 50), new Vector2(600, 66));
        float top = gridH / 2 - tileH / 2 + 10;
        float left = -(LevelColumns - 1) * (tileW + gap) / 2;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var centre = new Vector2(left + (i % LevelColumns) * (tileW + gap), top - (i / LevelColumns) * (tileH + gap));
            var button = UiKit.Button(scene, card, "Level" + (i + 1), "", textFont, 26, centre, new Vector2(tileW, tileH), () => PlayLevel(index));
            var go = button.GameObject;
            var number = UiKit.Label(scene, go, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), titleFont, 44, UiKit.Ink, new Vector2(0, 30), new Vector2(tileW, 52));
            var stars = UiKit.Label(scene, go, "Stars", "", iconFont, 26, UiKit.Star, new Vector2(0, -14), new Vector2(tileW, 30));
            var best = UiKit.Label(scene, go, "Best", "", textFont, 20, UiKit.SoftInk, new Vector2(0, -42), new Vector2(tileW, 24));
            var extra = UiKit.Label(scene, go, "Extra", "", textFont, 16, UiKit.SoftInk, new Vector2(0, -60), new Vector2(tileW, 18));
            _tiles.Add(new LevelTile { Button = button, Number = number, Stars = stars, Best = best, Extra = extra });
            _levelButtons.Add(button);
        }
        var back = UiKit.Button(scene, card, "Back", "Back", textFont, 28, new Vector2(0, -cardH / 2 + 50), new Vector2(240, 54), () => Back());
        _levelButtons.Add(back);
    }

    private void RefreshLevels()
    {
        var records = Records;
        var notes = Runtime.Services.TryGet<ILevelNotes>();
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            bool locked = i > records.Furthest;
            tile.Button.Locked = locked;
            tile.Button.Paint();
            if (locked)
            {
                tile.Stars.text = LockIcon;
                tile.Stars.color = UiKit.SoftInk;
                tile.Best.text = "Locked";
                tile.Extra.text = "";
                continue;
            }
            records.TryGet(i, out var record);
            bool played = records.TryGet(i, out _);
            tile.Stars.text = played ? StarText(record.Stars) : EmptyStar + EmptyStar + EmptyStar;
            tile.Stars.color = played && record.Stars > 0 ? UiKit.Star : UiKit.NoStar;
            tile.Best.text = played
                ? string.Create(CultureInfo.InvariantCulture, $"Best {record.BestMilliseconds / 1000f:0.0} s")
                : "Not won yet";
            tile.Extra.text = notes?.NoteFor(i) ?? "";
        }
    }

    private static string StarText(int stars)
    {
        string s = "";
        for (int i = 0; i < 3; i++)
            s += i < stars ? FilledStar : EmptyStar;
        return s;
    }

    /// <summary>
    /// Plays a level of the list. An earlier level than the stored one (or any, once every level is
    /// done) is a replay: the stored level and completion keep their values on disk until the replay
    /// goes past them.
    /// </summary>
    private void PlayLevel(int index)
    {
        if (index > Records.Furthest || index >= Scenes.BuildList.Count)
            return;
        int storedLevel = Preferences.GetStoredInt(LevelKey, 0);
        bool allDone = Preferences.GetStoredInt(LevelsCompletedKey, 0) != 0;
        if (index < storedLevel || allDone)
        {
            Preferences.SetForSession(LevelKey, index);
            Preferences.SetForSession(LevelsCompletedKey, 0);
        }
        else
        {
            Preferences.EndSession(LevelKey);
            Preferences.EndSession(LevelsCompletedKey);
            Preferences.SetInt(LevelKey, index);
        }
        globalState.RestartLevel = false;
        Show(Page.None);
        Scenes.Load(index);
    }

    /// <summary>A replay that reaches the stored level (or finishes the game) becomes the stored progress again.</summary>
    private void CatchUpProgress()
    {
        if (!Preferences.IsSessionValue(LevelKey))
            return;
        int storedLevel = Preferences.GetStoredInt(LevelKey, 0);
        if (Preferences.GetStoredInt(LevelsCompletedKey, 0) != 0)
            return;
        int level = Preferences.GetInt(LevelKey, 0);
        int done = Preferences.GetInt(LevelsCompletedKey, 0);
        if (level < storedLevel && done == 0)
            return;
        Preferences.EndSession(LevelKey);
        Preferences.EndSession(LevelsCompletedKey);
        if (level > storedLevel)
            Preferences.SetInt(LevelKey, level);
        if (done != 0)
            Preferences.SetInt(LevelsCompletedKey, done);
    }

    private void OnWon()
    {
        int index = Scenes.ActiveIndex;
        if (index < 0)
            return;
        var records = Records;
        records.Reach(Math.Min(index + 1, Scenes.BuildList.Count - 1));
        // The card shown again on the last level after a later launch was not won in this run.
        if (_result is not null && (_result.resultRow is null || _result.resultRow.ActiveSelf))
            records.Won(index, _result.Stars, _result.Time);
        if (index == Scenes.BuildList.Count - 1)
            HookFinishCard();
    }

    /// <summary>After the last level the card's bar opens the levels screen.</summary>
    private void HookFinishCard()
    {
        var next = _levelText?.FindInChildren("Next");
        if (next is null)
            return;
        if (_finishHooked)
            return;
        _finishHooked = true;
        var image = next.GetComponent<Image>();
        if (image is not null)
            image.raycastTarget = true;
        var button = next.AddComponent<Skyhop.Engine.Button>();
        button.target = GameObject;
        button.component = nameof(PauseMenu);
        button.operation = nameof(ShowLevels);
    }
}

/// <summary>A line of extra text for a level's tile on the levels screen (attempts, win rate ...), from whoever keeps such figures.</summary>
public interface ILevelNotes
{
    /// <summary>The line for the level at this build index, or null for none.</summary>
    string? NoteFor(int buildIndex);
}
