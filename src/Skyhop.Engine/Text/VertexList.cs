namespace Skyhop.Engine;

/// <summary>
/// Vertices and triangle indices of one UI mesh. It keeps its buffers between uses, so clearing and
/// refilling it with as many vertices as before allocates nothing.
/// </summary>
public sealed class VertexList
{
    private UiVertex[] _vertices;
    private int[] _indices;

    public VertexList(int vertexCapacity = 64)
    {
        vertexCapacity = Math.Max(vertexCapacity, 4);
        _vertices = new UiVertex[vertexCapacity];
        _indices = new int[vertexCapacity / 4 * 6];
    }

    public int VertexCount { get; private set; }

    /// <summary>Three indices a triangle.</summary>
    public int IndexCount { get; private set; }

    public int TriangleCount => IndexCount / 3;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public UiVertex GetVertex(int index)
    {
        if ((uint)index >= (uint)VertexCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _vertices[index];
    }

    /// <summary>Makes room for <paramref name="vertices"/> vertices in quads, so that filling them allocates nothing.</summary>
    public void Reserve(int vertices)
    {
        if (_vertices.Length < vertices)
            Array.Resize(ref _vertices, vertices);
        int indices = (vertices + 3) / 4 * 6;
        if (_indices.Length < indices)
            Array.Resize(ref _indices, indices);
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public void AddVertex(in UiVertex vertex)
    {
        if (VertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount++] = vertex;
    }

    /// <summary>Adds a triangle of three vertices already in the list.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)VertexCount || (uint)b >= (uint)VertexCount || (uint)c >= (uint)VertexCount)
            throw new ArgumentOutOfRangeException(nameof(a), "A triangle refers to a vertex that is not in the list.");
        if (IndexCount + 3 > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, 6));
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>
    /// Appends four vertices in slot order as one quad of two triangles, slots (0, 1, 2) and (2, 3, 0).
    /// </summary>
    public void AddQuad(ReadOnlySpan<UiVertex> quad)
    {
        if (quad.Length != 4)
            throw new ArgumentException($"A quad has 4 vertices, not {quad.Length}.", nameof(quad));
        int first = VertexCount;
        for (int i = 0; i < 4; i++)
            AddVertex(quad[i]);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    public void AddQuad(UiVertex[] quad) => AddQuad((ReadOnlySpan<UiVertex>)quad);
}
