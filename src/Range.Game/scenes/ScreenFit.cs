using System.Numerics;
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Game;

/// <summary>
/// The strip at the top of the screen that the game's banner takes when it shows (a standard banner,
/// centred at the top). Screens keep what the player reads or presses out of it, whether or not a banner
/// is up at the moment, so nothing moves when one comes or goes.
/// </summary>
public static class BannerZone
{
    /// <summary>Space kept between the banner and what lies beside or below it.</summary>
    public const float Gap = 12f;

    /// <summary>The banner's rectangle on a canvas of the given size (interface units).</summary>
    public static UiRect On(Vector2 canvasSize)
    {
        float w = AdSize.Banner.Width * AdScreen.UnitsPerPoint, h = AdSize.Banner.Height * AdScreen.UnitsPerPoint;
        return new UiRect((canvasSize.X - w) / 2, 0, w, h);
    }

    /// <summary>Where content may begin below the banner.</summary>
    public static float Below(Vector2 canvasSize) => On(canvasSize).Bottom + Gap;

    /// <summary>The canvas size of the host's window.</summary>
    public static Vector2 Canvas(GameHost host) => CanvasScaler.CanvasSize(host.Input.WindowSize);

    /// <summary>The height, in interface units, of the strip along the bottom that the window's own controls take.</summary>
    public static float ReservedBottom(GameHost host)
    {
        float window = host.Input.WindowSize.Y, px = host.Options.ReservedBottom;
        return window > 0 && px > 0 ? px * Canvas(host).Y / window : 0;
    }
}

/// <summary>A layout that is made again whenever the window changes shape or the interface scale changes.</summary>
public abstract class WindowShapeLayout : Behaviour
{
    private Vector2 _laidOutFor = new(-1, -1);
    private float _laidOutScale = -1;

    /// <inheritdoc/>
    protected override void OnStart() => Refresh();

    /// <inheritdoc/>
    protected override void Tick() => Refresh();

    /// <summary>Lays the object out now if it needs it (a panel just shown is otherwise placed at its next tick).</summary>
    public void LayOutNow() => Refresh();

    private void Refresh()
    {
        var canvas = BannerZone.Canvas(Host);
        float scale = InterfaceScale.Of(Prefs);
        if ((canvas == _laidOutFor && scale == _laidOutScale && !Stale()) || Owner.Rect == null) return;
        _laidOutFor = canvas;
        _laidOutScale = scale;
        Place(Owner.Rect, canvas);
    }

    /// <summary>Whether something other than the window's shape and the scale asks for the layout to be made again.</summary>
    protected virtual bool Stale() => false;

    /// <summary>Lays the object out for a canvas of the given size.</summary>
    protected abstract void Place(RectPlacement rect, Vector2 canvas);
}

/// <summary>
/// Keeps a top-anchored object (and the objects given with it, moved by the same amount) clear of the
/// banner: when its rectangle as laid out would meet the banner, the group moves down just below it.
/// </summary>
public sealed class ClearOfBanner : WindowShapeLayout
{
    /// <summary>Moved down together with this object.</summary>
    public SceneObject[] Group = Array.Empty<SceneObject>();
    private Vector2[]? _rest;

    /// <summary>Puts one on an object (and its group).</summary>
    public static ClearOfBanner On(SceneObject o, params SceneObject[] group) => o.Add(new ClearOfBanner { Group = group });

    /// <inheritdoc/>
    protected override void Place(RectPlacement rect, Vector2 canvas)
    {
        if (_rest == null)
        {
            _rest = new Vector2[Group.Length + 1];
            _rest[0] = rect.AnchoredPosition;
            for (int i = 0; i < Group.Length; i++) _rest[i + 1] = Group[i].Rect?.AnchoredPosition ?? Vector2.Zero;
        }
        rect.AnchoredPosition = _rest[0];
        for (int i = 0; i < Group.Length; i++) if (Group[i].Rect is { } g) g.AnchoredPosition = _rest[i + 1];
        var r = rect.WorldRect;
        var banner = BannerZone.On(canvas);
        bool meets = r.X < banner.Right + BannerZone.Gap && banner.X - BannerZone.Gap < r.Right && r.Y < banner.Bottom + BannerZone.Gap;
        if (!meets) return;
        float down = banner.Bottom + BannerZone.Gap - r.Y;
        // Inside a scaled panel an offset moves by the panel's scale: measure one unit's move.
        rect.AnchoredPosition = _rest[0] + new Vector2(0, 1);
        float perUnit = rect.WorldRect.Y - r.Y;
        if (perUnit > 1e-4f) down /= perUnit;
        rect.AnchoredPosition = _rest[0] + new Vector2(0, down);
        for (int i = 0; i < Group.Length; i++) if (Group[i].Rect is { } g) g.AnchoredPosition = _rest[i + 1] + new Vector2(0, down);
    }
}

/// <summary>
/// Lifts a bottom-anchored box of the in-play display above the strip the window's own controls take
/// along the bottom (the replay viewer's bar), by just as much as it would reach into it; where there
/// is no such strip it stays where it was made.
/// </summary>
public sealed class AboveReservedStrip : Behaviour
{
    private Vector2? _rest;

    /// <summary>Puts one on a box.</summary>
    public static AboveReservedStrip On(SceneObject o) => o.Add(new AboveReservedStrip());

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Owner.Rect is not { } rect) return;
        var rest = _rest ??= rect.AnchoredPosition;
        float strip = BannerZone.ReservedBottom(Host);
        if (strip <= 0)
        {
            if (rect.AnchoredPosition != rest) rect.AnchoredPosition = rest;
            return;
        }
        rect.AnchoredPosition = rest;
        var r = rect.WorldRect;
        float up = r.Bottom - (BannerZone.Canvas(Host).Y - strip - BannerZone.Gap);
        if (up <= 0) return;
        // Inside a scaled layer an offset moves by the layer's scale: measure one unit's move.
        rect.AnchoredPosition = rest - new Vector2(0, 1);
        float perUnit = r.Y - rect.WorldRect.Y;
        rect.AnchoredPosition = rest - new Vector2(0, perUnit > 1e-4f ? up / perUnit : up);
    }
}

/// <summary>
/// Moves an object down just below another whenever the two meet: a title under the box in the window's
/// corner on a window too narrow for both side by side. Placed again each frame, after the layouts that
/// put both where they rest.
/// </summary>
public sealed class KeepBelow : Behaviour
{
    /// <summary>What the object keeps below when they would meet.</summary>
    public SceneObject? Other;

    /// <summary>Puts one on an object.</summary>
    public static KeepBelow On(SceneObject o, SceneObject other) => o.Add(new KeepBelow { Other = other });

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Owner.Rect is not { } rect || Other is not { ActiveInScene: true, Rect: { } other }) return;
        var r = rect.WorldRect;
        var o = other.WorldRect;
        if (!(r.X < o.Right && o.X < r.Right && r.Y < o.Bottom + BannerZone.Gap && o.Y < r.Bottom)) return;
        float down = o.Bottom + BannerZone.Gap - r.Y;
        // Inside a scaled panel an offset moves by the panel's scale: measure one unit's move.
        var rest = rect.AnchoredPosition;
        rect.AnchoredPosition = rest + new Vector2(0, 1);
        float perUnit = rect.WorldRect.Y - r.Y;
        rect.AnchoredPosition = rest + new Vector2(0, perUnit > 1e-4f ? down / perUnit : down);
    }
}

/// <summary>
/// Keeps a right-aligned line (anchored at the top right, its right edge <see cref="Margin"/> from the
/// window's) in the room right of another object: on a narrow window it gets narrower, so its text
/// shrinks there instead of running over what stands at its left.
/// </summary>
public sealed class RightOf : Behaviour
{
    /// <summary>What the line stays right of.</summary>
    public SceneObject? Other;
    /// <summary>The widest the line gets, and the room kept at its right and between it and <see cref="Other"/>.</summary>
    public float MaxWidth = 1000, Margin = 40;

    /// <summary>Puts one on a top-right-anchored object.</summary>
    public static RightOf On(SceneObject o, SceneObject other, float maxWidth) => o.Add(new RightOf { Other = other, MaxWidth = maxWidth });

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Owner.Rect is not { } rect || Other?.Rect is not { } other) return;
        var canvas = BannerZone.Canvas(Host);
        float w = Math.Clamp(canvas.X - Margin - (other.WorldRect.Right + Margin), 120, MaxWidth);
        rect.SizeDelta = rect.SizeDelta with { X = w };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = -(Margin + w / 2) };
    }
}

/// <summary>
/// Scales a centred panel by the interface scale, but never so far that it leaves the window below the banner's strip,
/// and moves it down when its top would reach into that strip.
/// </summary>
public sealed class FitToScreen : WindowShapeLayout
{
    /// <summary>Margin kept at the window's other edges.</summary>
    public const float Margin = 12f;
    private Vector2 _size, _rest;
    private bool _measured;

    /// <summary>
    /// A box of the display under the panel that stays in sight while the panel is up (the clock under
    /// the pause card): the panel keeps below it, shrinking where the window is too low for both.
    /// </summary>
    public SceneObject? KeepClearOf;

    /// <summary>
    /// A row of the panel, <c>Units</c> wide in the panel's own units, that is drawn at least <c>Pixels</c>
    /// window pixels wide as far as the window holds the panel (nothing when zero). Texts are drawn no
    /// smaller than a least size however far the panel shrinks, so a row of two of them side by side needs
    /// that much room on a small window, whatever the interface scale.
    /// </summary>
    public (float Units, float Pixels) LeastRow;

    /// <summary>Puts one on a centred panel.</summary>
    public static FitToScreen On(SceneObject o, SceneObject? keepClearOf = null) => o.Add(new FitToScreen { KeepClearOf = keepClearOf });

    /// <inheritdoc/>
    // Two windows of one shape share a canvas, but not their pixels: the least row is made again for each.
    protected override bool Stale() => (KeepClearOf?.Rect is { } r && r.WorldRect.Bottom != _clearOfBottom)
        || (LeastRow.Units > 0 && Host.Input.WindowSize != _window);

    private float _clearOfBottom = float.NaN;
    private Vector2 _window;

    /// <inheritdoc/>
    protected override void Place(RectPlacement rect, Vector2 canvas)
    {
        if (!_measured)
        {
            _size = rect.SizeDelta;
            _rest = rect.AnchoredPosition;
            _measured = true;
        }
        float top = BannerZone.Below(canvas), bottom = canvas.Y - Margin;
        if (KeepClearOf?.Rect is { } clear)
        {
            _clearOfBottom = clear.WorldRect.Bottom;
            top = MathF.Max(top, _clearOfBottom + BannerZone.Gap);
        }
        float s = InterfaceScale.Of(Prefs);
        _window = Host.Input.WindowSize;
        if (LeastRow.Units > 0) s = MathF.Max(s, LeastRow.Pixels / (LeastRow.Units * CanvasScaler.Scale(_window)));
        s = MathF.Min(s, MathF.Min((canvas.X - 2 * Margin) / _size.X, (bottom - top) / _size.Y));
        rect.Scale = new Vector2(s, s);
        rect.AnchoredPosition = _rest;
        var r = rect.WorldRect;
        float dy = 0;
        if (r.Y < top) dy = top - r.Y;
        else if (r.Bottom > bottom) dy = bottom - r.Bottom;
        rect.AnchoredPosition = _rest + new Vector2(0, dy);
    }
}

/// <summary>
/// A full-screen layout made for windows of at least a given size (in interface units): on a window
/// narrower or lower than that it is laid out at that size and scaled down to fill the window, so its
/// corners, rows and stacks keep their room instead of running into each other.
/// </summary>
public sealed class FillScaled : WindowShapeLayout
{
    /// <summary>The smallest canvas the layout keeps its room on.</summary>
    public Vector2 Least = new(1700, 935);

    /// <summary>Puts one on a full-screen node.</summary>
    public static FillScaled On(SceneObject o, Vector2 least) => o.Add(new FillScaled { Least = least });

    /// <inheritdoc/>
    protected override void Place(RectPlacement rect, Vector2 canvas)
    {
        float s = MathF.Min(1f, MathF.Min(canvas.X / Least.X, canvas.Y / Least.Y));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = canvas / s - canvas;
        rect.Scale = new Vector2(s, s);
    }
}

/// <summary>
/// Texts are drawn no smaller than <see cref="TextLabel.LeastPixels"/> on the window, so on a small window
/// that least size is many of a box's units: what a box must hold there follows from it.
/// </summary>
public static class LeastText
{
    /// <summary>The least text size in the units of <paramref name="rect"/>'s own size (its anchors meeting).</summary>
    public static float In(GameHost host, RectPlacement rect)
    {
        float perUnit = rect.SizeDelta.Y > 0 ? rect.WorldRect.Height / rect.SizeDelta.Y : 1f;
        return CanvasScaler.LeastTextUnits(host.Input.WindowSize) / (perUnit > 1e-4f ? perUnit : 1f);
    }

    /// <summary>The height, in least sizes, of a block of lines of text at the least size.</summary>
    public static float Block(int lines) => lines * TextLabel.LineSpacing - (TextLabel.LineSpacing - 1);

    /// <summary>
    /// The least height, in least sizes, of a box the renderer puts that many lines of the least size in
    /// (rather than cut them short): a line's spacing may reach a quarter of the size past the box.
    /// </summary>
    public static float Room(int lines) => Block(lines) - 0.25f + 0.02f;
}

/// <summary>
/// On a small window, gives a card's row of buttons captions of two lines at the least text size and the
/// note under the row two lines of its own: the buttons grow taller about their middles, the note stays
/// just under them and the boxes below step down as far as they need. Where the least size leaves them
/// room, all stays as made.
/// </summary>
public sealed class RowRoom : Behaviour
{
    /// <summary>Room kept between the grown note and the boxes below it.</summary>
    public const float Gap = 8f;
    // A button's caption is inset this far from its top and bottom.
    private const float CaptionInset = 16f;

    /// <summary>The row's buttons, of one height.</summary>
    public SceneObject[] Row = Array.Empty<SceneObject>();
    /// <summary>The note under the row.</summary>
    public SceneObject? Note;
    /// <summary>The boxes under the note, stepping down together.</summary>
    public SceneObject[] Below = Array.Empty<SceneObject>();

    private float _rowHeight, _noteHeight, _noteTop, _noteGap, _belowTop;
    private float[] _below = Array.Empty<float>();
    private float _least = -1;

    /// <summary>Puts one on a card whose row, note and boxes below are centred on its own middle.</summary>
    public static RowRoom On(SceneObject card, SceneObject[] row, SceneObject note, SceneObject[] below) =>
        card.Add(new RowRoom { Row = row, Note = note, Below = below });

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var row = Row[0].Rect!;
        var note = Note!.Rect!;
        _rowHeight = row.SizeDelta.Y;
        _noteHeight = note.SizeDelta.Y;
        _noteTop = note.AnchoredPosition.Y - _noteHeight / 2;
        _noteGap = _noteTop - (row.AnchoredPosition.Y + _rowHeight / 2);
        _below = Array.ConvertAll(Below, o => o.Rect!.AnchoredPosition.Y);
        _belowTop = Below.Min(o => o.Rect!.AnchoredPosition.Y - o.Rect.SizeDelta.Y / 2);
        Tick();
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Owner.Rect is not { } card || Note?.Rect is not { } note || Row.Length == 0 || _rowHeight == 0) return;
        float least = LeastText.In(Host, card);
        if (least == _least) return;
        _least = least;
        float rowHeight = MathF.Max(_rowHeight, LeastText.Room(2) * least + CaptionInset);
        foreach (var o in Row) o.Rect!.SizeDelta = o.Rect.SizeDelta with { Y = rowHeight };
        float noteHeight = MathF.Max(_noteHeight, LeastText.Room(2) * least);
        float noteTop = MathF.Max(_noteTop, Row[0].Rect!.AnchoredPosition.Y + rowHeight / 2 + _noteGap);
        note.SizeDelta = note.SizeDelta with { Y = noteHeight };
        note.AnchoredPosition = note.AnchoredPosition with { Y = noteTop + noteHeight / 2 };
        // As made the note may sit closer to them; once it has grown they keep a gap from it.
        bool grown = noteHeight > _noteHeight || noteTop > _noteTop;
        float down = grown ? MathF.Max(0, noteTop + noteHeight + Gap - _belowTop) : 0;
        for (int i = 0; i < Below.Length; i++)
            if (Below[i].Rect is { } r) r.AnchoredPosition = r.AnchoredPosition with { Y = _below[i] + down };
    }
}

/// <summary>
/// Gives a panel's amount (the earnings, captioned in front of the figure) room for two lines at the least
/// text size, on a window so small that the least size would not leave the whole figure room on one: the
/// caption goes over the figure instead of cutting it short. The amount's box grows right and down from
/// its top-left corner, the panel from its anchored corner by as much; boxes beside the amount stay level
/// with it and boxes under it keep to the panel's bottom. Where the least size fits, all stays as made.
/// </summary>
public sealed class AmountRoom : Behaviour
{
    /// <summary>The amount.</summary>
    public TextLabel? Amount;
    /// <summary>The width, in least sizes, the amount's box keeps at least: the widest caption or figure on a line of its own.</summary>
    public float WidthInLeast;
    /// <summary>Boxes kept level with the amount (its icon, a caption of its own).</summary>
    public SceneObject[] Beside = Array.Empty<SceneObject>();
    /// <summary>Boxes kept at their distance from the panel's bottom (the line under the amount).</summary>
    public SceneObject[] Under = Array.Empty<SceneObject>();

    private Vector2 _panel, _amount, _amountAt;
    private Vector2[] _beside = Array.Empty<Vector2>(), _under = Array.Empty<Vector2>();
    private Vector2 _grown = new(-1, -1);

    /// <summary>
    /// Puts one on a panel anchored at one of its parent's corners, which becomes the point it grows from
    /// (its place on the screen is unchanged).
    /// </summary>
    public static AmountRoom On(SceneObject panel, TextLabel amount, float widthInLeast, SceneObject[] beside, SceneObject[] under)
    {
        var r = panel.Rect!;
        r.AnchoredPosition += (r.AnchorMin - new Vector2(0.5f, 0.5f)) * r.SizeDelta;
        r.Pivot = r.AnchorMin;
        return panel.Add(new AmountRoom { Amount = amount, WidthInLeast = widthInLeast, Beside = beside, Under = under });
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _panel = Owner.Rect!.SizeDelta;
        var a = Amount!.Owner.Rect!;
        (_amount, _amountAt) = (a.SizeDelta, a.AnchoredPosition);
        _beside = Array.ConvertAll(Beside, o => o.Rect!.AnchoredPosition);
        _under = Array.ConvertAll(Under, o => o.Rect!.AnchoredPosition);
        Tick();
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Owner.Rect is not { } panel || Amount?.Owner.Rect is not { } amount || _panel == default) return;
        float least = LeastText.In(Host, panel);
        var grow = new Vector2(MathF.Max(0, WidthInLeast * least - _amount.X), MathF.Max(0, LeastText.Block(2) * least - _amount.Y));
        if (grow == _grown) return;
        _grown = grow;
        panel.SizeDelta = _panel + grow;
        // A child's anchor point moves with the panel's growth: take back all but what keeps it where it belongs.
        amount.SizeDelta = _amount + grow;
        amount.AnchoredPosition = _amountAt - amount.AnchorMin * grow + grow / 2;
        for (int i = 0; i < Under.Length; i++)
            if (Under[i].Rect is { } r) r.AnchoredPosition = _under[i] + new Vector2(-r.AnchorMin.X * grow.X, (1 - r.AnchorMin.Y) * grow.Y);
        for (int i = 0; i < Beside.Length; i++)
        {
            if (Beside[i].Rect is not { } r) continue;
            r.AnchoredPosition = _beside[i] - r.AnchorMin * grow;
            // Level with the amount's middle.
            var mid = r.WorldPivot;
            r.WorldPivot = mid with { Y = amount.WorldRect.Center.Y };
        }
    }
}

/// <summary>
/// Keeps a box big enough for its text at the least text size: at least <see cref="WidthInLeast"/> least
/// sizes wide and tall enough for <see cref="Lines"/> lines, plus the inset of the text inside it,
/// growing away from the edges it keeps. Where the box as made is big enough, it stays as made.
/// </summary>
public sealed class LeastRoom : Behaviour
{
    /// <summary>The width the text needs, in least sizes (its longest line or word).</summary>
    public float WidthInLeast;
    /// <summary>The lines the box holds at the least size (0: its height as made).</summary>
    public int Lines;
    /// <summary>How much larger than its text the box is (a button's caption sits inside its edges).</summary>
    public Vector2 Inset;
    /// <summary>What stays in place as the box grows, as a share of it: 0 its left (top) edge, 1 its right (bottom) edge, 0.5 its middle.</summary>
    public Vector2 Keep = new(0.5f, 0.5f);
    /// <summary>A box at its right that gives up the width it grows by to the right, keeping its own right edge.</summary>
    public SceneObject? GivesWay;

    private Vector2 _size, _at, _waySize, _wayAt;
    private float _least = -1;

    /// <summary>Puts one on a box.</summary>
    public static LeastRoom On(SceneObject o, float widthInLeast, int lines, Vector2 inset, Vector2 keep, SceneObject? givesWay = null) =>
        o.Add(new LeastRoom { WidthInLeast = widthInLeast, Lines = lines, Inset = inset, Keep = keep, GivesWay = givesWay });

    /// <inheritdoc/>
    protected override void OnStart()
    {
        (_size, _at) = (Owner.Rect!.SizeDelta, Owner.Rect.AnchoredPosition);
        if (GivesWay?.Rect is { } way) (_waySize, _wayAt) = (way.SizeDelta, way.AnchoredPosition);
        Tick();
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Owner.Rect is not { } r || _size == default) return;
        float least = LeastText.In(Host, r);
        if (least == _least) return;
        _least = least;
        var size = new Vector2(MathF.Max(_size.X, WidthInLeast * least + Inset.X), Lines > 0 ? MathF.Max(_size.Y, LeastText.Room(Lines) * least + Inset.Y) : _size.Y);
        r.SizeDelta = size;
        // Centred on its place, the box grows about its middle: move it so the kept edge stays.
        r.AnchoredPosition = _at + (new Vector2(0.5f, 0.5f) - Keep) * (size - _size);
        if (GivesWay?.Rect is { } way)
        {
            float narrower = MathF.Min((1 - Keep.X) * (size.X - _size.X), _waySize.X / 2);
            way.SizeDelta = _waySize with { X = _waySize.X - narrower };
            way.AnchoredPosition = _wayAt with { X = _wayAt.X + narrower / 2 };
        }
    }
}

/// <summary>
/// On a small window, widens a row of buttons so that each caption has room for the row's longest word
/// at the least text size, and makes them tall enough for two lines of it; the row spreads from its
/// middle, or from its first button's left edge, keeping its gaps, and the buttons keep their bottom edge.
/// Where the buttons as made are big enough, the row stays as made.
/// </summary>
public sealed class ButtonRowRoom : Behaviour
{
    /// <summary>The row's buttons, left to right, of one size.</summary>
    public SceneObject[] Buttons = Array.Empty<SceneObject>();
    /// <summary>The longest word of any of their captions, in least sizes.</summary>
    public float WidestWord;
    /// <summary>How much larger than its caption a button is.</summary>
    public Vector2 Inset;
    /// <summary>Spread from the first button's left edge rather than from the row's middle.</summary>
    public bool FromLeft;

    private Vector2 _size;
    private Vector2[] _at = Array.Empty<Vector2>();
    private float _least = -1;

    /// <summary>Puts one on the row's parent.</summary>
    public static ButtonRowRoom On(SceneObject parent, SceneObject[] buttons, float widestWord, Vector2 inset, bool fromLeft) =>
        parent.Add(new ButtonRowRoom { Buttons = buttons, WidestWord = widestWord, Inset = inset, FromLeft = fromLeft });

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _size = Buttons[0].Rect!.SizeDelta;
        _at = Array.ConvertAll(Buttons, o => o.Rect!.AnchoredPosition);
        Tick();
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Buttons.Length == 0 || Buttons[0].Rect is not { } first || _at.Length != Buttons.Length) return;
        float least = LeastText.In(Host, first);
        if (least == _least) return;
        _least = least;
        var size = new Vector2(MathF.Max(_size.X, WidestWord * least + Inset.X), MathF.Max(_size.Y, LeastText.Room(2) * least + Inset.Y));
        float step = Buttons.Length > 1 ? _at[1].X - _at[0].X : 0, gap = step - _size.X;
        float start = FromLeft ? _at[0].X - _size.X / 2 + size.X / 2 : (_at[0].X + _at[^1].X) / 2 - (Buttons.Length - 1) * (size.X + gap) / 2;
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i].Rect is not { } r) continue;
            r.SizeDelta = size;
            // Its bottom edge stays (y is down).
            r.AnchoredPosition = new Vector2(start + i * (size.X + gap), _at[i].Y - (size.Y - _size.Y) / 2);
        }
    }
}
