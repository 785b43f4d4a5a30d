namespace Range.Desktop.Window;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Window width in pixels (windowed).</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Window height in pixels (windowed).</summary>
    public int Height { get; set; } = 720;
    /// <summary>Starts in full screen.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Vertical sync when no frame cap is set.</summary>
    public bool VSync { get; set; } = true;
    /// <summary>0: vertical sync; above 0: a cap in frames per second with vertical sync off; -1: unlimited.</summary>
    public int FrameCap { get; set; }
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Pistol Training Range";
    /// <summary>Opens the window hidden (only for tests that never look at it).</summary>
    public bool HiddenForTests { get; set; }
    /// <summary>A TTF/OTF file to draw text with (else RANGE_FONT, fontconfig, the system folders).</summary>
    public string? FontPath { get; set; }
    /// <summary>Extra code points the game's texts use, loaded with the font.</summary>
    public IEnumerable<int>? ExtraGlyphs { get; set; }
    /// <summary>Opens the sound device (off: the game runs silent).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>
    /// Lets the world's solid shapes sample their textures from array textures, so shapes of every texture
    /// share a draw call (off: a draw call for each texture, as on a system without them).
    /// </summary>
    public bool TextureArrays { get; set; } = true;
}

/// <summary>A sequence made the first time something reads it (from any thread), then kept.</summary>
public sealed class Deferred<T>(Func<IEnumerable<T>> make) : IEnumerable<T>
{
    private readonly Lazy<IEnumerable<T>> _items = new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <inheritdoc/>
    public IEnumerator<T> GetEnumerator() => _items.Value.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
