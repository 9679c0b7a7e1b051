using System.Text.Json;
using Skyhop.Engine;

/// <summary>
/// The player's settings panel values, in a settings file of their own beside the preferences: the
/// volumes, the mute, the controls, the display. Each value that is missing, of the wrong kind or out
/// of range falls back to its default alone; the others are kept. Written whole through a temporary
/// file, like the preferences.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    public const string ReduceMotionPreference = "reduce_motion";
    private const int FormatVersion = 1;

    private readonly string? _path;
    private readonly Log _log;

    public PlayerSettings(Log? log = null)
    {
        _log = log ?? new Log();
    }

    private PlayerSettings(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    public int EffectsVolume { get; set; } = 80;

    public int MusicVolume { get; set; } = 35;

    public bool Mute { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Per cent, 90 to 150.</summary>
    public int UiScale { get; set; } = 100;

    public bool ReduceMotion
    {
        get => _reduceMotion;
        set
        {
            _reduceMotion = value;
            _reduceMotionChosen = true;
        }
    }

    private bool _reduceMotion;

    // Before the settings file knew it, "less motion" lived only in the stored preferences; a file
    // that has never said otherwise takes that answer rather than undo it.
    private bool _reduceMotionChosen;

    /// <summary>The key or mouse button chosen for "Fire1"; none for the usual Space and Enter.</summary>
    public InputControl? Fire { get; set; }

    /// <summary>The key or mouse button chosen for the hold; none for the usual Shift and right button.</summary>
    public InputControl? Hold { get; set; }

    public string? FilePath => _path;

    public static readonly InputControl[] DefaultFireKeys = { InputControl.Of(Key.Space), InputControl.Of(Key.Enter), InputControl.Of(Key.KpEnter) };

    public static readonly InputControl[] DefaultHoldKeys = { InputControl.Of(Key.LeftShift), InputControl.Of(Key.RightShift), InputControl.Of(MouseButton.Right) };

    // The gamepad's part is fixed: A or the right trigger fires, the left trigger or a shoulder holds.
    private static readonly InputControl[] PadFire = { InputControl.Of(PadButton.A), InputControl.Of(PadButton.RightTrigger) };

    private static readonly InputControl[] PadHold = { InputControl.Of(PadButton.LeftTrigger), InputControl.Of(PadButton.LeftShoulder), InputControl.Of(PadButton.RightShoulder) };

    public static PlayerSettings Open(string folder, Log log)
    {
        var settings = new PlayerSettings(Path.Combine(folder, FileName), log);
        settings.Load();
        return settings;
    }

    /// <summary>Puts the values to work: the mix, the UI size, the controls, and the preference the text effects read.</summary>
    public void ApplyTo(Runtime runtime)
    {
        runtime.Audio.EffectsVolume = EffectsVolume / 100f;
        runtime.Audio.MusicVolume = MusicVolume / 100f;
        runtime.Audio.Muted = Mute;
        runtime.UiScale = UiScale / 100f;
        var bindings = runtime.Input.Bindings;
        bindings.Fire1.Clear();
        if (Fire is { } fire)
            bindings.Fire1.Add(fire);
        else
            bindings.Fire1.AddRange(DefaultFireKeys);
        bindings.Fire1.AddRange(PadFire);
        bindings.Hold.Clear();
        if (Hold is { } hold)
            bindings.Hold.Add(hold);
        else
            bindings.Hold.AddRange(DefaultHoldKeys);
        bindings.Hold.AddRange(PadHold);
        if (!_reduceMotionChosen && runtime.Preferences.GetInt(ReduceMotionPreference, 0) == 1)
            _reduceMotion = true;
        int reduce = ReduceMotion ? 1 : 0;
        if (runtime.Preferences.GetInt(ReduceMotionPreference, 0) != reduce)
            runtime.Preferences.SetInt(ReduceMotionPreference, reduce);
    }

    public void ResetControls()
    {
        Fire = null;
        Hold = null;
    }

    public void Save()
    {
        if (_path is null)
            return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("effects_volume", EffectsVolume);
            w.WriteNumber("music_volume", MusicVolume);
            w.WriteBoolean("mute", Mute);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteNumber("ui_scale", UiScale);
            w.WriteBoolean("reduce_motion", ReduceMotion);
            w.WriteString("fire", Fire?.ToString() ?? "default");
            w.WriteString("hold", Hold?.ToString() ?? "default");
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        AtomicFile.TryWrite(_path, buffer.ToArray(), _log, "settings");
    }

    private void Load()
    {
        var bytes = AtomicFile.TryRead(_path!, _log, "settings");
        if (bytes is null)
            return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            _log.Error($"Settings file {_path} is not readable ({e.Message}); using the defaults");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                _log.Error($"Settings file {_path} is not a JSON object; using the defaults");
                return;
            }
            EffectsVolume = Number(root, "effects_volume", 0, 100, EffectsVolume);
            MusicVolume = Number(root, "music_volume", 0, 100, MusicVolume);
            Mute = Switch(root, "mute", Mute);
            Fullscreen = Switch(root, "fullscreen", Fullscreen);
            UiScale = Number(root, "ui_scale", 90, 150, UiScale);
            if (root.TryGetProperty("reduce_motion", out _))
                ReduceMotion = Switch(root, "reduce_motion", ReduceMotion);
            Fire = Control(root, "fire", Fire);
            Hold = Control(root, "hold", Hold);
        }
    }

    private int Number(JsonElement root, string name, int min, int max, int fallback)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max)
            return n;
        Fallback(name, v, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private bool Switch(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean();
        Fallback(name, v, fallback ? "true" : "false");
        return fallback;
    }

    private InputControl? Control(JsonElement root, string name, InputControl? fallback)
    {
        if (!root.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            if (s == "default")
                return null;
            // The gamepad's part is fixed, so only a key or a mouse button can be chosen.
            if (InputControl.TryParse(s, out var c) && c.Type != InputControl.Kind.Pad)
                return c;
        }
        Fallback(name, v, fallback?.ToString() ?? "default");
        return fallback;
    }

    private void Fallback(string name, JsonElement value, string used)
    {
        string raw = value.GetRawText();
        if (raw.Length > 40)
            raw = raw[..40] + "…";
        _log.Error($"Settings: \"{name}\" = {raw} is not a value it can take; using {used}");
    }
}
