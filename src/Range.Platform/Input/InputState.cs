using System.Numerics;
using System.Text;

namespace Range.Platform;

/// <summary>Keys the game reads (a desktop keyboard's usual set).</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    // Added later: new keys go at the end, so the numbers of the keys above (in replays) stay.
    PageUp, PageDown, Insert, CapsLock,
    Apostrophe, Comma, Minus, Period, Slash, Semicolon, Equal, LeftBracket, Backslash, RightBracket, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd,
    Count,
}

/// <summary>Pointer buttons.</summary>
public enum PointerButton { Left, Right, Middle }

/// <summary>Something that fills the input of a frame: the window, a script, a test.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer, keys, wheel and typed text into <paramref name="input"/>.</summary>
    void Poll(InputState input);
}

/// <summary>
/// Input of the current frame: pointer (window pixels and interface units), buttons, keys, wheel, typed
/// text and the virtual axes "Mouse X", "Mouse Y", "Mouse ScrollWheel", "Horizontal", "Vertical".
/// Axes read in a physics tick add up everything since the previous physics tick, so nothing is lost
/// when frames and physics ticks differ.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer delta (pixels) to axis units.</summary>
    public const float PointerAxisScale = 0.1f;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly StringBuilder _typed = new(16);
    private string _typedText = "";
    private Vector2 _frameLook, _physicsLook;
    private float _frameWheel, _physicsWheel;
    private readonly GameTime _time;

    internal InputState(GameTime time) => _time = time;

    /// <summary>Window size in pixels (set by the desktop; 1920×1080 headless).</summary>
    public Vector2 WindowSize { get; set; } = new(1920, 1080);
    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; } = new(960, 540);
    /// <summary>Pointer movement this frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel movement this frame (notches, up positive).</summary>
    public float Wheel { get; private set; }
    /// <summary>Whether the game wants the pointer captured (first-person play).</summary>
    public bool PointerCaptured { get; set; }
    /// <summary>
    /// Where (window pixels) the window puts the pointer when it next lets it go while it has the focus, or
    /// null for where it was held; the window clears it once used.
    /// </summary>
    public Vector2? FreePointerAt { get; set; }
    /// <summary>Whether the window has the keyboard focus (the desktop sets it).</summary>
    public bool HasFocus { get; set; } = true;
    /// <summary>Text typed this frame (printable characters).</summary>
    public string TypedText => _typedText;

    /// <summary>Pointer position in interface units (1920 × 1080 canvas, origin at the top left).</summary>
    public Vector2 CanvasPointer => CanvasScaler.WindowToCanvas(PointerPosition, WindowSize);

    /// <summary>Pointer position in viewport units (0 to 1, origin at the bottom left).</summary>
    public Vector2 ViewportPointer => new(PointerPosition.X / MathF.Max(1, WindowSize.X), 1f - PointerPosition.Y / MathF.Max(1, WindowSize.Y));

    /// <summary>Held now.</summary>
    public bool IsHeld(Key key) => _keys[(int)key];
    /// <summary>Went down this frame.</summary>
    public bool WentDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    /// <summary>Went up this frame.</summary>
    public bool WentUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    /// <summary>Held now.</summary>
    public bool IsHeld(PointerButton b) => _buttons[(int)b];
    /// <summary>Went down this frame.</summary>
    public bool WentDown(PointerButton b) => _buttons[(int)b] && !_prevButtons[(int)b];
    /// <summary>Went up this frame.</summary>
    public bool WentUp(PointerButton b) => !_buttons[(int)b] && _prevButtons[(int)b];

    /// <summary>
    /// A virtual axis. "Mouse X"/"Mouse Y" follow the pointer while it is captured or dragged with the
    /// left button; "Mouse ScrollWheel" follows the wheel; "Horizontal"/"Vertical" follow A/D, W/S and the arrows.
    /// </summary>
    public float Axis(string name)
    {
        bool physics = _time.InPhysicsTick;
        switch (name)
        {
            case "Mouse X": return (physics ? _physicsLook.X : _frameLook.X) * PointerAxisScale;
            case "Mouse Y": return (physics ? _physicsLook.Y : _frameLook.Y) * PointerAxisScale;
            case "Mouse ScrollWheel": return (physics ? _physicsWheel : _frameWheel) * 0.1f;
            case "Horizontal": return (IsHeld(Key.D) || IsHeld(Key.Right) ? 1 : 0) - (IsHeld(Key.A) || IsHeld(Key.Left) ? 1 : 0);
            case "Vertical": return (IsHeld(Key.W) || IsHeld(Key.Up) ? 1 : 0) - (IsHeld(Key.S) || IsHeld(Key.Down) ? 1 : 0);
            default: return 0;
        }
    }

    // ----- Filled by an input source -----

    /// <summary>Moves the pointer to a window position; the delta is the difference (unless captured, when <see cref="AddPointerDelta"/> is used).</summary>
    public void SetPointer(Vector2 windowPosition)
    {
        PointerDelta += windowPosition - PointerPosition;
        PointerPosition = windowPosition;
    }

    /// <summary>Adds raw pointer movement (captured pointer: the position stays put).</summary>
    public void AddPointerDelta(Vector2 delta) => PointerDelta += delta;

    /// <summary>Sets whether a key is held.</summary>
    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    /// <summary>Sets whether a pointer button is held.</summary>
    public void SetButton(PointerButton b, bool held) => _buttons[(int)b] = held;

    /// <summary>Adds wheel movement.</summary>
    public void AddWheel(float notches) => Wheel += notches;

    /// <summary>Adds typed text.</summary>
    public void AddText(char c)
    {
        if (!char.IsControl(c)) _typed.Append(c);
    }

    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        PointerDelta = Vector2.Zero;
        Wheel = 0;
        _typed.Clear();
    }

    internal void EndPoll()
    {
        _typedText = _typed.Length == 0 ? "" : _typed.ToString();
        var look = PointerCaptured || _buttons[(int)PointerButton.Left] || _prevButtons[(int)PointerButton.Left]
            ? new Vector2(PointerDelta.X, -PointerDelta.Y) : Vector2.Zero;
        _frameLook = look;
        _physicsLook += look;
        _frameWheel = Wheel;
        _physicsWheel += Wheel;
    }

    internal void PhysicsTickDone()
    {
        _physicsLook = Vector2.Zero;
        _physicsWheel = 0;
    }

    /// <summary>Releases everything (focus lost, scene change in a test).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
    }

    // ----- Replays -----

    /// <summary>What stands between two frames: held keys and buttons, pointer, window, focus, capture and the look owed to the next physics tick.</summary>
    public InputSnapshot Snapshot()
    {
        PackKeys(out var lo, out var hi);
        return new InputSnapshot(lo, hi, PackButtons(), PointerPosition, WindowSize, HasFocus, PointerCaptured, _physicsLook, _physicsWheel);
    }

    internal void Restore(in InputSnapshot s)
    {
        UnpackKeys(s.KeysLo, s.KeysHi);
        for (int i = 0; i < _buttons.Length; i++) _buttons[i] = (s.Buttons & (1 << i)) != 0;
        PointerPosition = s.Pointer;
        WindowSize = s.WindowSize;
        HasFocus = s.HasFocus;
        PointerCaptured = s.Captured;
        _physicsLook = s.PhysicsLook;
        _physicsWheel = s.PhysicsWheel;
    }

    /// <summary>Held keys as two bit masks (bit n of the pair is key n).</summary>
    public void PackKeys(out ulong lo, out ulong hi)
    {
        // PERF: once a frame while recording; no allocation.
        lo = 0;
        hi = 0;
        for (int i = 0; i < _keys.Length; i++)
        {
            if (!_keys[i]) continue;
            if (i < 64) lo |= 1UL << i;
            else hi |= 1UL << (i - 64);
        }
    }

    /// <summary>Held pointer buttons as bits (1 left, 2 right, 4 middle).</summary>
    public byte PackButtons() => (byte)((_buttons[0] ? 1 : 0) | (_buttons[1] ? 2 : 0) | (_buttons[2] ? 4 : 0));

    /// <summary>Writes one recorded frame of input as a source would have.</summary>
    public void ApplyRecorded(ulong keysLo, ulong keysHi, byte buttons, bool focus, Vector2 pointer, Vector2 pointerDelta, float wheel, Vector2 windowSize, ReadOnlySpan<char> typed)
    {
        UnpackKeys(keysLo, keysHi);
        for (int i = 0; i < _buttons.Length; i++) _buttons[i] = (buttons & (1 << i)) != 0;
        HasFocus = focus;
        WindowSize = windowSize;
        PointerPosition = pointer;
        PointerDelta = pointerDelta;
        Wheel = wheel;
        foreach (var c in typed) AddText(c);
    }

    /// <summary>The characters typed this frame, copied into <paramref name="into"/>; answers how many.</summary>
    public int CopyTyped(Span<char> into)
    {
        int n = Math.Min(into.Length, _typed.Length);
        for (int i = 0; i < n; i++) into[i] = _typed[i];
        return n;
    }

    private void UnpackKeys(ulong lo, ulong hi)
    {
        for (int i = 0; i < _keys.Length; i++)
            _keys[i] = i < 64 ? (lo & (1UL << i)) != 0 : (hi & (1UL << (i - 64))) != 0;
    }
}

/// <summary>The input state between two frames, as a replay starts from it.</summary>
public readonly record struct InputSnapshot(ulong KeysLo, ulong KeysHi, byte Buttons, Vector2 Pointer, Vector2 WindowSize, bool HasFocus, bool Captured, Vector2 PhysicsLook, float PhysicsWheel);
