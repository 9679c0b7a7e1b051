using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Skyhop.Engine;

/// <summary>The canvases in play, the pointer hit test and the dispatch of clicks.</summary>
public sealed class UiSystem
{
    private static readonly ConcurrentDictionary<Type, bool> s_handlesClicks = new();

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _hits = new();

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The canvases in play, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>
    /// Every shown element that takes pointer hits and contains the window point, the topmost first.
    /// </summary>
    public void HitTest(Vector2 screenPoint, List<UiElement> results)
    {
        results.Clear();
        if (float.IsNaN(screenPoint.X) || float.IsNaN(screenPoint.Y))
            return;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            int start = results.Count;
            var p = screenPoint / canvas.ScaleFactor;
            Collect(canvas.GameObject, p, results);
            results.Reverse(start, results.Count - start);
        }
    }

    /// <summary>True when the window point is over at least one element that takes pointer hits.</summary>
    public bool IsOverElement(Vector2 screenPoint)
    {
        HitTest(screenPoint, _hits);
        return _hits.Count > 0;
    }

    /// <summary>The centre of a shown element in window pixels.</summary>
    public Vector2 ScreenCenterOf(UiElement element)
    {
        var canvas = element.Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        return element.Rect.Center * s;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        int at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].sortOrder > canvas.sortOrder)
            at--;
        _canvases.Insert(at, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>A press from a key lands at the centre of the topmost shown element that catches key presses, if any.</summary>
    internal void RouteKeyPress()
    {
        var input = _runtime.Input;
        if (!input.Fire1Pressed || input.HasPointer)
            return;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var catcher = FindKeyCatcher(canvas.GameObject, null);
            if (catcher is not null)
            {
                input.PointerPosition = ScreenCenterOf(catcher);
                return;
            }
        }
    }

    /// <summary>The last shown key catcher in drawing order, which is the topmost.</summary>
    private static UiElement? FindKeyCatcher(GameObject go, UiElement? found)
    {
        if (!go.ActiveInHierarchy)
            return found;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement { catchesKeyPresses: true } e && e.IsLive)
                found = e;
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            found = FindKeyCatcher(children[i], found);
        return found;
    }

    /// <summary>A press over the UI clicks the topmost element that handles clicks.</summary>
    internal void DispatchClick()
    {
        var input = _runtime.Input;
        if (!input.Fire1Pressed || !input.HasPointer)
            return;
        HitTest(input.PointerPosition, _hits);
        if (_hits.Count == 0)
            return;
        for (var o = _hits[0].GameObject; o is not null; o = o.Parent)
        {
            bool handled = false;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsLive && HandlesClicks(c.GetType()))
                {
                    handled = true;
                    _runtime.DispatchClick(c);
                }
            }
            if (handled)
                return;
        }
    }

    private static bool HandlesClicks(Type type) =>
        s_handlesClicks.GetOrAdd(type, static t =>
        {
            var m = t.GetMethod("OnClick", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        });

    private static void Collect(GameObject go, Vector2 p, List<UiElement> results)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement e && e.IsLive && e.raycastTarget && e is not Canvas && e.Rect.Contains(p))
            {
                results.Add(e);
                break;
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], p, results);
    }
}
