using System.Globalization;
using Skyhop.Engine;

/// <summary>
/// Fills in the level-complete screen each time it shows: the player's time since the level loaded,
/// the level's par (from its <see cref="LevelPar"/>), up to three stars for how close the time came to
/// par, and whether a next level follows.
/// </summary>
public class LevelResult : Component
{
    private const string LevelsCompletedKey = "levels_completed";

    public TextElement? timeText;
    public TextElement? nextText;

    /// <summary>The row of stars, hidden when the level states no par.</summary>
    public GameObject? starsRow;

    public TextElement[]? stars;

    /// <summary>The time and the stars, hidden when the game has run out of levels and the screen only says so.</summary>
    public GameObject? resultRow;

    /// <summary>Shown in place of the result when the screen only says that every level is done.</summary>
    public GameObject? finishedRow;

    public string nextLevelText = "Click for the next level";
    public string lastLevelText = "You've cleared every level!";
    // Escaped codepoints of the icon font, as the stars' icon graphics take them.
    public string filledStar = "\\ue838";
    public string emptyStar = "\\ue83a";
    public FloatColor filledColor = new(1f, 0xB3 / 255f, 0f);
    public FloatColor emptyColor = new(0xB0 / 255f, 0xBE / 255f, 0xC5 / 255f);

    /// <summary>How far past par still earns two stars, as a multiple of par.</summary>
    public float twoStarFactor = 1.5f;

    private float _loadedAt;
    // A player replaying a level mostly sees the same few times again; the screen is only ever shown
    // from the main thread.
    private static readonly string?[] s_timeLines = new string?[8];
    private static int s_nextTimeLine;

    /// <summary>Seconds from the level's load to the moment the screen last showed.</summary>
    public float Time { get; private set; }

    /// <summary>The par of this level, or 0 when it states none.</summary>
    public float Par { get; private set; }

    public int Stars { get; private set; }

    /// <summary>Stars for a time against a par: three at or under par, two within the two-star margin, else one.</summary>
    public static int StarsFor(float time, float par, float twoStarFactor)
    {
        if (par <= 0f)
            return 0;
        if (time <= par)
            return 3;
        return time <= par * twoStarFactor ? 2 : 1;
    }

    protected override void OnLoad() => _loadedAt = Clock.Time;

    /// <summary>Starts the player's time now (the level's first tap); until then it counts from the load.</summary>
    public void StartTiming() => _loadedAt = Clock.Time;

    protected override void OnEnabled()
    {
        Time = Clock.Time - _loadedAt;
        Par = FindPar();
        Stars = StarsFor(Time, Par, twoStarFactor);

        bool last = Scenes.BuildIndexOf(jump.LevelPath(Scenes.ActiveIndex + 2)) < 0;
        if (nextText is not null)
            nextText.text = last ? lastLevelText : nextLevelText;

        // Shown again on the last level after a later launch, the screen was not earned by this run.
        bool replayOfFinish = Preferences.GetInt(LevelsCompletedKey, 0) != 0;
        resultRow?.SetActive(!replayOfFinish);
        finishedRow?.SetActive(replayOfFinish);
        if (replayOfFinish)
            return;

        if (timeText is not null)
            timeText.text = TimeLine();
        starsRow?.SetActive(Stars > 0);
        if (stars is null)
            return;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is not { } star)
                continue;
            bool earned = i < Stars;
            star.text = earned ? filledStar : emptyStar;
            star.color = earned ? filledColor : emptyColor;
        }
    }

    /// <summary>The time line; a new string only when it reads differently from each of the last few shown.</summary>
    private string TimeLine()
    {
        Span<char> line = stackalloc char[96];
        // Tenths as whole numbers: a float's own one-decimal format allocates on the way. The pieces are
        // written one by one: an interpolated line boxes its numbers until the method has been optimised,
        // and a screen shown once a win may never be.
        long time = Tenths(Time), par = Tenths(Par);
        int length = 0;
        bool fits = Append(line, ref length, "Your time ") && AppendTenths(line, ref length, time) && Append(line, ref length, " s");
        if (Par > 0f)
            fits = fits && Append(line, ref length, "   ·   Par ") && AppendTenths(line, ref length, par) && Append(line, ref length, " s");
        if (!fits)
            return Par > 0f
                ? string.Create(CultureInfo.InvariantCulture, $"Your time {Time:0.0} s   ·   Par {Par:0.0} s")
                : string.Create(CultureInfo.InvariantCulture, $"Your time {Time:0.0} s");
        var text = line[..length];
        foreach (var shown in s_timeLines)
        {
            if (shown is not null && text.SequenceEqual(shown))
                return shown;
        }
        var made = new string(text);
        s_timeLines[s_nextTimeLine] = made;
        s_nextTimeLine = (s_nextTimeLine + 1) % s_timeLines.Length;
        return made;
    }

    private static bool Append(Span<char> line, ref int length, string piece)
    {
        if (!piece.AsSpan().TryCopyTo(line[length..]))
            return false;
        length += piece.Length;
        return true;
    }

    /// <summary>Writes tenths of a second as seconds with one decimal.</summary>
    private static bool AppendTenths(Span<char> line, ref int length, long tenths)
    {
        if (!(tenths / 10).TryFormat(line[length..], out int written, default, CultureInfo.InvariantCulture))
            return false;
        length += written;
        if (length + 2 > line.Length)
            return false;
        line[length++] = '.';
        line[length++] = (char)('0' + tenths % 10);
        return true;
    }

    private static long Tenths(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (long)Math.Round(seconds * 10.0, MidpointRounding.AwayFromZero) : 0;

    private float FindPar() => GameObject.Scene?.FindComponent<LevelPar>()?.seconds ?? 0f;
}
