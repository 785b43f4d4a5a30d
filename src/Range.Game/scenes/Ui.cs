using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>The game's interface palette, shared by every screen so they read as one game.</summary>
public static class Theme
{
    public static readonly Colour PanelDark = new(14, 18, 26, 235);
    public static readonly Colour PanelMid = new(28, 34, 46, 240);
    public static readonly Colour PanelLight = new(48, 56, 72, 245);
    public static readonly Colour Accent = new(240, 170, 40);
    public static readonly Colour AccentDark = new(176, 112, 18);
    public static readonly Colour Danger = new(210, 58, 52);
    public static readonly Colour Success = new(66, 170, 88);
    public static readonly Colour Text = new(240, 242, 246);
    public static readonly Colour TextDim = new(170, 178, 192);
    public static readonly Colour Shade = new(0, 0, 0, 150);
}

/// <summary>How a button looks.</summary>
public enum ButtonStyle { Primary, Secondary, Danger, Success, Ghost }

/// <summary>
/// Where a control sits: its centre's offset from an anchor point of its parent and its size, in
/// 1920 × 1080 units, y down. Made with <see cref="At"/>: <c>At.Top(0, 82).Sized(900, 90)</c> reads
/// "82 below the top centre, 900 wide and 90 high".
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Size)
{
    /// <summary>The same place with this size.</summary>
    public Place Sized(float width, float height) => this with { Size = new Vector2(width, height) };

    /// <summary>The same place with this size.</summary>
    public Place Sized(Vector2 size) => this with { Size = size };
}

/// <summary>Starts a <see cref="Place"/> at an offset from one of the parent's anchor points; follow with <c>Sized</c>.</summary>
public static class At
{
    public static Place TopLeft(float x = 0, float y = 0) => Anchor(Ui.TopLeft, x, y);
    public static Place Top(float x = 0, float y = 0) => Anchor(Ui.Top, x, y);
    public static Place TopRight(float x = 0, float y = 0) => Anchor(Ui.TopRight, x, y);
    public static Place Left(float x = 0, float y = 0) => Anchor(Ui.Left, x, y);
    public static Place Center(float x = 0, float y = 0) => Anchor(Ui.Center, x, y);
    public static Place Right(float x = 0, float y = 0) => Anchor(Ui.Right, x, y);
    public static Place BottomLeft(float x = 0, float y = 0) => Anchor(Ui.BottomLeft, x, y);
    public static Place Bottom(float x = 0, float y = 0) => Anchor(Ui.Bottom, x, y);
    public static Place BottomRight(float x = 0, float y = 0) => Anchor(Ui.BottomRight, x, y);

    public static Place TopLeft(Vector2 offset) => Anchor(Ui.TopLeft, offset);
    public static Place Top(Vector2 offset) => Anchor(Ui.Top, offset);
    public static Place TopRight(Vector2 offset) => Anchor(Ui.TopRight, offset);
    public static Place Left(Vector2 offset) => Anchor(Ui.Left, offset);
    public static Place Center(Vector2 offset) => Anchor(Ui.Center, offset);
    public static Place Right(Vector2 offset) => Anchor(Ui.Right, offset);
    public static Place BottomLeft(Vector2 offset) => Anchor(Ui.BottomLeft, offset);
    public static Place Bottom(Vector2 offset) => Anchor(Ui.Bottom, offset);
    public static Place BottomRight(Vector2 offset) => Anchor(Ui.BottomRight, offset);

    /// <summary>An offset from any point of the parent (0,0 its top-left corner, 1,1 its bottom-right).</summary>
    public static Place Anchor(Vector2 anchor, float x = 0, float y = 0) => new(anchor, new Vector2(x, y), Vector2.Zero);

    /// <summary>An offset from any point of the parent (0,0 its top-left corner, 1,1 its bottom-right).</summary>
    public static Place Anchor(Vector2 anchor, Vector2 offset) => new(anchor, offset, Vector2.Zero);
}

/// <summary>Placing an object's rectangle by a <see cref="Place"/>.</summary>
public static class PlaceExtensions
{
    /// <summary>Centres the rectangle at the place's offset from its anchor point, at the place's size.</summary>
    public static RectPlacement Centered(this RectPlacement rect, Place place) => rect.Centered(place.Anchor, place.Offset, place.Size);
}

/// <summary>Builders for interface objects with the game's look. Positions are in 1920 × 1080 units, y down.</summary>
public static class Ui
{
    /// <summary>A canvas root that fills the window.</summary>
    public static SceneObject Canvas(SceneBuilder b, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = b.Create(name, parent);
        o.AddRect().Stretch();
        o.Add(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A plain interface node with a placement and no graphic.</summary>
    public static SceneObject Node(SceneBuilder b, SceneObject parent, string name, bool active = true)
    {
        var o = b.Create(name, parent, active);
        o.AddRect().Stretch();
        return o;
    }

    /// <summary>A filled rectangle centred at its place.</summary>
    public static SceneObject Panel(SceneBuilder b, SceneObject parent, string name, Place place,
        Colour colour, float corner = 18, bool active = true)
    {
        var o = b.Create(name, parent, active);
        Placed(o, name, place);
        o.Add(new Image { Colour = colour, CornerRadius = corner });
        return o;
    }

    /// <summary>A panel that fills its parent (a full-screen shade or background).</summary>
    public static SceneObject FullPanel(SceneBuilder b, SceneObject parent, string name, Colour colour, bool active = true, string? texture = null)
    {
        var o = b.Create(name, parent, active);
        o.AddRect().Stretch();
        o.Add(new Image { Colour = colour, Texture = texture });
        return o;
    }

    /// <summary>A text label.</summary>
    public static TextLabel Label(SceneBuilder b, SceneObject parent, string name, string text, Place place,
        float fontSize = 40, Colour? colour = null, TextAlign align = TextAlign.Center, bool active = true)
    {
        var o = b.Create(name, parent, active);
        Placed(o, name, place);
        return o.Add(new TextLabel { Text = text, FontSize = fontSize, Colour = colour ?? Theme.Text, Align = align });
    }

    /// <summary>A text label in the player's language: written now and again whenever the language changes.</summary>
    public static TextLabel Label(SceneBuilder b, SceneObject parent, string name, LocalText text, Place place,
        float fontSize = 40, Colour? colour = null, TextAlign align = TextAlign.Center, bool active = true)
        => Translated(Label(b, parent, name, text.English, place, fontSize, colour, align, active), text);

    /// <summary>A button whose caption is in the player's language (written now and whenever the language changes).</summary>
    public static Button Button(SceneBuilder b, SceneObject parent, string name, LocalText caption, Place place,
        Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, float fontSize = 40, bool active = true, string captionName = "Text")
    {
        var btn = Button(b, parent, name, caption.English, place, onClick, style, fontSize, active, captionName);
        Translated(Caption(btn), caption);
        return btn;
    }

    /// <summary>A switch whose caption is in the player's language (written now and whenever the language changes).</summary>
    public static Toggle Toggle(SceneBuilder b, SceneObject parent, string name, LocalText caption, Place place,
        string labelName = "Label", bool isOn = false, float fontSize = 36)
    {
        var t = Toggle(b, parent, name, caption.English, place, labelName, isOn, fontSize);
        Translated(t.Owner.Child(labelName)!.Get<TextLabel>()!, caption);
        return t;
    }

    private static TextLabel Translated(TextLabel label, LocalText text)
    {
        LocalizedText.Attach(label, text);
        return label;
    }

    /// <summary>A button with a caption label (the label's object is named <paramref name="captionName"/>).</summary>
    public static Button Button(SceneBuilder b, SceneObject parent, string name, string caption, Place place,
        Action? onClick = null, ButtonStyle style = ButtonStyle.Primary, float fontSize = 40, bool active = true, string captionName = "Text")
    {
        var o = b.Create(name, parent, active);
        Placed(o, name, place);
        var (fill, outline, text) = style switch
        {
            ButtonStyle.Primary => (Theme.Accent, Theme.AccentDark, new Colour(24, 18, 8)),
            ButtonStyle.Secondary => (Theme.PanelLight, new Colour(90, 100, 120), Theme.Text),
            ButtonStyle.Danger => (Theme.Danger, new Colour(140, 30, 26), Theme.Text),
            ButtonStyle.Success => (Theme.Success, new Colour(36, 110, 52), Theme.Text),
            _ => (new Colour(255, 255, 255, 20), new Colour(255, 255, 255, 90), Theme.Text),
        };
        o.Add(new Image { Colour = fill, CornerRadius = Math.Min(place.Size.Y / 2, 22), OutlineColour = outline, OutlineThickness = 3 });
        var btn = o.Add(new Button());
        if (onClick != null) btn.OnClick(onClick);
        var lbl = b.Create(captionName, o);
        lbl.AddRect().Stretch(8);
        lbl.Add(new TextLabel { Text = caption, FontSize = fontSize, Colour = text, Align = TextAlign.Center, Shadow = style != ButtonStyle.Primary });
        return btn;
    }

    /// <summary>A horizontal slider.</summary>
    public static Slider Slider(SceneBuilder b, SceneObject parent, string name, Place place,
        float min = 0, float max = 1, float value = 1, bool active = true)
    {
        var o = b.Create(name, parent, active);
        Placed(o, name, place);
        var s = o.Add(new Slider { Min = min, Max = max });
        s.SetWithoutNotify(value);
        return s;
    }

    /// <summary>A switch with a box, a check mark and a caption (caption object named <paramref name="labelName"/>).</summary>
    public static Toggle Toggle(SceneBuilder b, SceneObject parent, string name, string caption, Place place,
        string labelName = "Label", bool isOn = false, float fontSize = 36)
    {
        var o = b.Create(name, parent);
        Placed(o, name, place);
        o.Add(new Image { Colour = new Colour(255, 255, 255, 16), CornerRadius = Math.Min(place.Size.Y / 2, 18), OutlineColour = new Colour(255, 255, 255, 60), OutlineThickness = 2 });
        var t = o.Add(new Toggle());
        float box = place.Size.Y - 20;
        var boxObj = b.Create("Box", o);
        var br = boxObj.AddRect();
        br.AnchorMin = br.AnchorMax = new Vector2(0, 0.5f);
        br.Pivot = new Vector2(0, 0.5f);
        br.AnchoredPosition = new Vector2(12, 0);
        br.SizeDelta = new Vector2(box, box);
        boxObj.Add(new Image { Colour = Theme.PanelDark, CornerRadius = 8, OutlineColour = Theme.Accent, OutlineThickness = 3, RaycastTarget = false });
        var check = b.Create("Checkmark", boxObj, active: false);
        check.AddRect().Stretch(box * 0.2f);
        check.Add(new Image { Colour = Theme.Accent, CornerRadius = 5, RaycastTarget = false });
        t.Checkmark = check;
        var lbl = b.Create(labelName, o);
        var lr = lbl.AddRect().Stretch();
        lr.AnchoredPosition = new Vector2((box + 24) / 2, 0);
        lr.SizeDelta = new Vector2(-(box + 36), -8);
        lbl.Add(new TextLabel { Text = caption, FontSize = fontSize, Colour = Theme.Text, Align = TextAlign.Left });
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A drop-down list; its caption object is named <paramref name="labelName"/>.</summary>
    public static Dropdown Dropdown(SceneBuilder b, SceneObject parent, string name, IEnumerable<string> options, Place place,
        string labelName = "Label", float fontSize = 34)
    {
        var o = b.Create(name, parent);
        Placed(o, name, place);
        o.Add(new Image { Colour = Theme.PanelLight, CornerRadius = 14, OutlineColour = new Colour(90, 100, 120), OutlineThickness = 2 });
        var d = o.Add(new Dropdown { ItemHeight = Math.Max(56, place.Size.Y), ItemFontSize = fontSize });
        d.Options.AddRange(options);
        var lbl = b.Create(labelName, o);
        var lr = lbl.AddRect().Stretch();
        lr.SizeDelta = new Vector2(-90, -8);
        lr.AnchoredPosition = new Vector2(-25, 0);
        d.CaptionText = lbl.Add(new TextLabel { Text = d.Options.Count > 0 ? d.Options[0] : "", FontSize = fontSize, Colour = Theme.Text, Align = TextAlign.Left });
        // A small downward arrow made of three bars, so it needs no special glyph.
        var arrow = b.Create("Arrow", o);
        var ar = arrow.AddRect();
        ar.AnchorMin = ar.AnchorMax = new Vector2(1, 0.5f);
        ar.AnchoredPosition = new Vector2(-36, 0);
        ar.SizeDelta = new Vector2(28, 18);
        for (int i = 0; i < 5; i++)
        {
            var bar = b.Create("Bar" + i, arrow);
            bar.AddRect().Centered(new Vector2(0.5f, 0), new Vector2(0, 2 + i * 3.5f), new Vector2(26 - i * 6, 3.5f));
            bar.Add(new Image { Colour = Theme.Accent, CornerRadius = 1, RaycastTarget = false });
        }
        return d;
    }

    /// <summary>A text entry box with a placeholder (object named <paramref name="placeholderName"/>).</summary>
    public static InputField InputField(SceneBuilder b, SceneObject parent, string name, string placeholder, Place place,
        string placeholderName = "Placeholder", float fontSize = 40, int limit = 20)
    {
        var o = b.Create(name, parent);
        Placed(o, name, place);
        o.Add(new Image { Colour = Theme.PanelDark, CornerRadius = 14, OutlineColour = Theme.Accent.WithAlpha(0.7f), OutlineThickness = 3 });
        var f = o.Add(new InputField { CharacterLimit = limit });
        var ph = b.Create(placeholderName, o);
        ph.AddRect().Stretch(18);
        f.Placeholder = ph.Add(new TextLabel { Text = placeholder, FontSize = fontSize, Colour = Theme.TextDim.WithAlpha(0.7f), Align = TextAlign.Left, Shadow = false });
        var tx = b.Create("Text", o);
        tx.AddRect().Stretch(18);
        f.TextComponent = tx.Add(new TextLabel { Text = "", FontSize = fontSize, Colour = Theme.Text, Align = TextAlign.Left });
        return f;
    }

    /// <summary>A horizontal scroll view clipping a strip of <paramref name="contentWidth"/> units (its "Content" child, anchored at the left).</summary>
    public static ScrollView ScrollView(SceneBuilder b, SceneObject parent, string name, Place place, float contentWidth)
    {
        var o = b.Create(name, parent);
        Placed(o, name, place);
        o.Add(new Image { Colour = new Colour(0, 0, 0, 60), CornerRadius = 24 });
        o.Add(new RectMask());
        var sv = o.Add(new ScrollView());
        var c = b.Create("Content", o);
        var cr = c.AddRect();
        cr.AnchorMin = new Vector2(0, 0);
        cr.AnchorMax = new Vector2(0, 1);
        cr.Pivot = new Vector2(0, 0.5f);
        cr.SizeDelta = new Vector2(contentWidth, 0);
        sv.Content = cr;
        return sv;
    }

    /// <summary>A bar that fills from the left (statistics, progress) with a track behind it; returns the fill image.</summary>
    public static Image Bar(SceneBuilder b, SceneObject parent, string name, Place place, float fill, Colour? colour = null)
    {
        var track = b.Create(name, parent);
        Placed(track, name, place);
        track.Add(new Image { Colour = new Colour(255, 255, 255, 28), CornerRadius = place.Size.Y / 2, RaycastTarget = false });
        var f = b.Create("Fill", track);
        f.AddRect().Stretch();
        return f.Add(new Image { Colour = colour ?? Theme.Accent, CornerRadius = place.Size.Y / 2, FillAmount = Math.Clamp(fill, 0f, 1f), RaycastTarget = false });
    }

    /// <summary>Gives an object its place; a place without a size (an <see cref="At"/> not followed by <c>Sized</c>) is refused, not drawn as nothing.</summary>
    private static void Placed(SceneObject o, string name, Place place)
    {
        if (!(place.Size.X > 0 && place.Size.Y > 0))
            throw new ArgumentException($"'{name}' has no size ({place.Size.X} x {place.Size.Y}): give its place one with Sized(width, height)", nameof(place));
        o.AddRect().Centered(place.Anchor, place.Offset, place.Size);
    }

    /// <summary>The caption label of a button made by <see cref="Button"/> (its first child, made with it).</summary>
    public static TextLabel Caption(Button button) => FirstLabel(button.Owner);

    /// <summary>The caption label of a switch made by <see cref="Toggle"/>.</summary>
    public static TextLabel Caption(Toggle toggle) => FirstLabel(toggle.Owner);

    private static TextLabel FirstLabel(SceneObject o) => o.Children.Select(c => c.Get<TextLabel>()).First(l => l != null)!;

    /// <summary>Top-left anchor.</summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    /// <summary>Top-centre anchor.</summary>
    public static readonly Vector2 Top = new(0.5f, 0);
    /// <summary>Top-right anchor.</summary>
    public static readonly Vector2 TopRight = new(1, 0);
    /// <summary>Centre anchor.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>Middle-left anchor.</summary>
    public static readonly Vector2 Left = new(0, 0.5f);
    /// <summary>Middle-right anchor.</summary>
    public static readonly Vector2 Right = new(1, 0.5f);
    /// <summary>Bottom-centre anchor.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 1);
    /// <summary>Bottom-left anchor.</summary>
    public static readonly Vector2 BottomLeft = new(0, 1);
    /// <summary>Bottom-right anchor.</summary>
    public static readonly Vector2 BottomRight = new(1, 1);
}
