using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>What the shop shows of each gun: its name and its statistics as fractions of the best gun's.</summary>
public static class GunCatalogue
{
    /// <summary>One gun's statistics, each 0 to 1 (clip size as a fraction of 30 rounds).</summary>
    public readonly record struct Stats(string Name, float Accuracy, float Damage, float Reload, float FireRate, int ClipSize)
    {
        /// <summary>The clip size as a bar.</summary>
        public float ClipBar => Math.Clamp(ClipSize / 30f, 0f, 1f);
    }

    private static readonly Stats[] Table =
    {
        new("SERVICE PISTOL", 0.72f, 0.40f, 0.78f, 0.50f, 12),
        new("HEAVY REVOLVER", 0.86f, 0.82f, 0.42f, 0.30f, 6),
        new("MACHINE PISTOL", 0.58f, 0.55f, 0.64f, 0.95f, 30),
    };

    /// <summary>Statistics of gun 1, 2 or 3 (gun 1 for anything else).</summary>
    public static Stats For(int gunNo) => Table[gunNo is >= 1 and <= 3 ? gunNo - 1 : 0];
}

/// <summary>Builds the shop's display models of the three guns out of simple shapes (barrel along +X).</summary>
public static class ShopGunModels
{
    private static readonly Colour Steel = new(58, 62, 70);
    private static readonly Colour DarkSteel = new(30, 32, 38);
    private static readonly Colour Bright = new(150, 156, 166);
    private static readonly Colour Grip = new(44, 36, 30);
    private static readonly Colour Wood = new(120, 72, 40);

    /// <summary>Builds gun 1, 2 or 3 under <paramref name="parent"/>, <paramref name="scale"/> times its real size.</summary>
    public static SceneObject Build(SceneBuilder b, SceneObject parent, int gunNo, float scale)
    {
        var root = b.Create("GunModel" + gunNo, parent);
        switch (gunNo)
        {
            case 2: Revolver(b, root, scale); break;
            case 3: MachinePistol(b, root, scale); break;
            default: Pistol(b, root, scale); break;
        }
        return root;
    }

    private static void Part(SceneBuilder b, SceneObject root, string name, ShapeKind kind, Vector3 pos, Vector3 size, Colour colour, float s,
        float rollDeg = 0, string? texture = "metal")
    {
        var o = b.Create(name, root);
        o.Transform.LocalPosition = pos * s;
        if (kind is ShapeKind.Cylinder) o.Transform.LocalRotation = Placement.FromEuler(0, 0, 90);
        if (rollDeg != 0) o.Transform.LocalRotation = Placement.FromEuler(0, 0, rollDeg);
        o.Add(new MeshShape { Kind = kind, Size = size * s, Colour = colour, Texture = texture });
    }

    private static void Pistol(SceneBuilder b, SceneObject r, float s)
    {
        Part(b, r, "Slide", ShapeKind.Box, new(0.02f, 0.062f, 0), new(0.19f, 0.036f, 0.03f), Steel, s);
        Part(b, r, "SlideSerrations", ShapeKind.Box, new(-0.055f, 0.066f, 0), new(0.035f, 0.03f, 0.032f), DarkSteel, s);
        Part(b, r, "Frame", ShapeKind.Box, new(0.01f, 0.034f, 0), new(0.16f, 0.024f, 0.028f), DarkSteel, s);
        Part(b, r, "Muzzle", ShapeKind.Cylinder, new(0.12f, 0.064f, 0), new(0.016f, 0.014f, 0.016f), Bright, s);
        Part(b, r, "Grip", ShapeKind.Box, new(-0.06f, -0.025f, 0), new(0.042f, 0.105f, 0.03f), Grip, s, rollDeg: 12, texture: null);
        Part(b, r, "TriggerGuard", ShapeKind.Box, new(0.0f, 0.005f, 0), new(0.05f, 0.008f, 0.01f), DarkSteel, s);
        Part(b, r, "Trigger", ShapeKind.Box, new(-0.012f, 0.014f, 0), new(0.006f, 0.02f, 0.006f), Bright, s);
        Part(b, r, "FrontSight", ShapeKind.Box, new(0.105f, 0.084f, 0), new(0.008f, 0.008f, 0.006f), Bright, s);
        Part(b, r, "RearSight", ShapeKind.Box, new(-0.068f, 0.084f, 0), new(0.01f, 0.009f, 0.022f), DarkSteel, s);
    }

    private static void Revolver(SceneBuilder b, SceneObject r, float s)
    {
        Part(b, r, "Barrel", ShapeKind.Cylinder, new(0.09f, 0.062f, 0), new(0.024f, 0.17f, 0.024f), Bright, s);
        Part(b, r, "BarrelRib", ShapeKind.Box, new(0.09f, 0.077f, 0), new(0.17f, 0.01f, 0.012f), Steel, s);
        Part(b, r, "Cylinder", ShapeKind.Cylinder, new(-0.015f, 0.05f, 0), new(0.05f, 0.055f, 0.05f), Steel, s);
        Part(b, r, "Frame", ShapeKind.Box, new(-0.03f, 0.045f, 0), new(0.09f, 0.05f, 0.026f), DarkSteel, s);
        Part(b, r, "Hammer", ShapeKind.Box, new(-0.075f, 0.075f, 0), new(0.018f, 0.022f, 0.01f), DarkSteel, s);
        Part(b, r, "Grip", ShapeKind.Box, new(-0.082f, -0.01f, 0), new(0.044f, 0.1f, 0.032f), Wood, s, rollDeg: 18, texture: "wood");
        Part(b, r, "TriggerGuard", ShapeKind.Box, new(-0.035f, 0.008f, 0), new(0.045f, 0.008f, 0.01f), DarkSteel, s);
        Part(b, r, "FrontSight", ShapeKind.Box, new(0.17f, 0.085f, 0), new(0.01f, 0.012f, 0.006f), Bright, s);
    }

    private static void MachinePistol(SceneBuilder b, SceneObject r, float s)
    {
        Part(b, r, "Receiver", ShapeKind.Box, new(0.02f, 0.055f, 0), new(0.22f, 0.05f, 0.034f), Steel, s);
        Part(b, r, "TopRail", ShapeKind.Box, new(0.02f, 0.084f, 0), new(0.18f, 0.008f, 0.02f), DarkSteel, s);
        Part(b, r, "Suppressor", ShapeKind.Cylinder, new(0.19f, 0.058f, 0), new(0.034f, 0.13f, 0.034f), DarkSteel, s);
        Part(b, r, "Grip", ShapeKind.Box, new(-0.045f, -0.02f, 0), new(0.04f, 0.1f, 0.03f), Grip, s, rollDeg: 8, texture: null);
        Part(b, r, "Magazine", ShapeKind.Box, new(0.035f, -0.045f, 0), new(0.03f, 0.13f, 0.024f), DarkSteel, s, rollDeg: -4);
        Part(b, r, "Stock", ShapeKind.Box, new(-0.14f, 0.05f, 0), new(0.1f, 0.02f, 0.02f), DarkSteel, s);
        Part(b, r, "StockPad", ShapeKind.Box, new(-0.19f, 0.035f, 0), new(0.016f, 0.06f, 0.03f), Grip, s, texture: null);
        Part(b, r, "Sight", ShapeKind.Box, new(0.0f, 0.1f, 0), new(0.05f, 0.024f, 0.022f), DarkSteel, s);
        Part(b, r, "SightLens", ShapeKind.Disc, new(0.026f, 0.1f, 0), new(0.016f, 0.016f, 0.016f), new Colour(255, 60, 60), s, texture: null);
    }
}

/// <summary>Shows the selected gun's model on the shop's stand, turning slowly.</summary>
public sealed class GunShowcase : Behaviour
{
    /// <summary>The three display models (gun 1 to 3).</summary>
    public SceneObject?[] Models = new SceneObject?[3];
    /// <summary>Degrees per second the stand turns.</summary>
    public float TurnSpeed = 14f;
    /// <summary>The gun on show, 1 to 3.</summary>
    public int Shown { get; private set; } = 1;

    /// <summary>Puts gun 1, 2 or 3 on the stand.</summary>
    public void Show(int gunNo)
    {
        if (gunNo is < 1 or > 3) return;
        Shown = gunNo;
        for (int i = 0; i < Models.Length; i++) Models[i]?.SetActive(i == gunNo - 1);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        // Stands still while the player drags the view.
        if (!Input.IsHeld(PointerButton.Left)) Transform.RotateLocal(System.Numerics.Vector3.UnitY, TurnSpeed * Time.UnscaledDeltaTime);
    }
}

/// <summary>Starts the music of its object's audio source when the scene opens.</summary>
public sealed class MusicPlayer : Behaviour
{
    /// <inheritdoc/>
    protected override void OnCreate() => Get<AudioSource>()?.Play();
}
