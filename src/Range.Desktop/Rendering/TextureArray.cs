namespace Range.Desktop.Rendering;

/// <summary>
/// Square textures of one size in the slices of a single array texture, so shapes of different textures
/// can share one draw call: each vertex says which slice it samples. Every slice has its full chain of
/// smaller levels, sampled like the plain textures (bilinear within a level, the nearest level).
/// The GL texture is made on the first slice added. Main thread only.
/// </summary>
internal sealed unsafe class TextureArray : IDisposable
{
    private readonly int _capacity;
    private uint _id;

    public TextureArray(int size, int capacity)
    {
        Size = size;
        _capacity = capacity;
        Levels = MipChain.LevelCount(size, size);
    }

    /// <summary>Width and height of every slice.</summary>
    public int Size { get; }

    /// <summary>Levels of each slice, the full-size one included.</summary>
    public int Levels { get; }

    /// <summary>Slices filled so far.</summary>
    public int Count { get; private set; }

    /// <summary>The GL name of the array texture; 0 before the first slice.</summary>
    public uint Id => _id;

    /// <summary>Whether this system's GL library has what the arrays need.</summary>
    public static bool Supported => NativeGl.BindTexture != null && NativeGl.GenTextures != null && NativeGl.TexImage3D != null
        && NativeGl.TexSubImage3D != null && NativeGl.TexParameteri != null && NativeGl.DeleteTextures != null;

    /// <summary>Whether <paramref name="img"/> fits a slice and one is free.</summary>
    public bool Takes(MipChain img) => img.Width == Size && img.Height == Size && img.Levels == Levels && Count < _capacity;

    /// <summary>Uploads every level of <paramref name="img"/> into the next slice; answers the slice.</summary>
    public int Add(MipChain img)
    {
        if (!Takes(img)) throw new ArgumentException($"a {img.Width}x{img.Height} texture does not fit a free slice of {Size}x{Size}", nameof(img));
        if (_id == 0) Create();
        int slice = Count++;
        NativeGl.BindTexture(NativeGl.Texture2DArray, _id);
        fixed (byte* top = img.Top, rest = img.Rest)
        {
            for (int level = 0; level < Levels; level++)
            {
                var (offset, w, h) = MipChain.Level(Size, Size, level);
                byte* data = level == 0 ? top : rest + (offset - img.Top.Length);
                NativeGl.TexSubImage3D(NativeGl.Texture2DArray, level, 0, 0, slice, w, h, 1, NativeGl.Rgba, NativeGl.UnsignedByte, data);
            }
        }
        NativeGl.BindTexture(NativeGl.Texture2DArray, 0);
        return slice;
    }

    private void Create()
    {
        uint id;
        NativeGl.GenTextures(1, &id);
        _id = id;
        NativeGl.BindTexture(NativeGl.Texture2DArray, _id);
        for (int level = 0; level < Levels; level++)
        {
            var (_, w, h) = MipChain.Level(Size, Size, level);
            NativeGl.TexImage3D(NativeGl.Texture2DArray, level, (int)NativeGl.Rgba8, w, h, _capacity, 0, NativeGl.Rgba, NativeGl.UnsignedByte, null);
        }
        NativeGl.TexParameteri(NativeGl.Texture2DArray, NativeGl.TextureMaxLevel, Levels - 1);
        NativeGl.TexParameteri(NativeGl.Texture2DArray, NativeGl.TextureMinFilter, (int)NativeGl.LinearMipmapNearest);
        NativeGl.TexParameteri(NativeGl.Texture2DArray, NativeGl.TextureMagFilter, (int)NativeGl.Linear);
        NativeGl.TexParameteri(NativeGl.Texture2DArray, NativeGl.TextureWrapS, (int)NativeGl.Repeat);
        NativeGl.TexParameteri(NativeGl.Texture2DArray, NativeGl.TextureWrapT, (int)NativeGl.Repeat);
        NativeGl.BindTexture(NativeGl.Texture2DArray, 0);
    }

    public void Dispose()
    {
        if (_id == 0) return;
        uint id = _id;
        NativeGl.DeleteTextures(1, &id);
        _id = 0;
        Count = 0;
    }
}
