/*
 * Turns the scene's interface objects into textured quads and text in window pixels. Draw and
 * DrawAlone both go through Begin, which sets the scale, the plain texel and the render state,
 * then DrawNode, which recurses through the children, then End, which restores the state. Boxes,
 * sliders and lines end up in Fill, RingPixels or DrawPolyline, while labels get a layout from
 * Cache before raylib draws their lines. Rectangles stay in interface units until ToPixels; radii
 * and thicknesses are passed on in pixels. The scale, clip stack and outline buffers are shared by
 * all of these, so one shape is built at a time.
 */
using System.Numerics;
using Range.Platform;
using Raylib_cs;
using Image = Range.Platform.Image;

namespace Range.Desktop.Rendering;

/// <summary>A label as the last frame drew it (see <see cref="InterfaceRenderer.DrawnLabels"/>).</summary>
internal readonly record struct DrawnLabel(TextLabel Label, float Pixels, bool Overflows, bool Cut, string Shown);

/// <summary>
/// Draws every live canvas in sort order, each subtree depth first: images (flat, gradient, textured,
/// rounded, outlined, partly filled), sliders, labels and the visual states of controls; rectangle
/// masks clip their children. Interface units (1920 × 1080 reference) are scaled to the window.
/// Label layouts are cached per label and redone only when the text, size or rectangle changes.
/// </summary>
internal sealed unsafe class InterfaceRenderer
{
    /// <summary>
    /// The inputs a label was last laid out with, kept beside the result so that Cache can compare
    /// them with the current ones.
    /// </summary>
    private sealed class LabelCache
    {
        public readonly TextLayout Layout = new();
        /// <summary>
        /// The font generation counts up from 0, so -1 cannot match it and a new entry is laid out
        /// on first use.
        /// </summary>
        public int Version = -1, FontGeneration = -1;
        public float Width, Height, Size, Least;
        public int DrawnIn = -1, PathFrom = -1;
        public bool Wrap, Shrink;
    }

    /// <summary>No text is drawn smaller than this many pixels, however small the window.</summary>
    public const float LeastTextPixels = TextLabel.LeastPixels;

    private static readonly Colour FocusColour = new(255, 255, 255, 230);
    private static readonly Colour HoverColour = new(255, 214, 120, 200);
    private readonly FontSet _fonts;
    private readonly TextureLibrary _textures;
    private readonly Dictionary<TextLabel, LabelCache> _labels = new(256);
    /// <summary>
    /// Scratch list for Sweep, kept between sweeps so that it is not allocated again.
    /// </summary>
    private readonly List<TextLabel> _stale = new(64);
    /// <summary>
    /// Scratch outlines filled by Path. Segments allows at most 12 per corner, so an outline takes
    /// up to 4 × 13 = 52 points and fits in 64; raising that limit past 15 would overrun them.
    /// </summary>
    private readonly Vector2[] _outer = new Vector2[64], _inner = new Vector2[64];
    private readonly Rectangle[] _clips = new Rectangle[16];
    private int _clipDepth;
    private float _scale = 1f;
    private Texture2D _shapes;
    /// <summary>
    /// Texture coordinates of a plain spot in the shapes texture, so untextured quads show just
    /// their vertex colour.
    /// </summary>
    private float _shapeU, _shapeV;
    private int _lastLoadCount = -1, _framesSinceSweep, _frame;

    /// <summary>
    /// The labels drawn in the last frame with the pixel size they were drawn at, whether their text ran
    /// out of its box (it could shrink no further than the least size), whether some of it was cut short
    /// with dots to stay in it, and the lines as drawn.
    /// </summary>
    internal IEnumerable<DrawnLabel> DrawnLabels()
    {
        // Only labels stamped with the current frame number count, as the cache also holds hidden
        // ones. The tolerance of two window pixels is turned into interface units: 4 units at a
        // scale of 0.5.
        foreach (var (label, cache) in _labels)
            if (cache.DrawnIn == _frame && cache.Layout.Count > 0)
                yield return new DrawnLabel(label, cache.Layout.FontSize * _scale, cache.Layout.Overflows(cache.Width, cache.Height, 2f / _scale),
                    cache.Layout.Shortened, cache.Layout.LaidOutText());
    }

    public InterfaceRenderer(FontSet fonts, TextureLibrary textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Labels with a cached layout (for tests of the cache).</summary>
    public int CachedLabels => _labels.Count;

    public void Draw(GameHost host)
    {
        Begin(host);
        // Counted up before any drawing, because Cache stamps each label with this number and
        // DrawnLabels looks for it.
        _frame++;
        var canvases = host.Interface.Canvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Enabled) DrawNode(c.Owner, Vector2.One);
        }
        End();
        Sweep(host);
    }

    /// <summary>
    /// Draws one object and what it holds, where it stands in the window, and nothing else: none of the
    /// canvases above or beside it, so a picture of it shows only what it holds.
    /// </summary>
    public void DrawAlone(GameHost host, SceneObject root)
    {
        // DrawNode normally gathers the scale on its way down from the canvas. Starting in the
        // middle of the tree, the scales of the ancestors must be multiplied in first, or corners
        // and text would come out at the wrong size.
        var scale = Vector2.One;
        for (var p = root.Parent; p != null; p = p.Parent)
            if (p.Rect is { } r) scale *= r.Scale;
        // The frame number is left as it is, so labels drawn here join those that DrawnLabels
        // gives for the last Draw.
        Begin(host);
        DrawNode(root, scale);
        End();
    }

    private void Begin(GameHost host)
    {
        // Read afresh each time, since a font rebuild points the shapes at another texture.
        _shapes = Raylib.GetShapesTexture();
        var sr = Raylib.GetShapesTextureRectangle();
        // The middle of the shapes rectangle as a fraction of the texture: a 1-pixel rectangle at
        // 510 in a 512-pixel texture gives 510.5 / 512. The lower bound of 1 avoids dividing by
        // zero when there is no texture.
        _shapeU = (sr.X + sr.Width / 2) / Math.Max(1, _shapes.Width);
        _shapeV = (sr.Y + sr.Height / 2) / Math.Max(1, _shapes.Height);
        _scale = CanvasScaler.Scale(host.Input.WindowSize);
        // Starts empty even if an exception ended an earlier pass between a push and its pop.
        _clipDepth = 0;
        // Geometry queued before this point must be drawn under the old state, so it is flushed
        // before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        // Fill winds its big quads the opposite way to rings and lines, so with culling on one of
        // the two kinds would vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private static void End()
    {
        // The queued interface has to be drawn before culling and depth testing come back, or they
        // would apply to it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Drops layouts of labels whose owner was removed, which the dictionary would otherwise keep
    /// alive. It runs at once when the scene load count has changed, and otherwise on every 600th
    /// call.
    /// </summary>
    private void Sweep(GameHost host)
    {
        if (host.Scenes.LoadCount == _lastLoadCount && ++_framesSinceSweep < 600) return;
        _lastLoadCount = host.Scenes.LoadCount;
        _framesSinceSweep = 0;
        _stale.Clear();
        // Collected first and removed afterwards, so the dictionary is not changed while it is
        // being enumerated.
        foreach (var kv in _labels) if (kv.Key.Owner.IsRemoved) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++) _labels.Remove(_stale[i]);
        _stale.Clear();
    }

    /// <summary>
    /// Draws an object, then its children over it. The scale is the product of the rect scales down
    /// to the parent; it sizes corners and text only, as boxes come from WorldRect. An object
    /// without a Rect draws nothing itself but still passes the scale on to its children.
    /// </summary>
    private void DrawNode(SceneObject o, Vector2 parentScale)
    {
        // ActiveSelf is enough here: below an inactive object the recursion does not go on, so its
        // children are not reached.
        if (!o.ActiveSelf || o.IsRemoved) return;
        var rect = o.Rect;
        bool masked = false;
        var scale = parentScale;
        if (rect != null)
        {
            scale *= rect.Scale;
            Image? img = null;
            TextLabel? label = null;
            Slider? slider = null;
            Control? control = null;
            Polyline? line = null;
            var comps = o.Components;
            // The first enabled component of each kind wins. Slider derives from Control, so its
            // case has to stand before Control's, and it fills both variables.
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Image im when im.Enabled: img ??= im; break;
                    case TextLabel tl when tl.Enabled: label ??= tl; break;
                    case Slider sl when sl.Enabled: slider ??= sl; control ??= sl; break;
                    case Control ct when ct.Enabled: control ??= ct; break;
                    case RectMask rm when rm.Enabled: masked = true; break;
                    case Polyline pl when pl.Enabled: line ??= pl; break;
                }
            }
            if (img != null || label != null || slider != null || masked || control != null || line != null)
            {
                var r = rect.WorldRect;
                // A scaled layer (the interface scale) grows its boxes: their corners grow with them, or
                // a round badge would turn into a rounded square.
                float grow = MathF.Min(scale.X, scale.Y);
                if (img != null) DrawImage(img, r, control, grow);
                if (line != null) DrawPolyline(line, r);
                if (slider != null) DrawSlider(slider, r);
                if (label != null)
                {
                    // A caption often sits one level below its button, so without a control of its
                    // own a label takes the direct parent's and dims with it.
                    var owner = control ?? o.Parent?.Get<Control>();
                    DrawLabel(label, r, owner, scale.Y);
                }
                if (control != null && control.Visual == ControlVisual.Focused)
                {
                    // The ring stands 6 units outside the box, so its radius grows by the same 6
                    // to keep the gap even round the corners: a radius of 8 gives 14. Without an
                    // image, 8 is assumed.
                    float radius = (img?.CornerRadius ?? 8f) * grow;
                    Ring(Expand(r, 6), (radius + 6) * _scale, 3f * _scale, FocusColour);
                }
                else if (control is Button && control.Visual == ControlVisual.Hovered && img != null)
                {
                    // Under the pointer a button lights up and takes a thin outline, so it reads as pressable.
                    Ring(Expand(r, 3), (img.CornerRadius * grow + 3) * _scale, 2f * _scale, HoverColour);
                }
                // Pushed after the object's own drawing, so its mask clips the children but not
                // its own image or focus ring.
                if (masked) PushClip(r);
            }
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], scale);
        // The flag is set only inside the branch that also pushes, so each push meets exactly one
        // pop.
        if (masked) PopClip();
    }

    private static UiRect Expand(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    // ----- Images -----

    private static Colour Tint(Colour c, Control? control)
    {
        // The hovered and disabled blends mix towards a colour with the same alpha as c, so they
        // do not change its opacity; disabled then cuts it to 60 percent in a separate step.
        if (control == null) return c;
        return control.Visual switch
        {
            ControlVisual.Hovered => c.Lerp(new Colour(255, 255, 255, c.A), 0.24f),
            ControlVisual.Pressed => c.Scale(0.78f),
            ControlVisual.Disabled => c.Lerp(new Colour(96, 100, 108, c.A), 0.6f).WithAlpha(c.A / 255f * 0.6f),
            _ => c,
        };
    }

    private void DrawImage(Image img, UiRect r, Control? control, float grow)
    {
        var top = Tint(img.Colour, control);
        var bottom = img.GradientBottom.HasValue ? Tint(img.GradientBottom.Value, control) : top;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        var px = ToPixels(r);
        // A partly filled image shrinks from the right: 300 pixels at 0.25 leave 75. The gradient
        // runs downwards and is unaffected, while a texture is mapped across the part that
        // remains.
        px.Width *= fill;
        float radius = img.CornerRadius * grow * _scale;
        // A fully transparent image skips the fill but can still show its outline below.
        if (top.A > 0 || bottom.A > 0)
        {
            var tex = img.Texture != null ? _textures.Get(img.Texture) : null;
            Fill(px, radius, top, bottom, tex);
        }
        if (img.OutlineColour.A > 0 && img.OutlineThickness > 0 && fill > 0)
            Ring(new UiRect(r.X, r.Y, r.Width * fill, r.Height), radius, img.OutlineThickness * grow * _scale, Tint(img.OutlineColour, control));
    }

    /// <summary>A line through the points (each segment a quad of the line's width) and a square dot at each.</summary>
    private void DrawPolyline(Polyline line, UiRect r)
    {
        // Count may be smaller than the array that holds the points, so only the first Count are
        // used.
        int n = Math.Min(line.Count, line.Points.Length);
        if (n == 0) return;
        var c = line.Colour;
        var px = ToPixels(r);
        // Points are fractions of the rectangle: (0.5, 1) is the middle of its bottom edge.
        Vector2 At(int i) => new(px.X + line.Points[i].X * px.Width, px.Y + line.Points[i].Y * px.Height);
        float half = line.Thickness * _scale / 2;
        // At most n - 1 segments and n dots, at four vertices each, so 8n covers both. Room is
        // made before Begin so that the shape is not split.
        Rlgl.CheckRenderBatchLimit(n * 8);
        Rlgl.SetTexture(_shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (half > 0)
        {
            for (int i = 0; i + 1 < n; i++)
            {
                Vector2 a = At(i), b = At(i + 1), d = b - a;
                // Two points in the same place have no direction, and normalizing a zero vector
                // would give NaN corners.
                if (d.LengthSquared() < 1e-6f) continue;
                var side = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
                Plain(a - side, c); Plain(b - side, c); Plain(b + side, c); Plain(a + side, c);
            }
        }
        float dot = line.DotSize * _scale / 2;
        if (dot > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var p = At(i);
                Plain(p + new Vector2(-dot, -dot), c); Plain(p + new Vector2(dot, -dot), c); Plain(p + new Vector2(dot, dot), c); Plain(p + new Vector2(-dot, dot), c);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSlider(Slider s, UiRect r)
    {
        var px = ToPixels(r);
        float alpha = s.Interactable ? 1f : 0.5f;
        // The track takes 34 percent of the height but at least 4 pixels: a 30-pixel slider gets
        // 10.2.
        float trackH = MathF.Max(4f, px.Height * 0.34f);
        var track = new Rectangle(px.X, px.Y + (px.Height - trackH) / 2, px.Width, trackH);
        Fill(track, trackH / 2, Fade(s.TrackColour, alpha), Fade(s.TrackColour, alpha), null);
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        if (t > 0)
        {
            var fill = track with { Width = track.Width * t };
            var fc = Fade(s.FillColour, alpha);
            Fill(fill, trackH / 2, fc.Lerp(Colour.White, 0.15f), fc, null);
        }
        if (!s.ShowKnob) return;
        float d = px.Height * (s.Visual is ControlVisual.Hovered or ControlVisual.Pressed ? 1.0f : 0.86f);
        // The knob is centred on the value, so at 0 and 1 half of it reaches past the end of the
        // track.
        float cx = track.X + track.Width * t, cy = px.Y + px.Height / 2;
        var knob = new Rectangle(cx - d / 2, cy - d / 2, d, d);
        // A darker copy, 6 percent of the knob's size lower, goes first and shows as a shadow
        // under the knob.
        Fill(knob with { Y = knob.Y + d * 0.06f }, d / 2, new Colour(0, 0, 0, (byte)(90 * alpha)), new Colour(0, 0, 0, (byte)(90 * alpha)), null);
        var kc = Fade(s.KnobColour, alpha);
        Fill(knob, d / 2, kc, kc.Scale(0.86f), null);
        RingPixels(knob, d / 2, MathF.Max(1.5f, d * 0.06f), Fade(new Colour(0, 0, 0, 120), alpha));
    }

    private static Colour Fade(Colour c, float a) => a >= 1f ? c : c.WithAlpha(c.A / 255f * a);

    private Rectangle ToPixels(UiRect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    /// <summary>A rounded rectangle's outline as points (clockwise on screen), the same count for any radius of a given segment count.</summary>
    private static int Path(Vector2[] into, Rectangle r, float radius, int segments)
    {
        if (segments == 0)
        {
            into[0] = new(r.X, r.Y);
            into[1] = new(r.X + r.Width, r.Y);
            into[2] = new(r.X + r.Width, r.Y + r.Height);
            into[3] = new(r.X, r.Y + r.Height);
            return 4;
        }
        int n = 0;
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(r.X + radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + r.Height - radius),
        };
        // Corners go top left, top right, bottom right, bottom left, each with segments + 1
        // points. With Y pointing down, the first arc runs from angle π (left) to 1.5π (top). Fill
        // finds a corner's points by this order and count, so the two must change together.
        for (int c = 0; c < 4; c++)
        {
            float start = MathF.PI * (1f + c * 0.5f);
            for (int k = 0; k <= segments; k++)
            {
                float a = start + MathF.PI * 0.5f * k / segments;
                into[n++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    // Segments a quarter circle needs for its chords to stray at most this far (pixels) inside the arc:
    // edges are not smoothed, so a pixel only changes when its centre falls in the sliver.
    private const float ArcTolerance = 0.3f;

    /// <summary>
    /// Segments for a quarter circle of this radius in pixels. For 8, the widest allowed chord
    /// spans 2·acos(1 - 0.3 / 8) ≈ 0.549 radians, and 1.571 / 0.549 ≈ 2.86 rounds up to 3. From a
    /// radius of about 140 on, the limit of 12 decides instead of the tolerance.
    /// </summary>
    internal static int Segments(float radius)
    {
        // Corners this small are drawn square, which also keeps the acos argument at 0.6 or more.
        if (radius < 0.75f) return 0;
        // A chord across an angle a strays r(1 - cos(a/2)) inside the arc.
        float most = 2f * MathF.Acos(1f - ArcTolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / most), 1, 12);
    }

    private void Fill(Rectangle r, float radius, Colour top, Colour bottom, Texture2D? tex)
    {
        // Besides skipping what cannot be seen, this keeps Vertex from dividing by a zero width or
        // height.
        if (r.Width <= 0.01f || r.Height <= 0.01f) return;
        // Held to half the shorter side, so opposite corners cannot overlap: a 100 × 20 box asked
        // for radius 50 gets 10 and becomes a pill.
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        int seg = Segments(radius);
        int n = Path(_outer, r, radius, seg);
        // An upper bound: 12 vertices for the three big quads, and the corner fans need fewer than
        // four per outline point.
        Rlgl.CheckRenderBatchLimit(n * 4 + 12);
        // Quads like raylib's own text and shapes: a change of draw mode would drop the bound texture.
        Rlgl.SetTexture(tex?.Id ?? _shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        bool textured = tex.HasValue;
        float x0 = r.X, x1 = r.X + radius, x2 = r.X + r.Width - radius, x3 = r.X + r.Width;
        float y0 = r.Y, y1 = r.Y + radius, y2 = r.Y + r.Height - radius, y3 = r.Y + r.Height;
        if (seg == 0) Quad(new(x0, y0), new(x0, y3), new(x3, y3), new(x3, y0), r, top, bottom, textured);
        else
        {
            // The inside in a few big quads, whose pixels the rasteriser fills whole, and a small fan at
            // each corner, two of its triangles to a quad.
            if (x2 - x1 > 0.01f) Quad(new(x1, y0), new(x1, y3), new(x2, y3), new(x2, y0), r, top, bottom, textured);
            // A pill has no straight part at its sides, so both side strips are left out.
            if (y2 - y1 > 0.01f)
            {
                Quad(new(x0, y1), new(x0, y2), new(x1, y2), new(x1, y1), r, top, bottom, textured);
                Quad(new(x2, y1), new(x2, y2), new(x3, y2), new(x3, y1), r, top, bottom, textured);
            }
            Span<Vector2> centres = [new(x1, y1), new(x2, y1), new(x2, y2), new(x1, y2)];
            for (int c = 0; c < 4; c++)
            {
                // Index of this corner's first point in the outline that Path wrote.
                int at = c * (seg + 1);
                // Each quad spans two segments. With an odd count the last one repeats its end
                // point: for 3 segments the quads use points 0, 1, 2 and then 2, 3, 3, whose
                // second triangle is empty.
                for (int k = 0; k < seg; k += 2)
                    Quad(centres[c], _outer[at + k], _outer[at + k + 1], _outer[at + Math.Min(k + 2, seg)], r, top, bottom, textured);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rectangle r, Colour top, Colour bottom, bool textured)
    {
        Vertex(a, r, top, bottom, textured);
        Vertex(b, r, top, bottom, textured);
        Vertex(c, r, top, bottom, textured);
        Vertex(d, r, top, bottom, textured);
    }

    /// <summary>
    /// Colour and texture coordinates are set before the position, because Vertex2f records
    /// whatever is current. The gradient follows the height within r: a quarter of the way down
    /// gives a quarter of the way from top to bottom.
    /// </summary>
    private void Vertex(Vector2 p, Rectangle r, Colour top, Colour bottom, bool textured)
    {
        var c = top == bottom ? top : top.Lerp(bottom, (p.Y - r.Y) / r.Height);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (textured) Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        else Rlgl.TexCoord2f(_shapeU, _shapeV);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The rectangle is in interface units, but radius and thickness are already in pixels, so
    /// callers multiply those by the scale themselves.
    /// </summary>
    private void Ring(UiRect r, float radius, float thickness, Colour colour) => RingPixels(ToPixels(r), radius, thickness, colour);

    /// <summary>
    /// Draws a band that lies inside the outer rectangle, as one quad between each pair of
    /// neighbouring points on two outlines.
    /// </summary>
    private void RingPixels(Rectangle outer, float radius, float thickness, Colour colour)
    {
        if (outer.Width <= 0.01f || outer.Height <= 0.01f || thickness <= 0) return;
        // At half the shorter side the band closes up; anything thicker would turn the inner
        // rectangle inside out.
        thickness = MathF.Min(thickness, MathF.Min(outer.Width, outer.Height) / 2);
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(outer.Width, outer.Height) / 2));
        int seg = Math.Max(Segments(radius), 1);
        var inner = new Rectangle(outer.X + thickness, outer.Y + thickness, outer.Width - 2 * thickness, outer.Height - 2 * thickness);
        int n = Path(_outer, outer, radius, seg);
        // Uses the segment count of the outer path, so point i of one outline faces point i of the
        // other. The inner radius is smaller by the thickness, 10 and 3 giving 7, which keeps the
        // band even round the corner.
        Path(_inner, inner, MathF.Max(0, radius - thickness), seg);
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(_shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            // Wraps from the last point to the first to close the ring.
            int j = (i + 1) % n;
            Plain(_outer[i], colour); Plain(_outer[j], colour); Plain(_inner[j], colour); Plain(_inner[i], colour);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Plain(Vector2 p, Colour c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(_shapeU, _shapeV);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ----- Text -----

    private LabelCache Cache(TextLabel label, UiRect r, float sizeScale)
    {
        if (!_labels.TryGetValue(label, out var cache))
        {
            cache = new LabelCache();
            _labels[label] = cache;
        }
        float size = label.FontSize * sizeScale;
        // The least size that still reads on this window, in interface units.
        float least = LeastTextPixels / _scale;
        bool textChanged = cache.Version != label.Version;
        // The position is not compared, so a label that only moves keeps its layout. A resized
        // window shows up through the least size, which depends on the scale.
        if (textChanged || cache.FontGeneration != _fonts.Generation || cache.Width != r.Width || cache.Height != r.Height
            || cache.Size != size || cache.Wrap != label.Wrap || cache.Shrink != label.ShrinkToFit || cache.Least != least || cache.PathFrom != label.PathFrom)
        {
            // A layout that was cut no longer holds the whole text, so it is set again; otherwise
            // a label given more room would stay shortened.
            if (textChanged || cache.Layout.WasCut || cache.PathFrom != label.PathFrom) cache.Layout.SetText(label.Text, label.PathFrom);
            cache.Version = label.Version;
            cache.FontGeneration = _fonts.Generation;
            cache.Width = r.Width;
            cache.Height = r.Height;
            cache.Size = size;
            cache.Wrap = label.Wrap;
            cache.Shrink = label.ShrinkToFit;
            cache.Least = least;
            cache.PathFrom = label.PathFrom;
            cache.Layout.Layout(_fonts, size, r.Width, r.Height, label.Wrap, label.ShrinkToFit, least);
        }
        cache.DrawnIn = _frame;
        return cache;
    }

    private void DrawLabel(TextLabel label, UiRect r, Control? owner, float sizeScale)
    {
        // Returns before Cache, so an invisible or empty label gets no entry and is not stamped as
        // drawn.
        if (label.Colour.A == 0 || label.Text.Length == 0) return;
        var layout = Cache(label, r, sizeScale).Layout;
        if (layout.Count == 0) return;
        var colour = label.Colour;
        if (owner != null && !owner.Interactable) colour = colour.WithAlpha(colour.A / 255f * 0.55f);
        float size = layout.FontSize;
        float px = size * _scale;
        var font = _fonts.For(px);
        float hf = TextLayout.HorizontalFactor(label.Align), vf = TextLayout.VerticalFactor(label.Align);
        // The factor shares out the spare height: 0 puts the block at the top, 0.5 in the middle,
        // 1 at the bottom. Lines use the horizontal factor in the same way.
        float y0 = r.Y + (r.Height - layout.BlockHeight) * vf;
        var tint = new Color(colour.R, colour.G, colour.B, colour.A);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.32f));
        // The shadow offset follows the text size but stays at 1 pixel or more: 40-pixel text
        // gives 1.8, so the passes land 2.88 and 1.44 pixels away.
        float off = MathF.Max(1f, px * 0.045f);
        // Pinned so that the garbage collector cannot move the array while raylib reads through
        // the pointer.
        fixed (int* cps = layout.Codepoints)
        {
            for (int i = 0; i < layout.LineCount; i++)
            {
                ref readonly var line = ref layout.Lines[i];
                if (line.Length == 0) continue;
                float x = r.X + (r.Width - line.Width) * hf;
                float y = y0 + i * size * TextLayout.LineSpacing;
                // Rounded after scaling, so each line starts on a whole window pixel.
                var pos = new Vector2(MathF.Round(x * _scale), MathF.Round(y * _scale));
                if (label.Shadow)
                {
                    // Two offset passes read as a soft drop shadow.
                    Raylib.DrawTextCodepoints(font, cps + line.Start, line.Length, pos + new Vector2(off, off) * 1.6f, px, 0, shadow);
                    Raylib.DrawTextCodepoints(font, cps + line.Start, line.Length, pos + new Vector2(off, off) * 0.8f, px, 0, shadow);
                }
                Raylib.DrawTextCodepoints(font, cps + line.Start, line.Length, pos, px, 0, tint);
            }
        }
    }

    // ----- Clipping -----

    private void PushClip(UiRect r)
    {
        var px = ToPixels(r);
        // A nested mask may only narrow the one around it: 100 to 300 and 250 to 400 leave 250 to
        // 300. Masks that do not meet give a size of zero, which hides everything inside.
        if (_clipDepth > 0)
        {
            var p = _clips[_clipDepth - 1];
            float x0 = MathF.Max(px.X, p.X), y0 = MathF.Max(px.Y, p.Y);
            float x1 = MathF.Min(px.X + px.Width, p.X + p.Width), y1 = MathF.Min(px.Y + px.Height, p.Y + p.Height);
            px = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = px;
        _clipDepth++;
        Apply(px);
    }

    /// <summary>
    /// raylib keeps one scissor rectangle and no stack, so leaving an inner mask has to apply the
    /// outer one again; leaving the last one turns clipping off.
    /// </summary>
    private void PopClip()
    {
        _clipDepth--;
        if (_clipDepth <= 0) { _clipDepth = 0; Raylib.EndScissorMode(); return; }
        Apply(_clips[Math.Min(_clipDepth, _clips.Length) - 1]);
    }

    private static void Apply(Rectangle px)
        => Raylib.BeginScissorMode((int)MathF.Floor(px.X), (int)MathF.Floor(px.Y), (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Height));
}
