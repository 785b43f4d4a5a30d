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
