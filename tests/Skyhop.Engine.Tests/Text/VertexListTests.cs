/*
 * Checks the list that gathers quads as vertices and triangle indices: appending, growing,
 * clearing and refusing input of the wrong size. A quad whose first vertex is n adds the indices
 * n, n+1, n+2, n+2, n+3, n, so the indices show whether the numbering goes on correctly after
 * growth and starts again after Clear.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Text;

public class VertexListTests
{
    /// <summary>
    /// A unit square with its left edge at x, its corners going from bottom left up, across and
    /// down.
    /// </summary>
    private static UiVertex[] Quad(float x) => new[]
    {
        new UiVertex(new Vector3(x, 0, 0), default, Vector2.Zero),
        new UiVertex(new Vector3(x, 1, 0), default, Vector2.Zero),
        new UiVertex(new Vector3(x + 1, 1, 0), default, Vector2.Zero),
        new UiVertex(new Vector3(x + 1, 0, 0), default, Vector2.Zero),
    };

    [Fact]
    public void Room_made_keeps_what_the_list_holds_and_quads_go_on_after_it()
    {
        var list = new VertexList(4);
        list.AddQuad(Quad(0));
        list.Reserve(64);
        for (int q = 1; q < 16; q++)
            list.AddQuad(Quad(10 * q));

        Assert.Equal((64, 32), (list.VertexCount, list.TriangleCount));
        Assert.Equal(new Vector3(1, 1, 0), list.GetVertex(2).position);
        // Vertex 62 is the third corner of the last of 16 quads (15 * 4 + 2); that quad starts at
        // x = 150, so the corner is at 151.
        Assert.Equal(new Vector3(151, 1, 0), list.GetVertex(62).position);
        Assert.Equal(new[] { 60, 61, 62, 62, 63, 60 }, list.Indices[^6..].ToArray());
    }

    [Fact]
    public void Quads_append_their_vertices_in_slot_order_as_two_triangles()
    {
        var list = new VertexList(4);
        list.AddQuad(Quad(0));
        list.AddQuad((ReadOnlySpan<UiVertex>)Quad(10));

        Assert.Equal(8, list.VertexCount);
        Assert.Equal(4, list.TriangleCount);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, list.Indices.ToArray());
        Assert.Equal(new Vector3(11, 1, 0), list.GetVertex(6).position);

        list.Clear();
        Assert.Equal(0, list.VertexCount);
        Assert.Equal(0, list.IndexCount);
        list.AddQuad(Quad(5));
        // Numbering starts at 0 again, not at the 8 reached before the clear.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, list.Indices.ToArray());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_quad_has_four_vertices(int count)
    {
        var list = new VertexList();
        Assert.Throws<ArgumentException>(() => list.AddQuad(new UiVertex[count]));
        // The refused quad must leave nothing behind.
        Assert.Equal(0, list.VertexCount);
    }

    [Fact]
    public void Refilling_after_a_clear_allocates_nothing()
    {
        var list = new VertexList(4);
        var quad = Quad(0);
        for (int i = 0; i < 50; i++)
            list.AddQuad(quad);
        // The first fill has grown the storage; Clear must keep it for the second.
        list.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            list.AddQuad(quad);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
