/*
 * Builds the commando scenery from plain boxes, spheres and cylinders and joins it to the kill
 * counter. RegisterTemplates hands the library two delegates that run BuildSoldier on demand,
 * while Build runs once per scene and lays out named markers, a tank and two helicopters, but
 * makes no soldier itself. Every visible piece passes through Part, which places it relative to
 * its parent, so a group such as a leg or a rotor moves as one. Build ends by giving the vehicles
 * and the counter label to the CommandoManager it returns.
 */
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Builds the soldiers, vehicles and positions around the range, and the soldier templates.</summary>
public static class SoldierScenery
{
    private static readonly Colour Camo = new(104, 112, 78);
    private static readonly Colour CamoDark = new(70, 78, 52);
    private static readonly Colour Skin = new(196, 150, 118);
    private static readonly Colour Gunmetal = new(46, 48, 52);
    private static readonly Colour Boot = new(40, 34, 28);

    /// <summary>Registers "StandingSoldier" and "SoldierPatroling".</summary>
    public static void RegisterTemplates(TemplateLibrary library)
    {
        // The library gets a delegate and not a finished object, so each run makes a fresh soldier
        // with its own health, collider and patrol state. The registered names equal the root
        // names that BuildSoldier gives.
        library.Register("StandingSoldier", b => BuildSoldier(b, patrols: false));
        library.Register("SoldierPatroling", b => BuildSoldier(b, patrols: true));
    }

    /// <summary>
    /// Positions, vehicles, the kill counter label and the manager, for a gameplay scene whose player stands
    /// at the origin looking down +Z. Everything stands well to the sides of the lanes, so no soldier is ever
    /// in a line of fire at a target.
    /// </summary>
    public static CommandoManager Build(SceneBuilder b, SceneObject hud, bool indoor)
    {
        // Parent of the markers and vehicles and bearer of the manager. It is never moved here, so
        // world and local positions of its direct children agree.
        var root = b.Create("CommandoScenery");
        // Outdoors the soldiers stand and walk on the side berms; indoors along the side walls, short of the
        // target line. Either way they are outside every line from the firing point to a target.
        float side = indoor ? 11.6f : 15.5f;
        // The outdoor tank below repeats this 3.2 in its own position; change both together or one
        // of them floats or sinks.
        float ground = indoor ? 0f : 3.2f;
        for (int i = 0; i < 10; i++)
        {
            // Even indexes go to negative X and odd ones to positive X. Integer division then
            // gives both of a pair the same depth: outdoors 0 and 1 stand at z = 4, 8 and 9 at z =
            // 34; indoors the pairs run from 6 to 22.
            float sgn = i % 2 == 0 ? -1 : 1;
            float z = indoor ? 6 + (i / 2) * 4f : 4 + (i / 2) * 7.5f;
            var p = b.Create("Standposition" + (i + 1), root);
            // Outdoors i % 3 - 1 gives -1, 0 or 1, which staggers the distance from the centre
            // between 14.9 and 16.1 so the row is not dead straight. Indoors it stays at 11.6.
            p.Transform.Position = new Vector3(sgn * (side + (indoor ? 0 : (i % 3 - 1) * 0.6f)), ground, z);
            // Yaw 115 on one side and -115 on the other, so the two rows mirror each other.
            p.Transform.Rotation = Rotations.Yaw(sgn < 0 ? 90 + 25 : -90 - 25);
            p.Add<Dragizmos>();
        }
        for (int i = 0; i < 3; i++)
        {
            // Only the middle marker goes to positive X; the first and third share the negative
            // side.
            float sgn = i == 1 ? 1 : -1;
            var p = b.Create("SoldierSpawn" + (i + 1), root);
            // Set further out than the standing positions: 16.3 against at most 16.1 outdoors,
            // 12.2 against 11.6 indoors. Depths are 2, 8 and 14 outdoors and 4, 5 and 6 indoors.
            p.Transform.Position = new Vector3(sgn * (side + (indoor ? 0.6f : 0.8f)), ground, indoor ? 4 + i : 2 + i * 6);
            p.Transform.Rotation = Rotations.Yaw(0);
            p.Add<Dragizmos>();
        }

        var tank = BuildTank(b, root, indoor ? new Vector3(-8.5f, 0, 33) : new Vector3(-16.5f, 3.2f, 31));
        // Scaling the root shrinks all parts and their offsets together. The tracks' undersides
        // lie at the tank's own y = 0, so it still rests on the floor at 60 % size.
        if (indoor) tank.Transform.LocalScale = new Vector3(0.6f);
        // The zero position is only a start: FlyCircuit overwrites the position on each tick.
        var heli = BuildHelicopter(b, root, "HeliCopterPAtroling", Vector3.Zero);
        var fly = heli.Add<FlyCircuit>();
        // The circle spans z = 14 to z = 106, so it never passes over the origin. At the default
        // angular speed of 0.18 a lap takes about 35 seconds (2π / 0.18).
        fly.center = new Vector3(0, 0, 60);
        fly.radius = 46;
        fly.height = 26;
        // The place is given before Hover is added, because Hover keeps the local position it
        // finds in OnCreate as its home and bobs around that.
        var commando = BuildHelicopter(b, root, "CommandoHeliCompter", new Vector3(34, 13, 68));
        commando.Transform.Rotation = Rotations.Yaw(-120);
        commando.Add<Hover>();

        // Hangs under the display and not under the scenery root. A display without a ScaledLayer
        // only skips the row entry below; the box is still made.
        var counterBox = Ui.Panel(b, hud, "SoldierCounter", At.TopRight(-270, 60).Sized(240, 84), Theme.PanelDark, corner: 14);
        ClearOfBanner.On(counterBox);
        // It stands in the display's top row, between the clock and the pause button.
        hud.Get<ScaledLayer>()?.Row.Add(counterBox);
        Ui.Panel(b, counterBox, "SoldierIcon", At.Center(-78, 0).Sized(30, 30), Theme.Danger, corner: 15);
        var text = Ui.Label(b, counterBox, "totalEnemyText", "0 / 0", At.Center(22, 0).Sized(160, 66), fontSize: 44);

        // The references are assigned after Add returns, so nothing that runs during Add can read
        // them yet.
        var mgr = root.Add<CommandoManager>();
        mgr.Tank = tank;
        mgr.HeliCopterPAtroling = heli;
        mgr.CommandoHeliCompter = commando;
        mgr.totalEnemyText = text;
        return mgr;
    }

    /// <summary>
    /// The size goes into the mesh and not into the transform's scale, so a child hung under a
    /// part, such as the barrel under the turret, is not stretched by it.
    /// </summary>
    private static SceneObject Part(SceneBuilder b, SceneObject parent, string name, ShapeKind kind, Vector3 pos, Vector3 size, Colour colour, string? texture = null)
    {
        var o = b.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Add(MeshShape.Of(kind, size, colour, texture));
        return o;
    }

    private static SceneObject BuildSoldier(SceneBuilder b, bool patrols)
    {
        var root = b.Create(patrols ? "SoldierPatroling" : "StandingSoldier");
        // One box covers the whole body, from about 0 to 1.855 above the feet. It sits on the same
        // object as Soldier, whose TakeDamage fetches it there and disables it at death.
        root.Add(Collider.Box(new Vector3(0.7f, 1.85f, 0.5f), new Vector3(0, 0.93f, 0)));
        var s = root.Add<Soldier>();
        s.patrols = patrols;
        // Soldier finds the legs by the names LegL and LegR, so renaming them stops the walk
        // cycle. Each leg's origin is at hip height, 0.9, with thigh and boot below it, so turning
        // the leg swings both about the hip.
        var legL = b.Create("LegL", root);
        legL.Transform.LocalPosition = new Vector3(-0.13f, 0.9f, 0);
        Part(b, legL, "Thigh", ShapeKind.Box, new Vector3(0, -0.42f, 0), new Vector3(0.2f, 0.85f, 0.24f), CamoDark, TextureNames.Camo);
        Part(b, legL, "Boot", ShapeKind.Box, new Vector3(0, -0.86f, 0.05f), new Vector3(0.22f, 0.12f, 0.34f), Boot);
        var legR = b.Create("LegR", root);
        legR.Transform.LocalPosition = new Vector3(0.13f, 0.9f, 0);
        Part(b, legR, "Thigh", ShapeKind.Box, new Vector3(0, -0.42f, 0), new Vector3(0.2f, 0.85f, 0.24f), CamoDark, TextureNames.Camo);
        Part(b, legR, "Boot", ShapeKind.Box, new Vector3(0, -0.86f, 0.05f), new Vector3(0.22f, 0.12f, 0.34f), Boot);
        Part(b, root, "Torso", ShapeKind.Box, new Vector3(0, 1.22f, 0), new Vector3(0.5f, 0.65f, 0.3f), Camo, TextureNames.Camo);
        Part(b, root, "Vest", ShapeKind.Box, new Vector3(0, 1.25f, 0.02f), new Vector3(0.54f, 0.45f, 0.34f), CamoDark);
        Part(b, root, "ArmL", ShapeKind.Box, new Vector3(-0.33f, 1.2f, 0.12f), new Vector3(0.15f, 0.55f, 0.16f), Camo, TextureNames.Camo);
        Part(b, root, "ArmR", ShapeKind.Box, new Vector3(0.33f, 1.2f, 0.12f), new Vector3(0.15f, 0.55f, 0.16f), Camo, TextureNames.Camo);
        Part(b, root, "Head", ShapeKind.Sphere, new Vector3(0, 1.68f, 0), new Vector3(0.26f, 0.26f, 0.26f), Skin);
        // A flattened sphere from 1.64 to 1.86, over a head from 1.55 to 1.81: it covers the crown
        // and leaves the lower face bare.
        Part(b, root, "Helmet", ShapeKind.Sphere, new Vector3(0, 1.75f, -0.01f), new Vector3(0.32f, 0.22f, 0.34f), CamoDark);
        var rifle = Part(b, root, "Rifle", ShapeKind.Box, new Vector3(0.05f, 1.1f, 0.32f), new Vector3(0.07f, 0.1f, 0.8f), Gunmetal, TextureNames.Metal);
        // The right-hand factor applies first: the rifle dips its front by 0.5 radians about X,
        // then swings 0.4 towards positive X. Swapping the factors gives another pose.
        rifle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        return root;
    }

    private static SceneObject BuildTank(SceneBuilder b, SceneObject parent, Vector3 at)
    {
        var tank = b.Create("Tank", parent);
        tank.Transform.Position = at;
        tank.Transform.Rotation = Rotations.Yaw(160);
        Part(b, tank, "Hull", ShapeKind.Box, new Vector3(0, 1.1f, 0), new Vector3(3.4f, 1.1f, 6.4f), Camo, TextureNames.Camo);
        Part(b, tank, "TrackL", ShapeKind.Box, new Vector3(-1.85f, 0.55f, 0), new Vector3(0.7f, 1.1f, 6.8f), new Colour(38, 38, 36));
        Part(b, tank, "TrackR", ShapeKind.Box, new Vector3(1.85f, 0.55f, 0), new Vector3(0.7f, 1.1f, 6.8f), new Colour(38, 38, 36));
        // Barrel and hatch are children of the turret, so turning the turret would carry them
        // along. Its underside, 1.6, sinks slightly into the hull's top at 1.65 and leaves no gap.
        var turret = Part(b, tank, "Turret", ShapeKind.Box, new Vector3(0, 2.0f, -0.3f), new Vector3(2.3f, 0.8f, 2.8f), CamoDark, TextureNames.Camo);
        var barrel = Part(b, turret, "Barrel", ShapeKind.Cylinder, new Vector3(0, 0.05f, 2.6f), new Vector3(0.22f, 3.6f, 0.22f), Gunmetal, TextureNames.Metal);
        // The cylinder's length runs along Y, so a quarter turn about X lays it along Z. It then
        // reaches from 0.8 to 4.4 ahead of the turret's centre, starting inside the turret, whose
        // front is at 1.4.
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Part(b, turret, "Hatch", ShapeKind.Cylinder, new Vector3(0.5f, 0.45f, -0.4f), new Vector3(0.7f, 0.15f, 0.7f), CamoDark);
        return tank;
    }

    private static SceneObject BuildHelicopter(SceneBuilder b, SceneObject parent, string name, Vector3 at)
    {
        var heli = b.Create(name, parent);
        heli.Transform.Position = at;
        Part(b, heli, "Body", ShapeKind.Sphere, new Vector3(0, 0, 0), new Vector3(2.6f, 2.2f, 4.6f), CamoDark, TextureNames.Camo);
        var boom = Part(b, heli, "TailBoom", ShapeKind.Cylinder, new Vector3(0, 0.3f, -4.2f), new Vector3(0.45f, 4.4f, 0.45f), CamoDark);
        // The same quarter turn as the tank's barrel; the boom's front end, at z = -2.0, lies
        // inside the body, which ends at -2.3.
        boom.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Part(b, heli, "Fin", ShapeKind.Box, new Vector3(0, 1.0f, -6.2f), new Vector3(0.12f, 1.4f, 0.9f), CamoDark);
        Part(b, heli, "Canopy", ShapeKind.Sphere, new Vector3(0, 0.35f, 1.5f), new Vector3(1.7f, 1.2f, 1.8f), new Colour(120, 160, 190, 230));
        Part(b, heli, "SkidL", ShapeKind.Box, new Vector3(-0.9f, -1.3f, 0), new Vector3(0.1f, 0.1f, 3.6f), Gunmetal);
        Part(b, heli, "SkidR", ShapeKind.Box, new Vector3(0.9f, -1.3f, 0), new Vector3(0.1f, 0.1f, 3.6f), Gunmetal);
        Part(b, heli, "Mast", ShapeKind.Cylinder, new Vector3(0, 1.25f, 0), new Vector3(0.18f, 0.4f, 0.18f), Gunmetal);
        // Both blades cross at the centre of one empty object, so a single RotateObject spins the
        // pair.
        var rotor = b.Create("Rotor", heli);
        rotor.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        Part(b, rotor, "BladeA", ShapeKind.Box, Vector3.Zero, new Vector3(10f, 0.05f, 0.35f), new Colour(30, 30, 30));
        Part(b, rotor, "BladeB", ShapeKind.Box, Vector3.Zero, new Vector3(0.35f, 0.05f, 10f), new Colour(30, 30, 30));
        rotor.Add<RotateObject>().speed = 900;
        var tail = b.Create("TailRotor", heli);
        tail.Transform.LocalPosition = new Vector3(0.3f, 1.0f, -6.3f);
        // The quarter turn about Z stands the blade upright with its thin side facing along X, and
        // the 0.3 offset keeps it clear of the fin.
        tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Part(b, tail, "Blade", ShapeKind.Box, Vector3.Zero, new Vector3(1.6f, 0.04f, 0.15f), new Colour(30, 30, 30));
        tail.Add<RotateObject>().speed = 1400;
        return heli;
    }
}
