using System.Numerics;

namespace Range.Platform;

/// <summary>
/// The first-person models of the three guns, built from shapes. The gun shop shows the same models.
/// Models point along +Z; the muzzle flash is a child named "MuzzleFlash".
/// </summary>
public static class WeaponModels
{
    private static readonly Colour Steel = new(70, 74, 82);
    private static readonly Colour Dark = new(34, 36, 40);
    private static readonly Colour Wood = new(132, 86, 50);
    private static readonly Colour Flash = new(255, 214, 120);

    /// <summary>Builds gun <paramref name="number"/>'s model under <paramref name="parent"/>; returns its root.</summary>
    public static SceneObject Build(SceneBuilder b, SceneObject? parent, int number, bool overlay = true)
    {
        var root = b.Create("Model", parent);
        root.Transform.LocalScale = new Vector3(0.8f);
        switch (number)
        {
            case 2: Rifle(b, root, overlay); break;
            case 3: Marksman(b, root, overlay); break;
            default: Pistol(b, root, overlay); break;
        }
        return root;
    }

    private static void Part(SceneBuilder b, SceneObject root, string name, ShapeKind kind, Vector3 size, Vector3 pos, Colour c, string? tex, bool overlay,
        Quaternion? rot = null)
    {
        var o = b.Create(name, root);
        o.Transform.LocalPosition = pos;
        if (rot.HasValue) o.Transform.LocalRotation = rot.Value;
        o.Add(new MeshShape { Kind = kind, Size = size, Colour = c, Texture = tex, Overlay = overlay });
    }

    private static Quaternion Along() => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    private static void Muzzle(SceneBuilder b, SceneObject root, float z, bool overlay)
    {
        var f = b.Create("MuzzleFlash", root, active: false);
        f.Transform.LocalPosition = new Vector3(0, 0.02f, z);
        f.Add(new MeshShape { Kind = ShapeKind.Sphere, Size = new Vector3(0.07f), Colour = Flash, Unlit = true, Overlay = overlay });
        var g = b.Create("FlashCone", f);
        g.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        g.Transform.LocalRotation = Along();
        g.Add(new MeshShape { Kind = ShapeKind.Cone, Size = new Vector3(0.05f, 0.12f, 0.05f), Colour = Flash.WithAlpha(0.8f), Unlit = true, Overlay = overlay });
    }

    private static void Pistol(SceneBuilder b, SceneObject r, bool o)
    {
        Part(b, r, "Slide", ShapeKind.Box, new(0.035f, 0.04f, 0.2f), new(0, 0.02f, 0.05f), Steel, "metal", o);
        Part(b, r, "Frame", ShapeKind.Box, new(0.032f, 0.025f, 0.16f), new(0, -0.01f, 0.04f), Dark, "metal", o);
        Part(b, r, "Grip", ShapeKind.Box, new(0.03f, 0.11f, 0.045f), new(0, -0.07f, -0.03f), Dark, "noise", o,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
        Part(b, r, "Sight", ShapeKind.Box, new(0.008f, 0.012f, 0.01f), new(0, 0.045f, 0.14f), Dark, null, o);
        Muzzle(b, r, 0.17f, o);
    }

    private static void Rifle(SceneBuilder b, SceneObject r, bool o)
    {
        Part(b, r, "Receiver", ShapeKind.Box, new(0.05f, 0.07f, 0.32f), new(0, 0, 0.05f), Dark, "metal", o);
        Part(b, r, "Barrel", ShapeKind.Cylinder, new(0.022f, 0.3f, 0.022f), new(0, 0.012f, 0.35f), Steel, "metal", o, Along());
        Part(b, r, "Handguard", ShapeKind.Box, new(0.055f, 0.055f, 0.2f), new(0, 0.005f, 0.28f), Dark, "noise", o);
        Part(b, r, "Magazine", ShapeKind.Box, new(0.035f, 0.13f, 0.06f), new(0, -0.09f, 0.1f), Steel, "metal", o,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        Part(b, r, "Stock", ShapeKind.Box, new(0.045f, 0.08f, 0.2f), new(0, -0.02f, -0.2f), Dark, "noise", o);
        Part(b, r, "Grip", ShapeKind.Box, new(0.03f, 0.09f, 0.04f), new(0, -0.07f, -0.03f), Dark, null, o);
        Part(b, r, "Sight", ShapeKind.Box, new(0.03f, 0.03f, 0.06f), new(0, 0.05f, 0.06f), Steel, "metal", o);
        Muzzle(b, r, 0.52f, o);
    }

    private static void Marksman(SceneBuilder b, SceneObject r, bool o)
    {
        Part(b, r, "Stock", ShapeKind.Box, new(0.05f, 0.09f, 0.5f), new(0, -0.02f, -0.05f), Wood, "wood", o);
        Part(b, r, "Receiver", ShapeKind.Box, new(0.045f, 0.05f, 0.22f), new(0, 0.035f, 0.08f), Dark, "metal", o);
        Part(b, r, "Barrel", ShapeKind.Cylinder, new(0.024f, 0.5f, 0.024f), new(0, 0.04f, 0.45f), Steel, "metal", o, Along());
        Part(b, r, "Scope", ShapeKind.Cylinder, new(0.04f, 0.24f, 0.04f), new(0, 0.095f, 0.08f), Dark, "metal", o, Along());
        Part(b, r, "ScopeLens", ShapeKind.Disc, new(0.038f, 1, 0.038f), new(0, 0.095f, 0.201f), new Colour(90, 150, 210), null, o, Along());
        Part(b, r, "Bolt", ShapeKind.Cylinder, new(0.012f, 0.06f, 0.012f), new(0.04f, 0.04f, 0.0f), Steel, "metal", o,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Muzzle(b, r, 0.72f, o);
    }
}
