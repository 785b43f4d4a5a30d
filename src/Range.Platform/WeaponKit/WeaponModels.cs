/*
 * Assembles each gun as a tree of simple shapes under one scaled root, and answers where that
 * gun's line of sight lies. Build makes the root, wraps the scene builder and overlay flag in a
 * Kit, and passes both to the routine for the gun number. That routine adds parts through the Kit
 * and ends by adding a hidden muzzle flash. Sight constants feed both the part positions and
 * SightHeight, which keeps the drawn sights and the reported height together. No state is kept
 * between calls, so each Build creates a separate set of objects.
 */
using System.Numerics;

namespace Range.Platform;

/// <summary>
/// The first-person models of the three guns, built from shapes. The gun shop shows the same models.
/// Models point along +Z with +Y up; the player's right is -X. The muzzle flash is a child named
/// "MuzzleFlash". Each model's sights sit on its own centre line, at the height <see cref="SightHeight"/>
/// gives, so a gun held at its aim position lines its sights up with the middle of the screen.
/// </summary>
public static class WeaponModels
{
    /// <summary>The scale the model root is built at.</summary>
    public const float Scale = 0.8f;

    /// <summary>
    /// The palette is shared across guns: Blued and Rubber appear on all three, so retinting one
    /// for a single gun changes the others too. Slide, Tan and Wood each belong to one gun.
    /// </summary>
    private static readonly Colour Slide = new(104, 108, 116);
    private static readonly Colour Steel = new(92, 96, 104);
    private static readonly Colour Blued = new(62, 66, 76);
    private static readonly Colour Polymer = new(58, 60, 64);
    private static readonly Colour Tan = new(150, 128, 96);
    private static readonly Colour Rubber = new(30, 30, 32);
    private static readonly Colour Bore = new(14, 14, 16);
    private static readonly Colour Wood = new(150, 96, 56);
    private static readonly Colour Dot = new(250, 250, 240);
    private static readonly Colour RedDot = new(255, 48, 36);
    private static readonly Colour Glass = new(120, 190, 230, 70);
    private static readonly Colour Lens = new(70, 120, 170);
    private static readonly Colour Flash = new(255, 214, 120);

    /// <summary>Builds gun <paramref name="number"/>'s model under <paramref name="parent"/>; returns its root.</summary>
    public static SceneObject Build(SceneBuilder b, SceneObject? parent, int number, bool overlay = true)
    {
        var root = b.Create("Model", parent);
        // The scale sits on the root, so every offset and size below stays in unscaled model
        // units. Weapon.Animate overwrites a model's local position and rotation each frame but
        // leaves its scale alone.
        root.Transform.LocalScale = new Vector3(Scale);
        // The overlay flag travels in the Kit so that each mesh, the flash included, gets the same
        // setting.
        var g = new Kit(b, overlay);
        switch (number)
        {
            // Any number other than 2 or 3 builds the pistol. SightHeight falls back the same way,
            // so a new gun needs a case in both, and in HasScope if it is scoped.
            case 2: Carbine(g, root); break;
            case 3: Marksman(g, root); break;
            default: Pistol(g, root); break;
        }
        return root;
    }

    /// <summary>
    /// Height of gun <paramref name="number"/>'s line of sight above its model's origin, in the model's own
    /// units (before <see cref="Scale"/>): the top of the pistol's sights, the carbine's red dot, the
    /// marksman's scope axis.
    /// </summary>
    public static float SightHeight(int number) => number switch
    {
        2 => CarbineDotY,
        3 => ScopeY,
        _ => PistolSightTop,
    };

    /// <summary>Whether gun <paramref name="number"/> is aimed through a magnifying scope (the view shows the scope's picture).</summary>
    public static bool HasScope(int number) => number == 3;

    /// <summary>
    /// Sight heights are in model units. With the root at 0.8, the scope axis at 0.1 ends up 0.08
    /// above the model's origin, so an aim position with Y at -0.08 centres it.
    /// </summary>
    private const float PistolSightTop = 0.049f;
    /// <summary>
    /// Only the dot follows this constant. The hood and glass around it use their own literal
    /// heights, so they must be moved by the same amount to keep the dot in the window.
    /// </summary>
    private const float CarbineDotY = 0.079f;
    private const float ScopeY = 0.1f;

    private readonly struct Kit(SceneBuilder b, bool overlay)
    {
        /// <summary>
        /// Creates one child object with one mesh. Position and rotation are relative to the given
        /// parent, which may itself be a part.
        /// </summary>
        public SceneObject Part(SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 pos, Colour c, string? tex = null,
            Quaternion? rot = null, bool unlit = false)
        {
            var o = b.Create(name, parent);
            o.Transform.LocalPosition = pos;
            // Without a rotation the object keeps the one it was created with.
            if (rot.HasValue) o.Transform.LocalRotation = rot.Value;
            // The dimensions go into the mesh, not the transform's scale, so a part hung under
            // another part is not stretched by it.
            o.Add(new MeshShape { Kind = kind, Size = size, Colour = c, Texture = tex, Overlay = overlay, Unlit = unlit });
            return o;
        }

        /// <summary>A cylinder lying along the barrel: <paramref name="diameter"/> across, <paramref name="length"/> long, centred at <paramref name="pos"/>.</summary>
        public SceneObject Tube(SceneObject parent, string name, float diameter, float length, Vector3 pos, Colour c, string? tex = TextureNames.Metal) =>
            Part(parent, name, ShapeKind.Cylinder, new(diameter, length, diameter), pos, c, tex, Along);

        public void Muzzle(SceneObject root, float y, float z)
        {
            // Created inactive so that no flash shows until a shot; Weapon.Animate switches the
            // object assigned to its MuzzleFlash field. The cone is a child and so appears and
            // disappears with it.
            var f = b.Create("MuzzleFlash", root, active: false);
            // The flash is centred 0.02 ahead of the muzzle face given by z, so z must be the
            // front end of the barrel.
            f.Transform.LocalPosition = new Vector3(0, y, z + 0.02f);
            f.Add(new MeshShape { Kind = ShapeKind.Sphere, Size = new Vector3(0.06f), Colour = Flash, Unlit = true, Overlay = overlay });
            var cone = b.Create("FlashCone", f);
            cone.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
            cone.Transform.LocalRotation = Along;
            cone.Add(new MeshShape { Kind = ShapeKind.Cone, Size = new Vector3(0.05f, 0.12f, 0.05f), Colour = Flash.WithAlpha(0.8f), Unlit = true, Overlay = overlay });
        }
    }

    /// <summary>
    /// A quarter turn about X carries local +Y onto +Z, which lays an upright cylinder along the
    /// barrel.
    /// </summary>
    private static readonly Quaternion Along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    /// <summary>
    /// A positive angle tips the top of a part forward and its bottom back towards the player; a
    /// negative one swings the bottom forward.
    /// </summary>
    private static Quaternion Pitch(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    /// <summary>
    /// A quarter turn about Z lays a cylinder's length across the gun, along X.
    /// </summary>
    private static readonly Quaternion Sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    private static void Pistol(Kit g, SceneObject r)
    {
        // Slide on top (z -0.05 to 0.14), polymer frame and grip under it.
        g.Part(r, "Slide", ShapeKind.Box, new(0.028f, 0.032f, 0.19f), new(0, 0.024f, 0.045f), Slide, TextureNames.Metal);
        // Four grooves at z -0.04, -0.034, -0.028 and -0.022. They are 0.0292 wide against the
        // slide's 0.028, so they stand 0.0006 proud on each side instead of sharing its surface.
        for (int i = 0; i < 4; i++)
            g.Part(r, "Serration" + i, ShapeKind.Box, new(0.0292f, 0.022f, 0.0025f), new(0, 0.026f, -0.04f + i * 0.006f), Blued);
        // Negative X is the player's right. The slide's side is at -0.014 and this plate reaches
        // -0.015, so it stays visible on the surface.
        g.Part(r, "EjectionPort", ShapeKind.Box, new(0.0016f, 0.012f, 0.034f), new(-0.0142f, 0.031f, 0.075f), Bore);
        // The slide ends at z 0.14; this thin disc spans 0.139 to 0.142, so the dark bore shows in
        // front of it.
        g.Tube(r, "Bore", 0.011f, 0.003f, new(0, 0.026f, 0.1405f), Bore, null);
        g.Part(r, "Frame", ShapeKind.Box, new(0.026f, 0.018f, 0.15f), new(0, -0.001f, 0.052f), Polymer, TextureNames.Noise);
        g.Part(r, "Rail", ShapeKind.Box, new(0.022f, 0.007f, 0.05f), new(0, -0.013f, 0.1f), Polymer, TextureNames.Noise);
        g.Part(r, "GuardBottom", ShapeKind.Box, new(0.01f, 0.005f, 0.052f), new(0, -0.037f, 0.052f), Polymer);
        g.Part(r, "GuardFront", ShapeKind.Box, new(0.01f, 0.03f, 0.006f), new(0, -0.024f, 0.077f), Polymer);
        g.Part(r, "Trigger", ShapeKind.Box, new(0.005f, 0.02f, 0.005f), new(0, -0.021f, 0.046f), Blued, rot: Pitch(0.25f));
        // About 17 degrees of rake, with the bottom towards the player.
        var grip = g.Part(r, "Grip", ShapeKind.Box, new(0.028f, 0.105f, 0.046f), new(0, -0.058f, -0.02f), Polymer, TextureNames.Noise, Pitch(0.3f));
        // Parented to the grip, so the offset runs along the tilted grip and the base stays on its
        // end if the angle changes.
        g.Part(grip, "MagazineBase", ShapeKind.Box, new(0.03f, 0.008f, 0.05f), new(0, -0.056f, 0.002f), Blued);
        g.Part(r, "Beavertail", ShapeKind.Box, new(0.024f, 0.01f, 0.02f), new(0, 0.0f, -0.052f), Polymer);
        // Three-dot sights: the front post shows through the rear notch.
        for (int side = -1; side <= 1; side += 2)
        {
            // Each block is 0.009 high and centred half that below PistolSightTop, so its top
            // meets the sight line exactly. The inner edges lie at ±0.0045, leaving a 0.009 notch
            // for the 0.0042 front post.
            g.Part(r, side < 0 ? "RearSightRight" : "RearSightLeft", ShapeKind.Box, new(0.008f, 0.009f, 0.008f),
                new(side * 0.0085f, PistolSightTop - 0.0045f, -0.042f), Rubber);
            // Set against the rear face of the block, the side the player sees.
            g.Part(r, side < 0 ? "RearDotRight" : "RearDotLeft", ShapeKind.Box, new(0.0028f, 0.0028f, 0.001f),
                new(side * 0.0085f, PistolSightTop - 0.004f, -0.0465f), Dot, unlit: true);
        }
        g.Part(r, "FrontSight", ShapeKind.Box, new(0.0042f, 0.009f, 0.006f), new(0, PistolSightTop - 0.0045f, 0.13f), Rubber);
        g.Part(r, "FrontDot", ShapeKind.Box, new(0.0026f, 0.0026f, 0.001f), new(0, PistolSightTop - 0.003f, 0.1268f), Dot, unlit: true);
        g.Muzzle(r, 0.026f, 0.14f);
    }

    private static void Carbine(Kit g, SceneObject r)
    {
        // Receiver (z -0.07 to 0.15), handguard to 0.41, barrel and flash hider to 0.62.
        g.Part(r, "Receiver", ShapeKind.Box, new(0.036f, 0.04f, 0.22f), new(0, 0.02f, 0.04f), Blued, TextureNames.Metal);
        g.Part(r, "LowerReceiver", ShapeKind.Box, new(0.034f, 0.034f, 0.16f), new(0, -0.017f, 0.03f), Steel, TextureNames.Metal);
        g.Part(r, "EjectionPort", ShapeKind.Box, new(0.0016f, 0.014f, 0.05f), new(-0.0182f, 0.022f, 0.06f), Bore);
        g.Part(r, "ChargingHandle", ShapeKind.Box, new(0.03f, 0.008f, 0.016f), new(0, 0.036f, -0.074f), Rubber);
        g.Part(r, "Handguard", ShapeKind.Box, new(0.046f, 0.046f, 0.26f), new(0, 0.018f, 0.28f), Tan, TextureNames.Noise);
        // Vents run from z 0.19 to 0.37 and are slightly wider than the handguard, so they show on
        // both sides.
        for (int i = 0; i < 5; i++)
            g.Part(r, "Vent" + i, ShapeKind.Box, new(0.0474f, 0.012f, 0.022f), new(0, 0.018f, 0.19f + i * 0.045f), Rubber);
        g.Part(r, "Rail", ShapeKind.Box, new(0.022f, 0.008f, 0.46f), new(0, 0.044f, 0.17f), Blued, TextureNames.Metal);
        // Spans z 0.41 to 0.57, joining the end of the handguard to the start of the flash hider.
        // Changing its length means moving the hider and the muzzle flash too.
        g.Tube(r, "Barrel", 0.016f, 0.16f, new(0, 0.018f, 0.49f), Steel);
        g.Tube(r, "GasBlock", 0.026f, 0.02f, new(0, 0.02f, 0.43f), Blued);
        g.Tube(r, "FlashHider", 0.022f, 0.05f, new(0, 0.018f, 0.595f), Rubber);
        var mag = g.Part(r, "Magazine", ShapeKind.Box, new(0.026f, 0.07f, 0.056f), new(0, -0.066f, 0.085f), Steel, TextureNames.Metal);
        // A child of the upper magazine, swung forward at the bottom to suggest a curve.
        g.Part(mag, "MagazineLower", ShapeKind.Box, new(0.026f, 0.07f, 0.056f), new(0, -0.064f, 0.012f), Steel, TextureNames.Metal, Pitch(-0.35f));
        g.Part(r, "Grip", ShapeKind.Box, new(0.026f, 0.085f, 0.036f), new(0, -0.062f, -0.03f), Polymer, TextureNames.Noise, Pitch(0.35f));
        g.Part(r, "GuardBottom", ShapeKind.Box, new(0.01f, 0.005f, 0.05f), new(0, -0.041f, 0.018f), Blued);
        g.Part(r, "Trigger", ShapeKind.Box, new(0.005f, 0.02f, 0.005f), new(0, -0.028f, 0.02f), Blued, rot: Pitch(0.25f));
        g.Tube(r, "BufferTube", 0.028f, 0.1f, new(0, 0.012f, -0.115f), Blued);
        g.Part(r, "Stock", ShapeKind.Box, new(0.04f, 0.075f, 0.15f), new(0, -0.005f, -0.2f), Polymer, TextureNames.Noise);
        g.Part(r, "ButtPad", ShapeKind.Box, new(0.042f, 0.085f, 0.015f), new(0, -0.007f, -0.282f), Rubber);
        // Red-dot sight on the rail: an open window in a hood, the dot in its middle.
        g.Part(r, "SightBase", ShapeKind.Box, new(0.034f, 0.012f, 0.06f), new(0, 0.054f, 0.03f), Blued, TextureNames.Metal);
        // The inner faces stand at ±0.021, exactly the width of the 0.042 glass.
        for (int side = -1; side <= 1; side += 2)
            g.Part(r, side < 0 ? "HoodRight" : "HoodLeft", ShapeKind.Box, new(0.005f, 0.04f, 0.016f), new(side * 0.0235f, 0.079f, 0.045f), Polymer, TextureNames.Noise);
        g.Part(r, "HoodTop", ShapeKind.Box, new(0.052f, 0.005f, 0.016f), new(0, 0.1015f, 0.045f), Polymer, TextureNames.Noise);
        g.Part(r, "HoodBottom", ShapeKind.Box, new(0.052f, 0.004f, 0.016f), new(0, 0.058f, 0.045f), Polymer, TextureNames.Noise);
        g.Part(r, "SightGlass", ShapeKind.Box, new(0.042f, 0.04f, 0.001f), new(0, 0.079f, 0.05f), Glass);
        // The sphere is thicker than the pane it is centred in, 0.0022 against 0.001, so it pokes
        // out of both faces.
        g.Part(r, "RedDot", ShapeKind.Sphere, new(0.0022f), new(0, CarbineDotY, 0.05f), RedDot, unlit: true);
        g.Muzzle(r, 0.018f, 0.62f);
    }

    private static void Marksman(Kit g, SceneObject r)
    {
        // Wooden stock from the butt (z -0.45) to the fore-end tip (0.41); a round receiver and a long barrel to 0.75.
        g.Part(r, "ForeEnd", ShapeKind.Box, new(0.044f, 0.05f, 0.42f), new(0, 0.008f, 0.2f), Wood, TextureNames.Wood);
        g.Part(r, "StockBody", ShapeKind.Box, new(0.046f, 0.062f, 0.2f), new(0, -0.004f, -0.08f), Wood, TextureNames.Wood);
        g.Part(r, "Wrist", ShapeKind.Box, new(0.036f, 0.07f, 0.09f), new(0, -0.04f, -0.2f), Wood, TextureNames.Wood, Pitch(0.45f));
        g.Part(r, "Butt", ShapeKind.Box, new(0.042f, 0.11f, 0.22f), new(0, -0.045f, -0.33f), Wood, TextureNames.Wood);
        g.Part(r, "Cheek", ShapeKind.Box, new(0.04f, 0.02f, 0.14f), new(0, 0.02f, -0.32f), Wood, TextureNames.Wood);
        g.Part(r, "ButtPad", ShapeKind.Box, new(0.044f, 0.115f, 0.014f), new(0, -0.045f, -0.447f), Rubber);
        g.Tube(r, "Receiver", 0.034f, 0.22f, new(0, 0.04f, 0.04f), Blued);
        // Runs from the receiver's front at z 0.15 to the brake at 0.71; the brake ends at 0.75,
        // where the flash is placed.
        g.Tube(r, "Barrel", 0.02f, 0.56f, new(0, 0.04f, 0.43f), Blued);
        g.Tube(r, "MuzzleBrake", 0.026f, 0.04f, new(0, 0.04f, 0.73f), Steel);
        g.Part(r, "Magazine", ShapeKind.Box, new(0.03f, 0.03f, 0.07f), new(0, -0.032f, 0.05f), Blued, TextureNames.Metal);
        g.Part(r, "GuardBottom", ShapeKind.Box, new(0.01f, 0.005f, 0.06f), new(0, -0.042f, -0.03f), Blued);
        g.Part(r, "Trigger", ShapeKind.Box, new(0.005f, 0.02f, 0.005f), new(0, -0.03f, -0.03f), Steel, rot: Pitch(0.25f));
        // Reaches from x -0.06 to -0.01 on the player's right, with its inner end buried in the
        // receiver and the knob over its outer end.
        g.Part(r, "BoltHandle", ShapeKind.Cylinder, new(0.008f, 0.05f, 0.008f), new(-0.035f, 0.036f, -0.03f), Steel, TextureNames.Metal, Sideways);
        g.Part(r, "BoltKnob", ShapeKind.Sphere, new(0.018f), new(-0.062f, 0.034f, -0.03f), Steel, TextureNames.Metal);
        // The scope: tube, bells, turrets and rings.
        g.Tube(r, "Scope", 0.03f, 0.26f, new(0, ScopeY, 0.04f), Blued);
        g.Tube(r, "ObjectiveBell", 0.05f, 0.07f, new(0, ScopeY, 0.205f), Blued);
        g.Tube(r, "ObjectiveStep", 0.04f, 0.03f, new(0, ScopeY, 0.16f), Blued);
        g.Tube(r, "Eyepiece", 0.042f, 0.06f, new(0, ScopeY, -0.115f), Blued);
        // Placed 0.0005 ahead of the bell's front face at z 0.24, so the two surfaces do not
        // coincide.
        g.Part(r, "ObjectiveLens", ShapeKind.Disc, new(0.046f, 1, 0.046f), new(0, ScopeY, 0.2405f), Lens, null, Along);
        g.Part(r, "Turret", ShapeKind.Cylinder, new(0.02f, 0.02f, 0.02f), new(0, ScopeY + 0.02f, 0.04f), Steel, TextureNames.Metal);
        g.Part(r, "SideTurret", ShapeKind.Cylinder, new(0.02f, 0.018f, 0.02f), new(0.022f, ScopeY, 0.04f), Steel, TextureNames.Metal, Sideways);
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? -0.03f : 0.1f;
            g.Tube(r, "Ring" + i, 0.036f, 0.014f, new(0, ScopeY, z), Rubber);
            // The mount spans y 0.05 to 0.09, sinking into the receiver's top at 0.057 and the
            // ring's underside at 0.082. Its height is a literal, so a change to ScopeY must be
            // matched here.
            g.Part(r, "Mount" + i, ShapeKind.Box, new(0.014f, 0.04f, 0.014f), new(0, 0.07f, z), Rubber);
        }
        g.Muzzle(r, 0.04f, 0.75f);
    }
}
