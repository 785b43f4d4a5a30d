using System.Globalization;

namespace Range.Platform;

/// <summary>What the player can do with a key or a mouse button, each rebindable.</summary>
public enum GameAction
{
    Fire, AimDownSights, Reload, Pause, Screenshot, FullScreen, DebugView,
    // Watching a replay.
    ReplayPause, ReplaySlower, ReplayFaster, ReplaySeekBack, ReplaySeekForward,
}

/// <summary>A key or a mouse button: what an action is bound to.</summary>
public readonly record struct InputCode(Key Key, PointerButton? Button)
{
    public static InputCode Of(Key key) => new(key, null);
    public static InputCode Of(PointerButton button) => new(Key.None, button);

    /// <summary>Nothing bound.</summary>
    public bool IsNone => Key == Key.None && Button == null;

    /// <summary>The stored name: a key's name ("R", "F12", "Escape", "1"), or mouse-left, mouse-right, mouse-middle.</summary>
    public string Name => Button switch
    {
        PointerButton.Left => "mouse-left",
        PointerButton.Right => "mouse-right",
        PointerButton.Middle => "mouse-middle",
        _ => Key is >= Key.Digit0 and <= Key.Digit9 ? ((int)(Key - Key.Digit0)).ToString(CultureInfo.InvariantCulture) : Key.ToString(),
    };

    /// <summary>Reads a stored or scripted name (case-insensitive); null when it names nothing.</summary>
    public static InputCode? Parse(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "mouse-left": return Of(PointerButton.Left);
            case "mouse-right": return Of(PointerButton.Right);
            case "mouse-middle": return Of(PointerButton.Middle);
        }
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Of(Key.Digit0 + (name[0] - '0'));
        if (!int.TryParse(name, out _) && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key is not Key.None and not Key.Count) return Of(key);
        return null;
    }

    /// <summary>Held in this frame's input.</summary>
    public bool IsHeld(InputState input) => Button is { } b ? input.IsHeld(b) : Key != Key.None && input.IsHeld(Key);

    /// <summary>Went down in this frame's input.</summary>
    public bool WentDown(InputState input) => Button is { } b ? input.WentDown(b) : Key != Key.None && input.WentDown(Key);
}

/// <summary>
/// The actions' bindings, each stored under "Bind" and the action's name ("BindReload" = "T") and read
/// where the action is taken, so a change applies at once. A missing or unreadable entry is the default.
/// </summary>
public static class Bindings
{
    /// <summary>Every action, in the settings' order.</summary>
    public static readonly GameAction[] All = Enum.GetValues<GameAction>();

    /// <summary>The prefix of every binding's stored key.</summary>
    public const string KeyPrefix = "Bind";

    /// <summary>The stored key of an action ("BindReload").</summary>
    public static string StoredKey(GameAction action) => StoredKeys[(int)action];
    private static readonly string[] StoredKeys = All.Select(a => KeyPrefix + a).ToArray();

    /// <summary>The short name a play script uses for an action (fire, aim, reload ...).</summary>
    public static string ScriptName(GameAction action) => ScriptNames[(int)action];
    private static readonly string[] ScriptNames =
        { "fire", "aim", "reload", "pause", "screenshot", "fullscreen", "debug-view", "replay-pause", "replay-slower", "replay-faster", "replay-back", "replay-forward" };

    /// <summary>The action a script's name stands for, or null.</summary>
    public static GameAction? FromScriptName(string name)
    {
        int i = Array.FindIndex(ScriptNames, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        return i < 0 ? null : All[i];
    }

    /// <summary>What an action is bound to when the player has not said.</summary>
    public static InputCode Default(GameAction action) => action switch
    {
        GameAction.Fire => InputCode.Of(PointerButton.Left),
        GameAction.AimDownSights => InputCode.Of(PointerButton.Right),
        GameAction.Reload => InputCode.Of(Key.R),
        GameAction.Pause => InputCode.Of(Key.Escape),
        GameAction.Screenshot => InputCode.Of(Key.F12),
        GameAction.FullScreen => InputCode.Of(Key.F11),
        GameAction.DebugView => InputCode.Of(Key.F3),
        GameAction.ReplayPause => InputCode.Of(Key.K),
        GameAction.ReplaySlower => InputCode.Of(Key.J),
        GameAction.ReplayFaster => InputCode.Of(Key.L),
        GameAction.ReplaySeekBack => InputCode.Of(Key.Left),
        GameAction.ReplaySeekForward => InputCode.Of(Key.Right),
        _ => default,
    };

    /// <summary>What an action is bound to now.</summary>
    public static InputCode Of(PreferenceStore prefs, GameAction action)
    {
        var stored = prefs.GetString(StoredKey(action), "");
        return stored.Length > 0 && InputCode.Parse(stored) is { } code ? code : Default(action);
    }

    /// <summary>Binds an action (stored at once).</summary>
    public static void Bind(PreferenceStore prefs, GameAction action, InputCode code) => prefs.SetString(StoredKey(action), code.Name);

    /// <summary>Puts every action back on its default (the stored entries go).</summary>
    public static void ResetAll(PreferenceStore prefs)
    {
        foreach (var a in All) prefs.DeleteKey(StoredKey(a));
    }

    /// <summary>Whether the action's input went down this frame.</summary>
    public static bool WentDown(GameHost host, GameAction action) => Of(host.Prefs, action).WentDown(host.Input);

    /// <summary>
    /// Whether the input of one of the game's own actions (full screen, screenshot, the debug view) went
    /// down for it: not while the interface takes every key, nor when a control used the key this frame.
    /// </summary>
    public static bool WentDownForTheGame(GameHost host, GameAction action)
    {
        if (host.Interface.TakesEveryKey) return false;
        var code = Of(host.Prefs, action);
        if (code.Button == null && host.Interface.TookKey(code.Key)) return false;
        return code.WentDown(host.Input);
    }

    /// <summary>Whether the action's input is held.</summary>
    public static bool IsHeld(GameHost host, GameAction action) => Of(host.Prefs, action).IsHeld(host.Input);

    /// <summary>
    /// Whether another action of the same kind (play or replay: they are never taken at the same time) is
    /// on the same input, so pressing it would do both.
    /// </summary>
    public static bool InConflict(PreferenceStore prefs, GameAction action)
    {
        var code = Of(prefs, action);
        foreach (var other in All)
            if (other != action && IsReplay(other) == IsReplay(action) && Of(prefs, other) == code) return true;
        return false;
    }

    /// <summary>Whether an action belongs to watching a replay.</summary>
    public static bool IsReplay(GameAction action) => action >= GameAction.ReplayPause;
}
