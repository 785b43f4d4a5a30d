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

    public FontSet(string? path, Action<string> info, Action<string> error, IEnumerable<int>? extra = null)
    {
        Path = path;
        _info = info;
        _error = error;
        foreach (var c in BaseCodepoints()) _codepoints.Add(c);
        if (extra != null) Add(extra);
        _dirty = false;
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and the punctuation the texts use.</summary>
    public static IEnumerable<int> BaseCodepoints()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        for (int c = 0x100; c <= 0x17F; c++) yield return c;
        foreach (var c in "•¿¡€–—‘’“”…×") yield return c;
    }

    /// <summary>Glyphs rasterised and packed on a worker thread, waiting for their texture upload.</summary>
    public sealed class Prepared
    {
        public int[] Codepoints = Array.Empty<int>();
        public GlyphInfo* SmallGlyphs, LargeGlyphs;
        public Rectangle* SmallRecs, LargeRecs;
        public Image SmallAtlas, LargeAtlas;
    }

    /// <summary>
    /// Does the slow part of loading (reading the file, rasterising and packing every glyph) without the
    /// window, so it overlaps the window's own start-up. Null when the file cannot be read.
    /// </summary>
    public static Prepared? Prepare(string path, IEnumerable<int>? extra)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var set = new HashSet<int>(BaseCodepoints());
        if (extra != null) foreach (var c in extra) if (c >= 0x20) set.Add(c);
        var cps = set.OrderBy(c => c).ToArray();
        var p = new Prepared { Codepoints = cps };
        fixed (byte* d = data)
        fixed (int* cp = cps)
        {
            p.SmallGlyphs = Raylib.LoadFontData(d, data.Length, SmallSize, cp, cps.Length, FontType.Default);
            p.LargeGlyphs = Raylib.LoadFontData(d, data.Length, LargeSize, cp, cps.Length, FontType.Default);
            if (p.SmallGlyphs == null || p.LargeGlyphs == null) return null;
            Rectangle* recs = null;
            p.SmallAtlas = Raylib.GenImageFontAtlas(p.SmallGlyphs, &recs, cps.Length, SmallSize, Padding, 0);
            p.SmallRecs = recs;
            recs = null;
            p.LargeAtlas = Raylib.GenImageFontAtlas(p.LargeGlyphs, &recs, cps.Length, LargeSize, Padding, 0);
            p.LargeRecs = recs;
        }
        return p;
    }

    private const int Padding = 4;

    private static Font Finish(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int count)
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Takes glyphs prepared on a worker (when they hold every code point asked for) and uploads them. Main thread.</summary>
    public void Use(Prepared? p)
    {
        if (p == null || _loaded) return;
        if (!_codepoints.SetEquals(p.Codepoints))
        {
            Raylib.UnloadFontData(p.SmallGlyphs, p.Codepoints.Length);
            Raylib.UnloadFontData(p.LargeGlyphs, p.Codepoints.Length);
            Raylib.MemFree(p.SmallRecs);
            Raylib.MemFree(p.LargeRecs);
            Raylib.UnloadImage(p.SmallAtlas);
            Raylib.UnloadImage(p.LargeAtlas);
            return;
        }
        Small = Finish(p.SmallGlyphs, p.SmallRecs, p.SmallAtlas, SmallSize, p.Codepoints.Length);
        Large = Finish(p.LargeGlyphs, p.LargeRecs, p.LargeAtlas, LargeSize, p.Codepoints.Length);
        _fromFile = true;
        _loaded = true;
        _dirty = false;
        Generation++;
        _info($"Font: {Path} ({p.Codepoints.Length} code points)");
        ShareWithShapes();
        BuildMetrics();
    }

    /// <summary>
    /// Points raylib's plain shapes at the white corner every generated atlas has, in the small font's
    /// texture: panels, bars and the text on them then draw from one texture, so the interface is a few
    /// draw calls instead of one per change between a panel and its caption.
    /// </summary>
    private void ShareWithShapes()
    {
        var t = Small.Texture;
        if (_fromFile && t.Id != 0 && t.Width >= 3 && t.Height >= 3)
            Raylib.SetShapesTexture(t, new Rectangle(t.Width - 2, t.Height - 2, 1, 1));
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
            // The built-in font lives with the window: before one opens it is empty, and once one has closed
            // it points at memory given back, so without a window every letter takes the fallback width.
            Small = Raylib.IsWindowReady() ? Raylib.GetFontDefault() : default;
            Large = Small;
        }
        ShareWithShapes();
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
        // Back to raylib's own white texel before the texture the shapes point at goes.
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadFont(Small);
        Raylib.UnloadFont(Large);
        _fromFile = false;
    }

    public void Dispose() => Unload();
}
