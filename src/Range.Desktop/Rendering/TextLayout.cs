using Range.Platform;

namespace Range.Desktop.Rendering;

/// <summary>Advance widths of a font, per unit of font size, by code point.</summary>
internal interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at font size 1.</summary>
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a slice of the label's code points and its width in interface units.</summary>
internal struct TextLine
{
    public int Start;
    public int Length;
    public float Width;
}

/// <summary>
/// Lays a label's text out in its rectangle: explicit line breaks, word wrap, and shrink-to-fit (never grows).
/// Works in interface units, so the result holds for every window size. Reused per label; allocates only
/// when a text outgrows its buffers.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = TextLabel.LineSpacing;
    /// <summary>The smallest size shrink-to-fit goes down to.</summary>
    public const float MinFontSize = 8f;

    public int[] Codepoints = new int[32];
    public int Count;
    public TextLine[] Lines = new TextLine[4];
    public int LineCount;
    public float FontSize;
    public float BlockHeight;
    public float MaxLineWidth;

    /// <summary>True when the code points were rewritten to fit: the text is to be set again before another layout.</summary>
    public bool WasCut { get; private set; }

    /// <summary>True when some of the text was left out for "..." to fit the box: the player cannot read it whole.</summary>
    public bool Shortened { get; private set; }

    /// <summary>
    /// Decodes <paramref name="text"/> into code points (surrogate pairs joined); a file's path in it begins
    /// at the string index <paramref name="pathFrom"/> (-1: none).
    /// </summary>
    public void SetText(string text, int pathFrom = -1)
    {
        WasCut = false;
        Shortened = false;
        _pathFrom = -1;
        if (Codepoints.Length < text.Length) Codepoints = new int[Math.Max(text.Length, Codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (i == pathFrom) _pathFrom = n;
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                Codepoints[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else if (c != '\r') Codepoints[n++] = c;
        }
        Count = n;
    }

    /// <summary>
    /// Lays the text out for a box of <paramref name="width"/> by <paramref name="height"/> interface units.
    /// No text comes out smaller than <paramref name="least"/> (the size that still reads on the window):
    /// a smaller size is raised to it, and shrink-to-fit stops there even if the text then overflows. A
    /// wrapped text shrinks rather than break a word between its letters, as long as it can. A text holding
    /// a file's path has its folders shortened before it is cut.
    /// </summary>
    public void Layout(IGlyphMetrics metrics, float fontSize, float width, float height, bool wrap, bool shrink, float least = 0)
    {
        float floor = MathF.Max(MinFontSize, least);
        float size = MathF.Max(MathF.Max(1f, fontSize), least);
        Break(metrics, size, width, wrap);
        if (!shrink || (Fits(width, height, size) && !_brokeWord)) { Finish(size); return; }
        if (!wrap)
        {
            // Without wrapping the lines keep their breaks, so the fitting size follows directly.
            float byWidth = MaxLineWidth > 0 ? size * width / MaxLineWidth : size;
            float byHeight = LineCount > 0 ? height / (LineCount * LineSpacing - (LineSpacing - 1)) : size;
            size = MathF.Max(floor, MathF.Min(size, MathF.Min(byWidth, byHeight)) * 0.999f);
            Break(metrics, size, width, wrap);
            if (MaxLineWidth > width + 0.01f && size <= floor)
            {
                // Too wide even at the least size: on two lines where the box is tall enough for them
                // (a line's spacing may reach a little past it), else cut short with dots.
                Break(metrics, size, width, wrap: true);
                if ((_brokeWord || Height(size) > height + size * 0.25f) && !ShortenPath(metrics, size, width, Room(height, size)))
                {
                    Break(metrics, size, width, wrap: false);
                    CutToWidth(metrics, size, width, -1);
                }
            }
            Finish(size);
            return;
        }
        float firstFit = -1;
        while (size > floor)
        {
            size = MathF.Max(floor, size * 0.93f);
            Break(metrics, size, width, wrap);
            if (!Fits(width, height, size)) continue;
            if (!_brokeWord) break;
            if (firstFit < 0) firstFit = size;
        }
        // Every size that fits breaks a word: the largest of them.
        if ((_brokeWord || !Fits(width, height, size)) && firstFit > 0)
        {
            size = firstFit;
            Break(metrics, size, width, wrap);
        }
        else if ((!Fits(width, height, size) || _brokeWord) && !ShortenPath(metrics, size, width, Room(height, size)))
        {
            // Nothing fits at the least size: the lines the box has room for, whole words only, the
            // last of them cut short with dots.
            Break(metrics, size, width, wrap: true, wholeWords: true);
            int room = Room(height, size);
            bool more = LineCount > room;
            if (more) LineCount = room;
            CutToWidth(metrics, size, width, more ? LineCount - 1 : -1);
        }
        Finish(size);
    }

    /// <summary>
    /// True when the laid-out text runs out of its box (it met the least size): wider than the box by more
    /// than <paramref name="slack"/>, or taller by more than a quarter of a line (a line's own spacing may
    /// overlap what is above and below it).
    /// </summary>
    public bool Overflows(float width, float height, float slack) =>
        MaxLineWidth > width + slack || BlockHeight > height + FontSize * 0.25f;

    private bool Fits(float width, float height, float size)
        => MaxLineWidth <= width + 0.01f && Height(size) <= height + 0.01f;

    private float Height(float size) => LineCount == 0 ? 0 : size * (LineCount * LineSpacing - (LineSpacing - 1));

    private void Finish(float size)
    {
        FontSize = size;
        BlockHeight = Height(size);
    }

    private float _spaceAdvance;
    private bool _brokeWord;
    private int _pathFrom = -1;

    private void Break(IGlyphMetrics metrics, float size, float width, bool wrap, bool wholeWords = false)
    {
        _spaceAdvance = metrics.Advance(' ') * size;
        LineCount = 0;
        MaxLineWidth = 0;
        _brokeWord = false;
        int lineStart = 0;
        float lineWidth = 0;
        // The last place the line may end: it runs to breakEnd and the next one starts at breakNext (the
        // space between them is dropped; after a path's separator nothing is).
        int breakEnd = -1, breakNext = -1;
        float widthAtBreak = 0;
        for (int i = 0; i < Count; i++)
        {
            int cp = Codepoints[i];
            if (cp == '\n')
            {
                AddLine(lineStart, i - lineStart, lineWidth);
                lineStart = i + 1;
                lineWidth = 0;
                breakNext = -1;
                continue;
            }
            float adv = metrics.Advance(cp) * size;
            bool canBreak = breakNext > lineStart;
            if (wrap && cp != ' ' && lineWidth + adv > width && i > lineStart && (!wholeWords || canBreak))
            {
                if (canBreak)
                {
                    AddLine(lineStart, breakEnd - lineStart, widthAtBreak);
                    lineStart = breakNext;
                    lineWidth = Measure(metrics, size, lineStart, i);
                }
                else
                {
                    // One word wider than the box: break it between letters.
                    _brokeWord = true;
                    AddLine(lineStart, i - lineStart, lineWidth);
                    lineStart = i;
                    lineWidth = 0;
                }
                breakNext = -1;
            }
            if (cp == ' ')
            {
                breakEnd = i;
                breakNext = i + 1;
                widthAtBreak = lineWidth;
            }
            lineWidth += adv;
            if (IsPathSeparator(i) && i + 1 < Count)
            {
                breakEnd = breakNext = i + 1;
                widthAtBreak = lineWidth;
            }
        }
        AddLine(lineStart, Count - lineStart, lineWidth);
    }

    private bool IsPathSeparator(int i) => _pathFrom >= 0 && i >= _pathFrom && Codepoints[i] is '/' or '\\';

    /// <summary>Lines of the least size a box of <paramref name="height"/> holds (a line's spacing may reach a little past it).</summary>
    private static int Room(float height, float size) =>
        Math.Max(1, (int)MathF.Floor((height + size * 0.25f + size * (LineSpacing - 1)) / (size * LineSpacing)));

    private int[] _unshortened = new int[32];

    /// <summary>
    /// Lays a text holding a path out in <paramref name="room"/> lines of the box's width, leaving characters
    /// out of the middle of the path's folders, with "..." in their place, just as many as it needs; the
    /// file name and what comes before the path stay whole. False, with the text as it was, when it does
    /// not fit even with every folder left out.
    /// </summary>
    private bool ShortenPath(IGlyphMetrics metrics, float size, float width, int room)
    {
        if (_pathFrom < 0 || _pathFrom >= Count) return false;
        int last = -1;
        for (int i = Count - 1; i >= _pathFrom && last < 0; i--)
            if (IsPathSeparator(i)) last = i;
        // The folders run from the path's start up to its last separator, which stays before the file name.
        int folders = last - _pathFrom;
        if (folders < 1) return false;
        // Whole words on the lines the box holds may already do.
        Break(metrics, size, width, wrap: room > 1, wholeWords: true);
        if (LineCount <= room && MaxLineWidth <= width + 0.01f) return true;
        int count = Count;
        if (_unshortened.Length < count) _unshortened = new int[count + 8];
        Array.Copy(Codepoints, _unshortened, count);
        if (Codepoints.Length < count + 3) Array.Resize(ref Codepoints, count + 8);
        bool Fit(int left)
        {
            int keep = folders - left, head = _pathFrom + (keep + 1) / 2, tail = head + left;
            Array.Copy(_unshortened, 0, Codepoints, 0, head);
            for (int d = 0; d < 3; d++) Codepoints[head + d] = '.';
            Array.Copy(_unshortened, tail, Codepoints, head + 3, count - tail);
            Count = count - left + 3;
            Break(metrics, size, width, wrap: room > 1, wholeWords: true);
            return LineCount <= room && MaxLineWidth <= width + 0.01f;
        }
        if (!Fit(folders))
        {
            Array.Copy(_unshortened, Codepoints, count);
            Count = count;
            return false;
        }
        // The fewest characters left out that fit.
        int lo = 1, hi = folders;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (Fit(mid)) hi = mid;
            else lo = mid + 1;
        }
        Fit(hi);
        WasCut = true;
        return true;
    }

    private int[] _cut = new int[32];

    /// <summary>
    /// Shortens every line wider than <paramref name="width"/> to what fits with "..." after it, and puts
    /// the dots after line <paramref name="continued"/> too (the text goes on past the lines kept).
    /// </summary>
    private void CutToWidth(IGlyphMetrics metrics, float size, float width, int continued)
    {
        float dots = metrics.Advance('.') * size * 3;
        if (_cut.Length < Count + 3 * LineCount) _cut = new int[Count + 3 * LineCount + 8];
        int n = 0;
        bool cut = false;
        MaxLineWidth = 0;
        for (int l = 0; l < LineCount; l++)
        {
            var line = Lines[l];
            int start = n;
            float w = 0;
            if (line.Width <= width + 0.01f && l != continued)
            {
                Array.Copy(Codepoints, line.Start, _cut, n, line.Length);
                n += line.Length;
                w = line.Width;
            }
            else
            {
                cut = true;
                int keep = 0;
                while (keep < line.Length)
                {
                    float adv = metrics.Advance(Codepoints[line.Start + keep]) * size;
                    if (w + adv + dots > width) break;
                    w += adv;
                    keep++;
                }
                // No dangling space before the dots.
                while (keep > 0 && Codepoints[line.Start + keep - 1] == ' ') { keep--; w -= metrics.Advance(' ') * size; }
                Array.Copy(Codepoints, line.Start, _cut, n, keep);
                n += keep;
                for (int d = 0; d < 3; d++) _cut[n++] = '.';
                w += dots;
            }
            Lines[l] = new TextLine { Start = start, Length = n - start, Width = w };
            if (w > MaxLineWidth) MaxLineWidth = w;
            if (l + 1 < LineCount) _cut[n++] = '\n';
        }
        (Codepoints, _cut) = (_cut, Codepoints);
        Count = n;
        // The code points now hold the lines as laid out (joined by breaks): set again before another layout.
        WasCut = true;
        Shortened = cut;
    }

    private float Measure(IGlyphMetrics metrics, float size, int from, int to)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += metrics.Advance(Codepoints[i]) * size;
        return w;
    }

    private void AddLine(int start, int length, float width)
    {
        // Trailing spaces do not count towards alignment.
        while (length > 0 && Codepoints[start + length - 1] == ' ') { length--; width -= _spaceAdvance; }
        if (width < 0) width = 0;
        if (LineCount == Lines.Length) Array.Resize(ref Lines, Lines.Length * 2);
        Lines[LineCount++] = new TextLine { Start = start, Length = length, Width = width };
        if (width > MaxLineWidth) MaxLineWidth = width;
    }

    /// <summary>The lines as laid out, one to a line of the string.</summary>
    public string LaidOutText()
    {
        var sb = new System.Text.StringBuilder();
        for (int l = 0; l < LineCount; l++)
        {
            if (l > 0) sb.Append('\n');
            for (int i = Lines[l].Start; i < Lines[l].Start + Lines[l].Length; i++) sb.Append(char.ConvertFromUtf32(Codepoints[i]));
        }
        return sb.ToString();
    }

    /// <summary>Horizontal fraction of the free space left of a line (0 left, 0.5 centre, 1 right).</summary>
    public static float HorizontalFactor(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };

    /// <summary>Vertical fraction of the free space above the block.</summary>
    public static float VerticalFactor(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };
}
