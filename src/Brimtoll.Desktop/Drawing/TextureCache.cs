using Engine;

namespace Brimtoll.Desktop.Drawing;

/// <summary>
/// GPU copies of the engine's textures: uploaded when first drawn, written again only when the texture's
/// <see cref="Texture.Version"/> has moved on, and unloaded once no image has drawn them for
/// <see cref="KeepFrames"/> frames (the sprite went away or its object stayed hidden).
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly IGpuTextures _gpu;
    private readonly Dictionary<Texture, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _entries = new();
    private long _frame;

    public TextureCache(IGpuTextures gpu) => _gpu = gpu;

    /// <summary>Frames a texture may go undrawn before its GPU copy is freed.</summary>
    public int KeepFrames { get; init; } = 120;

    public int Count => _slots.Count;

    /// <summary>Texture uploads and pixel updates so far.</summary>
    public int Uploads { get; private set; }

    private struct Entry
    {
        public Texture? Texture;
        public uint Handle;
        public int Version;
        public int Width, Height;
        public long LastUsed;
    }

    /// <summary>The GPU handle of a texture, ready to draw.</summary>
    public uint Get(Texture texture)
    {
        if (_slots.TryGetValue(texture, out int slot))
        {
            ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries)[slot];
            e.LastUsed = _frame;
            if (e.Version != texture.Version)
            {
                if (e.Width == texture.Width && e.Height == texture.Height)
                    _gpu.Update(e.Handle, texture);
                else
                {
                    _gpu.Unload(e.Handle);
                    e.Handle = _gpu.Upload(texture);
                    e.Width = texture.Width;
                    e.Height = texture.Height;
                }
                e.Version = texture.Version;
                Uploads++;
            }
            return e.Handle;
        }
        var entry = new Entry { Texture = texture, Handle = _gpu.Upload(texture), Version = texture.Version, Width = texture.Width, Height = texture.Height, LastUsed = _frame };
        Uploads++;
        _slots[texture] = _entries.Count;
        _entries.Add(entry);
        return entry.Handle;
    }

    /// <summary>Ends a frame: frees what has gone undrawn too long.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (_frame - e.LastUsed <= KeepFrames)
                continue;
            _gpu.Unload(e.Handle);
            _slots.Remove(e.Texture!);
            int last = _entries.Count - 1;
            if (i != last)
            {
                _entries[i] = _entries[last];
                _slots[_entries[i].Texture!] = i;
            }
            _entries.RemoveAt(last);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
            _gpu.Unload(e.Handle);
        _entries.Clear();
        _slots.Clear();
    }
}
