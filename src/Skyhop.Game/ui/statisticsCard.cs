using System.Globalization;
using System.Numerics;
using Skyhop.Engine;

/// <summary>
/// The "Statistics" line of the menu's panel and the card it opens: this level's attempts, wins, win
/// rate and best time, read from the player's own analytics file when the card opens.
/// </summary>
public class statisticsCard : Component
{
    public GameObject? card;
    public TextElement? title;
    public TextElement? attempts;
    public TextElement? wins;
    public TextElement? winRate;
    public TextElement? bestTime;
    public TextElement? note;

    /// <summary>The title; {0} is the level number.</summary>
    public string titleText = "Level {0}";
    public string localNote = "Kept on this computer only.";
    public string offNote = "Nothing is recorded while analytics is off.";
    public string noValue = "-";

    /// <summary>How much taller the panel gets to hold the line: one row of its buttons.</summary>
    public float rowHeight = 64f;

    private readonly List<levelPar> _pars = new();

    /// <summary>What the card shows now; null until it first opens.</summary>
    public LevelStatistics? Shown { get; private set; }

    protected override void OnLoad()
    {
        card?.SetActive(false);
        // The line joins a panel laid out in another file, below its last button: the panel grows to hold it.
        if (GameObject.Parent?.GetComponent<UiElement>() is { } panel)
            panel.sizeDelta += new Vector2(0f, rowHeight);
    }

    // Closing the panel closes the card too, so it never comes back on its own with the next opening.
    protected override void OnDisabled() => card?.SetActive(false);

    /// <summary>Opens the card with the figures as they are now, or closes it when it is open.</summary>
    public void ShowStatistics()
    {
        if (card is null)
            return;
        if (card.ActiveSelf)
        {
            card.SetActive(false);
            return;
        }
        Fill();
        card.SetActive(true);
    }

    public void HideStatistics() => card?.SetActive(false);

    private void Fill()
    {
        int level = Scenes.ActiveIndex + 1;
        var stats = PlayStatistics.ForPlayer(Runtime);
        var row = stats?.Level(level) ?? new LevelStatistics(level);
        Shown = row;
        Set(title, string.Format(CultureInfo.InvariantCulture, titleText, level));
        if (stats is null)
        {
            Set(attempts, noValue);
            Set(wins, noValue);
            Set(winRate, noValue);
            Set(bestTime, noValue);
            Set(note, offNote);
            return;
        }
        Set(attempts, row.Attempts.ToString(CultureInfo.InvariantCulture));
        Set(wins, row.Won.ToString(CultureInfo.InvariantCulture));
        Set(winRate, row.WinRate is { } rate ? (rate * 100).ToString("0", CultureInfo.InvariantCulture) + "%" : noValue);
        float par = FindPar();
        string best = row.BestSeconds is { } t ? t.ToString("0.0", CultureInfo.InvariantCulture) + " s" : noValue;
        if (par > 0f)
            best += "  ·  par " + par.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        Set(bestTime, best);
        Set(note, localNote);
    }

    private static void Set(TextElement? element, string text)
    {
        if (element is not null)
            element.text = text;
    }

    private float FindPar()
    {
        _pars.Clear();
        Runtime.CollectComponents(_pars);
        var scene = GameObject.Scene;
        for (int i = 0; i < _pars.Count; i++)
        {
            if (_pars[i].GameObject.Scene == scene)
                return _pars[i].seconds;
        }
        return 0f;
    }
}
