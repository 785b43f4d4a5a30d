using System.Numerics;

namespace Range.Platform;

/// <summary>
/// Routes pointer and keyboard input to interface controls: hover, press, drag, click, Tab focus,
/// Enter to activate, arrows for sliders. Also answers "what is topmost here", for scripted clicks.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Control> _focusables = new(32);
    private Control? _pressed;
    private Control? _hovered;
    private Vector2 _lastPointer;
    private Vector2 _pressStart;
    private Control? _focused;

    /// <summary>Pointer travel (interface units) after which a press inside a scroll view counts as a drag, not a click.</summary>
    public const float DragThreshold = 24f;

    internal InterfaceSystem(GameHost host) => _host = host;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public Control? Focused
    {
        get => _focused;
        private set
        {
            if (_focused == value) return;
            var old = _focused;
            _focused = value;
            if (old != null) Guard(old, static c => c.FocusChanged(false));
            if (value != null) Guard(value, static c => c.FocusChanged(true));
        }
    }

    /// <summary>Gives a control the keyboard focus (null clears it).</summary>
    public void Focus(Control? control) => Focused = control;

    private static ScrollView? EnclosingScroll(Control c) => c as ScrollView ?? c.Owner.Parent?.GetInParent<ScrollView>();

    /// <summary>Live canvases in draw order (lowest sort order first). The list is reused.</summary>
    public IReadOnlyList<Canvas> Canvases()
    {
        _canvases.Clear();
        var all = _host.Objects.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Owner.ActiveInScene) _canvases.Add(all[i]);
        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Owner.Order.CompareTo(b.Owner.Order));
        return _canvases;
    }

    /// <summary>The topmost object at a canvas point that catches the pointer, and the control it belongs to.</summary>
    public (SceneObject? Target, Control? Control) HitTest(Vector2 canvasPoint)
    {
        SceneObject? top = null;
        var canvases = Canvases();
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i].Owner, canvasPoint, ref top);
        if (top == null) return (null, null);
        return (top, top.GetInParent<Control>());
    }

    private static void Walk(SceneObject o, Vector2 p, ref SceneObject? top)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        if (o.Rect != null && CatchesPointer(o) && o.Rect.WorldRect.Contains(p)) top = o;
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], p, ref top);
    }

    private static bool CatchesPointer(SceneObject o)
    {
        var img = o.Get<Image>();
        if (img != null && img.Enabled && img.RaycastTarget) return true;
        var lbl = o.Get<TextLabel>();
        if (lbl != null && lbl.Enabled && lbl.RaycastTarget) return true;
        var ctl = o.Get<Control>();
        return ctl != null && ctl.Enabled;
    }

    /// <summary>
    /// The part of an object's rectangle that can be seen: inside every masking ancestor and the canvas,
    /// or null when nothing of it shows (inactive, removed, scrolled out, off the window).
    /// </summary>
    public UiRect? VisibleRect(SceneObject o)
    {
        if (o.IsRemoved || !o.ActiveInScene || o.Rect == null) return null;
        var r = o.Rect.WorldRect;
        var size = CanvasScaler.CanvasSize(_host.Input.WindowSize);
        UiRect? clip = Intersect(r, new UiRect(0, 0, size.X, size.Y));
        for (var p = o.Parent; p != null && clip != null; p = p.Parent)
        {
            var mask = p.Get<RectMask>();
            if (mask != null && mask.Enabled && p.Rect != null) clip = Intersect(clip.Value, p.Rect.WorldRect);
        }
        return clip;
    }

    private static UiRect? Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return x1 > x0 && y1 > y0 ? new UiRect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>True when a label's text is drawn: active, enabled, with text in a colour that shows, and not cut away.</summary>
    public bool IsDrawn(TextLabel label) =>
        label.Enabled && label.Text.Length > 0 && label.Colour.A > 8 && VisibleRect(label.Owner) != null;

    /// <summary>
    /// The last thing drawn at a canvas point (an image, or a label's text), whether or not it catches the
    /// pointer: what the player sees there. Masks are taken into account; fully transparent images are not counted.
    /// </summary>
    public SceneObject? DrawnAt(Vector2 canvasPoint)
    {
        SceneObject? top = null;
        var canvases = Canvases();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].Enabled) WalkDrawn(canvases[i].Owner, canvasPoint, ref top);
        return top;
    }

    private void WalkDrawn(SceneObject o, Vector2 p, ref SceneObject? top)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        if (o.Rect != null)
        {
            var img = o.Get<Image>();
            var lbl = o.Get<TextLabel>();
            bool drawn = (img != null && img.Enabled && img.Colour.A > 8) || (lbl != null && lbl.Enabled && lbl.Text.Length > 0 && lbl.Colour.A > 8);
            if (drawn && VisibleRect(o) is { } r && r.Contains(p)) top = o;
            // Nothing of a masked object's children shows outside the mask.
            var mask = o.Get<RectMask>();
            if (mask != null && mask.Enabled && !o.Rect.WorldRect.Contains(p)) return;
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) WalkDrawn(kids[i], p, ref top);
    }

    /// <summary>Controls that Tab visits, in reading order (top to bottom, left to right).</summary>
    public IReadOnlyList<Control> FocusOrder()
    {
        _focusables.Clear();
        var canvases = Canvases();
        // Only the topmost canvas with anything focusable: a modal ad or panel keeps the focus.
        for (int i = canvases.Count - 1; i >= 0 && _focusables.Count == 0; i--) Collect(canvases[i].Owner);
        // A control covered by a dialog of the same canvas cannot be clicked, so Tab skips it too (a card
        // scrolled out of its strip stays, since the strip is scrolled to the focus).
        _focusables.RemoveAll(c => c.Owner.Parent?.GetInParent<ScrollView>() == null && !OnTop(c));
        _focusables.Sort(static (a, b) =>
        {
            var ra = a.Owner.Rect!.WorldRect; var rb = b.Owner.Rect!.WorldRect;
            if (MathF.Abs(ra.Y - rb.Y) > 20) return ra.Y.CompareTo(rb.Y);
            return ra.X.CompareTo(rb.X);
        });
        KeepPanelsTogether();
        return _focusables;
    }

    /// <summary>
    /// The controls of one panel (a box drawn behind them, such as a side column of buttons) are visited
    /// one after another, from where the first of them comes in reading order, rather than interleaved
    /// with the rows beside the panel.
    /// </summary>
    private void KeepPanelsTogether()
    {
        _inReadingOrder.Clear();
        foreach (var c in _focusables) _inReadingOrder.Add((c, PanelOf(c)));
        _focusables.Clear();
        for (int i = 0; i < _inReadingOrder.Count; i++)
        {
            var (c, panel) = _inReadingOrder[i];
            if (c == null) continue;
            _focusables.Add(c);
            if (panel == null) continue;
            for (int j = i + 1; j < _inReadingOrder.Count; j++)
            {
                if (_inReadingOrder[j].Panel != panel) continue;
                _focusables.Add(_inReadingOrder[j].Control!);
                _inReadingOrder[j] = default;
            }
        }
    }

    private readonly List<(Control? Control, SceneObject? Panel)> _inReadingOrder = new();

    /// <summary>The nearest enclosing panel: an ancestor with a picture that is neither a control nor a canvas.</summary>
    private static SceneObject? PanelOf(Control c)
    {
        for (var o = c.Owner.Parent; o != null; o = o.Parent)
        {
            if (o.Get<Canvas>() != null || o.Get<Control>() != null) return null;
            if (o.Get<Image>() is { Enabled: true }) return o;
        }
        return null;
    }

    private bool OnTop(Control c)
    {
        var (target, _) = HitTest(c.Owner.Rect!.WorldRect.Center);
        for (var o = target; o != null; o = o.Parent) if (o == c.Owner) return true;
        return target == null;
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        var c = o.Get<Control>();
        if (c != null && c.Enabled && c.Interactable && c.Focusable && o.Rect != null) _focusables.Add(c);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i]);
    }

    private readonly bool[] _tookKey = new bool[(int)Key.Count];

    /// <summary>
    /// True when the interface used this key this frame (an open list closed by Escape, a dialog closed by
    /// it: see <see cref="EscapeCloses"/>), so the game's own key handling can leave it alone.
    /// </summary>
    public bool TookKey(Key key) => _tookKey[(int)key];

    /// <summary>Marks a key as used this frame by the interface (see <see cref="TookKey"/>).</summary>
    public void Took(Key key) => _tookKey[(int)key] = true;

    private Behaviour? _everyKeyTo;

    /// <summary>
    /// Whether a behaviour is waiting for the next key (a binding being set): until it has it, the game's
    /// own keys (full screen, screenshot, the debug view) leave every key to it.
    /// </summary>
    public bool TakesEveryKey => _everyKeyTo is { } b && b.Enabled && !b.Owner.IsRemoved && b.Owner.ActiveInScene;

    /// <summary>Gives every key to <paramref name="by"/> until it calls this again with null.</summary>
    public void TakeEveryKey(Behaviour? by) => _everyKeyTo = by;

    /// <summary>The dialog Escape closes now: the last drawn of those shown (see <see cref="EscapeCloses"/>), or null.</summary>
    public EscapeCloses? TopDialog()
    {
        EscapeCloses? top = null;
        var canvases = Canvases();
        for (int i = 0; i < canvases.Count; i++) WalkDialogs(canvases[i].Owner, ref top);
        return top;
    }

    private static void WalkDialogs(SceneObject o, ref EscapeCloses? top)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        if (o.Get<EscapeCloses>() is { Enabled: true } dialog) top = dialog;
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) WalkDialogs(kids[i], ref top);
    }

    internal void Process()
    {
        var input = _host.Input;
        Array.Clear(_tookKey);
        if (Focused != null && (Focused.Owner.IsRemoved || !Focused.Owner.ActiveInScene || !Focused.Interactable)) Focused = null;

        if (!input.PointerCaptured)
        {
            var p = input.CanvasPointer;
            var (_, control) = HitTest(p);
            if (_hovered != control)
            {
                var old = _hovered;
                if (old != null) { old.IsHovered = false; Guard(old, static c => c.HoverChanged(false)); }
                _hovered = control;
                if (control != null) { control.IsHovered = true; Guard(control, static c => c.HoverChanged(true)); }
            }
            if (input.WentDown(PointerButton.Left))
            {
                if (control != null && control.Interactable)
                {
                    _pressed = control;
                    _pressStart = p;
                    control.IsPressed = true;
                    if (control.Focusable) Focused = control;
                    Guard((control, p), static s => s.control.PointerDown(s.p));
                }
                else Focused = null;
            }
            else if (_pressed != null && input.IsHeld(PointerButton.Left) && p != _lastPointer)
            {
                var pc = _pressed;
                var delta = p - _lastPointer;
                Guard((pc, p, delta), static s => s.pc.PointerDrag(s.p, s.delta));
                // A press on a button inside a scroll view still drags the view.
                var sv = EnclosingScroll(pc);
                if (sv != null && sv != pc) Guard((sv, p, delta), static s => s.sv.PointerDrag(s.p, s.delta));
            }
            if (_pressed != null && !input.IsHeld(PointerButton.Left))
            {
                var pc = _pressed;
                _pressed = null;
                pc.IsPressed = false;
                bool inside = control == pc;
                if (inside && EnclosingScroll(pc) != null && Vector2.Distance(p, _pressStart) > DragThreshold) inside = false;
                Guard((pc, p, inside), static s => s.pc.PointerUp(s.p, s.inside));
            }
            if (input.Wheel != 0 && control != null)
            {
                float w = input.Wheel;
                var target = control;
                Guard((target, w), static s =>
                {
                    if (s.target.WheelMoved(s.w)) return;
                    var sv = EnclosingScroll(s.target);
                    if (sv != null && sv != s.target) sv.WheelMoved(s.w);
                });
            }
            _lastPointer = p;
        }
        else if (_pressed != null)
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        if (input.WentDown(Key.Tab))
        {
            var order = FocusOrder();
            if (order.Count > 0)
            {
                int idx = Focused == null ? -1 : IndexOf(order, Focused);
                bool back = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
                idx = back ? (idx <= 0 ? order.Count - 1 : idx - 1) : (idx + 1) % order.Count;
                Focused = order[idx];
                RevealFocused();
            }
        }
        else if (Focused != null)
        {
            var f = Focused;
            foreach (var key in NavKeys)
            {
                if (!input.WentDown(key)) continue;
                bool used = false;
                try { used = f.KeyDown(key); }
                catch (Exception e) { _host.ReportException(e, null, "interface event"); }
                if (used) _tookKey[(int)key] = true;
                if (!used && key is Key.Left or Key.Right or Key.Up or Key.Down) MoveFocus(key is Key.Right or Key.Down);
            }
            if (input.TypedText.Length > 0)
            {
                var text = input.TypedText;
                Guard((f, text), static s => s.f.TextTyped(s.text));
            }
        }

        // Escape left by the focused control (an open list takes it) closes the topmost dialog, as its
        // cancel button would; a binding waiting for its key gets Escape instead.
        if (input.WentDown(Key.Escape) && !_tookKey[(int)Key.Escape] && !TakesEveryKey && TopDialog() is { } dialog)
        {
            _tookKey[(int)Key.Escape] = true;
            dialog.Cancel?.Click();
        }
    }

    /// <summary>Arrows that a focused control does not use walk the focus in reading order.</summary>
    private void MoveFocus(bool forward)
    {
        var order = FocusOrder();
        if (order.Count == 0) return;
        int idx = Focused == null ? -1 : IndexOf(order, Focused);
        if (idx < 0) idx = forward ? -1 : order.Count;
        idx += forward ? 1 : -1;
        if (idx < 0 || idx >= order.Count) return;
        Focused = order[idx];
        RevealFocused();
    }

    private void RevealFocused()
    {
        var f = Focused;
        if (f == null) return;
        var sv = f.Owner.Parent?.GetInParent<ScrollView>();
        if (sv != null) Guard((sv, f), static s => s.sv.ScrollIntoView(s.f.Owner));
    }

    private static readonly Key[] NavKeys = { Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Backspace, Key.Delete, Key.Home, Key.End, Key.Escape };

    private static int IndexOf(IReadOnlyList<Control> list, Control c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        return -1;
    }

    // PERF: state is passed in, not captured, so a frame with no event allocates no closure.
    private void Guard<T>(T state, Action<T> a)
    {
        try { a(state); }
        catch (Exception e) { _host.ReportException(e, null, "interface event"); }
    }

    internal void Reset()
    {
        _pressed = null;
        _hovered = null;
        _focused = null;
    }
}
