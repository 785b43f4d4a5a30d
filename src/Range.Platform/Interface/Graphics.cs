using System.Numerics;

namespace Range.Platform;

/// <summary>Marks the root of an interface tree; canvases draw over the world in sort order.</summary>
public sealed class Canvas : Component
{
    /// <summary>Higher draws on top (ad overlays sit above the game's interface).</summary>
    public int SortOrder;
}

/// <summary>A filled rectangle: colour, optional texture, rounded corners and outline.</summary>
public sealed class Image : Component
{
    /// <summary>Fill colour (multiplies the texture).</summary>
    public Colour Colour = Colour.White;
    /// <summary>Name of a texture made at start-up, or null for a flat fill.</summary>
    public string? Texture;
    /// <summary>Corner radius in interface units.</summary>
    public float CornerRadius;
    /// <summary>Outline colour (alpha 0 for none).</summary>
    public Colour OutlineColour = Colour.Clear;
    /// <summary>Outline thickness in interface units.</summary>
    public float OutlineThickness = 2f;
    /// <summary>Optional second colour for a vertical gradient (top: <see cref="Colour"/>, bottom: this).</summary>
    public Colour? GradientBottom;
    /// <summary>Whether the image catches the pointer (blocks what lies below).</summary>
    public bool RaycastTarget = true;
    /// <summary>Fill fraction from the left, 0 to 1 (bars).</summary>
    public float FillAmount = 1f;
}

/// <summary>How a label places its text in its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A text label. The text is kept as given; the renderer shrinks it to fit its rectangle (or wraps it when
/// <see cref="Wrap"/>) and re-measures only when the text or size changes.
/// </summary>
public sealed class TextLabel : Component
{
    /// <summary>No text is drawn smaller than this many window pixels, however small the window.</summary>
    public const float LeastPixels = 11f;
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.18f;

    private string _text = "";

    /// <summary>The text.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            PathFrom = -1;
            Version++;
        }
    }

    /// <summary>Text colour.</summary>
    public Colour Colour = Colour.White;
    /// <summary>Font size in interface units.</summary>
    public float FontSize = 36f;
    /// <summary>Placement of the text in the rectangle.</summary>
    public TextAlign Align = TextAlign.Center;
    /// <summary>Wraps onto several lines.</summary>
    public bool Wrap;
    /// <summary>Shrinks to fit the rectangle (never grows).</summary>
    public bool ShrinkToFit = true;
    /// <summary>Draws a soft shadow behind the text.</summary>
    public bool Shadow = true;
    /// <summary>Catches the pointer (labels usually do not).</summary>
    public bool RaycastTarget;
    /// <summary>
    /// Where a file's path begins in the text (a string index), running to its end; -1 when the text holds
    /// none. A path too long for the box at the least size is shortened in the middle of its folders with
    /// "...", its file name kept whole, and a line may break after any of its separators.
    /// </summary>
    public int PathFrom { get; private set; } = -1;

    /// <summary>Sets the text to <paramref name="before"/> followed by a file's path (see <see cref="PathFrom"/>).</summary>
    public void SetTextWithPath(string before, string path)
    {
        Text = before + path;
        PathFrom = before.Length;
    }
    /// <summary>Rises each time the text changes (the renderer caches by it).</summary>
    public int Version { get; private set; }

    /// <summary>Sets the text to a number without allocating when it is unchanged.</summary>
    public void SetNumber(int value)
    {
        if (_cachedNumber == value && _numberValid) return;
        _cachedNumber = value;
        _numberValid = true;
        Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private int _cachedNumber;
    private bool _numberValid;
}

/// <summary>The visual states of a control, drawn by the renderer.</summary>
public enum ControlVisual { Normal, Hovered, Pressed, Disabled, Focused }

/// <summary>An interactable interface control (button, slider, toggle, ...).</summary>
public abstract class Control : Component
{
    /// <summary>Whether the player can use it.</summary>
    public bool Interactable = true;
    /// <summary>Pointer is over it.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>Pointer went down on it and is still held.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>Has the keyboard focus.</summary>
    public bool IsFocused => Host.Interface.Focused == this;
    /// <summary>Whether Tab stops at it.</summary>
    public virtual bool Focusable => true;

    /// <summary>The state to draw.</summary>
    public ControlVisual Visual => !Interactable ? ControlVisual.Disabled : IsPressed ? ControlVisual.Pressed : IsHovered ? ControlVisual.Hovered : IsFocused ? ControlVisual.Focused : ControlVisual.Normal;

    /// <summary>Pointer went down on the control.</summary>
    protected internal virtual void PointerDown(Vector2 canvasPoint) { }
    /// <summary>Pointer moved while pressed.</summary>
    protected internal virtual void PointerDrag(Vector2 canvasPoint, Vector2 canvasDelta) { }
    /// <summary>Pointer released; <paramref name="inside"/> when still over the control.</summary>
    protected internal virtual void PointerUp(Vector2 canvasPoint, bool inside) { }
    /// <summary>A key went down while focused; true when used.</summary>
    protected internal virtual bool KeyDown(Key key) => false;
    /// <summary>Text typed while focused.</summary>
    protected internal virtual void TextTyped(string text) { }
    /// <summary>Wheel over the control; true when used.</summary>
    protected internal virtual bool WheelMoved(float notches) => false;
    /// <summary>The keyboard focus came or went.</summary>
    protected internal virtual void FocusChanged(bool focused) { }
    /// <summary>The pointer came over the control or left it.</summary>
    protected internal virtual void HoverChanged(bool hovered) { }
}

/// <summary>A push button; its click calls the bound operations.</summary>
public sealed class Button : Control
{
    private readonly List<Action> _onClick = new(1);

    /// <summary>Binds an operation to the click.</summary>
    public Button OnClick(Action action)
    {
        _onClick.Add(action);
        return this;
    }

    /// <summary>How many operations are bound.</summary>
    public int BoundCount => _onClick.Count;

    /// <summary>Clicks the button as a player would (nothing when not interactable or not live).</summary>
    public bool Click()
    {
        if (!Interactable || !Enabled || !Owner.ActiveInScene) return false;
        for (int i = 0; i < _onClick.Count; i++)
        {
            try { _onClick[i](); }
            catch (Exception e) { Host.ReportException(e, null, $"button {Owner.Name}"); }
        }
        return true;
    }

    /// <inheritdoc/>
    protected internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside) Click();
    }

    /// <inheritdoc/>
    protected internal override bool KeyDown(Key key)
    {
        if (key is Key.Enter or Key.Space) return Click();
        return false;
    }
}

/// <summary>A horizontal slider with a range; value changes notify the bound operations.</summary>
public sealed class Slider : Control
{
    private readonly List<Action<float>> _onChanged = new(1);
    private float _value;

    /// <summary>Lowest value.</summary>
    public float Min;
    /// <summary>Highest value.</summary>
    public float Max = 1f;
    /// <summary>Only whole numbers.</summary>
    public bool WholeNumbers;
    /// <summary>Track colour.</summary>
    public Colour TrackColour = new(40, 44, 52, 230);
    /// <summary>Fill colour.</summary>
    public Colour FillColour = new(236, 168, 40);
    /// <summary>Knob colour.</summary>
    public Colour KnobColour = Colour.White;
    /// <summary>Whether the knob is drawn (a progress bar has none).</summary>
    public bool ShowKnob = true;

    /// <summary>Binds an operation to value changes.</summary>
    public Slider OnValueChanged(Action<float> action)
    {
        _onChanged.Add(action);
        return this;
    }

    /// <summary>The value, kept within the range; setting a new value notifies.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without notifying.</summary>
    public void SetWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a fraction of the range.</summary>
    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = Min;
        v = Math.Clamp(v, MathF.Min(Min, Max), MathF.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (!notify) return;
        for (int i = 0; i < _onChanged.Count; i++)
        {
            try { _onChanged[i](v); }
            catch (Exception e) { Owner.Host.ReportException(e, null, $"slider {Owner.Name}"); }
        }
    }

    private void SetFromPoint(Vector2 p)
    {
        if (Owner.Rect == null) return;
        var r = Owner.Rect.WorldRect;
        float t = r.Width > 0 ? Math.Clamp((p.X - r.X) / r.Width, 0f, 1f) : 0f;
        Value = Min + (Max - Min) * t;
    }

    /// <inheritdoc/>
    protected internal override void PointerDown(Vector2 canvasPoint) { if (Interactable) SetFromPoint(canvasPoint); }
    /// <inheritdoc/>
    protected internal override void PointerDrag(Vector2 canvasPoint, Vector2 canvasDelta) { if (Interactable) SetFromPoint(canvasPoint); }

    /// <inheritdoc/>
    protected internal override bool KeyDown(Key key)
    {
        if (!Interactable) return false;
        float step = WholeNumbers ? 1 : (Max - Min) / 20f;
        if (key == Key.Left) { Value -= step; return true; }
        if (key == Key.Right) { Value += step; return true; }
        return false;
    }
}

/// <summary>Clips the drawing of the object's children to its rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
}
