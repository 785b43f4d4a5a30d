using System.Numerics;
using Range.Platform;

namespace Range.Headless.Scripting;

/// <summary>
/// Plays a script as a player would: before each frame the current step takes its turn, and what it
/// presses reaches the game as input of that frame (merged after the window's own input, if any).
/// Step times are host seconds, so a script runs on while the game is paused.
/// </summary>
public sealed class ScriptRunner : IInputSource, IScriptContext, IScriptInput
{
    private readonly IReadOnlyList<ScriptLine> _lines;
    private readonly Action<string>? _screenshot;
    private readonly TextWriter _out;
    private readonly List<Key> _heldKeys = new();
    private readonly List<Key> _releasedKeys = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _releasedButtons = new bool[3];
    private string _typed = "";
    private Vector2? _pointer;
    private int _index;
    private double _stepTime;

    /// <summary>A runner for <paramref name="lines"/> on <paramref name="host"/>; <paramref name="screenshot"/> is null headless.</summary>
    public ScriptRunner(GameHost host, IReadOnlyList<ScriptLine> lines, Action<string>? screenshot, TextWriter output)
    {
        Host = host;
        _lines = lines;
        _screenshot = screenshot;
        _out = output;
    }

    /// <inheritdoc/>
    public GameHost Host { get; }
    /// <inheritdoc/>
    public double StepTime => _stepTime;
    /// <inheritdoc/>
    public IScriptInput Input => this;
    /// <inheritdoc/>
    public bool Headless => _screenshot == null;

    /// <summary>True once every step is done.</summary>
    public bool Finished => Failure == null && _index >= _lines.Count;
    /// <summary>Why the run failed, naming the step; null while it has not.</summary>
    public string? Failure { get; private set; }
    /// <summary>The step running now, or null at the end.</summary>
    public ScriptLine? Current => _index < _lines.Count ? _lines[_index] : null;

    /// <summary>Gives the current step (and any that finish at once after it) its turn before a frame.</summary>
    public void BeforeFrame()
    {
        if (Failure != null) return;
        while (_index < _lines.Count)
        {
            var line = _lines[_index];
            ScriptStepState state;
            try { state = line.Step.Step(this); }
            catch (ScriptStepFailedException e) { Fail(line, e.Message); return; }
            catch (Exception e) { Fail(line, $"{e.GetType().Name}: {e.Message}"); return; }
            if (state == ScriptStepState.Running) return;
            _index++;
            _stepTime = 0;
        }
    }

    /// <summary>Counts a frame's host time towards the current step.</summary>
    public void AfterFrame(double hostDelta) => _stepTime += hostDelta;

    /// <summary>Marks the run failed at the current step (e.g. the frame limit came first).</summary>
    public void FailCurrent(string reason)
    {
        if (Failure != null) return;
        if (Current is { } line) Fail(line, reason);
        else Failure = reason;
    }

    private void Fail(ScriptLine line, string reason)
    {
        Failure = $"script {line.Describe()}: {reason}";
        Host.Log.Error(Failure);
    }

    /// <inheritdoc/>
    public void Log(string line)
    {
        _out.WriteLine(line);
        Host.Log.Info(line);
    }

    /// <inheritdoc/>
    public void Screenshot(string path)
    {
        if (_screenshot == null) Log($"screenshot {path}: no window in a headless run, nothing saved");
        else _screenshot(path);
    }

    // ----- IScriptInput: remembered here, written into the frame by Poll -----

    void IScriptInput.MovePointerTo(Vector2 canvasPoint) => _pointer = canvasPoint;
    void IScriptInput.ReleasePointer() => _pointer = null;

    void IScriptInput.SetButton(PointerButton button, bool held)
    {
        _buttons[(int)button] = held;
        if (!held) _releasedButtons[(int)button] = true;
    }

    void IScriptInput.SetKey(Key key, bool held)
    {
        if (held) { if (!_heldKeys.Contains(key)) _heldKeys.Add(key); }
        else if (_heldKeys.Remove(key)) _releasedKeys.Add(key);
    }

    void IScriptInput.Type(string text) => _typed += text;

    /// <inheritdoc/>
    public void Poll(InputState input)
    {
        if (_pointer is { } p) input.SetPointer(CanvasScaler.CanvasToWindow(p, input.WindowSize));
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i]) input.SetButton((PointerButton)i, true);
            else if (_releasedButtons[i]) input.SetButton((PointerButton)i, false);
            _releasedButtons[i] = false;
        }
        foreach (var k in _heldKeys) input.SetKey(k, true);
        foreach (var k in _releasedKeys) input.SetKey(k, false);
        _releasedKeys.Clear();
        foreach (var c in _typed) input.AddText(c);
        _typed = "";
    }
}

/// <summary>Polls several input sources in turn; later ones win where they set the same thing.</summary>
public sealed class MergedInput(params IInputSource[] sources) : IInputSource
{
    /// <inheritdoc/>
    public void Poll(InputState input)
    {
        foreach (var s in sources) s.Poll(input);
    }
}
