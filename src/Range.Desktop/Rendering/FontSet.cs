using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// The game's TTF font, loaded at two pixel sizes so text stays crisp from small captions to big titles,
/// with every code point the game's texts use. Text that needs a glyph not loaded yet asks for it, and the
/// font is rebuilt once at the start of the next frame.
/// </summary>
internal sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private const int SmallSize = 48, LargeSize = 96;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _asked = new();
    private readonly Dictionary<int, float> _advance = new();
    private readonly Action<string> _info, _error;
    private float _fallbackAdvance = 0.5f;
    private bool _loaded, _fromFile, _dirty;

    public FontSet(string? path, Action<string> info, Action<string> error)
    {
        Path = path;
        _info = info;
        _error = error;
        for (int c = 0x20; c <= 0x7E; c++) _codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) _codepoints.Add(c);
        for (int c = 0x100; c <= 0x17F; c++) _codepoints.Add(c);
        foreach (var c in "•¿¡€–—‘’“”…×") _codepoints.Add(c);
    }

    public string? Path { get; }
    public Font Small { get; private set; }
    public Font Large { get; private set; }
    public bool FromFile => _fromFile;
    /// <summary>Rises on every (re)load, so cached layouts know to measure again.</summary>
    public int Generation { get; private set; }

    /// <summary>Adds code points to load (the font is rebuilt at the next <see cref="EnsureLoaded"/> when any is new).</summary>
    public void Add(IEnumerable<int> codepoints)
    {
        foreach (var c in codepoints)
            if (c >= 0x20 && _codepoints.Add(c)) _dirty = true;
    }

    /// <summary>The font for drawing at <paramref name="pixelSize"/>.</summary>
    public Font For(float pixelSize) => pixelSize <= SmallSize * 1.15f ? Small : Large;

    /// <summary>Loads or rebuilds the fonts when needed. Main thread, window open.</summary>
    public void EnsureLoaded()
    {
        if (_loaded && !_dirty) return;
        Unload();
        _dirty = false;
        var cps = _codepoints.OrderBy(c => c).ToArray();
        if (Path != null)
        {
            var small = Raylib.LoadFontEx(Path, SmallSize, cps, cps.Length);
            var large = Raylib.LoadFontEx(Path, LargeSize, cps, cps.Length);
            if (small.GlyphCount > 0 && large.GlyphCount > 0 && small.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Small = small;
                Large = large;
                _fromFile = true;
                Raylib.SetTextureFilter(Small.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureFilter(Large.Texture, TextureFilter.Bilinear);
                if (!_loaded) _info($"Font: {Path} ({cps.Length} code points)");
                else _info($"Font rebuilt with {cps.Length} code points");
            }
            else
            {
                _error($"Font '{Path}' could not be loaded; using the built-in font (accented letters may be missing)");
            }
        }
        else if (!_loaded)
        {
            _error("No TTF font found (setting, RANGE_FONT, fontconfig, system folders); using the built-in font (accented letters may be missing)");
        }
        if (!_fromFile)
        {
            Small = Raylib.GetFontDefault();
            Large = Small;
        }
        _loaded = true;
        Generation++;
        BuildMetrics();
    }

    private void BuildMetrics()
    {
        _advance.Clear();
        var f = Large;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            _advance[g.Value] = adv / f.BaseSize;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : 0.5f;
    }

    /// <inheritdoc/>
    public float Advance(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out var a)) return a;
        // Ask for it once; a font without the glyph draws its fallback.
        if (codepoint >= 0x20 && _fromFile && _asked.Add(codepoint) && _codepoints.Add(codepoint)) _dirty = true;
        return _fallbackAdvance;
    }

    /// <summary>True when a rebuild is due (a new code point was met).</summary>
    public bool NeedsRebuild => _dirty;

    private void Unload()
    {
        if (!_fromFile) return;
        Raylib.UnloadFont(Small);
        Raylib.UnloadFont(Large);
        _fromFile = false;
    }

    public void Dispose() => Unload();
}
