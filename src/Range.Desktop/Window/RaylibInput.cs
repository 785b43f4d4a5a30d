using System.Numerics;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Window;

/// <summary>
/// Fills a frame's input from the window: keys, typed text, pointer (position, or raw movement while
/// captured), buttons, wheel, window size and focus.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();
    private bool _captured;
    private int _skipDelta;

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
        return list.ToArray();
    }

    /// <inheritdoc/>
    public void Poll(InputState input)
    {
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.HasFocus = Raylib.IsWindowFocused();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, native) = KeyMap[i];
            bool down = Raylib.IsKeyDown(native);
            // Alt+Enter belongs to the window (full screen), not to the focused button.
            if (key == Key.Enter && alt) down = false;
            if (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter) && !alt) down = true;
            input.SetKey(key, down);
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
        input.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        if (_captured)
        {
            var d = Raylib.GetMouseDelta();
            if (_skipDelta > 0) { _skipDelta--; d = Vector2.Zero; }
            input.AddPointerDelta(d);
        }
        else
        {
            _skipDelta = 0;
            input.SetPointer(Raylib.GetMousePosition());
        }
    }
}
