using System.Numerics;
using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Raylib_cs;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

/// <summary>The real window under a (virtual) display: scenes draw, screenshots hold a picture, steady frames allocate nothing.</summary>
public sealed class WindowRenderTests
{
    private static GameHost NewHost()
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
        host.Scenes.Register(RenderFixtureScene.Name, RenderFixtureScene.Build);
        return host;
    }

    /// <summary>How many different colours a PNG holds (sampled), read back through raylib.</summary>
    private static int DistinctColours(string path)
    {
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"{path} could not be read back");
        try
        {
            var set = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < img.Height; y += 9)
                for (int x = 0; x < img.Width; x += 11)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    set.Add((c.R, c.G, c.B));
                }
            return set.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void The_window_draws_a_lit_textured_scene_with_its_interface_and_saves_it()
    {
        var dir = Directory.CreateTempSubdirectory("range-render-").FullName;
        try
        {
            using var host = NewHost();
            using var w = new DesktopWindow(new WindowOptions { FrameCap = -1, Audio = false });
            w.Attach(host);
            host.Scenes.LoadNow(RenderFixtureScene.Name);
            for (int i = 0; i < 5; i++) { host.Frame(1 / 60f); w.DrawFrame(host); }
            var shot = Path.Combine(dir, "fixture.png");
            w.SaveScreenshot(shot);
            Assert.True(File.Exists(shot));
            Assert.True(DistinctColours(shot) > 200, "the screenshot looks flat");
            Assert.True(w.LastShapeCount >= 10);
            // The font came from a TTF file, and the unknown texture and mesh were each reported once.
            Assert.Contains(host.Log.Snapshot(), l => l.Text.StartsWith("Font: ", StringComparison.Ordinal));
            Assert.Equal(1, host.Log.Snapshot().Count(l => l.Text.Contains("'no-such-texture'", StringComparison.Ordinal)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // The solid shapes of every texture are drawn from array textures in a few draw calls; the picture
    // must be the one drawing them a texture at a time from the plain textures gives: the right slice,
    // tiling, smaller levels and filtering for each shape, the white slice for none or an unknown one.
    [WindowFact]
    public void Solid_shapes_drawn_from_texture_arrays_look_as_drawn_from_plain_textures()
    {
        var dir = Directory.CreateTempSubdirectory("range-arrays-").FullName;
        try
        {
            var shots = new List<string>();
            foreach (bool arrays in new[] { true, false })
            {
                using var host = NewHost();
                using var w = new DesktopWindow(new WindowOptions { FrameCap = -1, Audio = false, TextureArrays = arrays });
                w.Attach(host);
                host.Scenes.LoadNow(RenderFixtureScene.Name);
                for (int i = 0; i < 5; i++) { host.Frame(1 / 60f); w.DrawFrame(host); }
                var shot = Path.Combine(dir, $"arrays-{arrays}.png");
                w.SaveScreenshot(shot);
                shots.Add(shot);
            }
            var a = Raylib.LoadImage(shots[0]);
            var b = Raylib.LoadImage(shots[1]);
            try
            {
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                int differ = 0;
                for (int y = 0; y < a.Height; y += 2)
                    for (int x = 0; x < a.Width; x += 2)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        if (!Near(Raylib.GetImageColor(b, x, y), p.R, p.G, p.B, 2)) differ++;
                    }
                Assert.True(differ == 0, $"{differ} pixels differ between the two ways of drawing");
                Assert.True(DistinctColours(shots[0]) > 200, "the picture looks flat");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [WindowFact]
    public void Under_an_empty_sky_the_view_below_the_horizon_is_the_fog_colour_without_a_seam()
    {
        var dir = Directory.CreateTempSubdirectory("range-sky-").FullName;
        try
        {
            var (host, w, cam) = EmptySky(fieldOfView: 60);
            using var hostScope = host;
            using var windowScope = w;
            var fog = host.Scenes.Active!.Environment.FogColour;
            foreach (float pitch in new[] { 70f, 0f })
            {
                cam.Transform.Rotation = Placement.FromEuler(pitch, 0, 0);
                var img = Capture(host, w, Path.Combine(dir, $"sky-{pitch}.png"));
                try
                {
                    // Looking down, every row; looking level, the rows from a little under the horizon down.
                    int from = pitch > 0 ? 0 : img.Height / 2 + img.Height / 20;
                    for (int y = from; y < img.Height; y += 7)
                        for (int x = 0; x < img.Width; x += 13)
                        {
                            var c = Raylib.GetImageColor(img, x, y);
                            Assert.True(Near(c, fog.R, fog.G, fog.B, 1),
                                $"pitch {pitch}: pixel {x},{y} is {c.R},{c.G},{c.B}, not the fog colour {fog.R},{fog.G},{fog.B}");
                        }
                    if (pitch == 0)
                    {
                        var top = Raylib.GetImageColor(img, img.Width / 2, 2);
                        Assert.False(Near(top, fog.R, fog.G, fog.B, 1), "no sky above the horizon");
                    }
                }
                finally { Raylib.UnloadImage(img); }
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // The sky's colour is worked out at the dome's vertices and the sun's disc on a square of its own;
    // what shows must stay what the sky's formula gives at each pixel: in the disc, at its edge, in the
    // glow around it, and from the horizon up.
    [WindowFact]
    public void The_sky_and_the_sun_show_the_colours_of_the_sky_formula_at_every_angle()
    {
        var dir = Directory.CreateTempSubdirectory("range-sun-").FullName;
        try
        {
            var (host, w, cam) = EmptySky(fieldOfView: 50);
            using var hostScope = host;
            using var windowScope = w;
            var env = host.Scenes.Active!.Environment;
            foreach (var (pitch, sunAhead) in new[] { (-20f, true), (0f, false) })
            {
                cam.Transform.Rotation = Placement.FromEuler(pitch, 30, 0);
                var forward = cam.Transform.Forward;
                // Looking at the sun, or with it high behind the camera.
                env.SunDirection = sunAhead ? -forward : Vector3.Normalize(new Vector3(-forward.X, -1.5f, -forward.Z));
                var img = Capture(host, w, Path.Combine(dir, $"sun-{pitch}.png"));
                try
                {
                    float tanHalf = MathF.Tan(25f * MathF.PI / 180f), aspect = img.Width / (float)img.Height;
                    var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
                    var up = Vector3.Cross(right, forward);
                    (int X, int Y)[] pixels = sunAhead
                        ? [(img.Width / 2, img.Height / 2), (img.Width / 2 + 10, img.Height / 2), (img.Width / 2 + 20, img.Height / 2), (img.Width / 2 + 26, img.Height / 2),
                           (img.Width / 2 + 34, img.Height / 2), (img.Width / 2 + 60, img.Height / 2), (img.Width / 2 + 150, img.Height / 2), (img.Width / 2 - 300, img.Height / 2 - 200)]
                        : [(img.Width / 3, img.Height / 2 - 2), (img.Width / 3, img.Height / 2 - 8), (img.Width / 3, img.Height / 2 - 20), (img.Width / 3, img.Height / 2 - 45),
                           (img.Width / 3, img.Height / 2 - 90), (img.Width / 3, img.Height / 4), (img.Width / 3, 5)];
                    foreach (var (x, y) in pixels)
                    {
                        float nx = (2f * (x + 0.5f) / img.Width - 1f) * tanHalf * aspect, ny = (1f - 2f * (y + 0.5f) / img.Height) * tanHalf;
                        var want = SkyFormula(env, Vector3.Normalize(forward + right * nx + up * ny));
                        var c = Raylib.GetImageColor(img, x, y);
                        Assert.True(Near(c, want.X, want.Y, want.Z, 5),
                            $"pitch {pitch}: pixel {x},{y} is {c.R},{c.G},{c.B}, the sky there is {want.X:F0},{want.Y:F0},{want.Z:F0}");
                    }
                }
                finally { Raylib.UnloadImage(img); }
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // A round badge (corners half its size) inside a layer scaled up, as the interface scale does: it
    // stays round. With the corners left at their unscaled size it drew as a rounded square, whose
    // corners reach into the square's diagonal where a circle has none.
    [WindowFact]
    public void A_round_panel_in_a_scaled_up_layer_stays_round()
    {
        var dir = Directory.CreateTempSubdirectory("range-round-").FullName;
        try
        {
            using var host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
            host.Scenes.Register("Badge", b =>
            {
                var canvas = Ui.Canvas(b, "Canvas");
                var layer = Ui.Panel(b, canvas, "Layer", At.Center().Sized(400, 400), new Colour(0, 0, 0, 0));
                layer.Rect!.Scale = new Vector2(1.5f, 1.5f);
                Ui.Panel(b, layer, "Badge", At.Center().Sized(200, 200), Colour.White, corner: 100);
            });
            using var w = new DesktopWindow(new WindowOptions { FrameCap = -1, Audio = false });
            w.Attach(host);
            host.Scenes.LoadNow("Badge");
            var img = Capture(host, w, Path.Combine(dir, "badge.png"));
            try
            {
                int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                        if (Near(Raylib.GetImageColor(img, x, y), 255, 255, 255, 8)) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
                float size = x1 - x0 + 1;
                Assert.InRange(size, 200f, 600f);
                Assert.InRange(y1 - y0 + 1, size - 2, size + 2);
                // 12 % in from each corner along the diagonal: outside a circle, inside a square whose
                // corners are a third of its size.
                int inset = (int)MathF.Round(size * 0.12f);
                foreach (var (x, y) in new[] { (x0 + inset, y0 + inset), (x1 - inset, y0 + inset), (x0 + inset, y1 - inset), (x1 - inset, y1 - inset) })
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    Assert.False(Near(c, 255, 255, 255, 60), $"pixel {x},{y} of a round badge {size} px wide is {c.R},{c.G},{c.B}");
                }
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private const float EyeHeight = 1.7f;

    /// <summary>Which way pixel <paramref name="x"/>,<paramref name="y"/> of a capture looks, for a camera facing <paramref name="forward"/> with no roll.</summary>
    private static Vector3 PixelRay(Raylib_cs.Image img, Vector3 forward, float fieldOfView, int x, int y)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f), aspect = img.Width / (float)img.Height;
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        float nx = (2f * (x + 0.5f) / img.Width - 1f) * tanHalf * aspect, ny = (1f - 2f * (y + 0.5f) / img.Height) * tanHalf;
        return Vector3.Normalize(forward + right * nx + up * ny);
    }

    // The fog is worked out at each pixel from how far it is from the eye, so a surface drawn as one big
    // quad fades as the fog's formula says all the way out, not as its four far-off corners would have it.
    [WindowFact]
    public void Fog_on_a_big_plane_follows_each_pixels_own_distance_from_the_eye()
    {
        const float density = 0.05f;
        ShowAndCheck("fog", b =>
        {
            var env = b.Scene.Environment;
            env.FogDensity = density;
            env.FogColour = new Colour(0, 0, 0);
            env.Background = new Colour(0, 0, 255);
            b.Create("Ground").Add(new MeshShape { Kind = ShapeKind.Plane, Size = new Vector3(400, 1, 400), Unlit = true });
        }, cam => cam.Transform.Rotation = Placement.FromEuler(20, 0, 0), (img, cam) =>
        {
            int checkedPixels = 0;
            for (int y = 0; y < img.Height; y += 11)
                for (int x = 0; x < img.Width; x += 37)
                {
                    var ray = PixelRay(img, cam.Transform.Forward, 60, x, y);
                    if (ray.Y > -0.03f) continue;
                    float distance = EyeHeight / -ray.Y;
                    float want = 255f * MathF.Exp(-density * distance);
                    var c = Raylib.GetImageColor(img, x, y);
                    Assert.True(Near(c, want, want, want, 3), $"pixel {x},{y}, {distance:F1} m off, is {c.R},{c.G},{c.B}; the fog there leaves {want:F0}");
                    checkedPixels++;
                }
            Assert.True(checkedPixels > 100);
        });
    }

    // Big surfaces are split finer only where a lamp reaches them; there the lamp's light must still pool,
    // though the plane's own corners are far out of its range.
    [WindowFact]
    public void A_lamp_over_a_big_plane_lights_a_pool_under_it()
    {
        ShowAndCheck("lamp", b =>
        {
            var env = b.Scene.Environment;
            env.FogDensity = 0;
            env.Ambient = new Colour(40, 40, 40);
            env.SunColour = new Colour(0, 0, 0);
            b.Create("Ground").Add(new MeshShape { Kind = ShapeKind.Plane, Size = new Vector3(60, 1, 60) });
            var lamp = b.Create("Lamp");
            lamp.Transform.Position = new Vector3(0, 1, 8);
            lamp.Add(new Lamp { Range = 5, Intensity = 1, Colour = new Colour(255, 255, 255) });
        },
        // Looking at the ground under the lamp.
        cam => cam.Transform.Rotation = Placement.FromEuler(MathF.Atan2(EyeHeight, 8) * 180f / MathF.PI, 0, 0), (img, cam) =>
        {
            var pool = Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
            // The ground 20 m out is well beyond the lamp's reach, and beyond the next vertex in it too:
            // the ambient light alone.
            int far = img.Height / 2;
            while (far > 0 && PixelRay(img, cam.Transform.Forward, 60, img.Width / 2, far) is var ray && ray.Z * EyeHeight / -ray.Y < 20) far--;
            var outside = Raylib.GetImageColor(img, img.Width / 2, far);
            Assert.True(Near(outside, 40, 40, 40, 4), $"out of the lamp's reach the ground is {outside.R},{outside.G},{outside.B}");
            Assert.True(pool.R > outside.R + 40 && pool.G > outside.G + 40 && pool.B > outside.B + 40,
                $"under the lamp the ground is {pool.R},{pool.G},{pool.B}, out of its reach {outside.R},{outside.G},{outside.B}");
        });
    }

    // The gun's solid parts go in one batch from the texture arrays; its see-through parts (the flash's
    // cone, a sight's glass) come after them one by one, and must be drawn with their own colour and alpha.
    [WindowFact]
    public void A_see_through_part_of_the_gun_after_its_solid_parts_keeps_its_colour_and_alpha()
    {
        ShowAndCheck("overlay", b =>
        {
            var env = b.Scene.Environment;
            env.FogDensity = 0;
            env.Background = new Colour(0, 0, 255);
            var solid = b.Create("Solid part");
            solid.Transform.Position = new Vector3(0.5f, EyeHeight - 0.3f, 2);
            solid.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.2f, 0.2f, 0.2f), Texture = "metal", Overlay = true });
            var glass = b.Create("See-through part");
            glass.Transform.Position = new Vector3(0, EyeHeight, 2);
            glass.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.4f, 0.4f, 0.01f), Colour = new Colour(255, 0, 0, 128), Unlit = true, Overlay = true });
        }, null, (img, _) =>
        {
            var c = Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
            Assert.True(Near(c, 128, 0, 127, 6), $"half-clear red over blue shows {c.R},{c.G},{c.B}");
        });
    }

    /// <summary>
    /// Builds a world seen from eye height, lets <paramref name="aim"/> turn the camera, draws a few frames and
    /// hands the saved picture and the camera to <paramref name="check"/>.
    /// </summary>
    private static void ShowAndCheck(string name, Action<SceneBuilder> build, Action<SceneObject>? aim, Action<Raylib_cs.Image, SceneObject> check)
    {
        var dir = Directory.CreateTempSubdirectory($"range-{name}-").FullName;
        try
        {
            var (host, w, cam) = Show(60, build);
            using var hostScope = host;
            using var windowScope = w;
            aim?.Invoke(cam);
            var img = Capture(host, w, Path.Combine(dir, name + ".png"));
            try { check(img, cam); }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Draws a few frames, saves the window to <paramref name="path"/> and loads it back (the caller unloads it).</summary>
    private static Raylib_cs.Image Capture(GameHost host, DesktopWindow w, string path)
    {
        for (int i = 0; i < 3; i++) { host.Frame(1 / 60f); w.DrawFrame(host); }
        w.SaveScreenshot(path);
        return Raylib.LoadImage(path);
    }

    /// <summary>Whether every channel of <paramref name="c"/> is within <paramref name="tolerance"/> of the colour given.</summary>
    private static bool Near(Color c, float r, float g, float b, float tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    /// <summary>An empty world under a sky, seen from eye height by a camera the test turns, shown in the window.</summary>
    private static (GameHost Host, DesktopWindow Window, SceneObject Camera) EmptySky(float fieldOfView) =>
        Show(fieldOfView, b => b.Scene.Environment.HasSky = true);

    /// <summary>A world the test builds, seen from eye height over the origin by a camera the test turns, shown in the window.</summary>
    private static (GameHost Host, DesktopWindow Window, SceneObject Camera) Show(float fieldOfView, Action<SceneBuilder> build)
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1 });
        try
        {
            SceneObject cam = null!;
            host.Scenes.Register("Stage", b =>
            {
                build(b);
                cam = b.Create("Main Camera");
                cam.Transform.Position = new Vector3(0, EyeHeight, 0);
                cam.Add(new Camera { FieldOfView = fieldOfView });
            });
            var w = new DesktopWindow(new WindowOptions { FrameCap = -1, Audio = false });
            w.Attach(host);
            host.Scenes.LoadNow("Stage");
            return (host, w, cam);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The sky's colour in a direction, 0 to 255 a channel, as the sky's shaders work it out.</summary>
    private static Vector3 SkyFormula(SceneEnvironment env, Vector3 d)
    {
        static Vector3 Rgb(Colour c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
        static float Smooth(float e0, float e1, float x) { float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1); return t * t * (3 - 2 * t); }
        var sun = Vector3.Normalize(env.SunDirection);
        float upness = d.Y;
        var c = Vector3.Lerp(Rgb(env.SkyHorizon), Rgb(env.SkyTop), MathF.Sqrt(Math.Clamp(upness, 0, 1)));
        c = Vector3.Lerp(Rgb(env.FogColour), c, Math.Clamp(upness * 9f + 0.3f, 0, 1));
        float s = MathF.Max(Vector3.Dot(d, -sun), 0);
        float g = MathF.Pow(s, 32);
        c += Rgb(env.SunColour) * (Smooth(0.9985f, 0.9993f, s) * 0.8f + g * 0.25f);
        return Vector3.Clamp(c, Vector3.Zero, Vector3.One) * 255f;
    }

    [WindowFact]
    public void A_steady_frame_allocates_nothing_in_the_drawing_code()
    {
        using var host = NewHost();
        using var w = new DesktopWindow(new WindowOptions { FrameCap = -1, Audio = false });
        w.Attach(host);
        host.Scenes.LoadNow(RenderFixtureScene.Name);
        // Warm: every texture uploaded (one a frame after the first), every label laid out.
        for (int i = 0; i < 40; i++) { host.Frame(1 / 60f); w.DrawFrame(host); }
        long total = 0;
        for (int i = 0; i < 20; i++)
        {
            host.Frame(1 / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.DrawFrame(host);
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, total);
    }

    [WindowFact]
    public void Every_game_scene_draws_and_without_a_sound_device_the_log_says_so_once()
    {
        var dir = Directory.CreateTempSubdirectory("range-scenes-").FullName;
        try
        {
            using var host = NewHost();
            using var w = new DesktopWindow(new WindowOptions { FrameCap = -1 });
            w.Attach(host);
            foreach (var scene in new[] { "Loading", "Menu", "Guns", "Classic", "Modern" })
            {
                host.Scenes.LoadNow(scene);
                for (int i = 0; i < 3; i++) { host.Frame(1 / 60f); w.DrawFrame(host); }
                var shot = Path.Combine(dir, scene + ".png");
                w.SaveScreenshot(shot);
                Assert.True(DistinctColours(shot) > 8, $"{scene} drew a flat picture");
            }
            Assert.Equal(0, host.ExceptionCount);
            if (w.Audio == null) Assert.Equal(1, host.Log.Snapshot().Count(l => l.Text.StartsWith("Audio:", StringComparison.Ordinal)));
            Assert.DoesNotContain(host.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.StartsWith("raylib", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
