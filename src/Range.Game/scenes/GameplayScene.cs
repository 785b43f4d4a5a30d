using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Set-up of the gameplay scenes "Classic" (outdoor range) and "Modern" (indoor range).</summary>
public static class GameplayScene
{
    /// <summary>Builds the scene.</summary>
    public static void Build(SceneBuilder b, bool modern)
    {
        var env = b.Scene.Environment;
        env.HasSky = !modern;
        env.Indoor = modern;
        var cam = b.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 1.6f, 0);
        cam.Add(new Camera { FieldOfView = 70 });
        var ground = b.Create("Ground");
        ground.Add(MeshShape.Of(ShapeKind.Plane, new Vector3(200, 1, 200), modern ? new Colour(120, 120, 126) : new Colour(96, 140, 70)));
        var target = b.Create("Target");
        target.Transform.Position = new Vector3(0, 1, 15);
        target.Add(MeshShape.Of(ShapeKind.Box, new Vector3(1, 2, 0.1f), new Colour(230, 220, 200)));
        var canvas = Ui.Canvas(b, "Canvas");
        Ui.Label(b, canvas, "Title", modern ? "Modern" : "Classic", Ui.Top, new(0, 80), new(800, 100), 64);
    }
}
