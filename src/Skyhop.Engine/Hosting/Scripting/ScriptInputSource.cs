/*
 * Plays a parsed script into the frame loop as an input source. Each Poll lets the inner source
 * write first, lets go of the controls scripted in the previous poll, then applies the events of
 * the current frame on top. The index into the sorted events and the hold flag carry over between
 * polls, so frames must be polled in ascending order. Clicks are resolved against the live scenes
 * at the moment their frame comes.
 */
using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Feeds a script's inputs into the frames they name, on top of the window's own input (if any).
/// A click on an element that is not shown fails the run with the script's line.
/// </summary>
public sealed class ScriptInputSource : IInputSource
{
    private readonly InputScript _script;
    private readonly IInputSource? _inner;
    private readonly Runtime _runtime;
    /// <summary>
    /// Controls pressed in the last poll, to be let go at the start of the next one.
    /// </summary>
    private readonly List<InputControl> _release = new();
    private int _next;
    /// <summary>
    /// Stays set from a hold event until a release event.
    /// </summary>
    private bool _hold;

    public ScriptInputSource(InputScript script, Runtime runtime, IInputSource? inner = null)
    {
        _script = script;
        _runtime = runtime;
        _inner = inner;
    }

    /// <summary>
    /// True from the poll that applies the last event, and at once for an empty script; a scripted
    /// hold may still be on.
    /// </summary>
    public bool Finished => _next >= _script.Events.Count;

    public void Poll(Input input, long frame)
    {
        _inner?.Poll(input, frame);
        // A scripted key is down for the frame it is pressed in only.
        foreach (var c in _release)
            ManualInputSource.SetControl(input, c, false, false);
        // Emptied before new events are applied, so a control pressed in two successive frames
        // goes up and then down again, and counts as a fresh press.
        _release.Clear();
        var events = _script.Events;
        // Events of frames already past are dropped, not played late: if the first poll is for
        // frame 5, those of frames 1 to 4 are skipped.
        while (_next < events.Count && events[_next].Frame < frame)
            _next++;
        while (_next < events.Count && events[_next].Frame == frame)
        {
            // Several events may share a frame, but there is one Fire1 press and one pointer, so
            // the last fire or click in file order decides the position.
            Apply(events[_next], input);
            _next++;
        }
        // Set again each frame because the inner source may have overwritten it. It is never
        // cleared here, so a hold from the inner source survives.
        if (_hold)
            input.HoldDown = true;
    }

    private void Apply(ScriptEvent e, Input input)
    {
        switch (e.Action)
        {
            case ScriptAction.Fire:
                input.Fire1Pressed = true;
                input.PointerPosition = Input.NoPointer;
                break;
            case ScriptAction.FireAt:
                input.Fire1Pressed = true;
                input.PointerPosition = FromReference(e.X, e.Y);
                break;
            case ScriptAction.Click:
                var element = FindShown(e.Name)
                    ?? throw new ScriptException($"script line {e.Line}: no shown element with the tag or name '{e.Name}' in frame {e.Frame}");
                input.Fire1Pressed = true;
                input.PointerPosition = _runtime.Ui.ScreenCenterOf(element);
                break;
            case ScriptAction.Hold:
                _hold = true;
                input.HoldDown = true;
                break;
            case ScriptAction.Release:
                _hold = false;
                // Input keeps HoldDown between frames, so it has to be cleared explicitly. This
                // also overrides an inner hold, for this frame only.
                input.HoldDown = false;
                break;
            case ScriptAction.Focus:
                // Focus is not reset per frame; it lasts until another event or the inner source
                // changes it.
                input.HasFocus = e.Value;
                break;
            case ScriptAction.Key:
                Press(input, InputControl.Of(Enum.Parse<Key>(e.Name)));
                break;
            case ScriptAction.Pad:
                Press(input, InputControl.Of(Enum.Parse<PadButton>(e.Name)));
                break;
        }
    }

    private void Press(Input input, InputControl control)
    {
        ManualInputSource.SetControl(input, control, true, true);
        _release.Add(control);
    }

    /// <summary>Reference-canvas pixels with the origin at the top left, to window pixels with y up.</summary>
    private Vector2 FromReference(float x, float y)
    {
        var canvases = _runtime.Ui.Canvases;
        // Uses the first canvas's scale, or 1 when there is none.
        float scale = canvases.Count > 0 ? canvases[0].ScaleFactor : 1f;
        var screen = _runtime.ScreenSize;
        // With scale 2 and a screen 1080 high, (100, 50) becomes (200, 1080 - 100) = (200, 980).
        return new Vector2(x * scale, screen.Y - y * scale);
    }

    /// <summary>
    /// Searches the active scene before the kept one and returns the first active match whose
    /// element is shown, so a hidden namesake does not block a later visible one. Tag and name must
    /// match exactly.
    /// </summary>
    private UiElement? FindShown(string name)
    {
        var found = new List<GameObject>();
        foreach (var scene in new[] { _runtime.Scenes.Active, _runtime.Scenes.Kept })
        {
            if (scene is null)
                continue;
            var all = new List<GameObject>();
            scene.CollectObjects(all);
            found.AddRange(all.Where(o => (o.Tag == name || o.Name == name) && o.ActiveInHierarchy));
        }
        foreach (var o in found)
        {
            var e = o.GetComponent<UiElement>();
            if (e is { IsShown: true })
                return e;
        }
        return null;
    }
}
