namespace Skyhop.Desktop.Backend;

/// <summary>
/// A run of structs that each frame empties and fills again, without allocating once it is big enough.
/// The renderer's own rather than a <see cref="List{T}"/>: a list of the renderer's structs is code the
/// JIT compiles on the first frame, where this is precompiled with the game.
/// </summary>
internal sealed class FrameList<T>
    where T : struct
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public ref readonly T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            var bigger = new T[_items.Length * 2];
            Array.Copy(_items, bigger, Count);
            _items = bigger;
        }
        _items[Count++] = item;
    }

    /// <summary>Empties the run and lets go of what it held, so nothing that left the scene is kept alive.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
