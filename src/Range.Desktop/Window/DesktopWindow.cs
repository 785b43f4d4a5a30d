using System.Numerics;
using Range.Desktop.Audio;
using Range.Desktop.Rendering;
using Range.Headless.CommandLine;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Window;

/// <summary>
/// The game window: opens it, feeds its input to a host, draws the host's scene (world through the main
/// camera, then every canvas), plays its sound, and handles the window keys (F11 and Alt+Enter full
/// screen, F12 screenshot). A loop of <c>host.Frame(dt); w.DrawFrame(host);</c> until
/// <see cref="ShouldClose"/> is all a caller needs.
/// </summary>
public sealed class DesktopWindow : IGameWindow, IFrameCapture
{
    private static DesktopWindow? _open;
    private readonly object _logGate = new();
    private readonly List<(bool Error, string Text)> _earlyLog = new();
    private readonly RaylibInput _input = new();
    private readonly Task<RaylibAudio?>? _audioTask;
    private readonly TextureLibrary _textures;
    private readonly FontSet _fonts;
    // Made when a scene first shows a world: the start-up screens have none, and its shaders take a while to build.
    private WorldRenderer? _world;
    private readonly BatchRing _batches;
    private readonly InterfaceRenderer _ui;
    private readonly GizmoLines _gizmos = new();
    private RaylibAudio? _audio;
    private bool _audioResolved;
    private GameHost? _host;
    private DebugLog? _log;
    private string? _pendingShot, _shotNotice;
    private bool _pendingShotIsPlayers;
    private (SceneObject Region, string Path, Action<string?> Done)? _pendingRegion;
    private bool _drawing, _fullscreen, _disposed, _uploadsPending = true;
    private (int Width, int Height) _least = (LeastWidth, LeastHeight), _heldFrom = (-1, -1);

    /// <summary>The smallest window the interface is laid out for.</summary>
    public const int LeastWidth = 640, LeastHeight = 360;
    private int _frameCap;

    /// <summary>Opens the window (one per process).</summary>
    public DesktopWindow(WindowOptions o)
    {
        if (_open != null) throw new InvalidOperationException("The game window is already open.");
        Options = o;
        RaylibLog.Install(Write);
        // Work that needs no window runs while the window opens: finding the font, painting textures, the sound device.
        var notes = new List<string>();
        var fontTask = Task.Run(() =>
        {
            var found = FontLocator.Find(o.FontPath, notes: notes);
            return (found.Path, found.From, Glyphs: found.Path != null ? FontSet.Prepare(found.Path, o.ExtraGlyphs) : null);
        });
        _textures = new TextureLibrary(Info, o.TextureArrays);
        if (o.Audio)
        {
            _audioTask = Task.Run(() => RaylibAudio.Open(Info));
        }
        else _audioResolved = true;

        var flags = ConfigFlags.ResizableWindow;
        if (o.HiddenForTests) flags |= ConfigFlags.HiddenWindow;
        if (o.VSync && o.FrameCap == 0) flags |= ConfigFlags.VSyncHint;
        // A busy display server can turn the first connection away; two more tries, a moment apart, before
        // the window counts as impossible. raylib's own account of why goes into the message.
        for (int attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(320, o.Width), Math.Max(200, o.Height), o.Title);
            if (Raylib.IsWindowReady()) break;
            if (attempt == OpenAttempts)
            {
                _audioTask?.Wait();
                _audioTask?.Result?.Dispose();
                throw new InvalidOperationException("The game window could not be opened (is there a display?)." + WhyNotOpened());
            }
            Thread.Sleep(200 * attempt);
            Info($"Window: the display refused the window (try {attempt} of {OpenAttempts}){WhyNotOpened()}");
        }
        _open = this;
        Raylib.SetExitKey(KeyboardKey.Null);
        // A window asked for smaller (a benchmark's) keeps its own size as the least.
        _least = (Math.Min(LeastWidth, Math.Max(320, o.Width)), Math.Min(LeastHeight, Math.Max(200, o.Height)));
        Raylib.SetWindowMinSize(_least.Width, _least.Height);
        GameIcon.ApplyToWindow();
        if (!RaylibInput.ListenForEveryEvent(out var why))
            Info($"Input: a click within one frame may be missed here ({why})");

        var (path, from, glyphs) = fontTask.Result;
        foreach (var n in notes) Error(n);
        if (path != null) Info($"Font found via {from}");
        _fonts = new FontSet(path, Info, Error, o.ExtraGlyphs);
        _fonts.Use(glyphs);
        _fonts.EnsureLoaded();
        _batches = new BatchRing(16, 1024);
        _ui = new InterfaceRenderer(_fonts, _textures);
        FrameCap = !o.VSync && o.FrameCap == 0 ? -1 : o.FrameCap;
        if (o.Fullscreen) ToggleFullscreen();
    }

    private const int OpenAttempts = 3;

    private string WhyNotOpened()
    {
        lock (_logGate)
        {
            var lines = _earlyLog.Where(static l => l.Text.StartsWith("raylib: ", StringComparison.Ordinal)).Select(static l => l.Text[8..]).Distinct().Take(6).ToList();
            return lines.Count == 0 ? "" : " " + string.Join("; ", lines);
        }
    }

    /// <summary>The labels of the last frame drawn, with their size on screen, whether their text overflowed its box or was cut short, and their lines.</summary>
    internal IEnumerable<DrawnLabel> DrawnLabels() => _ui.DrawnLabels();

    /// <summary>The options the window was opened with.</summary>
    public WindowOptions Options { get; }

    /// <summary>The window's input (keys, text, pointer, wheel, size, focus).</summary>
    public IInputSource Input => _input;

    /// <summary>The sound device, or null when there is none (the game runs silent).</summary>
    public IAudioBackend? Audio => ResolveAudio();

    /// <summary>True once the player closed the window.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Whether the window is in full screen.</summary>
    public bool IsFullscreen => _fullscreen;

    /// <summary>Shapes drawn in the last frame's world.</summary>
    public int LastShapeCount => _world?.LastDrawCount ?? 0;

    /// <summary>0: vertical sync on; above 0: a cap in frames per second with vertical sync off; -1: unlimited.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            _frameCap = value;
            if (value == 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(value > 0 ? value : 0);
            }
        }
    }

    /// <summary>Loads extra code points into the font (the texts of every language); the font is rebuilt before the next frame.</summary>
    public void AddGlyphs(IEnumerable<int> codepoints) => _fonts.Add(codepoints);

    private RaylibAudio? ResolveAudio()
    {
        if (_audioResolved) return _audio;
        _audioResolved = true;
        try { _audio = _audioTask!.Result; }
        catch (AggregateException) { _audio = null; Info("Audio: no sound device found; the game runs silent"); }
        return _audio;
    }

    /// <summary>
    /// Shows a host that takes its input elsewhere (a replay): the window's keys and pointer are left to
    /// <see cref="Overlay"/>'s owner, the pointer is never captured and the window keys are not read.
    /// </summary>
    public bool ViewerMode { get; init; }

    /// <summary>The interface's font for text <paramref name="pixelSize"/> pixels high, for <see cref="Overlay"/>.</summary>
    internal Font OverlayFont(float pixelSize) => _fonts.For(pixelSize);

    /// <summary>Drawn over the interface every frame (window width and height in pixels).</summary>
    public Action<int, int>? Overlay { get; set; }

    /// <summary>Connects a host: its input comes from this window and its sound goes to the device.</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        _log = host.Log;
        if (!ViewerMode) host.Options.InputSource = _input;
        host.Capture = this;
        host.Input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        host.Audio.Backend = ResolveAudio();
        host.Audio.MasterVolume = host.Audio.MasterVolume;
        lock (_logGate)
        {
            foreach (var (err, text) in _earlyLog)
                if (err) host.Log.Error(text); else host.Log.Info(text);
            _earlyLog.Clear();
        }
    }

    private void Write(bool error, string text)
    {
        DebugLog? log;
        lock (_logGate)
        {
            log = _log;
            if (log == null) { _earlyLog.Add((error, text)); return; }
        }
        if (error) log.Error(text); else log.Info(text);
    }

    private void Info(string text) => Write(false, text);
    private void Error(string text) => Write(true, text);

    /// <summary>Draws the host's current scene and shows it.</summary>
    public void DrawFrame(GameHost host)
    {
        if (host != _host) Attach(host);
        HoldLeastSize(host);
        if (!ViewerMode)
        {
            HandleWindowKeys(host);
            SyncPointer(host);
        }
        if (_fonts.NeedsRebuild) _fonts.EnsureLoaded();
        _drawing = true;
        Raylib.BeginDrawing();
        Render(host);
        if (_pendingShot != null)
        {
            CapturePending(host);
            _pendingShot = null;
        }
        string? regionProblem = null;
        var region = _pendingRegion;
        _pendingRegion = null;
        if (region != null) regionProblem = CaptureRegion(host, region.Value.Region, region.Value.Path);
        Raylib.EndDrawing();
        region?.Done(regionProblem);
        _drawing = false;
        if (_shotNotice != null)
        {
            Range.Game.ScreenNotice.Show(host, _shotNotice);
            _shotNotice = null;
        }
        _audio?.Pump();
        if (FramesDrawn > 0 && _uploadsPending) _uploadsPending = _textures.UploadOnePending();
        FramesDrawn++;
        if (FramesDrawn == 1) StartBackgroundWork();
    }

    // Painting the textures and making the sounds take longer than opening the window; started once the
    // first frame is up, they do not hold it back on a busy machine.
    private void StartBackgroundWork()
    {
        _textures.StartPainting();
        if (Options.Audio) ThreadPool.QueueUserWorkItem(static _ => Range.Game.SoundBank.Prewarm());
    }

    private void Render(GameHost host)
    {
        var env = host.Scenes.Active?.Environment;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = env != null ? host.Objects.ViewCamera() : null;
        var clear = env == null ? new Colour(0, 0, 0) : cam != null && env.HasSky ? env.FogColour : env.Background;
        // Under a sky the screen is cleared to the fog colour: that is the sky's own colour below the
        // horizon, where its dome ends, so the ground's pixels are never tested against the sky.
        ScreenClear.Frame(new Color(clear.R, clear.G, clear.B, (byte)255));
        if (cam != null && env != null)
        {
            (_world ??= new WorldRenderer(_textures, Info)).Draw(host, cam, env, w, h);
            if (host.DebugView) _gizmos.Draw(host, cam);
        }
        _ui.Draw(host);
        if (Overlay != null)
        {
            // Flat over everything: the world's depth must not hide it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Overlay(w, h);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
    }

    /// <summary>
    /// The least size is only a hint to a window manager, and with none (or one that ignores it) the window
    /// can be made smaller: it is then sized back up at once, and the interface is laid out for the size it
    /// comes back to. A window manager that keeps forcing a smaller size is asked once per size, not fought.
    /// </summary>
    private void HoldLeastSize(GameHost host)
    {
        if (_fullscreen || Raylib.IsWindowFullscreen()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= _least.Width && h >= _least.Height) { _heldFrom = (-1, -1); return; }
        if (_heldFrom == (w, h)) return;
        _heldFrom = (w, h);
        int nw = Math.Max(w, _least.Width), nh = Math.Max(h, _least.Height);
        Raylib.SetWindowSize(nw, nh);
        Info($"Window: made {w}x{h}, smaller than the least {_least.Width}x{_least.Height}; sized back to {nw}x{nh}");
        host.Input.WindowSize = new Vector2(nw, nh);
    }

    private void HandleWindowKeys(GameHost host)
    {
        // Read from the frame's input, where a quick tap of the key is not lost: the bound keys (F11 and
        // F12 unless rebound).
        // A binding being set takes every key, these two included.
        if (_input.TakeAltEnter() && !host.Interface.TakesEveryKey || Bindings.WentDownForTheGame(host, GameAction.FullScreen)) ToggleFullscreen();
        if (Bindings.WentDownForTheGame(host, GameAction.Screenshot))
        {
            var folder = host.Prefs.Folder;
            int lang = Range.Game.LanguageIndex.TryRead(host.Prefs, out var l) ? l : Range.Game.LanguageIndex.English;
            if (folder == null)
            {
                host.Log.Info("Screenshot skipped: the game keeps no data folder in this run");
                _shotNotice = Range.Game.NoticeTexts.ScreenshotNotKept[lang];
                return;
            }
            _pendingShot = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            _pendingShotIsPlayers = true;
        }
    }

    // The picture asked for during this frame (F12, or a script's while drawing): said saved only once the
    // whole file is there, and the notice comes after, so it is not in the picture.
    private void CapturePending(GameHost host)
    {
        var path = _pendingShot!;
        bool players = _pendingShotIsPlayers;
        _pendingShotIsPlayers = false;
        int lang = Range.Game.LanguageIndex.TryRead(host.Prefs, out var l) ? l : Range.Game.LanguageIndex.English;
        try
        {
            Capture(path);
            if (!players) return;
            host.Log.Info($"Screenshot saved: {path}");
            _shotNotice = Range.Game.NoticeTexts.ScreenshotSaved[lang] + path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Screenshot could not be written: {path}: {e.Message}");
            if (players) _shotNotice = Range.Game.StorageTexts.ScreenshotFailed[lang];
        }
    }

    private void SyncPointer(GameHost host)
    {
        bool focused = Raylib.IsWindowFocused();
        bool want = host.Input.PointerCaptured && focused;
        if (want != _input.Captured)
        {
            if (want)
            {
                // The system puts the pointer back where it was taken when it lets it go, and that move reaches
                // the game after the window has set it to the centre: take it at the centre, so both agree and a
                // click on the freed pointer lands where it is drawn (not on a button where play was started).
                Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
                Raylib.DisableCursor();
            }
            else Raylib.EnableCursor();
            _input.Captured = want;
        }
        // A free pointer goes where the game asked for it (the pause panel's RESUME), whether it was let go in
        // this frame or just before (an ad closed over the panel gives it back to play for a moment), unless
        // the player is in another window.
        if (!want && focused && host.Input.FreePointerAt is { } at) _input.PutPointer(at);
        host.Input.FreePointerAt = null;
    }

    /// <summary>Saves the last drawn frame as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        if (_drawing) { _pendingShot = path; return; }
        // The back buffer is gone after the swap: draw the same frame again and read it before showing it.
        Raylib.BeginDrawing();
        try
        {
            if (_host != null) Render(_host);
            Capture(path);
        }
        finally { Raylib.EndDrawing(); }
    }

    /// <inheritdoc/>
    public void SaveRegion(SceneObject region, string path, Action<string?> done) => _pendingRegion = (region, path, done);

    /// <summary>
    /// Writes an interface object as a PNG: the object and what it holds drawn again on their own, over the
    /// colour of what they lie on, so nothing drawn over them on the screen (an ad, a button, a notice) is in
    /// the picture. Answers null, or why it could not be written.
    /// </summary>
    private string? CaptureRegion(GameHost host, SceneObject region, string path)
    {
        if (region.Rect is not { } rect) return "nothing to save";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        int w = Math.Max(1, (int)host.Input.WindowSize.X), h = Math.Max(1, (int)host.Input.WindowSize.Y);
        float k = CanvasScaler.Scale(host.Input.WindowSize);
        var r = rect.WorldRect;
        var crop = new Rectangle(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        crop.X = Math.Clamp(MathF.Floor(crop.X), 0, w - 1);
        crop.Y = Math.Clamp(MathF.Floor(crop.Y), 0, h - 1);
        crop.Width = Math.Clamp(MathF.Ceiling(crop.Width), 1, w - crop.X);
        crop.Height = Math.Clamp(MathF.Ceiling(crop.Height), 1, h - crop.Y);
        Rlgl.DrawRenderBatchActive();
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return "no room to draw the picture in";
        try
        {
            var under = Backdrop(region);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(under.R, under.G, under.B, (byte)255));
            _ui.DrawAlone(host, region);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // A texture's rows run bottom up; the picture keeps no see-through pixels.
                Raylib.ImageFlipVertical(ref img);
                Raylib.ImageCrop(ref img, crop);
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                var picture = img;
                ScreenshotFile.Save(path, temp => Raylib.ExportImage(picture, temp));
                return null;
            }
            catch (IOException e) { return e.Message; }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    // The colour of the nearest object under a region that paints one: what shows at its rounded corners.
    private static Colour Backdrop(SceneObject region)
    {
        for (var p = region.Parent; p != null; p = p.Parent)
            if (p.Get<Range.Platform.Image>() is { Enabled: true } img && img.Colour.A > 0) return img.Colour;
        return new Colour(0, 0, 0);
    }

    /// <summary>Writes the frame being drawn as a whole PNG; throws an <see cref="IOException"/> when it could not be.</summary>
    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try { ScreenshotFile.Save(path, temp => Raylib.ExportImage(img, temp)); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Switches between the window and full screen (borderless, at the monitor's own resolution).</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_host != null && _host.Audio.Backend == _audio) _host.Audio.Backend = null;
        if (_host != null && _host.Options.InputSource == _input) _host.Options.InputSource = null;
        _ui.ToString();
        _world?.Dispose();
        _batches.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        ResolveAudio()?.Dispose();
        NativeInputEvents.Uninstall();
        Raylib.CloseWindow();
        RaylibLog.Redirect(null);
        _open = null;
    }
}
