using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// The generated textures by name. Pixels are painted on worker threads once the first frame is up (a
/// texture asked for sooner is painted there and then); each texture is uploaded (with mipmaps) the first
/// time something draws with it. Unknown names draw in their colour only, with one log line each.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<MipChain?>> _pixels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _uploaded = new(32, StringComparer.Ordinal);
    // The opaque textures again, in arrays by size, for the merged draws of the world's solid shapes.
    private readonly TextureArray[] _arrays;
    private readonly Dictionary<string, (uint Array, int Slice)> _slices = new(32, StringComparer.Ordinal);
    private (uint Array, int Slice)? _whiteSlice;
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly Action<string> _log;

    /// <param name="log">Where a texture name the game does not make is reported.</param>
    /// <param name="arrays">Whether to keep the opaque textures in array textures too (when the system has them).</param>
    public TextureLibrary(Action<string> log, bool arrays = true)
    {
        _log = log;
        _arrays = arrays && TextureArray.Supported ? Arrays() : [];
        foreach (var name in TexturePainter.Names) Queue(name);
        Queue(Range.Platform.TextureNames.Puff);
    }

    /// <summary>
    /// Paints every texture in the background. Called after the first frame: painting is a good deal of
    /// work, and before that it would only slow down opening the window.
    /// </summary>
    public void StartPainting()
    {
        foreach (var name in TexturePainter.Names)
            if (_pixels.TryGetValue(name, out var lazy)) ThreadPool.QueueUserWorkItem(static l => _ = ((Lazy<MipChain?>)l!).Value, lazy);
    }

    // One array for each size of opaque texture, with a slice for each; the smallest also has a white one.
    private static TextureArray[] Arrays()
    {
        var sizes = new SortedDictionary<int, int>();
        foreach (var name in TexturePainter.Names)
        {
            if (TexturePainter.IsTranslucent(name)) continue;
            int size = TexturePainter.SizeOf(name);
            sizes[size] = sizes.GetValueOrDefault(size) + 1;
        }
        var arrays = new List<TextureArray>();
        foreach (var (size, count) in sizes) arrays.Add(new TextureArray(size, count + (arrays.Count == 0 ? 1 : 0)));
        return [.. arrays];
    }

    /// <summary>Whether the solid shapes' textures are in arrays (see <see cref="Slice"/>).</summary>
    public bool HasArrays => _arrays.Length > 0;

    /// <summary>
    /// The array texture and slice to draw a solid shape of texture <paramref name="name"/> with: a white
    /// slice for no texture or an unknown one. Null without arrays, for a translucent texture, or for one
    /// no array takes (drawn from its plain texture then). Main thread.
    /// </summary>
    public (uint Array, int Slice)? Slice(string? name)
    {
        if (_arrays.Length == 0) return null;
        if (name != null)
        {
            if (_slices.TryGetValue(name, out var s)) return s;
            if (TexturePainter.IsTranslucent(name)) return null;
            if (Get(name) != null) return _slices.TryGetValue(name, out s) ? s : null;
        }
        return _whiteSlice ??= White();
    }

    private (uint, int) White()
    {
        var a = _arrays[0];
        var img = new PixelImage(a.Size, a.Size);
        Array.Fill(img.Pixels, (byte)255);
        int slice = a.Add(MipChain.From(img));
        return (a.Id, slice);
    }

    private void Queue(string name) => _pixels[name] = new Lazy<MipChain?>(() => TexturePainter.Paint(name) is { } img ? MipChain.From(img) : null, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The texture of a name, or null when the game makes no such texture. Main thread.</summary>
    public Texture2D? Get(string? name)
    {
        if (name == null) return null;
        if (_uploaded.TryGetValue(name, out var t)) return t;
        if (_unknown.Contains(name)) return null;
        if (!_pixels.TryGetValue(name, out var lazy) || lazy.Value is not { } img)
        {
            _unknown.Add(name);
            _log($"Texture '{name}' is not one the game makes; drawing its colour only");
            return null;
        }
        t = Upload(img);
        _uploaded[name] = t;
        if (!TexturePainter.IsTranslucent(name))
        {
            foreach (var a in _arrays)
            {
                if (!a.Takes(img)) continue;
                int slice = a.Add(img);
                _slices[name] = (a.Id, slice);
                break;
            }
        }
        _pixels.TryRemove(name, out _);
        return t;
    }

    /// <summary>
    /// Uploads one texture that is painted but not yet on the GPU; called after each frame so every texture
    /// is in place before play, and no first shot at a new kind of target hitches on an upload. Main thread.
    /// </summary>
    /// <returns>False once every texture is uploaded.</returns>
    public bool UploadOnePending()
    {
        bool left = false;
        foreach (var name in TexturePainter.Names)
        {
            if (_uploaded.ContainsKey(name) || _unknown.Contains(name)) continue;
            if (!_pixels.TryGetValue(name, out var lazy) || !lazy.IsValueCreated) { left = true; continue; }
            Get(name);
            return true;
        }
        return left;
    }

    private static Texture2D Upload(MipChain img)
    {
        // Every level goes up ready-made (see MipChain), with the cheap in-between filter: distant
        // ground stays calm without trilinear's cost. The levels meet in one block only for the upload.
        var data = (byte*)NativeMemory.Alloc((nuint)img.ByteCount);
        try
        {
            img.CopyTo(new Span<byte>(data, img.ByteCount));
            var image = new Image { Data = data, Width = img.Width, Height = img.Height, Mipmaps = img.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
        finally { NativeMemory.Free(data); }
    }

    public void Dispose()
    {
        foreach (var t in _uploaded.Values) Raylib.UnloadTexture(t);
        _uploaded.Clear();
        foreach (var a in _arrays) a.Dispose();
        _slices.Clear();
        _whiteSlice = null;
    }
}
