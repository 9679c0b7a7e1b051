using System.Numerics;
using Skyhop.Engine;

/// <summary>
/// Shows the platform's open screen notices in the level's UI: the newest short note (such as the
/// copied-link note) in its toast, and the rating card with its title and text. Each slides in a
/// little as it opens and goes once its notice closes.
/// </summary>
public class NoticeView : Component
{
    public GameObject? noteBox;
    public TextElement? noteText;
    public GameObject? card;
    public TextElement? cardTitle;
    public TextElement? cardText;

    /// <summary>How far, in canvas units, a notice rises into place as it opens.</summary>
    public float slide = 24f;
    public float slideSeconds = 0.2f;

    private ScreenNotices? _notices;
    private UiElement? _noteElement;
    private UiElement? _cardElement;
    private Vector2 _noteHome;
    private Vector2 _cardHome;

    /// <summary>The rating card that is on screen, if any.</summary>
    public ScreenNotice? ShownCard { get; private set; }

    public ScreenNotice? ShownNote { get; private set; }

    /// <summary>Closes the rating card before its time is up.</summary>
    public void CloseRatingCard()
    {
        if (_notices is not null && ShownCard is { } shown)
            _notices.Close(shown);
        Refresh();
    }

    protected override void OnLoad()
    {
        _noteElement = noteBox?.GetComponent<UiElement>();
        _cardElement = card?.GetComponent<UiElement>();
        if (_noteElement is not null)
            _noteHome = _noteElement.anchoredPosition;
        if (_cardElement is not null)
            _cardHome = _cardElement.anchoredPosition;
        noteBox?.SetActive(false);
        card?.SetActive(false);
    }

    protected override void OnStart()
    {
        _notices = Runtime.Services.TryGet<ScreenNotices>();
        Refresh();
    }

    // After the frame, so a notice opened by a click in this frame is drawn in this frame.
    protected override void OnAfterFrame() => Refresh();

    private void Refresh()
    {
        ShownNote = null;
        ShownCard = null;
        if (_notices is not null)
        {
            var open = _notices.Open;
            for (int i = 0; i < open.Count; i++)
            {
                var n = open[i];
                if (n.Kind == NoticeKind.Note)
                    ShownNote = n;
                else if (n.Kind == NoticeKind.RatingCard && ShownCard is null)
                    ShownCard = n;
            }
        }
        Place(noteBox, _noteElement, _noteHome, ShownNote, noteText, null);
        Place(card, _cardElement, _cardHome, ShownCard, cardText, cardTitle);
    }

    private Vector2 _noteSize;

    /// <summary>A note longer than its box wraps, and the box grows down to hold its lines.</summary>
    private void FitNote(UiElement box, TextElement text)
    {
        if (_noteSize == default)
            _noteSize = box.sizeDelta;
        text.wrap = true;
        text.GetMesh();
        int lines = Math.Max(1, text.Layout.LineCount);
        float lineHeight = text.fontSize * text.lineSpacing * 1.25f;
        box.sizeDelta = new Vector2(_noteSize.X, _noteSize.Y + (lines - 1) * lineHeight);
    }

    private void Place(GameObject? box, UiElement? element, Vector2 home, ScreenNotice? notice, TextElement? text, TextElement? title)
    {
        if (box is null)
            return;
        if (notice is null)
        {
            if (box.ActiveSelf)
                box.SetActive(false);
            return;
        }
        if (text is not null)
            text.text = notice.Text;
        if (notice.Kind == NoticeKind.Note && text is not null && element is not null)
            FitNote(element, text);
        if (title is not null)
            title.text = notice.Title;
        if (element is not null)
        {
            float t = slideSeconds > 0f ? Math.Clamp(notice.Elapsed / slideSeconds, 0f, 1f) : 1f;
            float eased = 1f - (1f - t) * (1f - t);
            element.anchoredPosition = home - new Vector2(0f, slide * (1f - eased));
        }
        if (!box.ActiveSelf)
            box.SetActive(true);
    }
}
