/*
 * Registers the step words of a play script with ScriptSteps, each with a factory that checks its
 * arguments while the script is parsed and hands back the step or action to run later. A factory's
 * FormatException becomes a syntax error with the line number, whereas a step that fails while
 * playing throws ScriptStepFailedException, which ends the run. ScriptRunner calls Step once
 * before a frame: Running lets that frame happen, Done moves straight on to the next step in the
 * same turn. Steps that press something therefore return Running after each change, so that a
 * frame sees it before the next change. The stateful steps never reset their phase, so one
 * instance serves one script line and one playback.
 */
using System.Globalization;
using Range.Platform;

namespace Range.Headless.Scripting;

/// <summary>The steps every play script has: click, key, hold, type, wait, expect, expect-stored, screenshot, online.</summary>
public static class BasicSteps
{
    /// <summary>How long a click or an expect waits for what it looks for, by default.</summary>
    public const double DefaultWait = 2.0;

    /// <summary>
    /// 0 until the first registration, then 1 for the life of the process; touched through
    /// Interlocked only.
    /// </summary>
    private static int _registered;

    /// <summary>Registers the basic steps once per process.</summary>
    public static void EnsureRegistered()
    {
        // Exchange hands the old value to one caller only, so parsing several scripts, even on
        // several threads, registers each word once.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ScriptSteps.Register("click", ParseClick);
        ScriptSteps.Register("key", a =>
        {
            a.Expect(1, 1, "key NAME");
            // Holder resolves the name right here, so an unknown key is reported while the script
            // is parsed and not halfway through the run.
            return new HoldStep(Holder(a[0]), 0);
        });
        ScriptSteps.Register("hold", a =>
        {
            a.Expect(2, 2, "hold NAME SECONDS");
            return new HoldStep(Holder(a[0]), a.Seconds(1));
        });
        // Press and release apart, so other steps (a screenshot while aiming) run in between.
        ScriptSteps.RegisterInstant("press", a =>
        {
            a.Expect(1, 1, "press NAME");
            var hold = Holder(a[0]);
            // The runner keeps the key or button down and sends it again with every Poll until a
            // release step names it, so later steps play with it held.
            return ctx => hold(ctx, true);
        });
        ScriptSteps.RegisterInstant("release", a =>
        {
            a.Expect(1, 1, "release NAME");
            var hold = Holder(a[0]);
            return ctx => hold(ctx, false);
        });
        ScriptSteps.Register("type", a =>
        {
            a.Expect(1, 1, "type \"TEXT\"");
            // Demanding quotes keeps the text one argument with its spaces intact, and lets it
            // contain a # that would otherwise start a comment.
            if (!a.IsQuoted(0)) throw new FormatException("the text to type goes in double quotes");
            return new TypeStep(a[0]);
        });
        ScriptSteps.Register("wait", a =>
        {
            a.Expect(1, 1, "wait SECONDS");
            return new WaitStep(a.Seconds(0));
        });
        ScriptSteps.Register("expect", a =>
        {
            a.Expect(1, 2, "expect \"TEXT\" [SECONDS]");
            if (!a.IsQuoted(0)) throw new FormatException("the expected text goes in double quotes");
            return new ExpectStep(a[0], a.Count > 1 ? a.Seconds(1) : DefaultWait);
        });
        ScriptSteps.Register("expect-visible", a =>
        {
            a.Expect(1, 2, "expect-visible \"TEXT\" [SECONDS]");
            if (!a.IsQuoted(0)) throw new FormatException("the expected text goes in double quotes");
            return new ExpectStep(a[0], a.Count > 1 ? a.Seconds(1) : DefaultWait, visible: true);
        });
        ScriptSteps.RegisterInstant("expect-stored", a =>
        {
            a.Expect(2, 2, "expect-stored KEY VALUE");
            // Copied out while parsing; the comparison itself waits until the step's turn comes.
            string key = a[0], value = a[1];
            return ctx => CheckStored(ctx.Host.Prefs, key, value);
        });
        ScriptSteps.RegisterInstant("screenshot", a =>
        {
            a.Expect(1, 1, "screenshot FILE");
            string path = a[0];
            // In a headless run the context only logs that nothing was saved, so the same script
            // plays with or without a window.
            return ctx => ctx.Screenshot(path);
        });
        ScriptSteps.RegisterInstant("online", a =>
        {
            a.Expect(1, 1, "online on|off");
            // Read outside the returned lambda, so the argument is settled before the first step
            // runs.
            bool on = a.OnOff(0);
            return ctx => ctx.Host.Reachability.Override(on);
        });
    }

    /// <summary>
    /// Quoting decides between the two forms: a quoted text is a label, optionally with a position
    /// among equal labels, while a bare word has to be an object name behind an @.
    /// </summary>
    private static IScriptStep ParseClick(ScriptArgs a)
    {
        a.Expect(1, 2, "click \"TEXT\" [N] or click @NAME");
        if (!a.IsQuoted(0))
        {
            if (a.Count != 1 || a[0].Length < 2 || a[0][0] != '@') throw new FormatException("expected: click \"TEXT\" [N] or click @NAME");
            return new ClickStep(null, a[0][1..], 1);
        }
        int n = 1;
        // NumberStyles.None accepts bare digits only, so "+2" and "-1" fail to parse, and "0"
        // fails the range test because positions count from 1. With no second argument n stays 1,
        // the first match.
        if (a.Count == 2 && (!int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out n) || n < 1))
            throw new FormatException($"'{a[1]}' is not a position (1, 2, ...)");
        return new ClickStep(a[0], null, n);
    }

    /// <summary>
    /// Extra spellings that ParseKey tries before the enum's own names. Shift, Ctrl, Control and
    /// Alt stand for the left-hand key.
    /// </summary>
    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape, ["Return"] = Key.Enter, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt, ["Del"] = Key.Delete,
    };

    /// <summary>A pointer button by its name (mouse-left, mouse-right, mouse-middle), or null.</summary>
    internal static PointerButton? ParseButton(string name) => name.ToLowerInvariant() switch
    {
        "mouse-left" => PointerButton.Left,
        "mouse-right" => PointerButton.Right,
        "mouse-middle" => PointerButton.Middle,
        _ => null,
    };

    /// <summary>Holds or lets go of the key or pointer button of a name.</summary>
    private static Action<IScriptContext, bool> Holder(string name)
    {
        // An action's name (reload, fire ...) stands for whatever it is bound to when the step runs.
        if (Bindings.FromScriptName(name) is { } action)
            return (ctx, held) =>
            {
                var code = Bindings.Of(ctx.Host.Prefs, action);
                // A binding is either a pointer button or a key; the key is used only when no
                // button is set.
                if (code.Button is { } b) ctx.Input.SetButton(b, held);
                else ctx.Input.SetKey(code.Key, held);
            };
        if (ParseButton(name) is { } button) return (ctx, held) => ctx.Input.SetButton(button, held);
        // Tried last, after actions and pointer buttons, because ParseKey throws on a name it does
        // not know. An action's name therefore wins over a key spelled the same.
        var key = ParseKey(name);
        return (ctx, held) => ctx.Input.SetKey(key, held);
    }

    /// <summary>A key by its name (Escape, Enter, F11, A, 1 ...), case-insensitive.</summary>
    internal static Key ParseKey(string name)
    {
        if (KeyAliases.TryGetValue(name, out var alias)) return alias;
        // Counts on Digit0 to Digit9 being consecutive in the enum: "7" gives Digit0 + 7. It must
        // come before the enum lookup, which refuses numbers.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // Enum.TryParse also accepts numeric text such as "12" and would return whichever key has
        // that value, hence the int test. None and Count are enum members but not keys to press.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key is not Key.None and not Key.Count
            && !int.TryParse(name, out _)) return key;
        throw new FormatException($"unknown key '{name}'");
    }

    /// <summary>
    /// Compares according to the type the value was stored with, not the look of the expected text.
    /// It checks once and throws on a mismatch, with no waiting as in expect, so a script must let
    /// the game store the value first.
    /// </summary>
    internal static void CheckStored(PreferenceStore prefs, string key, string expected)
    {
        var type = prefs.TypeOf(key) ?? throw new ScriptStepFailedException($"nothing is stored under \"{key}\"");
        if (type == StoredType.Int)
        {
            int actual = prefs.GetInt(key);
            // The text has to be a whole number: "3.0" fails against a stored int 3.
            if (!int.TryParse(expected, NumberStyles.Integer, CultureInfo.InvariantCulture, out int want))
                throw new ScriptStepFailedException($"\"{key}\" holds the int {actual}; '{expected}' is not an int");
            if (actual != want) throw new ScriptStepFailedException($"\"{key}\" holds {actual}, not {want}");
            return;
        }
        if (type == StoredType.Float)
        {
            float actual = prefs.GetFloat(key);
            if (!float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float want))
                throw new ScriptStepFailedException($"\"{key}\" holds the float {actual.ToString(CultureInfo.InvariantCulture)}; '{expected}' is not a number");
            // Exact comparison with no tolerance. It works for decimals because both sides are
            // floats: "0.1" is parsed to the same float as a stored 0.1f.
            if (actual != want) throw new ScriptStepFailedException($"\"{key}\" holds {actual.ToString(CultureInfo.InvariantCulture)}, not {want.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        string s = prefs.GetString(key);
        // Every type other than Int and Float ends up here and is compared as text, case included.
        if (!string.Equals(s, expected, StringComparison.Ordinal)) throw new ScriptStepFailedException($"\"{key}\" holds \"{s}\", not \"{expected}\"");
    }

    /// <summary>Finds the control to click, waits for it, then moves the pointer there and presses and releases the left button.</summary>
    private sealed class ClickStep(string? text, string? objectName, int index) : IScriptStep
    {
        /// <summary>
        /// 0 looks for the control and points at it, 1 presses, 2 releases, 3 cleans up; each of
        /// the first three ends its turn with Running so that a frame plays in between.
        /// </summary>
        private int _phase;
        private Control? _target;
        private readonly List<TextLabel> _labels = new();
        private readonly List<Control> _found = new();

        public ScriptStepState Step(IScriptContext ctx)
        {
            switch (_phase)
            {
                case 0:
                    _target = Find(ctx.Host);
                    if (_target == null)
                    {
                        // The small tolerance absorbs rounding in the summed frame times, which
                        // could otherwise cost one more frame. Until the deadline the search is
                        // repeated before each frame, so a control that appears late is still
                        // found.
                        if (ctx.StepTime >= DefaultWait - 1e-6) throw new ScriptStepFailedException(NothingMessage(ctx.Host));
                        return ScriptStepState.Running;
                    }
                    // A canvas point, which the runner converts to window coordinates in Poll. It
                    // is sent again every frame until ReleasePointer, so the pointer stays put
                    // during press and release.
                    ctx.Input.MovePointerTo(_target.Owner.Rect!.WorldRect.Center);
                    _phase = 1;
                    return ScriptStepState.Running;
                case 1:
                    ctx.Input.SetButton(PointerButton.Left, true);
                    _phase = 2;
                    return ScriptStepState.Running;
                case 2:
                    // Only recorded here and applied at the next Poll, so IsPressed below still
                    // shows what the press of the previous frame did. A control that the press
                    // removed or hid is not counted as missed.
                    ctx.Input.SetButton(PointerButton.Left, false);
                    // A press that never reached the control would pass silently otherwise.
                    if (!_target!.IsPressed && !_target.Owner.IsRemoved && _target.Owner.ActiveInScene)
                    {
                        // A failed step gets no further turn, so the pointer has to be given up
                        // before throwing.
                        ctx.Input.ReleasePointer();
                        throw new ScriptStepFailedException(ctx.Host.Input.PointerCaptured
                            ? "the press did not reach the control: the pointer is captured by play"
                            : "the press did not reach the control");
                    }
                    _phase = 3;
                    return ScriptStepState.Running;
                default:
                    ctx.Input.ReleasePointer();
                    // A finished step keeps nothing of the scene: a long script would hold every scene it clicked in.
                    _target = null;
                    _labels.Clear();
                    _found.Clear();
                    return ScriptStepState.Done;
            }
        }

        private string NothingMessage(GameHost host)
        {
            if (objectName != null) return $"nothing to click on an object named \"{objectName}\" within {DefaultWait} s";
            _found.Clear();
            // Collects again without the clickable test, so the message can tell a label that is
            // absent from one whose control is covered or disabled.
            Collect(host, clickableOnly: false);
            string why = _found.Count == 0 ? "no control" : $"{_found.Count} control(s) with that label but none clickable";
            return index > 1
                ? $"nothing to click: {why} reads \"{text}\" as number {index} within {DefaultWait} s"
                : $"nothing to click reads \"{text}\" within {DefaultWait} s ({why})";
        }

        private Control? Find(GameHost host)
        {
            if (objectName != null)
            {
                var o = host.Objects.FindByName(objectName);
                // The named object may be a part of a control, such as its caption, so its parents
                // are searched when it has no control itself.
                var c = o?.Get<Control>() ?? o?.GetInParent<Control>();
                return c != null && Clickable(host, c) ? c : null;
            }
            _found.Clear();
            Collect(host, clickableOnly: true);
            // Puts the matches in a reading order so that position N means the same control each
            // time. The rectangles cannot be null, as Clickable has already turned such controls
            // away.
            _found.Sort(static (a, b) =>
            {
                var ra = a.Owner.Rect!.WorldRect; var rb = b.Owner.Rect!.WorldRect;
                // Y values up to 20 apart count as one row, ordered by X. With (300, 100) and (50,
                // 112) the second comes first; at (50, 130) it would come after.
                if (MathF.Abs(ra.Y - rb.Y) > 20) return ra.Y.CompareTo(rb.Y);
                return ra.X.CompareTo(rb.X);
            });
            // Fewer matches than the position asks for counts as not found yet, so the step goes
            // on waiting.
            return index <= _found.Count ? _found[index - 1] : null;
        }

        private void Collect(GameHost host, bool clickableOnly)
        {
            _labels.Clear();
            host.Objects.FindAll(_labels);
            foreach (var label in _labels)
            {
                // The whole label must match, case included, unlike expect, which accepts a part
                // of it.
                if (!label.Enabled || label.Text != text) continue;
                var c = label.Owner.GetInParent<Control>();
                // Labels outside any control are passed over, and a control with two equal labels
                // is listed once, so it takes up one position.
                if (c == null || _found.Contains(c)) continue;
                if (clickableOnly && !Clickable(host, c)) continue;
                _found.Add(c);
            }
        }

        /// <summary>
        /// The hit test uses the centre, the same point the click goes to, so a control with
        /// another one on top there is refused. The cheaper tests come first and guarantee a Rect
        /// for it.
        /// </summary>
        private static bool Clickable(GameHost host, Control c)
        {
            if (c.Owner.IsRemoved || !c.Owner.ActiveInScene || !c.Enabled || !c.Interactable || c.Owner.Rect == null) return false;
            var (_, top) = host.Interface.HitTest(c.Owner.Rect.WorldRect.Center);
            return top == c;
        }
    }

    /// <summary>Holds something down for a time (0: one frame), then lets go.</summary>
    private sealed class HoldStep(Action<IScriptContext, bool> hold, double seconds) : IScriptStep
    {
        private int _phase;

        public ScriptStepState Step(IScriptContext ctx)
        {
            switch (_phase)
            {
                case 0:
                    hold(ctx, true);
                    _phase = 1;
                    return ScriptStepState.Running;
                case 1:
                    // StepTime is 0 on the turn that pressed, so even with 0 seconds one frame
                    // passes with the key down before this is reached.
                    if (ctx.StepTime < seconds - 1e-6) return ScriptStepState.Running;
                    hold(ctx, false);
                    _phase = 2;
                    // One more frame, so the game sees the release before the next step can press
                    // the same key again.
                    return ScriptStepState.Running;
                default:
                    return ScriptStepState.Done;
            }
        }
    }

    private sealed class TypeStep(string text) : IScriptStep
    {
        private bool _typed;

        public ScriptStepState Step(IScriptContext ctx)
        {
            // Done comes a turn after typing, so the text has reached the game in a frame before
            // the next step acts.
            if (_typed) return ScriptStepState.Done;
            ctx.Input.Type(text);
            _typed = true;
            return ScriptStepState.Running;
        }
    }

    /// <summary>
    /// Host time counts, so the wait also runs out while the game is paused; 0 seconds finishes in
    /// the same turn without a frame.
    /// </summary>
    private sealed class WaitStep(double seconds) : IScriptStep
    {
        public ScriptStepState Step(IScriptContext ctx) =>
            ctx.StepTime >= seconds - 1e-6 ? ScriptStepState.Done : ScriptStepState.Running;
    }

    /// <summary>
    /// Looks again before each frame until a label contains the text or the time is up. With
    /// visible set, the label must also be drawn and uncovered at its centre.
    /// </summary>
    private sealed class ExpectStep(string text, double seconds, bool visible = false) : IScriptStep
    {
        private readonly List<TextLabel> _labels = new();

        public ScriptStepState Step(IScriptContext ctx)
        {
            // The labels are looked at within this frame only; kept, they would hold the scene after it is gone.
            try { return Look(ctx); }
            finally { _labels.Clear(); }
        }

        private ScriptStepState Look(IScriptContext ctx)
        {
            ctx.Host.Objects.FindAll(_labels);
            string? covered = null;
            bool found = false;
            foreach (var label in _labels)
            {
                if (!label.Enabled || !label.Text.Contains(text, StringComparison.Ordinal)) continue;
                found = true;
                if (!visible) return ScriptStepState.Done;
                // One label that can be seen is enough. Otherwise the first reason is kept for the
                // failure message and the remaining labels are still tried.
                if (Unseen(ctx.Host, label) is { } why) covered ??= why;
                else return ScriptStepState.Done;
            }
            // Tested after the search, so a text that turns up on the last turn still passes, and
            // 0 seconds means exactly one look.
            if (ctx.StepTime >= seconds - 1e-6)
            {
                string within = seconds.ToString(CultureInfo.InvariantCulture);
                throw new ScriptStepFailedException(found && covered != null
                    ? $"\"{text}\" is on screen but not visible within {within} s: {covered}"
                    : $"no label on screen contains \"{text}\" within {within} s");
            }
            return ScriptStepState.Running;
        }

        // Null when the label's text is drawn and nothing is drawn over its centre; else what is wrong.
        private static string? Unseen(GameHost host, TextLabel label)
        {
            var ui = host.Interface;
            if (!ui.IsDrawn(label)) return "it is not drawn (hidden, transparent, or outside the window or its frame)";
            // Relies on the IsDrawn test above for a value to exist. The centre is that of the
            // visible rectangle, so a label partly cut off by its frame is judged by what shows.
            var r = ui.VisibleRect(label.Owner)!.Value;
            var top = ui.DrawnAt(r.Center);
            // Walks up from the topmost object, so the label itself or anything nested inside it
            // counts as uncovered.
            for (var o = top; o != null; o = o.Parent) if (o == label.Owner) return null;
            return $"\"{top?.Name}\" is drawn over its centre";
        }
    }
}
