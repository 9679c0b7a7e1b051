using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// One texture for each font's glyph atlas, uploaded again only when the atlas's pixels have changed
/// since the last upload; the staging buffer is kept, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class GlyphTextures : IDisposable
{
    private readonly Dictionary<GlyphAtlas, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private byte[] _staging = [];

    public Texture2D Get(GlyphAtlas atlas)
    {
        if (_entries.TryGetValue(atlas, out var entry) && entry.Version == atlas.Version)
            return entry.Texture;

        int bytes = atlas.Width * atlas.Height * 4;
        if (_staging.Length < bytes)
            _staging = new byte[bytes];
        atlas.CopyAsWhiteRgba(_staging);
        fixed (byte* data = _staging)
        {
            if (entry.Texture.Id != 0 && entry.Texture.Width == atlas.Width && entry.Texture.Height == atlas.Height)
            {
                Raylib.UpdateTexture(entry.Texture, data);
            }
            else
            {
                if (entry.Texture.Id != 0)
                    Raylib.UnloadTexture(entry.Texture);
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = atlas.Width,
                    Height = atlas.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.Texture = Raylib.LoadTextureFromImage(image);
                // Glyphs are rasterised at the size they are drawn, so plain filtering keeps them sharp.
                Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
            }
        }
        entry.Version = atlas.Version;
        _entries[atlas] = entry;
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
    }

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
    }
}
