using System.Globalization;
using System.Runtime.CompilerServices;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The play-script steps of the aim: <c>expect-view YAW PITCH [TOL [SECONDS]]</c> (the first-person view's
/// angles) and <c>expect-pointer captured|free [SECONDS]</c>.
/// </summary>
internal static class AimScriptSteps
{
    /// <summary>Tolerance in degrees when the script gives none.</summary>
    public const double DefaultTolerance = 0.5;

#pragma warning disable CA2255 // Steps must be known before a script is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        ScriptSteps.Register("expect-view", args =>
        {
            args.Expect(2, 4, "expect-view YAW PITCH [TOL [SECONDS]]");
            double yaw = Degrees(args, 0), pitch = Degrees(args, 1);
            double tol = args.Count > 2 ? args.Seconds(2) : DefaultTolerance;
            double within = args.Count > 3 ? args.Seconds(3) : 2.0;
            return new ExpectViewStep(yaw, pitch, tol, within);
        });
        ScriptSteps.Register("expect-pointer", args =>
        {
            args.Expect(1, 2, "expect-pointer captured|free [SECONDS]");
            bool captured = args[0] switch
            {
                "captured" => true,
                "free" => false,
                _ => throw new FormatException("expected captured or free"),
            };
            return new ExpectPointerStep(captured, args.Count > 1 ? args.Seconds(1) : 2.0);
        });
    }

    private static double Degrees(ScriptArgs a, int i)
    {
        if (double.TryParse(a[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        throw new FormatException($"'{a[i]}' is not an angle in degrees");
    }

    /// <summary>
    /// Waits until the view's yaw (degrees, positive to the left) and pitch (positive down) are both within
    /// the tolerance of the expected ones, for up to the given host seconds; fails naming where it looks.
    /// </summary>
    internal sealed class ExpectViewStep(double yaw, double pitch, double tolerance, double within) : IScriptStep
    {
        public ScriptStepState Step(IScriptContext context)
        {
            var ws = context.Host.Objects.FindFirst<WeaponSet>();
            if (ws != null && Math.Abs(ws.Yaw - yaw) <= tolerance && Math.Abs(ws.Pitch - pitch) <= tolerance)
            {
                context.Log(string.Create(CultureInfo.InvariantCulture, $"view at yaw {ws.Yaw:0.000} pitch {ws.Pitch:0.000}"));
                return ScriptStepState.Done;
            }
            if (context.StepTime <= within) return ScriptStepState.Running;
            if (ws == null) throw new ScriptStepFailedException("no first-person view in this scene");
            throw new ScriptStepFailedException(string.Create(CultureInfo.InvariantCulture,
                $"the view is at yaw {ws.Yaw:0.000} pitch {ws.Pitch:0.000}, not within {tolerance:0.###} of yaw {yaw:0.###} pitch {pitch:0.###}"));
        }
    }

    /// <summary>
    /// Waits until the game has held the pointer captured (or free) for three frames running: the window
    /// grabs it while drawing the first and leaves out the grab's own jump, so from then on every count of
    /// mouse motion reaches the aim.
    /// </summary>
    internal sealed class ExpectPointerStep(bool captured, double within) : IScriptStep
    {
        public const int FramesHeld = 3;
        private int _frames;

        public ScriptStepState Step(IScriptContext context)
        {
            _frames = context.Host.Input.PointerCaptured == captured ? _frames + 1 : 0;
            if (_frames >= FramesHeld)
            {
                context.Log(captured ? "pointer captured" : "pointer free");
                return ScriptStepState.Done;
            }
            if (context.StepTime <= within) return ScriptStepState.Running;
            throw new ScriptStepFailedException($"the pointer is not {(captured ? "captured" : "free")} within {within:0.##} s");
        }
    }
}
