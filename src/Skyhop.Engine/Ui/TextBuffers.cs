namespace Skyhop.Engine;

/// <summary>
/// The layouts and meshes of text elements, handed on from the elements of an unloaded scene to those
/// of the next: every level load makes some fifty text elements, and each one's buffers weigh a few
/// kilobytes. Elements are made on the main thread and, while the window opens, on a warm-up thread too.
/// </summary>
internal static class TextBuffers
{
    // A few scenes' worth; more than that is left to the collector.
    private const int MaxKept = 512;

    private static readonly object s_gate = new();
    private static readonly Stack<TextLayout> s_layouts = new();
    private static readonly Stack<VertexList> s_meshes = new();

    public static TextLayout TakeLayout()
    {
        lock (s_gate)
        {
            if (s_layouts.TryPop(out var layout))
            {
                // No font lays nothing out: the layout forgets the last element's text.
                layout.LayOut(null, default);
                return layout;
            }
        }
        return new TextLayout();
    }

    public static VertexList TakeMesh()
    {
        lock (s_gate)
        {
            if (s_meshes.TryPop(out var mesh))
            {
                mesh.Clear();
                return mesh;
            }
        }
        return new VertexList();
    }

    public static void Give(TextLayout? layout, VertexList? mesh)
    {
        lock (s_gate)
        {
            if (layout is not null && s_layouts.Count < MaxKept)
                s_layouts.Push(layout);
            if (mesh is not null && s_meshes.Count < MaxKept)
                s_meshes.Push(mesh);
        }
    }
}
