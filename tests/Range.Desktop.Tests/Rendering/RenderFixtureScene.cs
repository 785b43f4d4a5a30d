/*
 * Fills a scene through the given SceneBuilder so that one picture exercises many drawing paths at
 * once. The world part sets a camera, textured and untextured shapes, a lamp and two particle
 * effects in front of it, with an overlay shape attached to the camera. The interface part then
 * hangs panels, labels, buttons and a slider on one canvas. Values are picked so that special
 * cases appear: a translucent shape, an unknown texture name, wrapped text, a disabled button and
 * a partly filled bar.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;

namespace Range.Desktop.Tests.Rendering;

/// <summary>A small scene with one of everything the renderer draws: shapes of every kind, textures, a lamp, particles, an overlay and interface controls.</summary>
internal static class RenderFixtureScene
{
    public const string Name = "RenderFixture";

    public static void Build(SceneBuilder b)
    {
        b.Scene.Environment.HasSky = true;
        var cam = b.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 1.7f, -2);
        cam.Transform.Rotation = Placement.FromEuler(8, 0, 0);
        cam.Add(new Camera { FieldOfView = 70 });
        b.Create("Ground").Add(new MeshShape { Kind = ShapeKind.Plane, Size = new Vector3(200, 1, 200), Texture = "grass", TextureTiling = new Vector2(60, 60) });
        var bench = b.Create("Bench");
        bench.Transform.Position = new Vector3(0, 0.9f, 0.5f);
        bench.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(3, 0.1f, 0.8f), Texture = "wood" });
        var face = b.Create("Face");
        face.Transform.Position = new Vector3(0, 1.5f, 10);
        face.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(1.6f, 1.6f, 0.05f), Texture = "bullseye" });
        ShapeKind[] kinds = { ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Capsule, ShapeKind.Cone, ShapeKind.Disc, ShapeKind.Mesh };
        for (int i = 0; i < kinds.Length; i++)
        {
            var o = b.Create("Prop" + i);
            // Six props stand in a row 1.4 apart, from x = -3.5 to -3.5 + 5 * 1.4 = 3.5, centred
            // on the camera's x.
            o.Transform.Position = new Vector3(-3.5f + i * 1.4f, 1.4f, 6);
            // Two props differ on purpose: the cylinder (i = 1) has alpha 180 and so needs
            // blending, and the last one (i = 5) names a texture that does not exist.
            o.Add(new MeshShape { Kind = kinds[i], Size = new Vector3(0.6f, 0.9f, 0.6f), Texture = i == 5 ? "no-such-texture" : "metal", Colour = new Colour(200, 210, 230, (byte)(i == 1 ? 180 : 255)) });
        }
        b.Create("Lamp").Add(new Lamp { Range = 6 });
        var fx = b.Create("Splash");
        fx.Transform.Position = new Vector3(-1, 1.3f, 5);
        // Long lives, no gravity and tiny speeds keep the particles present and almost still, so
        // the picture barely depends on when it is taken.
        fx.Add(new ParticleEffect { Count = 20, PlayOnCreate = true, MinLife = 50, MaxLife = 60, Gravity = 0, MinSpeed = 0.01f, MaxSpeed = 0.05f, ParticleSize = 0.3f });
        var shards = b.Create("Shards");
        shards.Transform.Position = new Vector3(1, 1.3f, 5);
        shards.Add(new ParticleEffect { Count = 12, Shards = true, PlayOnCreate = true, MinLife = 50, MaxLife = 60, Gravity = 0, MinSpeed = 0.01f, MaxSpeed = 0.05f, ParticleSize = 0.12f });
        // The gun is a child of the camera, so its local position is an offset from the eye and it
        // follows the view.
        var gun = b.Create("Gun", cam);
        gun.Transform.LocalPosition = new Vector3(-0.25f, -0.22f, 0.5f);
        gun.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.08f, 0.12f, 0.45f), Texture = "metal", Overlay = true });

        var canvas = Ui.Canvas(b, "Canvas");
        var panel = Ui.Panel(b, canvas, "Panel", At.TopLeft(260, 120).Sized(460, 180), Theme.PanelDark);
        panel.Get<Image>()!.GradientBottom = Theme.PanelMid;
        panel.Get<Image>()!.OutlineColour = new Colour(255, 255, 255, 40);
        // The mask sits on the panel that is the parent of both labels below.
        panel.Add(new RectMask());
        // The text mixes in letters and signs beyond ASCII, which a font has to supply as well.
        Ui.Label(b, panel, "Score", "Score: 128 • Ñandú ¿Qué? €5", At.Center(0, -40).Sized(420, 60));
        Ui.Label(b, panel, "Wrap", "Ceci est un texte assez long qui doit passer à la ligne dans sa boîte.", At.Center(0, 35).Sized(420, 80), fontSize: 30).Wrap = true;
        Ui.Button(b, canvas, "Play", "PLAY", At.Bottom(-300, -120).Sized(360, 100));
        // Not interactable, so the disabled look of a button is drawn too.
        Ui.Button(b, canvas, "Locked", "Locked", At.Bottom(100, -120).Sized(360, 100), style: ButtonStyle.Secondary).Interactable = false;
        Ui.Slider(b, canvas, "Volume", At.BottomRight(-260, -120).Sized(360, 40), min: 0, max: 1, value: 0.6f);
        // A corner of 15 is half the height of 30, which makes the ends full half circles; a fill
        // of 0.7 covers 280 of the 400 width.
        Ui.Panel(b, canvas, "Bar", At.TopRight(-260, 60).Sized(400, 30), Theme.Accent, corner: 15).Get<Image>()!.FillAmount = 0.7f;
    }
}
