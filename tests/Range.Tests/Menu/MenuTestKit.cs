/*
 * Gives the menu tests a game host without a window and input they control frame by frame.
 * MenuHost creates the host with a fixed seed, lets the test seed the preferences, and then loads
 * scenes and runs frames on request. Its click, key and typing helpers change TestInput, which the
 * host reads through Poll, so nothing happens until a frame runs.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;

namespace Range.Tests.Menu;

/// <summary>Input a test drives by hand: a pointer, the left button, keys, typed text and the wheel.</summary>
internal sealed class TestInput : IInputSource
{
    public Vector2 Pointer = new(960, 540);
    public bool Left;
    public readonly HashSet<Key> Keys = new();
    public string Typed = "";
    public float Wheel;

    /// <summary>
    /// The pointer, button and keys are states and are sent again on every poll, while typed text
    /// and wheel movement are events and are cleared once delivered, or they would repeat each
    /// frame.
    /// </summary>
    public void Poll(InputState s)
    {
        s.SetPointer(Pointer);
        s.SetButton(PointerButton.Left, Left);
        for (var k = Key.None + 1; k < Key.Count; k++) s.SetKey(k, Keys.Contains(k));
        foreach (var c in Typed) s.AddText(c);
        Typed = "";
        if (Wheel != 0) { s.AddWheel(Wheel); Wheel = 0; }
    }
}

/// <summary>A headless game host with hand-driven input, for the menus.</summary>
internal sealed class MenuHost : IDisposable
{
    public readonly TestInput Input = new();
    public readonly GameHost Host;
    public readonly RecordingShell Shell = new();

    public MenuHost(Action<PreferenceStore>? prefs = null)
    {
        Host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, Shell = Shell, InputSource = Input });
        // Runs before any scene is loaded, so a scene finds these values when it opens.
        prefs?.Invoke(Host.Prefs);
    }

    public PreferenceStore Prefs => Host.Prefs;

    public MenuHost Load(string scene, int frames = 2)
    {
        Host.Scenes.LoadNow(scene);
        Host.RunFrames(frames);
        return this;
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public SceneObject Obj(string name) => Host.Objects.FindByNameIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");

    public T Find<T>() where T : class => Host.Objects.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Presses and releases the left button over an object's centre, as a player would.</summary>
    public void Click(string name) => Click(Obj(name));

    public void Click(SceneObject o)
    {
        // The centre is taken once, before the press. Press and release each get a frame, so a
        // click costs two frames and leaves the pointer on the object.
        Input.Pointer = o.Rect!.WorldRect.Center;
        Input.Left = true;
        Frames();
        Input.Left = false;
        Frames();
    }

    public void Key(Key k)
    {
        Input.Keys.Add(k);
        Frames();
        Input.Keys.Remove(k);
        Frames();
    }

    public void Type(string text)
    {
        Input.Typed = text;
        Frames();
    }

    public string Text(string name) => Obj(name).Get<TextLabel>()!.Text;

    public void Dispose() => Host.Dispose();
}
