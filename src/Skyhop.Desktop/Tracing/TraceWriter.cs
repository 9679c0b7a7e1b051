using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tracing;

/// <summary>
/// Writes what happens in a run as one JSON object a line, each with its frame and type. Nothing in it
/// depends on the wall clock, so a headless run with the same script, content and data folder gives the
/// same file byte for byte.
/// </summary>
public sealed class TraceWriter : IDisposable, ILogSink
{
    private readonly Runtime _runtime;
    private readonly TextWriter _out;
    private readonly bool _traceBall;
    private readonly Dictionary<GameObject, bool> _shown = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _scratch = new();
    private readonly List<GameObject> _all = new();
    private Body? _ball;
    private GameObject? _ballObject;
    private readonly MemoryStream _buffer = new();
    private readonly object _gate = new();

    public TraceWriter(Runtime runtime, TextWriter output, bool traceBall)
    {
        _runtime = runtime;
        _out = output;
        _traceBall = traceBall;
        runtime.Scenes.Loaded += OnSceneLoaded;
        runtime.Preferences.Written += OnPreference;
        runtime.FrameEnded += OnFrameEnded;
        runtime.Log.AddSink(this);
        AudioSource.AnyPlayed += OnSound;
    }

    /// <summary>Ball to follow with --trace-ball: the object that carries this component type.</summary>
    public Type? BallComponent { get; set; }

    private long Frame => _runtime.Clock.Frame;

    /// <summary>Why the file stopped taking lines (a full disk, say), or null while it takes them.</summary>
    public string? Problem { get; private set; }

    /// <summary>Hands what is buffered to the file; a failure ends the trace and is kept in <see cref="Problem"/>.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (Problem is not null)
                return;
            try
            {
                _out.Flush();
            }
            catch (IOException e)
            {
                Problem = e.Message;
            }
        }
    }

    public void Write(string type, Action<Utf8JsonWriter> fields)
    {
        lock (_gate)
        {
            if (Problem is not null)
                return;
            _buffer.SetLength(0);
            using (var w = new Utf8JsonWriter(_buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("frame", Frame);
                w.WriteString("type", type);
                fields(w);
                w.WriteEndObject();
            }
            try
            {
                _out.Write(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
                _out.Write('\n');
            }
            catch (IOException e)
            {
                // The game goes on; the host sees the problem after the frame and ends the run with it.
                Problem = e.Message;
            }
        }
    }

    void ILogSink.Write(LogLevel level, string line) =>
        Write("log", w =>
        {
            w.WriteString("level", level == LogLevel.Error ? "error" : "info");
            w.WriteString("text", line);
        });

    public void Analytics(string name, string parameter, int value) =>
        Write("analytics", w =>
        {
            w.WriteString("name", name);
            w.WriteString("parameter", parameter);
            w.WriteNumber("value", value);
        });

    public void Url(string url) => Write("url", w => w.WriteString("url", url));

    public void Dispose()
    {
        _runtime.Scenes.Loaded -= OnSceneLoaded;
        _runtime.Preferences.Written -= OnPreference;
        _runtime.FrameEnded -= OnFrameEnded;
        AudioSource.AnyPlayed -= OnSound;
        Flush();
    }

    private void OnSceneLoaded(Scene scene)
    {
        Write("scene", w =>
        {
            w.WriteNumber("index", scene.BuildIndex);
            w.WriteString("path", scene.Path);
        });
        _shown.Clear();
        FindBall(scene);
        CollectTagged();
        foreach (var o in _scratch)
        {
            bool shown = o.ActiveInHierarchy;
            _shown[o] = shown;
            WriteShown(o, shown);
        }
    }

    private void OnFrameEnded()
    {
        CollectTagged();
        foreach (var o in _scratch)
        {
            bool shown = o.ActiveInHierarchy;
            if (!_shown.TryGetValue(o, out bool was) || was != shown)
            {
                _shown[o] = shown;
                WriteShown(o, shown);
            }
        }
        if (_traceBall)
            WriteBall();
    }

    private void WriteShown(GameObject o, bool shown) =>
        Write("shown", w =>
        {
            w.WriteString("tag", o.Tag);
            w.WriteBoolean("value", shown);
        });

    /// <summary>The ball is found once a scene, not every frame.</summary>
    private void FindBall(Scene scene)
    {
        _ballObject = null;
        _ball = null;
        if (BallComponent is null)
            return;
        _all.Clear();
        scene.CollectObjects(_all);
        foreach (var o in _all)
        {
            if (o.GetComponent(BallComponent) is not null)
            {
                _ballObject = o;
                _ball = o.GetComponent<Body>();
                return;
            }
        }
    }

    private void WriteBall()
    {
        if (_ballObject is null || _ballObject.IsDestroyed)
            return;
        var p = _ballObject.Transform.Position;
        var v = _ball?.Velocity ?? Vector3.Zero;
        Write("ball", w =>
        {
            WriteVector(w, "position", p);
            WriteVector(w, "velocity", v);
        });
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        // Round-trip formatting keeps runs comparable to the last bit.
        w.WriteRawValue(v.X.ToString("R", CultureInfo.InvariantCulture));
        w.WriteRawValue(v.Y.ToString("R", CultureInfo.InvariantCulture));
        w.WriteRawValue(v.Z.ToString("R", CultureInfo.InvariantCulture));
        w.WriteEndArray();
    }

    private void OnPreference(string key, int value) =>
        Write("pref", w =>
        {
            w.WriteString("key", key);
            w.WriteNumber("value", value);
        });

    private void OnSound(AudioSource source, AudioClip clip)
    {
        if (!ReferenceEquals(source.Runtime, _runtime))
            return;
        string name = FieldNameOf(source.GameObject, clip) ?? clip.Name;
        Write("sound", w => w.WriteString("clip", name));
    }

    /// <summary>The name of the component field that holds the clip, such as "winClip".</summary>
    private static string? FieldNameOf(GameObject owner, AudioClip clip)
    {
        foreach (var c in owner.Components)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType == typeof(AudioClip) && ReferenceEquals(f.GetValue(c), clip))
                    return f.Name;
            }
        }
        return null;
    }

    private void CollectTagged()
    {
        _all.Clear();
        _runtime.Scenes.Active?.CollectObjects(_all);
        _runtime.Scenes.Kept.CollectObjects(_all);
        _scratch.Clear();
        foreach (var o in _all)
        {
            if (o.Tag.Length > 0)
                _scratch.Add(o);
        }
    }
}
