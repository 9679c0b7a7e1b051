using System.Globalization;
using System.Numerics;
using MaterialDesignIcon;
using Skyhop.Engine;

// The levels screen: every level of the build list with its stars and best time; those up to the
// furthest reached can be played, later ones are locked. Playing an earlier one is a replay: the
// stored progress stays where it was until the replay passes it.
public partial class PauseMenu
{
    // Six to a row, more once three rows would not hold the list, so a longer list still fits a 16:9 window.
    private int _levelColumns = 6;
    private static readonly string FilledStar = UiKit.IconText(Icons.STAR);
    private static readonly string EmptyStar = UiKit.IconText(Icons.STAR_BORDER);
    private static readonly string LockIcon = UiKit.IconText(Icons.LOCK);

    private readonly List<LevelTile> _tiles = new();
    private bool _levelsFromFinish;
    private bool _finishHooked;

    private sealed class LevelTile
    {
        public required MenuButton Button;
        public required TextElement Number;
        public required VectorIcon[] Stars;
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
        const float gap = 14, widest = 1180, tallest = 660;
        _levelColumns = Math.Clamp((count + 2) / 3, 6, 8);
        int rows = Math.Max(1, (count + _levelColumns - 1) / _levelColumns);
        float tileW = MathF.Min(150, (widest - 60) / _levelColumns - gap);
        float tileH = MathF.Min(132, (tallest - 200 - (rows - 1) * gap) / rows);
        float gridH = rows * tileH + (rows - 1) * gap;
        float cardH = gridH + 200;
        var card = UiKit.Panel(scene, _levelsPage, "Card", Vector2.Zero, new Vector2(_levelColumns * (tileW + gap) + 60, cardH), UiKit.CardColor, 28).GameObject;
        UiKit.Label(scene, card, "Title", "Levels", titleFont, 52, UiKit.Ink, new Vector2(0, cardH / 2 - 50), new Vector2(600, 66));
        float top = gridH / 2 - tileH / 2 + 10;
        float left = -(_levelColumns - 1) * (tileW + gap) / 2;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var centre = new Vector2(left + (i % _levelColumns) * (tileW + gap), top - (i / _levelColumns) * (tileH + gap));
            var button = UiKit.Button(scene, card, "Level" + (i + 1), "", textFont, 26, centre, new Vector2(tileW, tileH), () => PlayLevel(index));
            var go = button.GameObject;
            var number = UiKit.Label(scene, go, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), titleFont, 44, UiKit.Ink, new Vector2(0, 30), new Vector2(tileW, 52));
            var starRow = UiKit.Object(scene, go, "Stars");
            starRow.AddComponent<UiElement>().Stretch();
            var stars = new VectorIcon[3];
            for (int s = 0; s < stars.Length; s++)
                stars[s] = UiKit.Icon(scene, starRow, "Star" + (s + 1), Icons.STAR_BORDER, iconFont, 26, UiKit.NoStar, new Vector2((s - 1) * 30, -14));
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
                for (int s = 0; s < tile.Stars.Length; s++)
                {
                    // The lock takes the middle star's place.
                    tile.Stars[s].GameObject.SetActive(s == 1);
                    tile.Stars[s].text = LockIcon;
                    tile.Stars[s].color = UiKit.SoftInk;
                }
                tile.Best.text = "Locked";
                tile.Extra.text = "";
                continue;
            }
            records.TryGet(i, out var record);
            bool played = records.TryGet(i, out _);
            for (int s = 0; s < tile.Stars.Length; s++)
            {
                bool earned = played && s < record.Stars;
                tile.Stars[s].GameObject.SetActive(true);
                tile.Stars[s].text = earned ? FilledStar : EmptyStar;
                tile.Stars[s].color = earned ? UiKit.Star : UiKit.NoStar;
            }
            tile.Best.text = played
                ? string.Create(CultureInfo.InvariantCulture, $"Best {record.BestMilliseconds / 1000f:0.0} s")
                : "Not won yet";
            tile.Extra.text = notes?.NoteFor(i) ?? "";
        }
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
