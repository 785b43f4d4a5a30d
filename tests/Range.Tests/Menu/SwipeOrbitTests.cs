/*
 * Drives SwipeScript, which drags the level strip and its background, and CameraMove, which orbits
 * a target, through a scripted TestInput in small scenes made for the purpose. Each rig registers
 * a scene called Fixture, loads it at once and keeps the created objects in fields. Tests then set
 * the input and run frames, because a change of input has no effect until a frame runs. Screen y
 * grows downward, so moving up means a smaller pointer y.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class SwipeOrbitTests
{
    /// <summary>
    /// Holds a host whose one canvas carries a strip, a background and the script under test.
    /// Swipe, Strip and Background are filled in by the scene builder, so they are null until
    /// LoadNow has run in the constructor. Disposing the rig disposes the host.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestInput Input = new();
        public readonly GameHost Host;
        public SwipeScript Swipe = null!;
        public RectPlacement Strip = null!, Background = null!;

        /// <summary>
        /// clamp gives the lowest and the highest x of the strip, in that order, and startX is
        /// where the strip begins.
        /// </summary>
        public Rig(float[] clamp, float multiplyer, float startX = 0)
        {
            Host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = Input });
            Host.Scenes.Register("Fixture", b =>
            {
                var canvas = Ui.Canvas(b, "Canvas");
                var strip = Ui.Node(b, canvas, "Strip");
                strip.Rect!.AnchoredPosition = new Vector2(startX, 7);
                var bg = Ui.Node(b, canvas, "Bg");
                Swipe = canvas.Add(new SwipeScript { levels = strip, background = bg, clamp = clamp, multiplyer = multiplyer });
                Strip = strip.Rect;
                Background = bg.Rect!;
            });
            Host.Scenes.LoadNow("Fixture");
            Host.RunFrames(1);
        }

        /// <summary>
        /// The pointer first rests at fromX for a frame with the button up, so the press does not
        /// start with a jump from wherever it was before. It then moves in equal steps, one a
        /// frame: 1440 to 480 in 4 steps is 240 to the left each time. The release gets a frame of
        /// its own.
        /// </summary>
        public void Drag(float fromX, float toX, int steps = 4)
        {
            Input.Pointer = new(fromX, 500);
            Host.RunFrames(1);
            Input.Left = true;
            Host.RunFrames(1);
            for (int i = 1; i <= steps; i++) { Input.Pointer = new(fromX + (toX - fromX) * i / steps, 500); Host.RunFrames(1); }
            Input.Left = false;
            Host.RunFrames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(960, 960, 0, 0)]            // press and release in place: nothing moves
    [InlineData(1440, 480, -50, -5)]        // half the screen to the left, multiplyer 100
    [InlineData(480, 1440, 50, 5)]
    public void A_drag_moves_the_strip_by_the_multiplyer_and_the_background_by_10_per_screen(float from, float to, float strip, float bg)
    {
        // The limits lie far beyond these movements, so clamping plays no part. From 1440 to 480
        // is -960, half of a 1920 wide screen, which gives 100 × -0.5 = -50 for the strip and 10 ×
        // -0.5 = -5 for the background.
        using var r = new Rig(new[] { -1000f, 1000f }, 100);
        r.Drag(from, to);
        Assert.Equal(strip, r.Strip.AnchoredPosition.X, 3);
        Assert.Equal(7f, r.Strip.AnchoredPosition.Y);
        Assert.Equal(bg, r.Background.AnchoredPosition.X, 3);
        Assert.False(r.Swipe.isDragging);
    }

    [Fact]
    public void A_strip_at_its_limit_stays_there_while_the_background_keeps_following()
    {
        // The strip starts on its lower limit. The drag would carry it 50 further, to -70, but it
        // stays at -20 while the background still moves its full 5.
        using var r = new Rig(new[] { -20f, 0f }, 100, startX: -20);
        r.Drag(1440, 480);
        Assert.Equal(-20f, r.Strip.AnchoredPosition.X);
        Assert.Equal(-5f, r.Background.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(0.6f, 0.8f, new[] { "up swipe", "right swipe" }, -5f)]
    [InlineData(-1f, 0f, new[] { "left swipe" }, 5f)]
    [InlineData(0f, -1f, new[] { "down swipe" }, 0f)]
    [InlineData(0f, 0f, new string[0], 0f)]
    public void The_mouse_swipe_classifier_names_directions_past_half(float dx, float dy, string[] lines, float strip)
    {
        // With a multiplyer of 0 and the script disabled below, the strip can move only through
        // the Swipe calls: by -5 for a right swipe and by 5 for a left one.
        using var r = new Rig(new[] { -1000f, 1000f }, 0);
        // A separate behaviour drives the classifier, as any caller would; screen y grows downward.
        r.Swipe.Enabled = false;
        r.Input.Pointer = new(900, 500);
        r.Host.RunFrames(1);
        r.Input.Left = true;
        r.Host.RunFrames(1);
        // The classifier needs two calls, one in the frame that sees the press, to take the start
        // point, and one in the frame that sees the release, to judge the direction.
        r.Swipe.Swipe();
        // dy counts upward, hence the minus. The case (0.6, 0.8) ends at (1020, 340), and since
        // both parts of that direction are past a half, it logs two lines.
        r.Input.Pointer = new(900 + dx * 200, 500 - dy * 200);
        r.Input.Left = false;
        r.Host.RunFrames(1);
        r.Swipe.Swipe();
        // All four lines are checked, so a direction that was not expected must be absent and an
        // expected one logged exactly once.
        foreach (var l in new[] { "up swipe", "down swipe", "left swipe", "right swipe" })
            Assert.Equal(lines.Contains(l) ? 1 : 0, r.Host.Log.Count(l));
        Assert.Equal(strip, r.Strip.AnchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(1f, 0f, new[] { "right swipe" })]
    [InlineData(1f, 0.01f, new[] { "right swipe", "up swipe" })]
    [InlineData(-1f, -0.01f, new[] { "left swipe", "down swipe" })]
    public void The_touch_classifier_tests_against_0_and_never_moves_the_strip(float dx, float dy, string[] lines)
    {
        using var r = new Rig(new[] { -1000f, 1000f }, 0);
        r.Swipe.CurrentTouch = new TouchSample(new(500, 500), Began: true, Ended: false);
        r.Swipe.MobileSwipe();
        // The case (1, 0.01) ends at (800, 497). Three units upward are enough to add the up swipe
        // because the threshold is 0, while a dy of exactly 0 adds nothing.
        r.Swipe.CurrentTouch = new TouchSample(new(500 + dx * 300, 500 - dy * 300), Began: false, Ended: true);
        r.Swipe.MobileSwipe();
        foreach (var l in new[] { "up swipe", "down swipe", "left swipe", "right swipe" })
            Assert.Equal(lines.Contains(l) ? 1 : 0, r.Host.Log.Count(l));
        Assert.Equal(0f, r.Strip.AnchoredPosition.X);
    }

    /// <summary>
    /// Holds a host with a target at (1, 2, 3) and a camera at (9, 9, 9) that is turned 30 degrees
    /// and pitched by startPitch. Unlike Rig it runs no frame itself, so a test can read the
    /// camera's state as it is straight after loading.
    /// </summary>
    private sealed class OrbitRig : IDisposable
    {
        public readonly TestInput Input = new();
        public readonly GameHost Host;
        public CameraMove Cam = null!;
        public SceneObject Target = null!;

        public OrbitRig(bool withTarget, float startPitch = 10f, float distance = 10f)
        {
            Host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = Input });
            Host.Scenes.Register("Fixture", b =>
            {
                Target = b.Create("Target");
                Target.Transform.Position = new Vector3(1, 2, 3);
                var c = b.Create("Camera");
                c.Transform.Rotation = Placement.FromEuler(startPitch, 30, 0);
                c.Transform.Position = new Vector3(9, 9, 9);
                Cam = c.Add(new CameraMove { target = withTarget ? Target : null });
                Cam.orbitSettings.distance = distance;
            });
            Host.Scenes.LoadNow("Fixture");
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Without_a_target_the_camera_stays_still()
    {
        using var r = new OrbitRig(withTarget: false);
        // The button is held and the pointer moved, so a camera with a target would have reason to
        // turn.
        r.Input.Left = true;
        r.Input.Pointer = new(100, 100);
        r.Host.RunFrames(30);
        Assert.Equal(new Vector3(9, 9, 9), r.Cam.Owner.Transform.Position);
    }

    [Theory]
    [InlineData(-400f, 80f)]   // drag down: pitch rises to its top
    [InlineData(400f, -20f)]   // drag up: pitch falls to its floor
    public void A_long_vertical_drag_stops_at_the_pitch_limits(float dyPerFrame, float limit)
    {
        using var r = new OrbitRig(withTarget: true);
        r.Host.RunFrames(1);
        r.Input.Left = true;
        // dyPerFrame counts upward and is negated for the screen: -400 moves the pointer 400 down
        // each frame. Thirty such frames push far past the range, so the pitch ends exactly on its
        // limit.
        for (int i = 0; i < 30; i++) { r.Input.Pointer += new Vector2(0, -dyPerFrame); r.Host.RunFrames(1); }
        Assert.Equal(limit, r.Cam.m_orbitY);
    }

    [Fact]
    public void A_camera_pitched_upward_reports_about_350_degrees_and_is_clamped_to_80_at_once()
    {
        using var r = new OrbitRig(withTarget: true, startPitch: -10f);
        // A pitch of -10 reads back as 350 because the angle comes as 0 to 360. That is above the
        // top limit, so the clamp takes it to 80 and not to -10.
        Assert.Equal(350f, r.Cam.m_orbitY, 1);
        r.Host.RunFrames(2);
        Assert.Equal(80f, r.Cam.m_orbitY);
    }

    [Theory]
    [InlineData(48f, -10f, 50f)]  // a zoom-axis value of -1 (ten notches): 58, kept at 50
    [InlineData(48f, 10f, 38f)]   // +1: 38
    public void The_wheel_changes_the_desired_distance_within_its_limits_and_the_camera_follows_smoothly(float start, float notches, float desired)
    {
        using var r = new OrbitRig(withTarget: true, distance: start);
        r.Host.RunFrames(1);
        r.Input.Wheel = notches;
        // Two frames run but the turn counts once: ten notches take 48 to 38, not to 28.
        r.Host.RunFrames(2);
        Assert.Equal(desired, r.Cam.orbitSettings.distance, 3);
        // m_orbitDistance is the smoothed distance. After two frames it is still on its way, and
        // 300 more bring it to the desired one within a decimal place.
        float first = r.Cam.m_orbitDistance;
        Assert.NotEqual(desired, first);
        r.Host.RunFrames(300);
        Assert.Equal(desired, r.Cam.m_orbitDistance, 1);
    }

    [Fact]
    public void At_rest_the_camera_sits_right_up_and_behind_the_target_in_its_own_frame()
    {
        using var r = new OrbitRig(withTarget: true, distance: 10f);
        r.Host.RunFrames(600);
        var t = r.Cam.Owner.Transform;
        // Undoing the camera's rotation turns the world offset into the camera's own axes, so the
        // expected 3 right, 1 up and 10 behind hold for any pitch and yaw.
        var local = Vector3.Transform(t.Position - r.Target.Transform.Position, Quaternion.Inverse(t.Rotation));
        Assert.Equal(3f, local.X, 2);
        Assert.Equal(1f, local.Y, 2);
        Assert.Equal(-10f, local.Z, 2);
        var e = Placement.ToEuler(t.Rotation);
        Assert.Equal(10f, e.X, 1);
        Assert.Equal(30f, e.Y, 1);
    }
}
