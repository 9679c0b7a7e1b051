using Skyhop.Engine;

/// <summary>
/// The desktop's proximity sensor plugin, reached by class name like the Android library it stands in
/// for. Its "proximity" reading is 0 (covered) while the hold control is down and a far reading otherwise.
/// With the stored "hold_toggle" setting at 1, each press of the hold control covers or uncovers it
/// instead, for players who cannot keep a button down.
/// </summary>
public sealed class ProximitySensorPlugin
{
    public const string Proximity = "proximity";

    /// <summary>What an uncovered sensor reads; the game only cares that it is not 0.</summary>
    public const float FarReading = 5f;

    private readonly Runtime _runtime;
    private readonly float[] _reading = new float[1];
    private readonly List<int> _samplingPeriods = new();
    private readonly List<string> _calls = new();
    private JavaObject? _instance;
    private bool _listening;
    private long _readFrame = -1;
    private bool _holdWasDown;
    private bool _toggled;

    internal ProximitySensorPlugin(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Java.Define(GameSettings.SensorPluginClass)
            .DefineStaticMethod("getInstance", (in JavaCall c) =>
            {
                c.Expect(0);
                Record("getInstance");
                // A new controller starts a new session: a toggled hold does not carry into the next level.
                _toggled = false;
                _holdWasDown = _runtime.Input.HoldDown;
                return _instance ??= c.Class.MakeObject();
            })
            .DefineMethod("setSamplingPeriod", (in JavaCall c) =>
            {
                c.Expect(1);
                int period = c.Int(0);
                Record("setSamplingPeriod " + period);
                _samplingPeriods.Add(period);
                return null;
            })
            .DefineMethod("startSensorListening", (in JavaCall c) =>
            {
                c.Expect(1);
                string sensor = c.String(0);
                Record("startSensorListening " + sensor);
                _listening |= sensor == Proximity;
                return null;
            })
            .DefineMethod("getSensorValues", (in JavaCall c) =>
            {
                c.Expect(1);
                return Values(c.String(0));
            })
            .DefineMethod("terminate", (in JavaCall c) =>
            {
                c.Expect(0);
                Record("terminate");
                _listening = false;
                _instance = null;
                return null;
            });
    }

    /// <summary>Every sampling period the game asked for, unchanged.</summary>
    public IReadOnlyList<int> SamplingPeriods => _samplingPeriods;

    /// <summary>The plugin's calls in order, the per-frame reads left out.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public int Reads { get; private set; }

    public bool IsListening => _listening;

    /// <summary>Whether the sensor counts as covered in the current frame.</summary>
    public bool IsCovered
    {
        get
        {
            UpdateHold();
            return _toggled || (!ToggleMode && _runtime.Input.HoldDown);
        }
    }

    private bool ToggleMode => _runtime.Preferences.GetInt(GameSettings.HoldTogglePreference, 0) == 1;

    private float[]? Values(string sensor)
    {
        Reads++;
        if (!_listening || sensor != Proximity)
            return null;
        _reading[0] = IsCovered ? 0f : FarReading;
        return _reading;
    }

    // The hold control's presses are counted once a frame, however often the sensor is read in it.
    private void UpdateHold()
    {
        long frame = _runtime.Clock.Frame;
        if (frame == _readFrame)
            return;
        _readFrame = frame;
        bool down = _runtime.Input.HoldDown;
        if (!ToggleMode)
            _toggled = false;
        else if (down && !_holdWasDown)
            _toggled = !_toggled;
        _holdWasDown = down;
    }

    private void Record(string call) => _calls.Add(call);
}
