/*
 * Builds the range's shootable targets and hit effects out of plain shapes, colliders and
 * behaviours. Register ties each resource name to a builder that receives a SceneBuilder and
 * returns the root object of what it made. Pack builders create a root, then call the shared part
 * builders (Man, Hostage, Bullseye) or loop over a table of spots, placing members in local
 * coordinates so that the root carries them all. Bottles and paper figures load "GlassShards" and
 * "HitSplash" from the host's template library by name, so those two must be registered by the
 * time such a pack is built. The static tables and colours are shared by the builders, which only
 * read them.
 */
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The range's target templates: paper men on stands (body and head), hostages held by kidnappers, bottles,
/// bullseyes with their rings, and the hit effects. Faces look towards -Z, where the firing line is.
/// </summary>
public static class TargetTemplates
{
    /// <summary>Hit points of a bottle: one hit of the weakest gun breaks it.</summary>
    public const float BottleHitPoints = 40f;
    /// <summary>Hit points of a paper part: every gun's hit shows the splash.</summary>
    public const float PaperHitPoints = 50f;

    /// <summary>Height of a standing man's head centre above his feet.</summary>
    public const float HeadHeight = 1.86f;
    /// <summary>Height of a standing man's body centre above his feet.</summary>
    public const float BodyHeight = 1.15f;
    /// <summary>Height of the raised rail the moving targets run on.</summary>
    public const float RailHeight = 1.2f;

    /// <summary>
    /// Used for a man whose pack passes no tint, and for the men on the moving rail.
    /// </summary>
    private static readonly Colour Paper = new(238, 230, 212);
    private static readonly Colour PostColour = new(92, 96, 104);

    /// <summary>Registers the templates.</summary>
    public static void Register(TemplateLibrary lib)
    {
        // BottlePack loads "GlassShards" and Man and Hostage load "HitSplash" by these exact
        // strings, so renaming one here means changing the Load call as well.
        lib.Register("HitSplash", HitSplash);
        lib.Register("GlassShards", GlassShards);
        lib.Register("ImpactDust", ImpactDust);

        // The name appears twice, as the library key and as the name of the root object; keep the
        // two alike so that a built pack carries the name it was registered under.
        lib.Register("BottlePack1", b => BottlePack(b, "BottlePack1", Row7()));
        lib.Register("BottlePack2", b => BottlePack(b, "BottlePack2", TwoRows()));
        lib.Register("BottlePack3", b => BottlePack(b, "BottlePack3", Arc()));
        lib.Register("BottlePack4", b => BottlePack(b, "BottlePack4", Cluster()));

        // The fresh array holds five zeros, one depth for each x in Targets1X, which puts all five
        // men in one straight row.
        lib.Register("Targets1", b => MenPack(b, "Targets1", Targets1X, new float[5]));
        lib.Register("Targets2", b => MenPack(b, "Targets2", Targets2X, Targets2Z));
        // Centre serves as both the x and the z table, giving one man at the pack's own origin.
        // The three lone targets differ only in tint.
        lib.Register("AloneTarget1", b => MenPack(b, "AloneTarget1", Centre, Centre));
        lib.Register("AloneTarget2", b => MenPack(b, "AloneTarget2", Centre, Centre, tint: new Colour(226, 236, 255)));
        lib.Register("AloneTarget3", b => MenPack(b, "AloneTarget3", Centre, Centre, tint: new Colour(255, 226, 214)));
        lib.Register("Movingtarget", MovingTarget);

        // The first two share their positions, 2 units apart, and differ in the sway; the line
        // version stands still with a closer spacing of 1.5.
        lib.Register("Femalepack", b => HostagePack(b, "Femalepack", HostagesX, animated: false));
        lib.Register("FemalepackAnim", b => HostagePack(b, "FemalepackAnim", HostagesX, animated: true));
        lib.Register("FemalepackLine", b => HostagePack(b, "FemalepackLine", new[] { -3f, -1.5f, 0f, 1.5f, 3f }, animated: false));

        lib.Register("BullEyeModern", BullEyeModern);
        lib.Register("BulleyePack8", BulleyePack8);
        lib.Register("BulleyePack9", BulleyePack9);
    }

    // ----- Effects -----

    private static SceneObject HitSplash(SceneBuilder b)
    {
        // Two emitters make one effect: shards on the root and dust on a child, so removing the
        // root takes both. The shards are thrown towards -Z and slightly up, out of the target's
        // face and back at the firing line.
        var o = b.Create("HitSplash");
        o.Add(new ParticleEffect
        {
            Count = 14, MinSpeed = 0.8f, MaxSpeed = 2.6f, MinLife = 0.25f, MaxLife = 0.6f, ParticleSize = 0.05f, Gravity = 0.6f,
            StartColour = new Colour(246, 238, 220), EndColour = new Colour(150, 140, 120, 0), Direction = new Vector3(0, 0.3f, -1), Spread = 0.7f,
            Shards = true, PlayOnCreate = true,
        });
        // The dust is slower and larger than the shards, and its gravity has the opposite sign, so
        // it does not drop with them.
        var dust = b.Create("Dust", o);
        dust.Add(new ParticleEffect
        {
            Count = 8, MinSpeed = 0.2f, MaxSpeed = 0.7f, MinLife = 0.4f, MaxLife = 0.8f, ParticleSize = 0.12f, Gravity = -0.1f,
            StartColour = new Colour(200, 190, 170, 180), EndColour = new Colour(200, 190, 170, 0), PlayOnCreate = true,
        });
        return o;
    }

    /// <summary>
    /// A single emitter of soft particles without shards, thrown towards -Z like the splash.
    /// </summary>
    private static SceneObject ImpactDust(SceneBuilder b)
    {
        var o = b.Create("ImpactDust");
        o.Add(new ParticleEffect
        {
            Count = 10, MinSpeed = 0.4f, MaxSpeed = 1.6f, MinLife = 0.3f, MaxLife = 0.7f, ParticleSize = 0.06f, Gravity = 0.8f,
            StartColour = new Colour(170, 156, 130, 220), EndColour = new Colour(170, 156, 130, 0), Direction = new Vector3(0, 0.4f, -1), Spread = 0.8f,
            PlayOnCreate = true,
        });
        return o;
    }

    /// <summary>
    /// Direction is straight up with a wide spread, so the pieces burst upwards and outwards before
    /// the strong gravity brings them down.
    /// </summary>
    private static SceneObject GlassShards(SceneBuilder b)
    {
        var o = b.Create("GlassShards");
        o.Add(new ParticleEffect
        {
            Count = 26, MinSpeed = 1.2f, MaxSpeed = 3.8f, MinLife = 0.6f, MaxLife = 1.3f, ParticleSize = 0.035f, Gravity = 1.4f,
            StartColour = new Colour(150, 210, 170, 230), EndColour = new Colour(150, 210, 170, 0), Direction = Vector3.UnitY, Spread = 0.9f,
            Shards = true, PlayOnCreate = true,
        });
        return o;
    }

    // ----- Bottles -----

    private static Vector3[] Row7()
    {
        var p = new Vector3[7];
        // Spaces seven bottles evenly about the centre: i = 0 gives x = -1.5, i = 3 gives 0 and i
        // = 6 gives 1.5.
        for (int i = 0; i < 7; i++) p[i] = new Vector3(-1.5f + 0.5f * i, 0, 0);
        return p;
    }

    /// <summary>
    /// Four bottles stand in front, nearer the firing line, and three behind them in the gaps: -0.9
    /// lies midway between -1.35 and -0.45.
    /// </summary>
    private static Vector3[] TwoRows() => new[]
    {
        new Vector3(-1.35f, 0, -0.12f), new Vector3(-0.45f, 0, -0.12f), new Vector3(0.45f, 0, -0.12f), new Vector3(1.35f, 0, -0.12f),
        new Vector3(-0.9f, 0, 0.14f), new Vector3(0f, 0, 0.14f), new Vector3(0.9f, 0, 0.14f),
    };

    private static Vector3[] Arc()
    {
        var p = new Vector3[7];
        for (int i = 0; i < 7; i++)
        {
            float x = -1.5f + 0.5f * i;
            // A parabola that bends the row: the middle bottle (x = 0) stands furthest back at z =
            // 0.2, and the end ones (x = 1.5 or -1.5) come forward to 0.2 - 0.2025 = -0.0025.
            p[i] = new Vector3(x, 0, 0.2f - 0.09f * x * x);
        }
        return p;
    }

    /// <summary>
    /// A tight group whose closest neighbours are still 0.15 apart in x, more than the 0.1 width of
    /// a bottle's collider, so the boxes do not overlap.
    /// </summary>
    private static Vector3[] Cluster() => new[]
    {
        new Vector3(-0.6f, 0, 0), new Vector3(-0.3f, 0, 0.1f), new Vector3(0, 0, 0), new Vector3(0.3f, 0, 0.1f), new Vector3(0.6f, 0, 0),
        new Vector3(-0.15f, 0, 0.2f), new Vector3(0.15f, 0, 0.2f),
    };

    /// <summary>Height of the bottle bench's top (the bench stands in the scene at spawn point 0).</summary>
    public const float BenchTop = 0.9f;

    /// <summary>
    /// Picked by index modulo the table's length, so with seven bottles the fifth repeats the first
    /// one's tint.
    /// </summary>
    private static readonly Colour[] GlassTints = { new(110, 200, 130), new(170, 110, 60), new(200, 225, 235), new(90, 150, 110) };

    /// <summary>
    /// Puts one bottle at each spot. The spots carry only x and z (their y is 0); the height of the
    /// bench is added here.
    /// </summary>
    private static SceneObject BottlePack(SceneBuilder b, string name, Vector3[] spots)
    {
        var root = b.Create(name);
        root.Add(new PackLifetime());
        var shards = b.Host.Templates.Load("GlassShards");
        for (int i = 0; i < spots.Length; i++)
        {
            var o = b.Create("Bottle" + (i + 1), root);
            // Bottles 2 and 5 of seven (i = 1 and 4) are taller than the rest.
            float h = i % 3 == 1 ? 0.32f : 0.28f;
            // The cylinder is centred on its object, so half its height is added to rest the base
            // on the bench: for h = 0.28 the centre is at 0.9 + 0.14 = 1.04.
            o.Transform.LocalPosition = spots[i] + new Vector3(0, BenchTop + h / 2, 0);
            var glass = o.Add(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.085f, h, 0.085f), Colour = GlassTints[i % GlassTints.Length], Texture = TextureNames.BottleGlass });
            var neck = b.Create("Neck", o);
            // The neck is 0.1 long, so its centre sits 0.05 above the top of the glass and the two
            // just meet.
            neck.Transform.LocalPosition = new Vector3(0, h / 2 + 0.05f, 0);
            // ShownWith looks up this shape on its own object when it is created, so the shape
            // goes on before it.
            neck.Add(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(0.032f, 0.1f, 0.032f), Colour = GlassTints[i % GlassTints.Length], Texture = TextureNames.BottleGlass });
            // A broken bottle leaves only its shards: the neck goes with the glass.
            neck.Add(new ShownWith { Of = glass });
            // One box covers glass and neck. For h = 0.28 it runs from -0.15 to 0.25 around the
            // bottle's centre, while the glass starts at -0.14 and the neck ends at 0.24. Change
            // it together with the neck's size.
            o.Add(Collider.Box(new Vector3(0.1f, h + 0.12f, 0.1f), new Vector3(0, 0.05f, 0)));
            // Gives the base relative to the object's centre, hence minus half the height; it must
            // follow h.
            o.Add(new RigidBody { BottomOffset = -h / 2 });
            o.Add(new ParticleEffect { Count = 10, Shards = true, StartColour = GlassTints[i % GlassTints.Length] });
            o.Add(new AudioSource { Clip = SoundBank.Get("bottle-shatter"), Spatial = 0.6f });
            o.Add(new Bottle { hitPoints = BottleHitPoints, Splash = shards });
        }
        return root;
    }

    // ----- Paper men -----

    /// <summary>A man-shaped target on a stand: "Body" (<see cref="Target"/>) carrying "Head" (<see cref="TargetHead"/>).</summary>
    public static SceneObject Man(SceneBuilder b, SceneObject parent, string name, Vector3 position, Colour tint, string face = TextureNames.Silhouette)
    {
        // Loaded once per man and handed to both the body and the head.
        var splash = b.Host.Templates.Load("HitSplash");
        var man = b.Create(name, parent);
        man.Transform.LocalPosition = position;
        // Runs for s = -1 and s = 1 only: a left and a right post. Each reaches from the ground to
        // 0.66, just past the body's lower edge at 1.15 - 0.5 = 0.65, and stands behind the card.
        for (int s = -1; s <= 1; s += 2)
        {
            var post = b.Create("Post", man);
            post.Transform.LocalPosition = new Vector3(0.2f * s, 0.33f, 0.03f);
            post.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.04f, 0.66f, 0.04f), Colour = PostColour, Texture = TextureNames.Metal });
        }
        var foot = b.Create("Foot", man);
        foot.Transform.LocalPosition = new Vector3(0, 0.03f, 0.03f);
        foot.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.6f, 0.06f, 0.3f), Colour = PostColour, Texture = TextureNames.Metal });

        var body = b.Create("Body", man);
        body.Transform.LocalPosition = new Vector3(0, BodyHeight, 0);
        // The printed figure is the body's first shape, the one a hit takes off; the card behind it tips
        // over with the head and goes with the body.
        var print = b.Create("Print", body);
        // The card's front face is at -0.0125 and the print is 0.002 thick, so at -0.0135 its back
        // lies flush on the card. Moving it back would sink it into the card.
        print.Transform.LocalPosition = new Vector3(0, 0, -0.0135f);
        print.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.62f, 1.0f, 0.002f), Colour = tint, Texture = face });
        var card = b.Create("Card", body);
        card.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.62f, 1.0f, 0.025f), Colour = tint, Texture = TextureNames.Paper });
        body.Add(Collider.Box(new Vector3(0.62f, 1.0f, 0.06f)));
        // Half of the body's height of 1.0, measured down from its centre.
        body.Add(new RigidBody { BottomOffset = -0.5f });
        var bodyFx = b.Create("FXSpawn", body);
        // The collider's front face is at z = -0.03, so the effect starts just in front of it, on
        // the shooter's side.
        bodyFx.Transform.LocalPosition = new Vector3(0, 0.15f, -0.05f);
        body.Add(new Target { hitPoints = PaperHitPoints, Splash = splash, FXSpawn = bodyFx });

        // The head rides on the body: a body hit tips the whole man over and takes him away, head and all.
        var head = b.Create("Head", body);
        // The head's parent is the body, not the stand, so its height is taken relative to the
        // body's centre: 1.86 - 1.15 = 0.71. It spans 1.70 to 2.02 above the feet, clear of the
        // body's top at 1.65.
        head.Transform.LocalPosition = new Vector3(0, HeadHeight - BodyHeight, 0);
        var headMesh = head.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.28f, 0.32f, 0.025f), Colour = tint, Texture = face });
        head.Add(Collider.Box(new Vector3(0.28f, 0.32f, 0.06f)));
        var headFx = b.Create("FXSpawn", head);
        headFx.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        head.Add(new AudioSource { Clip = SoundBank.Get("target-thud"), Spatial = 0.6f });
        // Parent is the whole man, with posts and foot, rather than the body the head hangs from.
        head.Add(new TargetHead { hitPoints = PaperHitPoints, Splash = splash, FXSpawn = headFx, Parent = man, mesh = headMesh });
        return man;
    }

    /// <summary>A hostage ("HostageBody" carries <see cref="TargetMinus"/>).</summary>
    public static SceneObject Hostage(SceneBuilder b, SceneObject parent, Vector3 position)
    {
        var splash = b.Host.Templates.Load("HitSplash");
        var h = b.Create("Hostage", parent);
        h.Transform.LocalPosition = position;
        var post = b.Create("Post", h);
        post.Transform.LocalPosition = new Vector3(0, 0.05f, 0.03f);
        post.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.5f, 0.1f, 0.25f), Colour = PostColour, Texture = TextureNames.Metal });
        var body = b.Create("HostageBody", h);
        // The card is 1.48 high, so it spans 0.12 to 1.60 above the ground, just over the 0.1 high
        // foot plate.
        body.Transform.LocalPosition = new Vector3(0, 0.86f, 0);
        var mesh = body.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.5f, 1.48f, 0.025f), Colour = Colour.White, Texture = TextureNames.Hostage });
        body.Add(Collider.Box(new Vector3(0.5f, 1.48f, 0.06f)));
        var fx = b.Create("FXSpawn", body);
        fx.Transform.LocalPosition = new Vector3(0, 0.3f, -0.05f);
        body.Add(new AudioSource { Clip = SoundBank.Get("target-thud"), Spatial = 0.6f });
        // One part stands for the whole hostage, with no separate head, so a hit anywhere on the
        // card reaches this behaviour.
        body.Add(new TargetMinus { hitPoints = PaperHitPoints, Splash = splash, FXSpawn = fx, Parent = h, mesh = mesh });
        return h;
    }

    // Where the men of each pack stand: across (x) and back (z) from the pack's spawn point.
    private static readonly float[] Targets1X = { -3.6f, -1.8f, 0f, 1.8f, 3.6f };
    private static readonly float[] Targets2X = { -3.2f, -1.6f, 0f, 1.6f, 3.2f };
    /// <summary>
    /// Paired with Targets2X by index: the second and fourth man stand 1.5 further from the firing
    /// line.
    /// </summary>
    private static readonly float[] Targets2Z = { 0f, 1.5f, 0f, 1.5f, 0f };
    private static readonly float[] Centre = { 0f };
    private static readonly float[] HostagesX = { -4f, -2f, 0f, 2f, 4f };

    /// <summary>
    /// Entry i of xs and of zs place man i + 1. The loop follows xs, so a shorter zs would throw
    /// and extra entries in it would be ignored.
    /// </summary>
    private static SceneObject MenPack(SceneBuilder b, string name, float[] xs, float[] zs, Colour? tint = null)
    {
        var root = b.Create(name);
        root.Add(new PackLifetime());
        for (int i = 0; i < xs.Length; i++) Man(b, root, "Man" + (i + 1), new Vector3(xs[i], 0, zs[i]), tint ?? Paper);
        return root;
    }

    private static SceneObject MovingTarget(SceneBuilder b)
    {
        var root = b.Create("Movingtarget");
        root.Add(new PackLifetime());
        // Ten men on the raised rail, the whole line sliding from side to side.
        var anim = root.Add(new AnimationPlayer { PlayAutomatically = "slide" });
        // A sine over the clip's 6 seconds: 0 at the start, 1.6 at t = 1.5, -1.6 at t = 4.5 and 0
        // again at t = 6, so the repeat has no jump. The 6 in the formula must match the clip's
        // length.
        anim.AddClip(AnimationClip.Path("slide", 6f, true, t => new Vector3(1.6f * MathF.Sin(t / 6f * MathF.PI * 2f), 0, 0)));
        // The line is centred on the root, from x = -5.4 to -5.4 + 1.2 * 9 = 5.4, with the feet at
        // rail height.
        for (int i = 0; i < 10; i++) Man(b, root, "Man" + (i + 1), new Vector3(-5.4f + 1.2f * i, RailHeight, 0), Paper);
        return root;
    }

    private static SceneObject HostagePack(SceneBuilder b, string name, float[] xs, bool animated)
    {
        var root = b.Create(name);
        root.Add(new PackLifetime());
        if (animated)
        {
            // The player sits on the root, so hostages and kidnappers sway together and keep their
            // places relative to each other.
            var anim = root.Add(new AnimationPlayer { PlayAutomatically = "sway" });
            anim.AddClip(AnimationClip.Path("sway", 7f, true, t => new Vector3(2.2f * MathF.Sin(t / 7f * MathF.PI * 2f), 0, 0)));
        }
        // Each kidnapper stands behind his hostage, head over her shoulder: only a head shot is clean.
        for (int i = 0; i < xs.Length; i++)
        {
            // The kidnapper's head spans 1.70 to 2.02 in height and the hostage's card ends at
            // 1.60, so the head shows above her. Changing either figure's size or HeadHeight
            // alters that gap.
            Man(b, root, "Kidnapper" + (i + 1), new Vector3(xs[i] + 0.22f, 0, 0.35f), new Colour(232, 214, 200));
            Hostage(b, root, new Vector3(xs[i], 0, 0));
        }
        return root;
    }

    // ----- Bullseyes -----

    /// <summary>A bullseye board ("Board" carries <see cref="Bulleye"/>) with its rings "Red", "Yellow", "Green".</summary>
    public static SceneObject Bullseye(SceneBuilder b, SceneObject parent, string name, Vector3 position, float postHeight)
    {
        var stand = b.Create(name, parent);
        stand.Transform.LocalPosition = position;
        for (int s = -1; s <= 1; s += 2)
        {
            var post = b.Create("Post", stand);
            // The posts rise from the ground to the board's centre. At z = 0.06 with a depth of
            // 0.07 their front is at 0.025, flush with the back of the board.
            post.Transform.LocalPosition = new Vector3(0.45f * s, postHeight / 2, 0.06f);
            post.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(0.07f, postHeight, 0.07f), Colour = new Colour(120, 84, 52), Texture = TextureNames.Wood });
        }
        var board = b.Create("Board", stand);
        board.Transform.LocalPosition = new Vector3(0, postHeight, 0);
        // The player's palette is read while the board is being built, and it decides the texture.
        board.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(1.2f, 1.2f, 0.05f), Colour = Colour.White, Texture = ColourPalettes.Current(b.Host.Prefs).BullseyeTexture });
        board.Add(new AudioSource { Clip = SoundBank.Get("target-thud"), Spatial = 0.5f });
        board.Add(new Bulleye { GreatShort = SoundBank.Get("green-chime") });
        // Smaller rings lie nearer the shooter, so a shot from the front meets the innermost ring
        // it falls in first. A hit 0.2 to the right of the centre misses Green (half width 0.15)
        // and meets Yellow (0.35) before Red. Keep the depths in this order and more than the
        // 0.004 thickness apart.
        Ring(b, board, "Red", 1.1f, -0.03f);
        Ring(b, board, "Yellow", 0.7f, -0.035f);
        Ring(b, board, "Green", 0.3f, -0.04f);
        return stand;
    }

    /// <summary>
    /// Adds a collider and no shape, so a ring cannot be seen; it is a square box, not a circle.
    /// </summary>
    private static void Ring(SceneBuilder b, SceneObject board, string name, float size, float z)
    {
        var r = b.Create(name, board);
        r.Transform.LocalPosition = new Vector3(0, 0, z);
        r.Add(Collider.Box(new Vector3(size, size, 0.004f)));
    }

    /// <summary>
    /// Clips given to every bullseye's player alongside any clip that starts by itself. Both return
    /// to zero at the end of their period, so they repeat without a jump.
    /// </summary>
    private static void BullseyeClips(AnimationPlayer anim)
    {
        anim.AddClip(AnimationClip.Path("moveing", 4f, true, t => new Vector3(2.5f * MathF.Sin(t / 4f * MathF.PI * 2f), 0, 0)));
        anim.AddClip(AnimationClip.Path("levelv7Anim", 5f, true, t =>
        {
            // Height runs at twice the sideways rate, which draws a figure of eight lying on its
            // side: at t = 0.625 x is about 1.41 and y is 0.35, at t = 1.25 x is 2 and y is back
            // to 0.
            float a = t / 5f * MathF.PI * 2f;
            return new Vector3(2f * MathF.Sin(a), 0.35f * MathF.Sin(2 * a), 0);
        }));
    }

    private static SceneObject BullEyeModern(SceneBuilder b)
    {
        var root = b.Create("BullEyeModern");
        // Names no clip to play automatically, unlike the players of the two bullseye packs below.
        var anim = root.Add(new AnimationPlayer());
        BullseyeClips(anim);
        Bullseye(b, root, "Bullseye", Vector3.Zero, 1.8f);
        return root;
    }

    private static SceneObject BulleyePack8(SceneBuilder b)
    {
        var root = b.Create("BulleyePack8");
        float[] xs = { -5f, 0f, 5f };
        for (int i = 0; i < xs.Length; i++)
        {
            // Each board has its own holder and player, so the boards can move at different paces.
            var holder = b.Create("Track" + (i + 1), root);
            holder.Transform.LocalPosition = new Vector3(xs[i], 0, 0);
            var anim = holder.Add(new AnimationPlayer { PlayAutomatically = "slide" });
            // Periods are 4, 5 and 6 and the head starts 0, 1.3 and 2.6, so the boards move out of
            // step: at t = 0 the first is at 0 and the second near 1.2. Both are declared inside
            // the loop so that each clip's function captures its own values; declared outside, the
            // functions would all use the last ones.
            float period = 4f + i, phase = i * 1.3f;
            anim.AddClip(AnimationClip.Path("slide", period, true, t => new Vector3(1.2f * MathF.Sin((t + phase) / period * MathF.PI * 2f), 0, 0)));
            BullseyeClips(anim);
            Bullseye(b, holder, "Bullseye", Vector3.Zero, 2.8f);
        }
        return root;
    }

    private static SceneObject BulleyePack9(SceneBuilder b)
    {
        var root = b.Create("BulleyePack9");
        float[] xs = { -3f, 3f };
        for (int i = 0; i < xs.Length; i++)
        {
            var holder = b.Create("Track" + (i + 1), root);
            holder.Transform.LocalPosition = new Vector3(xs[i], 0, 0);
            var anim = holder.Add(new AnimationPlayer { PlayAutomatically = "bob" });
            // Periods of 3.5 and 4.5 let the two boards drift apart although both start at zero.
            // It is declared inside the loop so that each clip keeps its own.
            float period = 3.5f + i;
            // Bobs twice for each sideways swing: an eighth of the way through, x is about 0.42
            // and y is at its peak of 0.5.
            anim.AddClip(AnimationClip.Path("bob", period, true, t => new Vector3(0.6f * MathF.Sin(t / period * MathF.PI * 2f), 0.5f * MathF.Sin(t / period * MathF.PI * 4f), 0)));
            BullseyeClips(anim);
            Bullseye(b, holder, "Bullseye", Vector3.Zero, 2.9f);
        }
        return root;
    }
}
