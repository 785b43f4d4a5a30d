using System.Globalization;
using System.Numerics;

namespace Range.Platform;

/// <summary>What a running step reports after its turn.</summary>
public enum ScriptStepState
{
    /// <summary>Give it another turn before the next frame.</summary>
    Running,
    /// <summary>Finished; the next step starts at once.</summary>
    Done,
}

/// <summary>Input a script puts into the coming frame, as a player would.</summary>
public interface IScriptInput
{
    /// <summary>Moves the pointer to a point in interface units (1920 × 1080 canvas).</summary>
    void MovePointerTo(Vector2 canvasPoint);
    /// <summary>Hands the pointer back to the window (or leaves it where it is, headless).</summary>
    void ReleasePointer();
    /// <summary>Holds or releases a pointer button.</summary>
    void SetButton(PointerButton button, bool held);
    /// <summary>Holds or releases a key.</summary>
    void SetKey(Key key, bool held);
    /// <summary>Types text in the coming frame.</summary>
    void Type(string text);
}

/// <summary>What a step sees while it runs.</summary>
public interface IScriptContext
{
    /// <summary>The game.</summary>
    GameHost Host { get; }
    /// <summary>Host seconds (unscaled: real in a window, the fixed step's headless) since this step began.</summary>
    double StepTime { get; }
    /// <summary>Input for the coming frame.</summary>
    IScriptInput Input { get; }
    /// <summary>True when no window is drawn.</summary>
    bool Headless { get; }
    /// <summary>Writes a line to the run's output and the debug log.</summary>
    void Log(string line);
    /// <summary>Saves the last drawn frame (headless: writes a log line instead).</summary>
    void Screenshot(string path);
}

/// <summary>
/// One line of a play script. <see cref="Step"/> is called once before every frame until it answers
/// <see cref="ScriptStepState.Done"/>; it throws <see cref="ScriptStepFailedException"/> to fail the run.
/// </summary>
public interface IScriptStep
{
    /// <summary>Takes one turn.</summary>
    ScriptStepState Step(IScriptContext context);
}

/// <summary>Thrown by a step that failed; the message says why.</summary>
public sealed class ScriptStepFailedException : Exception
{
    public ScriptStepFailedException() { }
    public ScriptStepFailedException(string message) : base(message) { }
    public ScriptStepFailedException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The words after a step's name; quoted words keep their spaces and are marked as quoted.</summary>
public sealed class ScriptArgs
{
    private readonly IReadOnlyList<(string Text, bool Quoted)> _words;

    /// <summary>Wraps parsed words.</summary>
    public ScriptArgs(IReadOnlyList<(string Text, bool Quoted)> words) => _words = words;

    /// <summary>Number of words.</summary>
    public int Count => _words.Count;
    /// <summary>A word's text.</summary>
    public string this[int index] => _words[index].Text;
    /// <summary>Whether a word was written in double quotes.</summary>
    public bool IsQuoted(int index) => _words[index].Quoted;

    /// <summary>Throws a <see cref="FormatException"/> unless there are between <paramref name="min"/> and <paramref name="max"/> words.</summary>
    public void Expect(int min, int max, string usage)
    {
        if (Count < min || Count > max) throw new FormatException($"expected: {usage}");
    }

    /// <summary>Reads "on" or "off".</summary>
    public bool OnOff(int index)
    {
        if (index < Count)
        {
            if (this[index] == "on") return true;
            if (this[index] == "off") return false;
        }
        throw new FormatException("expected on or off");
    }

    /// <summary>The longest time a step may take: a day is more than any script needs.</summary>
    public const double MaxSeconds = 86400;

    /// <summary>Reads a number of seconds from 0 to <see cref="MaxSeconds"/> (invariant culture).</summary>
    public double Seconds(int index)
    {
        if (index < Count && double.TryParse(this[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            && double.IsFinite(s) && s >= 0 && s <= MaxSeconds) return s;
        throw new FormatException($"'{(index < Count ? this[index] : "")}' is not a number of seconds from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}");
    }
}

/// <summary>Builds a step from its words; throws <see cref="FormatException"/> when they do not fit.</summary>
public delegate IScriptStep ScriptStepFactory(ScriptArgs args);

/// <summary>
/// The steps a play script can use, by name. The desktop registers the basic set; game subsystems add
/// theirs (autoplay, ads ...) without touching the script reader.
/// </summary>
public static class ScriptSteps
{
    private static readonly Dictionary<string, ScriptStepFactory> Factories = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a step.</summary>
    public static void Register(string name, ScriptStepFactory factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Factories) Factories[name] = factory;
    }

    /// <summary>
    /// Adds a step that acts once and finishes: <paramref name="parse"/> checks the words (throwing
    /// <see cref="FormatException"/>) and returns what to do.
    /// </summary>
    public static void RegisterInstant(string name, Func<ScriptArgs, Action<IScriptContext>> parse) =>
        Register(name, args => new InstantStep(parse(args)));

    /// <summary>The factory of a step, or null.</summary>
    public static ScriptStepFactory? Find(string name)
    {
        lock (Factories) return Factories.TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>Names registered so far, sorted.</summary>
    public static IReadOnlyList<string> Names()
    {
        lock (Factories) return Factories.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    private sealed class InstantStep(Action<IScriptContext> act) : IScriptStep
    {
        public ScriptStepState Step(IScriptContext context)
        {
            act(context);
            return ScriptStepState.Done;
        }
    }
}
