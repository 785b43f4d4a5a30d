using System.Numerics;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Window;

/// <summary>
/// Fills a frame's input from the window: keys, typed text, pointer (position, or raw movement while
/// captured), buttons, wheel, window size and focus.
/// Every press and release counts, however quickly they follow each other: the changes that arrive
/// between two frames wait in a queue and are handed on one a frame, so a tap shows as a press in one
/// frame and a release in the next, and two fast clicks as two presses.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, int> KeyIndex = BuildKeyIndex();
    private bool _captured;
    private int _skipDelta;
    private (int, int, Vector2) _lastFrame;
    private Vector2? _putAgain;
    // Frames of movement dropped after the window changes its size or place.
    private const int ReshapeSkip = 3;
    private readonly Queue<bool>[] _keyChanges = NewQueues(KeyMap.Length);
    private readonly bool[] _keyNative = new bool[KeyMap.Length];
    private readonly bool[] _keyShown = new bool[KeyMap.Length];
    private readonly int[] _presses = new int[KeyMap.Length];
    private readonly Queue<bool>[] _buttonChanges = NewQueues(3);
    private readonly bool[] _buttonShown = new bool[3];
    private readonly List<(PointerButton Button, bool Down)> _buttonEvents = new();
    private bool _altEnter;

    private static Queue<bool>[] NewQueues(int n)
    {
        var q = new Queue<bool>[n];
        for (int i = 0; i < n; i++) q[i] = new Queue<bool>(4);
        return q;
    }

    /// <summary>The window's key for one of the game's, or null for a key the window does not report.</summary>
    internal static KeyboardKey? Native(Key key)
    {
        foreach (var (k, native) in KeyMap)
            if (k == key) return native;
        return null;
    }

    private static Dictionary<int, int> BuildKeyIndex()
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < KeyMap.Length; i++) d[(int)KeyMap[i].Native] = i;
        d[(int)KeyboardKey.KpEnter] = d[(int)KeyboardKey.Enter];
        return d;
    }

    /// <summary>True once after Alt+Enter went down (the window's own full-screen key).</summary>
    public bool TakeAltEnter()
    {
        bool v = _altEnter;
        _altEnter = false;
        return v;
    }

    /// <summary>Lets the window's every button press and wheel notch through (see <see cref="NativeInputEvents"/>).</summary>
    public static unsafe bool ListenForEveryEvent(out string why) => NativeInputEvents.Install((nint)Raylib.GetWindowHandle(), out why);

    // Hands on at most one change a frame: the oldest that differs from what was shown last.
    private static bool NextShown(Queue<bool> changes, bool shown)
    {
        while (changes.Count > 0)
        {
            bool v = changes.Dequeue();
            if (v != shown) return v;
        }
        return shown;
    }

    /// <summary>
    /// Puts the free pointer at <paramref name="at"/> (window pixels), and again at the next poll: letting the
    /// pointer go moves it back to where it was taken, and once the window has moved or changed size that
    /// move arrives after this one and would have won.
    /// </summary>
    public void PutPointer(Vector2 at)
    {
        Raylib.SetMousePosition((int)at.X, (int)at.Y);
        _putAgain = at;
    }

    /// <summary>Set by the window while it holds the pointer captured.</summary>
    public bool Captured
    {
        get => _captured;
        set
        {
            if (_captured == value) return;
            _captured = value;
            // The first movement after capturing jumps from the old cursor position: skip it.
            _skipDelta = 2;
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        list.AddRange(new[]
        {
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Insert, KeyboardKey.Insert),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Equal, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadAdd, KeyboardKey.KpAdd),
        });
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        return list.ToArray();
    }

    /// <inheritdoc/>
    public void Poll(InputState input)
    {
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.HasFocus = Raylib.IsWindowFocused();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // raylib queues every key press of the poll, even one already released again.
        Array.Clear(_presses);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
            if (KeyIndex.TryGetValue(code, out int at)) _presses[at]++;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, native) = KeyMap[i];
            bool down = Raylib.IsKeyDown(native);
            int presses = _presses[i];
            if (key == Key.Enter)
            {
                down |= Raylib.IsKeyDown(KeyboardKey.KpEnter);
                // Alt+Enter belongs to the window (full screen), not to the focused button.
                if (alt)
                {
                    if (presses > 0) _altEnter = true;
                    down = false;
                    presses = 0;
                }
            }
            var changes = _keyChanges[i];
            bool was = _keyNative[i];
            for (int p = 0; p < presses; p++)
            {
                if (was) changes.Enqueue(false);
                changes.Enqueue(true);
                was = true;
            }
            if (was != down) changes.Enqueue(down);
            _keyNative[i] = down;
            _keyShown[i] = NextShown(changes, _keyShown[i]);
            input.SetKey(key, _keyShown[i]);
        }
        int cp;
        while ((cp = Raylib.GetCharPressed()) > 0)
        {
            if (cp < 0x10000) input.AddText((char)cp);
            else if (cp <= 0x10FFFF)
            {
                int v = cp - 0x10000;
                input.AddText((char)(0xD800 + (v >> 10)));
                input.AddText((char)(0xDC00 + (v & 0x3FF)));
            }
        }
        float wheel;
        if (NativeInputEvents.Installed)
        {
            _buttonEvents.Clear();
            wheel = NativeInputEvents.Drain(_buttonEvents);
            foreach (var (b, down) in _buttonEvents) _buttonChanges[(int)b].Enqueue(down);
            for (int b = 0; b < 3; b++)
            {
                var changes = _buttonChanges[b];
                // Nothing waiting: the state raylib saw is the truth (a press from before the listening began).
                _buttonShown[b] = changes.Count == 0 ? Raylib.IsMouseButtonDown((MouseButton)b) : NextShown(changes, _buttonShown[b]);
                input.SetButton((PointerButton)b, _buttonShown[b]);
            }
        }
        else
        {
            input.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
            input.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
            input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
            wheel = Raylib.GetMouseWheelMove();
        }
        if (wheel != 0) input.AddWheel(wheel);
        // The window changing its size or place (a resize, full screen) moves the captured pointer's centre,
        // which the next movements report as a jump nobody made: those frames' movement is dropped.
        var frame = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
        if (frame != _lastFrame)
        {
            _lastFrame = frame;
            if (_captured) _skipDelta = Math.Max(_skipDelta, ReshapeSkip);
        }
        if (_captured)
        {
            var d = Raylib.GetMouseDelta();
            if (_skipDelta > 0) { _skipDelta--; d = Vector2.Zero; }
            input.AddPointerDelta(d);
        }
        else
        {
            _skipDelta = 0;
            if (_putAgain is { } again) Raylib.SetMousePosition((int)again.X, (int)again.Y);
            input.SetPointer(Raylib.GetMousePosition());
        }
        _putAgain = null;
    }
}
