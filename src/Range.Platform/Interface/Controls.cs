using System.Numerics;

namespace Range.Platform;

/// <summary>
/// An on/off switch. Its own image is the box (tinted by its state); the child object named "Checkmark"
/// is shown while it is on. No group: callers that want one-of-many switch the others off themselves.
/// </summary>
public sealed class Toggle : Control
{
    private readonly List<Action<bool>> _onChanged = new(1);
    private bool _isOn;

    /// <summary>The object shown while on (the "Checkmark" child when built by the game's builders).</summary>
    public SceneObject? Checkmark;

    /// <summary>Binds an operation to value changes.</summary>
    public Toggle OnValueChanged(Action<bool> action)
    {
        _onChanged.Add(action);
        return this;
    }

    /// <summary>On or off; a change notifies the bound operations.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without notifying.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) { Checkmark?.SetActive(on); return; }
        _isOn = on;
        Checkmark?.SetActive(on);
        if (!notify) return;
        for (int i = 0; i < _onChanged.Count; i++)
        {
            try { _onChanged[i](on); }
            catch (Exception e) { Owner.Host.ReportException(e, null, $"toggle {Owner.Name}"); }
        }
    }

    /// <summary>
    /// One of a pair (or more) of choices: a click turns it on, never off; choosing another of the group
    /// turns it off. Once chosen, one of the group always shows as chosen.
    /// </summary>
    public bool OneOfGroup;

    /// <summary>Flips the switch as a player would (nothing when not interactable or not live).</summary>
    public bool Click()
    {
        if (!Interactable || !Enabled || !Owner.ActiveInScene) return false;
        if (OneOfGroup && IsOn) return true;
        IsOn = !IsOn;
        return true;
    }

    /// <inheritdoc/>
    protected internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside) Click();
    }

    /// <inheritdoc/>
    protected internal override bool KeyDown(Key key) => key is Key.Enter or Key.Space && Click();
}

/// <summary>
/// A text entry box: a caret, backspace and delete, a length limit and printable characters only. Its
/// child "Text" label shows what was typed (with the caret while focused), "Placeholder" shows while empty.
/// </summary>
public sealed class InputField : Control
{
    private readonly List<Action<string>> _onChanged = new(1);
    private readonly List<Action<string>> _onSubmit = new(1);
    private readonly List<Action<string>> _onEndEdit = new(1);
    private string _text = "";
    private bool _focused;

    /// <summary>Most characters the field takes.</summary>
    public int CharacterLimit = 20;
    /// <summary>
    /// Which characters the field takes (null: every printable one). What it does not take is refused
    /// out loud: <see cref="OnRefused"/> hears of it, so the player can be told instead of seeing nothing.
    /// </summary>
    public Func<System.Text.Rune, bool>? Accepts;
    private readonly List<Action<string>> _onRefused = new(1);
    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent;
    /// <summary>The label shown while the field is empty.</summary>
    public TextLabel? Placeholder;
    /// <summary>Caret position, 0 to the text's length.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The typed text. Setting it keeps the limit and moves the caret to the end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var clean = Clean(value ?? "", CharacterLimit);
            CaretPosition = clean.Length;
            SetText(clean);
        }
    }

    /// <summary>Binds an operation to text changes.</summary>
    public InputField OnValueChanged(Action<string> action)
    {
        _onChanged.Add(action);
        return this;
    }

    /// <summary>Binds an operation to typed characters the field refused (see <see cref="Accepts"/>).</summary>
    public InputField OnRefused(Action<string> action)
    {
        _onRefused.Add(action);
        return this;
    }

    /// <summary>Binds an operation to Enter.</summary>
    public InputField OnSubmit(Action<string> action)
    {
        _onSubmit.Add(action);
        return this;
    }

    /// <summary>
    /// Binds an operation to the end of an edit: the field losing the focus, whether to Enter, a click or
    /// Tab elsewhere, or the field being hidden. It hears the text as it stands then.
    /// </summary>
    public InputField OnEndEdit(Action<string> action)
    {
        _onEndEdit.Add(action);
        return this;
    }

    /// <summary>Whether a character may be typed into a field.</summary>
    public static bool IsPrintable(char c) => !char.IsControl(c) && !char.IsSurrogate(c) && c != '\uFFFD'
        && (char.IsLetterOrDigit(c) || char.IsPunctuation(c) || char.IsSymbol(c) || c == ' ');

    private static string Clean(string s, int limit)
    {
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, limit));
        foreach (var c in s)
        {
            if (sb.Length >= limit) break;
            if (IsPrintable(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private void SetText(string t)
    {
        bool changed = t != _text;
        _text = t;
        Refresh();
        if (!changed) return;
        Tell(_onChanged, t);
    }

    private void Tell(List<Action<string>> listeners, string text)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](text); }
            catch (Exception e) { Owner.Host.ReportException(e, null, $"input field {Owner.Name}"); }
        }
    }

    /// <summary>Rewrites the labels from the text, the caret and the focus.</summary>
    public void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = _focused ? _text.Insert(CaretPosition, "|") : _text;
        Placeholder?.Owner.SetActive(_text.Length == 0 && !_focused);
    }

    /// <summary>Types text at the caret as a player would (what does not fit or does not print is dropped).</summary>
    public void Type(string typed)
    {
        if (!Interactable) return;
        if (Accepts != null) typed = Screen(typed);
        var add = Clean(typed, Math.Max(0, CharacterLimit - _text.Length));
        if (add.Length == 0) return;
        var t = _text.Insert(CaretPosition, add);
        CaretPosition += add.Length;
        SetText(t);
    }

    // Keeps what the field takes; the rest (characters outside the plane a field holds included) is refused.
    private string Screen(string typed)
    {
        var kept = new System.Text.StringBuilder(typed.Length);
        System.Text.StringBuilder? refused = null;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(rune)) continue;
            if (rune.IsBmp && IsPrintable((char)rune.Value) && Accepts!(rune)) kept.Append((char)rune.Value);
            else (refused ??= new System.Text.StringBuilder()).Append(rune.ToString());
        }
        if (refused != null) Tell(_onRefused, refused.ToString());
        return kept.ToString();
    }

    /// <inheritdoc/>
    protected internal override void TextTyped(string text) => Type(text);

    /// <inheritdoc/>
    protected internal override void PointerDown(Vector2 canvasPoint)
    {
        CaretPosition = _text.Length;
        Refresh();
    }

    /// <inheritdoc/>
    protected internal override void FocusChanged(bool focused)
    {
        _focused = focused;
        if (CaretPosition > _text.Length) CaretPosition = _text.Length;
        Refresh();
        if (!focused) Tell(_onEndEdit, _text);
    }

    /// <inheritdoc/>
    protected internal override bool KeyDown(Key key)
    {
        if (!Interactable) return false;
        switch (key)
        {
            case Key.Backspace:
                if (CaretPosition > 0)
                {
                    var t = _text.Remove(CaretPosition - 1, 1);
                    CaretPosition--;
                    SetText(t);
                }
                return true;
            case Key.Delete:
                if (CaretPosition < _text.Length) SetText(_text.Remove(CaretPosition, 1));
                return true;
            case Key.Left: CaretPosition = Math.Max(0, CaretPosition - 1); Refresh(); return true;
            case Key.Right: CaretPosition = Math.Min(_text.Length, CaretPosition + 1); Refresh(); return true;
            case Key.Home: CaretPosition = 0; Refresh(); return true;
            case Key.End: CaretPosition = _text.Length; Refresh(); return true;
            case Key.Space: return true; // typed as text; not a click
            case Key.Enter:
                Tell(_onSubmit, _text);
                Host.Interface.Focus(null);
                return true;
        }
        return false;
    }
}

/// <summary>
/// A horizontal scroll view: its object is the viewport (with a <see cref="RectMask"/>), <see cref="Content"/>
/// the strip inside it. The strip is dragged by the pointer (when <see cref="Draggable"/>) and moved by the
/// wheel, and kept so that it always covers the viewport.
/// </summary>
public sealed class ScrollView : Control
{
    /// <summary>The strip; its anchored x is the scroll position (0 shows its left end).</summary>
    public RectPlacement? Content;
    /// <summary>Whether dragging inside the view moves the strip (off when another behaviour drags it).</summary>
    public bool Draggable = true;
    /// <summary>Interface units per wheel notch.</summary>
    public float WheelStep = 240f;
    /// <summary>Highest scroll position (0: the strip's left edge at the viewport's left edge).</summary>
    public float MaxPosition;

    /// <inheritdoc/>
    public override bool Focusable => false;

    /// <summary>The lowest anchored x: the strip's right end at the viewport's right edge.</summary>
    public float MinX
    {
        get
        {
            if (Content == null || Owner.Rect == null) return 0;
            float over = Content.WorldRect.Width - Owner.Rect.WorldRect.Width;
            return over > 0 ? -over : 0;
        }
    }

    /// <summary>The scroll position (the content's anchored x).</summary>
    public float Position
    {
        get => Content?.AnchoredPosition.X ?? 0;
        set
        {
            if (Content == null) return;
            Content.AnchoredPosition = new Vector2(Math.Clamp(value, Math.Min(MinX, MaxPosition), MaxPosition), Content.AnchoredPosition.Y);
        }
    }

    /// <summary>Scrolls just far enough that a descendant's rectangle is inside the viewport.</summary>
    public void ScrollIntoView(SceneObject child)
    {
        if (Content == null || Owner.Rect == null || child.Rect == null) return;
        var view = Owner.Rect.WorldRect;
        var r = child.Rect.WorldRect;
        const float margin = 40f;
        if (r.X < view.X + margin) Position += view.X + margin - r.X;
        else if (r.Right > view.Right - margin) Position -= r.Right - (view.Right - margin);
    }

    /// <inheritdoc/>
    protected internal override void PointerDrag(Vector2 canvasPoint, Vector2 canvasDelta)
    {
        if (Draggable && Interactable) Position += canvasDelta.X;
    }

    /// <inheritdoc/>
    protected internal override bool WheelMoved(float notches)
    {
        if (!Interactable || Content == null) return false;
        Position += notches * WheelStep;
        return true;
    }
}

/// <summary>
/// A drop-down list: shows the chosen option on its "Label" child; a click (or Enter) opens the list of
/// options drawn over everything else; Up/Down move the choice, Enter picks, Escape or a click outside closes.
/// </summary>
public sealed class Dropdown : Control
{
    private readonly List<Action<int>> _onChanged = new(1);
    private int _value;
    private SceneObject? _list;
    private readonly List<DropdownItem> _items = new(8);

    /// <summary>The options, in order; the value is an index into them.</summary>
    public List<string> Options { get; } = new();
    /// <summary>The label that shows the chosen option.</summary>
    public TextLabel? CaptionText;
    /// <summary>Height of one option row in the open list.</summary>
    public float ItemHeight = 72f;
    /// <summary>Font size of the options.</summary>
    public float ItemFontSize = 34f;
    /// <summary>Colour of the open list.</summary>
    public Colour ListColour = new(28, 34, 46);
    /// <summary>Colour of the highlighted option.</summary>
    public Colour HighlightColour = new(240, 170, 40);
    /// <summary>Colour of the options' text.</summary>
    public Colour ItemTextColour = new(240, 242, 246);

    /// <summary>Whether the list is open.</summary>
    public bool IsOpen => _list != null && !_list.IsRemoved;
    /// <summary>Option highlighted in the open list.</summary>
    public int Highlighted { get; private set; }
    /// <summary>The open list's object (null when closed).</summary>
    public SceneObject? ListObject => IsOpen ? _list : null;
    /// <summary>True while any drop-down of the host has its list open (Escape then closes the list only).</summary>
    public static bool AnyOpen(GameHost host) => host.Objects.FindByName(ListName) != null;

    /// <summary>Name of an open list's object.</summary>
    public const string ListName = "Dropdown List";

    /// <summary>Binds an operation to value changes.</summary>
    public Dropdown OnValueChanged(Action<int> action)
    {
        _onChanged.Add(action);
        return this;
    }

    /// <summary>The chosen index; a change notifies. Values outside the options are kept as given.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the index without notifying.</summary>
    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    /// <summary>Rewrites the caption from the value.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null && _value >= 0 && _value < Options.Count) CaptionText.Text = Options[_value];
    }

    private void Set(int v, bool notify)
    {
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (!notify) return;
        for (int i = 0; i < _onChanged.Count; i++)
        {
            try { _onChanged[i](v); }
            catch (Exception e) { Owner.Host.ReportException(e, null, $"drop-down {Owner.Name}"); }
        }
    }

    /// <summary>Opens the list of options over everything else.</summary>
    public void Show()
    {
        if (IsOpen || !Interactable || Owner.Rect == null || !Owner.ActiveInScene) return;
        var root = Owner;
        while (root.Parent != null && root.Get<Canvas>() == null) root = root.Parent;
        var host = Owner.Host;
        var me = Owner.Rect.WorldRect;
        // A clear blocker over the whole canvas: a click outside the list closes it.
        _list = host.CreateObject(ListName, root);
        _list.AddRect().Stretch();
        _list.Add(new Image { Colour = Colour.Clear });
        _list.Add(new DropdownBlocker { Owner_ = this });
        float h = ItemHeight * Options.Count + 16;
        var canvasH = _list.Rect!.WorldRect.Height;
        bool below = me.Bottom + 6 + h <= canvasH; // the list sits 6 units below the box
        var panel = host.CreateObject("List", _list);
        var pr = panel.AddRect();
        pr.AnchorMin = pr.AnchorMax = Vector2.Zero;
        pr.Pivot = Vector2.Zero;
        pr.SizeDelta = new Vector2(me.Width, h);
        pr.AnchoredPosition = new Vector2(me.X, below ? me.Bottom + 6 : me.Y - h - 6);
        panel.Add(new Image { Colour = ListColour, CornerRadius = 14, OutlineColour = HighlightColour, OutlineThickness = 2 });
        _items.Clear();
        for (int i = 0; i < Options.Count; i++)
        {
            var item = host.CreateObject("Item " + i, panel);
            var ir = item.AddRect();
            ir.AnchorMin = new Vector2(0, 0); ir.AnchorMax = new Vector2(1, 0);
            ir.Pivot = new Vector2(0.5f, 0);
            ir.SizeDelta = new Vector2(-16, ItemHeight - 4);
            ir.AnchoredPosition = new Vector2(0, 8 + i * ItemHeight);
            item.Add(new Image { Colour = Colour.Clear, CornerRadius = 10 });
            var di = item.Add(new DropdownItem { Dropdown = this, Index = i });
            _items.Add(di);
            var lbl = host.CreateObject("Item Label", item);
            lbl.AddRect().Stretch(6);
            lbl.Add(new TextLabel { Text = Options[i], FontSize = ItemFontSize, Colour = ItemTextColour, Align = TextAlign.Center });
        }
        Highlight(_value >= 0 && _value < Options.Count ? _value : 0);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (!IsOpen) { _list = null; return; }
        var l = _list!;
        _list = null;
        _items.Clear();
        l.Host.Remove(l);
    }

    private void Highlight(int i)
    {
        if (Options.Count == 0) return;
        Highlighted = Math.Clamp(i, 0, Options.Count - 1);
        for (int k = 0; k < _items.Count; k++)
        {
            var img = _items[k].Owner.Get<Image>();
            if (img != null) img.Colour = k == Highlighted ? HighlightColour.WithAlpha(0.35f) : Colour.Clear;
        }
    }

    /// <summary>Chooses an option of the open list (or any option when closed) and closes the list.</summary>
    public void Choose(int index)
    {
        Hide();
        if (index < 0 || index >= Options.Count) return;
        Value = index;
    }

    /// <summary>Clicks the drop-down as a player would: opens or closes its list.</summary>
    public bool Click()
    {
        if (!Interactable || !Enabled || !Owner.ActiveInScene) return false;
        if (IsOpen) Hide(); else Show();
        return true;
    }

    /// <inheritdoc/>
    protected internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside) Click();
    }

    /// <inheritdoc/>
    protected internal override void FocusChanged(bool focused)
    {
        if (!focused && IsOpen) Hide();
    }

    /// <inheritdoc/>
    protected internal override bool KeyDown(Key key)
    {
        if (!Interactable) return false;
        if (IsOpen)
        {
            switch (key)
            {
                case Key.Up: Highlight(Highlighted - 1); return true;
                case Key.Down: Highlight(Highlighted + 1); return true;
                case Key.Enter or Key.Space: Choose(Highlighted); return true;
                case Key.Escape: Hide(); return true;
            }
            return false;
        }
        switch (key)
        {
            case Key.Enter or Key.Space: Show(); return true;
            case Key.Up when _value > 0: Value = _value - 1; return true;
            case Key.Down when _value < Options.Count - 1: Value = _value + 1; return true;
        }
        return false;
    }

    internal void HoverItem(int index) => Highlight(index);
}

/// <summary>One row of an open drop-down list.</summary>
public sealed class DropdownItem : Control
{
    /// <summary>The drop-down it belongs to.</summary>
    public Dropdown Dropdown = null!;
    /// <summary>The option's index.</summary>
    public int Index;

    /// <inheritdoc/>
    public override bool Focusable => false;

    /// <inheritdoc/>
    protected internal override void PointerDown(Vector2 canvasPoint) => Dropdown.HoverItem(Index);

    /// <inheritdoc/>
    protected internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside) Dropdown.Choose(Index);
    }

    /// <inheritdoc/>
    protected internal override void HoverChanged(bool hovered)
    {
        if (hovered) Dropdown.HoverItem(Index);
    }
}

/// <summary>The clear layer behind an open drop-down list: a click on it closes the list.</summary>
public sealed class DropdownBlocker : Control
{
    internal Dropdown Owner_ = null!;

    /// <inheritdoc/>
    public override bool Focusable => false;

    /// <inheritdoc/>
    protected internal override void PointerUp(Vector2 canvasPoint, bool inside) => Owner_.Hide();
}
