using System.Diagnostics;
using System.Numerics;
using Range.Game;
using Range.Headless.CommandLine;
using Range.Platform;
using Range.Platform.Replays;
using Raylib_cs;

namespace Range.Desktop.Window;

/// <summary>
/// Plays a replay in the window like a film of the run, from the briefing's PLAY: the player's own view
/// with its crosshair, gun and shots, and a bar along the bottom to pause, change the speed (0.25× to 4×)
/// and seek on a timeline. The replay drives the game; the window's own mouse and keys only drive the
/// bar: Space pauses, Left and Right seek 5 s, Up and Down change the speed, Home starts the run again,
/// and so do the keys the player bound to the replay's actions (K pauses, J and L change the speed,
/// unless rebound). The bar goes after a few still seconds and comes back at a move of the mouse or a key.
/// </summary>
internal sealed class ReplayViewer : IDisposable
{
    private static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    private static readonly string[] SpeedTexts = { "0.25×", "0.5×", "1×", "2×", "4×" };
    /// <summary>The bar's height in window pixels; the in-play display keeps its bottom boxes above it.</summary>
    internal const int BarHeight = 72;
    private readonly ReplayFilm _film;
    private bool _paused, _dragging;
    private int _speed = 2;
    private readonly PreferenceStore _playerPrefs;
    private readonly ReplayBarShow _show = new();
    private Vector2 _lastPointer = new(float.NaN);
    private DesktopWindow? _window;

    private ReplayViewer(ReplayFile file, PreferenceStore? playerPrefs)
    {
        _playerPrefs = playerPrefs ?? new PreferenceStore(null, new DebugLog());
        _film = new ReplayFilm(file, host => host.Options.ReservedBottom = BarHeight);
    }

    /// <summary>Opens the window and plays until it is closed (or <see cref="ReplayWatch.Frames"/> frames are drawn); answers the exit code.</summary>
    public static int Run(ReplayWatch watch)
    {
        var viewer = new ReplayViewer(watch.File, watch.PlayerPrefs);
        using var window = new DesktopWindow(new WindowOptions
        {
            Fullscreen = watch.Fullscreen,
            Title = "Replay - " + Path.GetFileNameWithoutExtension(watch.Path),
            ExtraGlyphs = new Deferred<int>(GameGlyphs.All),
        })
        { ViewerMode = true };
        viewer._window = window;
        window.Overlay = viewer.DrawBar;
        long frames = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (!window.ShouldClose)
            {
                if (watch.Frames is int limit && frames >= limit) break;
                double now = clock.Elapsed.TotalSeconds;
                double dt = frames == 0 ? 0 : Math.Min(now - last, 0.25);
                last = now;
                viewer.HandleInput(dt);
                viewer.Advance(dt);
                if (!watch.Fullscreen) viewer.FollowRecordedSize();
                window.DrawFrame(viewer._film.Host);
                frames++;
            }
            if (watch.Screenshot != null) window.SaveScreenshot(watch.Screenshot);
        }
        finally { viewer.Dispose(); }
        return ExitCodes.Ok;
    }

    // The interface is laid out for the window the run was played in: the film keeps that window's size.
    private void FollowRecordedSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (FilmSize(_film.Host.Input.WindowSize, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)) is not var (w, h)) return;
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(w, h);
            KeepOnScreen(w, h);
        }
    }

    /// <summary>
    /// The window's size for a run recorded at <paramref name="recorded"/>: that size, each side at most
    /// the largest window the game opens and the screen's own (when known: above 0), or null when the
    /// recorded size is no window (too small, not a number), and the window keeps its size. A replay's
    /// size comes from its file: a made-up one of a billion pixels a side must not reach the window.
    /// </summary>
    internal static (int Width, int Height)? FilmSize(Vector2 recorded, int screenWidth, int screenHeight)
    {
        if (!(recorded.X >= WindowSize.LeastWidth && recorded.Y >= WindowSize.LeastHeight)) return null;
        return (Side(recorded.X, screenWidth), Side(recorded.Y, screenHeight));
    }

    private static int Side(float recorded, int screen)
    {
        int most = screen > 0 ? Math.Min(screen, WindowSize.MaxSide) : WindowSize.MaxSide;
        return (int)Math.Min(recorded, Math.Max(most, 1));
    }

    // A window grown to the run's size stays on its screen, moved back as far as it fits (a run played at
    // full HD on a full-HD screen had its bar below the screen's edge).
    private static void KeepOnScreen(int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        var at = Raylib.GetWindowPosition();
        float x = Math.Clamp(at.X, origin.X, origin.X + Math.Max(0, mw - w));
        float y = Math.Clamp(at.Y, origin.Y, origin.Y + Math.Max(0, mh - h));
        if (x != at.X || y != at.Y) Raylib.SetWindowPosition((int)x, (int)y);
    }

    private void Advance(double dt)
    {
        if (_paused || _dragging) return;
        _film.Advance(dt * Speeds[_speed]);
        if (_film.Finished) _paused = true;
    }

    private void Seek(double seconds) => _film.Seek(seconds);

    // ----- The bar -----

    internal static Rectangle Bar(int w, int h) => new(0, h - BarHeight, w, BarHeight);

    // Where the bar is drawn this frame: lower by as much of it as has slid away.
    private int Drop => (int)MathF.Round((1f - _show.Up) * BarHeight);
    private static Rectangle PlayButton(int w, int h) => new(16, h - BarHeight + 12, 48, 48);
    // On a narrow window the speed buttons give up room so the timeline keeps some and the time its place.
    private static int SpeedStep(int w) => Math.Clamp((w - 80 - 20 - 120 - 190) / Speeds.Length, 48, 74);
    private static int SpeedFont(int w) => SpeedStep(w) >= 66 ? 20 : 16;
    private static Rectangle SpeedButton(int w, int h, int i) => new(80 + i * SpeedStep(w), h - BarHeight + 16, SpeedStep(w) - 6, 40);
    private static Rectangle Timeline(int w, int h)
    {
        int x = 80 + Speeds.Length * SpeedStep(w) + 20;
        return new(x, h - BarHeight + 30, Math.Max(60, w - x - 190), 12);
    }

    // Whether the bar's own key for an action, or the input the player bound to it, went down this frame.
    private bool Pressed(GameAction action, Key barKey)
    {
        var bar = RaylibInput.Native(barKey);
        if (bar is { } b && Raylib.IsKeyPressed(b) && BarKeyIsFree(_playerPrefs, action, barKey)) return true;
        var code = Bindings.Of(_playerPrefs, action);
        if (code.Button is { } button) return Raylib.IsMouseButtonPressed((MouseButton)(int)button);
        return RaylibInput.Native(code.Key) is { } key && key != bar && Raylib.IsKeyPressed(key);
    }

    /// <summary>
    /// Whether the bar's own key for <paramref name="action"/> still does it: not when the player bound
    /// another of the replay's actions to that key (Space to go faster, say), which then has it alone.
    /// </summary>
    internal static bool BarKeyIsFree(PreferenceStore prefs, GameAction action, Key barKey)
    {
        foreach (var other in Bindings.All)
            if (other != action && Bindings.IsReplay(other) && Bindings.Of(prefs, other) == InputCode.Of(barKey)) return false;
        return true;
    }

    private void HandleInput(double dt)
    {
        ShowOrHideBar(dt);
        if (Pressed(GameAction.ReplayPause, Key.Space)) TogglePause();
        if (Pressed(GameAction.ReplaySeekForward, Key.Right)) Seek(_film.Seconds + 5);
        if (Pressed(GameAction.ReplaySeekBack, Key.Left)) Seek(_film.Seconds - 5);
        if (Pressed(GameAction.ReplayFaster, Key.Up)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (Pressed(GameAction.ReplaySlower, Key.Down)) _speed = Math.Max(0, _speed - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) Seek(0);

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var line = Timeline(w, h);
        var grip = new Rectangle(line.X - 8, line.Y - 14, line.Width + 16, line.Height + 28);
        // A click on a bar that is not up only brings it back.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && _show.Up >= 1f)
        {
            if (Raylib.CheckCollisionPointRec(m, PlayButton(w, h))) TogglePause();
            for (int i = 0; i < Speeds.Length; i++)
                if (Raylib.CheckCollisionPointRec(m, SpeedButton(w, h, i))) _speed = i;
            if (Raylib.CheckCollisionPointRec(m, grip)) _dragging = true;
        }
        if (_dragging)
        {
            Seek((m.X - line.X) / line.Width * _film.Total);
            if (!Raylib.IsMouseButtonDown(MouseButton.Left)) _dragging = false;
        }
    }

    private void ShowOrHideBar(double dt)
    {
        var m = Raylib.GetMousePosition();
        bool moved = !float.IsNaN(_lastPointer.X) && m != _lastPointer;
        _lastPointer = m;
        bool used = moved || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)
            || Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool over = Raylib.IsCursorOnScreen() && Raylib.CheckCollisionPointRec(m, Bar(w, h));
        bool wasUp = _show.Wanted;
        // Paused partway, the viewer is using the bar: it stays. At the film's end it goes, for the end panel.
        _show.Step(dt, used, over || _dragging || _paused && !_film.Finished);
        // The in-play display's boxes sit above the bar only while it is up; nothing that can be pressed moves.
        _film.Host.Options.ReservedBottom = BarHeight * _show.Up;
        if (wasUp != _show.Wanted)
        {
            if (_show.Wanted) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    private void TogglePause()
    {
        if (_paused && _film.Finished) Seek(0);
        _paused = !_paused;
    }

    private static readonly Color Panel = new(12, 16, 22, 215);
    private static readonly Color Face = new(44, 52, 64, 255);
    private static readonly Color Lit = new(236, 178, 52, 255);
    private static readonly Color Ink = new(235, 238, 242, 255);
    private static readonly Color Good = new(90, 200, 110, 255);
    private static readonly Color Bad = new(225, 70, 60, 255);

    private void DrawBar(int w, int h)
    {
        if (_show.Up <= 0f) return;
        // Laid out where it rests, drawn as far down as it has slid.
        h += Drop;
        Raylib.DrawRectangleRec(Bar(w, h), Panel);
        var play = PlayButton(w, h);
        Raylib.DrawRectangleRounded(play, 0.25f, 6, Face);
        var c = new Vector2(play.X + play.Width / 2, play.Y + play.Height / 2);
        if (_paused)
            Raylib.DrawTriangle(c + new Vector2(-9, -13), c + new Vector2(-9, 13), c + new Vector2(14, 0), Ink);
        else
        {
            Raylib.DrawRectangle((int)c.X - 11, (int)c.Y - 13, 8, 26, Ink);
            Raylib.DrawRectangle((int)c.X + 3, (int)c.Y - 13, 8, 26, Ink);
        }
        for (int i = 0; i < Speeds.Length; i++)
        {
            var r = SpeedButton(w, h, i);
            Raylib.DrawRectangleRounded(r, 0.25f, 6, i == _speed ? Lit : Face);
            Text(SpeedTexts[i], r, SpeedFont(w), i == _speed ? Panel with { A = 255 } : Ink);
        }
        var line = Timeline(w, h);
        Raylib.DrawRectangleRounded(line, 1f, 6, Face);
        double total = _film.Total;
        float t = total > 0 ? (float)Math.Min(1, _film.Seconds / total) : 0;
        Raylib.DrawRectangleRounded(line with { Width = line.Width * t }, 1f, 6, Lit);
        // Each second the recording checked: a tick under the line, red where the playback differed.
        if (_film.DivergedAt is double bad && total > 0)
            Raylib.DrawRectangle((int)(line.X + line.Width * (float)(bad / total)) - 2, (int)line.Y - 10, 4, (int)line.Height + 20, Bad);
        Raylib.DrawCircle((int)(line.X + line.Width * t), (int)(line.Y + line.Height / 2), 11, Ink);
        string time = $"{Clock(_film.Seconds)} / {Clock(total)}";
        Text(time, new Rectangle(w - 180, h - BarHeight + 16, 140, 40), 22, Ink);
        Raylib.DrawCircle(w - 22, h - BarHeight + 37, 7, _film.DivergedAt == null ? Good : Bad);
    }

    // Text in the game's own font, centred in a box.
    private void Text(string text, Rectangle box, float size, Color colour)
    {
        var font = _window?.OverlayFont(size) ?? Raylib.GetFontDefault();
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        var at = new Vector2(MathF.Round(box.X + (box.Width - measured.X) / 2), MathF.Round(box.Y + (box.Height - measured.Y) / 2));
        Raylib.DrawTextEx(font, text, at, size, 0, colour);
    }

    public void Dispose() => _film.Dispose();

    private static string Clock(double seconds)
    {
        int s = (int)Math.Floor(seconds);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
