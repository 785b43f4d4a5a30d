/*
 * Registers two play-script steps when the assembly loads: one closes a full-screen ad, the other
 * checks that nothing of the ad networks is on screen. The runner calls Step again for as long as
 * it answers Running, and a step fails by throwing ScriptStepFailedException. Each parsed script
 * line gets its own step object, so state between calls lives in its fields. Closing goes through
 * simulated pointer input on the overlay's button, not through the ad itself.
 */
using System.Runtime.CompilerServices;
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Game;

/// <summary>The play-script steps <c>close-ad [SECONDS]</c> and <c>expect-no-ad [SECONDS]</c>.</summary>
internal static class AdScriptSteps
{
#pragma warning disable CA2255 // Steps must be known before a script is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        ScriptSteps.Register("close-ad", args =>
        {
            args.Expect(0, 1, "close-ad [SECONDS]");
            // The seconds limit only how long the ad may take to appear: "close-ad" gives it 5,
            // "close-ad 12" gives it 12.
            return new CloseAdStep(args.Count == 1 ? args.Seconds(0) : 5.0);
        });
        ScriptSteps.Register("expect-no-ad", args =>
        {
            args.Expect(0, 1, "expect-no-ad [SECONDS]");
            return new NoAdStep(args.Count == 1 ? args.Seconds(0) : 2.0);
        });
    }

    /// <summary>For the whole time, no banner, medium rectangle or full-screen ad is on screen.</summary>
    internal sealed class NoAdStep(double seconds) : IScriptStep
    {
        private readonly List<BannerView> _banners = new();

        public ScriptStepState Step(IScriptContext context)
        {
            var ads = AdNetworks.For(context.Host);
            if (ads.Showing is { } shown)
                throw new ScriptStepFailedException($"a full-screen ad ({shown.Network} {shown.Kind.ToString().ToLowerInvariant()}) is on screen");
            ads.VisibleBanners(_banners);
            if (_banners.Count > 0) throw new ScriptStepFailedException("a banner is on screen");
            // Tested after both checks, so an ad on the last call still fails the step; with 0
            // seconds, one clean check is enough.
            return context.StepTime >= seconds ? ScriptStepState.Done : ScriptStepState.Running;
        }
    }

    /// <summary>
    /// Waits up to the given time for a full-screen ad, then until it can be closed (a rewarded ad is
    /// watched to its end), then clicks its close button as a player would.
    /// </summary>
    internal sealed class CloseAdStep(double appearWithin) : IScriptStep
    {
        private AdPresentation? _ad;
        /// <summary>
        /// 0 waits for the ad and its button, 1 has the pointer button held down, 2 waits for the
        /// ad to close.
        /// </summary>
        private int _phase;
        private double _pressedAt;

        public ScriptStepState Step(IScriptContext context)
        {
            var ads = AdNetworks.For(context.Host);
            switch (_phase)
            {
                case 0:
                    // Read afresh only in phase 0; later phases keep the ad that was clicked, as
                    // Showing may no longer answer it.
                    _ad = ads.Showing;
                    if (_ad == null)
                    {
                        if (context.StepTime > appearWithin)
                            throw new ScriptStepFailedException($"no full-screen ad on screen within {appearWithin:0.##} s");
                        return ScriptStepState.Running;
                    }
                    // A rewarded ad's button may already be up as "Skip" before the end, so
                    // CanClose alone would cut the reward short.
                    bool ready = _ad.Kind == AdPresentationKind.Rewarded ? _ad.IsComplete : _ad.CanClose;
                    var button = AdOverlay.Of(context.Host)?.CloseButton;
                    // The overlay updates at the end of the frame, so its button can lag behind
                    // the ad's own state.
                    if (!ready || button == null || !button.Owner.ActiveInScene) return ScriptStepState.Running;
                    context.Input.MovePointerTo(button.Owner.Rect!.WorldRect.Center);
                    context.Input.SetButton(PointerButton.Left, true);
                    _phase = 1;
                    return ScriptStepState.Running;
                case 1:
                    // The release comes one call after the press, so the button is held in
                    // between.
                    context.Input.SetButton(PointerButton.Left, false);
                    _pressedAt = context.StepTime;
                    _phase = 2;
                    return ScriptStepState.Running;
                default:
                    if (_ad!.IsClosed)
                    {
                        context.Log($"closed the {(_ad.Kind == AdPresentationKind.Rewarded ? "rewarded" : "interstitial")} ad ({_ad.Network})");
                        return ScriptStepState.Done;
                    }
                    if (context.StepTime - _pressedAt > 1.0) throw new ScriptStepFailedException("the ad's close button did not close it");
                    return ScriptStepState.Running;
            }
        }
    }
}
