using System.Diagnostics;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Gets a newly loaded scene's hidden screens ready to show, a little each frame: their texts laid out
/// (which draws any new glyphs into the font's atlas), the glyphs of their character-by-character labels
/// (a result card's big title) drawn, and their pictures made into textures. Otherwise the frame that
/// first shows a screen, such as a guide full of words at a large size, would do all of that at once and
/// stall for a tenth of a second. Glyphs are drawn one at a time, so even one long text is spread over
/// several frames; the frame of the load itself, busy enough, is left alone. Pictures are read on
/// another core from the load on, and made into textures once read; texts go on meanwhile.
/// </summary>
internal sealed class ScenePreparer
{
    private readonly List<TextElement> _texts = new();
    private readonly List<RichTextLabel> _labels = new();
    private readonly List<Image> _images = new();
    private readonly List<IPictureSource> _sources = new();
    // Pictures the scene's components will swap in later, beyond those its images show at the load.
    private readonly List<Picture> _later = new();
    private Scene? _scene;
    private int _nextText;
    private int _nextLabel;
    private int _nextImage;
    private int _nextLater;
    private int _nextChar;
    private bool _loadFrame;
    private bool _picturesAsked;

    /// <summary>True once everything of the active scene has been prepared.</summary>
    public bool Done => _nextText >= _texts.Count && _nextLabel >= _labels.Count && _nextImage >= _images.Count && _nextLater >= _later.Count;

    /// <summary>True when the last step found the same scene as before with everything of it prepared: a frame with nothing extra in it.</summary>
    public bool Idle { get; private set; }

    /// <param name="readPicture">Starts reading a picture ahead, once; true once it is read (null: always read).</param>
    public void Step(Runtime runtime, Action<Picture> loadPicture, double budgetMs, Func<Picture, bool>? readPicture = null)
    {
        var scene = runtime.Scenes.Active;
        Idle = ReferenceEquals(scene, _scene) && Done;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _texts.Clear();
            _labels.Clear();
            _images.Clear();
            runtime.CollectComponents(_texts);
            runtime.CollectComponents(_labels);
            runtime.CollectComponents(_images);
            _sources.Clear();
            _later.Clear();
            runtime.CollectComponents(_sources);
            foreach (var source in _sources)
                source.CollectPictures(_later);
            _sources.Clear();
            _nextText = 0;
            _nextLabel = 0;
            _nextImage = 0;
            _nextLater = 0;
            _nextChar = 0;
            _loadFrame = true;
            _picturesAsked = false;
        }
        if (Done)
            return;
        if (_loadFrame)
        {
            _loadFrame = false;
            return;
        }
        long start = Stopwatch.GetTimestamp();
        if (!_picturesAsked && readPicture is not null)
        {
            _picturesAsked = true;
            // All of the scene's pictures start reading at once, on the pool.
            foreach (var image in _images)
            {
                if (image.picture is { } picture)
                    readPicture(picture);
            }
            foreach (var picture in _later)
                readPicture(picture);
        }
        long budget = (long)(budgetMs * Stopwatch.Frequency / 1000.0);
        // A picture still being read holds the pictures back for this frame, not the texts.
        bool picturesWait = false;
        // One piece at the least, however small the budget, so that the preparing always moves on.
        do
        {
            if (_nextImage < _images.Count && !picturesWait)
            {
                var image = _images[_nextImage];
                if (!image.IsDestroyed && image.picture is { } picture && !LoadIfRead(picture))
                    continue;
                _nextImage++;
                continue;
            }
            if (_nextImage >= _images.Count && _nextLater < _later.Count && !picturesWait)
            {
                if (!LoadIfRead(_later[_nextLater]))
                    continue;
                _nextLater++;
                continue;
            }
            if (_nextText < _texts.Count)
            {
                var text = _texts[_nextText];
                if (text.IsDestroyed || text.font is not { } font
                    || DrawNextGlyph(text.text, font, text.GetLayoutSettings(text.LocalRect.Size).pixelSize))
                {
                    if (!text.IsDestroyed)
                        text.GetMesh();
                    _nextText++;
                    _nextChar = 0;
                }
                continue;
            }
            if (_nextLabel >= _labels.Count)
                break;
            // Only the glyphs: a label lays itself out once shown, where its canvas and text are final.
            var label = _labels[_nextLabel];
            if (label.IsDestroyed || label.font is not { } labelFont || DrawNextGlyph(label.text, labelFont, label.LayoutPixelSize))
            {
                _nextLabel++;
                _nextChar = 0;
            }
        }
        while (!Done && Stopwatch.GetTimestamp() - start < budget);

        // Makes a picture ready if it has been read; one not read yet holds the pictures back.
        bool LoadIfRead(Picture picture)
        {
            if (readPicture is not null && !readPicture(picture))
            {
                picturesWait = true;
                return false;
            }
            loadPicture(picture);
            return true;
        }
    }

    /// <summary>Draws the next glyph of a text into its font's atlas at that pixel size; true when the text has none left.</summary>
    private bool DrawNextGlyph(string? text, Font font, int px)
    {
        string s = text ?? "";
        if (_nextChar >= s.Length)
            return true;
        if (px <= 0)
            return true;
        int cp = s[_nextChar];
        if (char.IsHighSurrogate(s[_nextChar]) && _nextChar + 1 < s.Length && char.IsLowSurrogate(s[_nextChar + 1]))
        {
            cp = char.ConvertToUtf32(s[_nextChar], s[_nextChar + 1]);
            _nextChar++;
        }
        _nextChar++;
        font.GetGlyph(cp, px);
        return false;
    }
}
