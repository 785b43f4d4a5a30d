/*
 * Assembles a playable level, outdoors or indoors, from code. Build sets the light, creates the
 * spawn points, world, props and effect pool, then the player with three guns, and lastly the
 * interface. One GameManager instance runs through these steps: each stores its objects in it, and
 * later steps read what earlier ones stored, so their order matters. The recorder must exist
 * before the interface, and the interface before the soldier scenery. Buttons lead back into the
 * manager, and shots reach the effect pool through the weapon set's Fired event.
 */
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Set-up of the gameplay scenes "Classic" (an outdoor range by day) and "Modern" (an indoor range with
/// lane dividers and lamps). The player stands at the origin looking down +Z; targets are placed at the
/// spawn points "SpawnPoint0" to "SpawnPoint11". Captions are named after the briefing texts' fields.
/// </summary>
public static class GameplayScene
{
    /// <summary>
    /// Template names handed to the effect pool. "ImpactDust" is also loaded by name in Build, so a
    /// rename has to be made in both places.
    /// </summary>
    private static readonly string[] PrewarmedEffects = { "HitSplash", "GlassShards", "ImpactDust" };

    /// <summary>Object name of the briefing's play button.</summary>
    public const string BriefingPlayButtonName = "MissionPlay";

    /// <summary>Spawn point positions (element i is "SpawnPoint" + i).</summary>
    public static readonly Vector3[] SpawnPositions =
    {
        new(0, 0, 7), new(0, 0, 11), new(-4, 0, 10), new(0, 0, 10), new(4, 0, 10),
        new(-7, 0, 15), new(7, 0, 15), new(0, 0, 24), new(0, 0, 17), new(3, 0, 16), new(-3, 0, 16), new(0, 0, 9),
    };

    /// <summary>Builds the scene.</summary>
    public static void Build(SceneBuilder b, bool modern)
    {
        // The outdoor branch sets only the ambient light and the fog density; sun, fog colour and
        // background keep the values the environment already has.
        var env = b.Scene.Environment;
        env.HasSky = !modern;
        env.Indoor = modern;
        if (modern)
        {
            env.Ambient = new Colour(84, 82, 78);
            env.SunColour = new Colour(160, 152, 140);
            env.FogColour = new Colour(34, 32, 30);
            env.FogDensity = 0.012f;
            env.Background = new Colour(24, 22, 20);
        }
        else
        {
            env.Ambient = new Colour(120, 124, 132);
            env.FogDensity = 0.004f;
        }

        // The controller is attached after the player, so a shot fired in a frame is counted and shown by
        // that same frame's tick of the controller.
        var gmObject = b.Create("GameManager");
        // Created now so that the following steps can store references in it, but attached to its
        // object only after BuildPlayer. Anything that goes through gm.Owner, as BuildInterface
        // does, has to wait until then.
        var gm = new GameManager();
        // Index i here, the object "SpawnPoint" + i and SpawnPositions[i] are one and the same
        // point, so reordering the positions moves targets.
        var spawns = new SceneObject?[SpawnPositions.Length];
        var spawnRoot = b.Create("SpawnPoints");
        for (int i = 0; i < spawns.Length; i++)
        {
            var sp = b.Create("SpawnPoint" + i, spawnRoot);
            sp.Transform.Position = SpawnPositions[i];
            spawns[i] = sp;
        }
        gm.BottleSpawnpoints = spawns;

        // The shell of the range differs by scene; CommonProps then adds what both share, with the
        // flag changing just the rail's colour.
        if (modern) IndoorRange(b); else OutdoorRange(b);
        CommonProps(b, modern);
        var pool = b.Create("Effects").Add(new EffectPool { Prewarm = PrewarmedEffects });
        gm.effectPool = pool;

        // Also fills gm.player, gm.Guns and gm.WeaponNo, so the manager is attached with its
        // weapons in place.
        var ws = BuildPlayer(b, gm);
        gmObject.Add(gm);
        // If the template cannot be found this is null, and the handler below returns at once:
        // shots still work, without a puff.
        var dust = b.Host.Templates.Load("ImpactDust");
        // A shot that strikes the range itself (ground, berm, wall, bench) kicks up a puff where it lands.
        ws.Fired += (_, hit) =>
        {
            // Leaves when the shot hit nothing, when the struck object itself has a HitPart, or
            // when a Bulleye is found through GetInParent. Targets therefore raise no dust. The
            // pattern also unwraps the nullable hit into h.
            if (dust == null || hit is not { } h || h.Object.Get<HitPart>() != null || h.Object.GetInParent<Bulleye>() != null) return;
            // Moved 0.02 out along the surface normal, so the puff does not start inside the
            // surface.
            pool.PlaceEffect(dust, h.Point + h.Normal * 0.02f, System.Numerics.Quaternion.Identity);
        };
        // Has to be stored before BuildInterface, which passes gm.Recorder on to the result views
        // as non-null.
        gm.Recorder = gmObject.Add(new RunRecorder { Manager = gm, Weapons = ws });
        BuildInterface(b, gm, ws);
        // Needs gm.GamePlay, which BuildInterface has just set; called earlier it would get null.
        SoldierScenery.Build(b, gm.GamePlay!, modern);
        b.Create("DebugTools").Add<DebugTools>();

        var sounds = b.Create("LevelSounds");
        gm.levelSoundsSource = sounds.Add(new AudioSource());
        gm.levelCompleteSound = SoundBank.Get("level-complete");
        gm.levelFailSound = SoundBank.Get("level-failed");

        // The presence of the key alone switches autoplay on; its value is not looked at here but
        // goes to Configure with the other settings.
        if (b.Host.Options.Settings.ContainsKey(Autoplay.SettingKey))
            gm.Owner.Add(new Autoplay()).Configure(b.Host.Options.Settings);
    }

    // ----- Player and guns -----

    private static WeaponSet BuildPlayer(SceneBuilder b, GameManager gm)
    {
        // The camera is an object of its own, not a child of the player; the weapon set gets it as
        // Eye. The guns hang under the player's WeaponHolder.
        var camObj = b.Create("Main Camera");
        var cam = camObj.Add(new Camera { FieldOfView = 75 });
        var player = b.Create("Player");
        gm.player = player;
        var holder = b.Create("WeaponHolder", player);
        var ws = player.Add(new WeaponSet { Eye = cam, Holder = holder, HitDelivery = new GameHitDelivery() });
        // Three slots, filled from the first three entries of Guns.All, which must have at least
        // that many. A fourth gun needs this number, the loop's bound and a model.
        var guns = new Weapon?[3];
        for (int i = 0; i < 3; i++)
        {
            var s = Guns.All[i];
            // Arrays count from 0, but object names, models and sounds count from 1: entry 0 is
            // "Gun1", model 1 and the sound "shot-1".
            var g = b.Create("Gun" + (i + 1), holder);
            var model = WeaponModels.Build(b, g, i + 1);
            var w = g.Add(new Weapon
            {
                Number = s.Number, DisplayName = s.Name, Damage = s.Damage, FireRate = s.FireRate, ClipSize = s.ClipSize, ReloadTime = s.ReloadTime,
                Spread = s.Spread, Recoil = s.Recoil, AimZoom = s.AimZoom, Automatic = s.Automatic,
                ShotSound = SoundBank.Get("shot-" + (i + 1)), EmptySound = SoundBank.Get("empty-click"), ReloadSound = SoundBank.Get("reload"),
                Model = model, MuzzleFlash = model.Descendant("MuzzleFlash"),
            });
            // At the sights the gun's line of sight runs through the eye: the pistol held out, the carbine's
            // red dot a hand's width off, the scope right at the eye.
            float sight = -WeaponModels.SightHeight(i + 1) * WeaponModels.Scale;
            // The gun is lowered by the scaled height of its sights, so that the line of sight
            // comes up to the eye: sights 0.1 above the gun's origin after scaling give y = -0.1.
            // X is 0 to centre the gun. This first gun keeps the hip position Weapon starts with,
            // while the other two set their own.
            if (i == 0) w.AimPosition = new Vector3(0, sight, 0.42f);
            if (i == 1) { w.HipPosition = new Vector3(-0.2f, -0.2f, 0.35f); w.AimPosition = new Vector3(0, sight, 0.15f); }
            if (i == 2) { w.HipPosition = new Vector3(-0.2f, -0.21f, 0.3f); w.AimPosition = new Vector3(0, sight, 0.15f); }
            w.Scope = WeaponModels.HasScope(i + 1);
            g.Add(new AudioSource());
            guns[i] = w;
        }
        ws.Weapons = guns;
        gm.Guns = guns;
        // Takes the weapon set itself, not a number.
        gm.WeaponNo = ws;
        return ws;
    }

    // ----- World -----

    private static SceneObject Prop(SceneBuilder b, SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 pos, Colour c, string? tex,
        bool solid = true, Vector2? tiling = null)
    {
        // The position is the middle of a box, not its foot. To stand on the ground a box needs y
        // at half its height, as BackBerm does with a height of 7 and y = 3.5.
        var o = b.Create(name, parent);
        o.Transform.Position = pos;
        o.Add(new MeshShape { Kind = kind, Size = size, Colour = c, Texture = tex, TextureTiling = tiling ?? Vector2.One });
        // Without a collider a shot passes through the prop. A plane gets a box 0.02 thick,
        // because the Y of its size (1 in these calls) is not a thickness; other shapes get a box
        // of their full size.
        if (solid) o.Add(Collider.Box(kind == ShapeKind.Plane ? new Vector3(size.X, 0.02f, size.Z) : size));
        return o;
    }

    private static void OutdoorRange(SceneBuilder b)
    {
        var w = b.Create("World");
        // The largest surface: 240 units square around z = 30, so it reaches from z = -90 to 150
        // and passes under the berms and trees.
        Prop(b, w, "Ground", ShapeKind.Plane, new Vector3(240, 1, 240), new Vector3(0, 0, 30), new Colour(108, 148, 82), TextureNames.Grass, tiling: new Vector2(120, 120));
        // Lies 0.01 above the ground so the two surfaces do not flicker into each other. It has no
        // collider, so a shot here lands on the ground beneath.
        Prop(b, w, "Lanes", ShapeKind.Plane, new Vector3(24, 1, 38), new Vector3(0, 0.01f, 17), new Colour(178, 168, 150), TextureNames.Gravel, solid: false, tiling: new Vector2(16, 26));
        // The backstop: its front face is at z = 35.5, behind the farthest spawn point at z = 24.
        Prop(b, w, "BackBerm", ShapeKind.Box, new Vector3(44, 7, 5), new Vector3(0, 3.5f, 38), new Colour(176, 150, 110), TextureNames.Sand, tiling: new Vector2(8, 2));
        // Covers y from 6.8 to 8, sinking 0.2 into the berm so that no seam shows.
        Prop(b, w, "BermTop", ShapeKind.Box, new Vector3(40, 1.2f, 3), new Vector3(0, 7.4f, 38.5f), new Colour(110, 146, 84), TextureNames.Grass, tiling: new Vector2(8, 1));
        // With a step of 2, s takes just -1 and 1: one pass for the left side and one for the
        // right. The same loop mirrors props throughout the world methods.
        for (int s = -1; s <= 1; s += 2)
        {
            Prop(b, w, "SideBerm", ShapeKind.Box, new Vector3(4, 3.2f, 40), new Vector3(15.5f * s, 1.6f, 18), new Colour(170, 146, 108), TextureNames.Sand, tiling: new Vector2(1, 8));
            // Odd trees stand 5 units further out than even ones, which breaks up the row. For k =
            // 3 on the left, x = -31 and z = 23.
            for (int k = 0; k < 6; k++)
                Prop(b, w, "Tree", ShapeKind.Cone, new Vector3(3.2f, 7f, 3.2f), new Vector3((26 + k % 2 * 5) * s, 3.5f, -4 + k * 9), new Colour(58, 104, 60), TextureNames.Noise, solid: false);
        }
        // The firing line's shelter.
        Prop(b, w, "ShelterRoof", ShapeKind.Box, new Vector3(9, 0.15f, 4), new Vector3(0, 3.1f, -0.3f), new Colour(150, 104, 64), TextureNames.Wood, solid: false);
        for (int s = -1; s <= 1; s += 2)
        {
            Prop(b, w, "ShelterPost", ShapeKind.Box, new Vector3(0.18f, 3.1f, 0.18f), new Vector3(4.3f * s, 1.55f, 1.4f), new Colour(120, 84, 52), TextureNames.Wood, solid: false);
            Prop(b, w, "ShelterPost", ShapeKind.Box, new Vector3(0.18f, 3.1f, 0.18f), new Vector3(4.3f * s, 1.55f, -2f), new Colour(120, 84, 52), TextureNames.Wood, solid: false);
        }
    }

    private static void IndoorRange(SceneBuilder b)
    {
        var w = b.Create("World");
        Prop(b, w, "Floor", ShapeKind.Plane, new Vector3(30, 1, 46), new Vector3(0, 0, 17), new Colour(150, 150, 152), TextureNames.Concrete, tiling: new Vector2(14, 22));
        // Its underside is at y = 6.05, so the walls, 6.2 high, run a little way into it and leave
        // no gap for light or sky.
        Prop(b, w, "Ceiling", ShapeKind.Box, new Vector3(30, 0.3f, 46), new Vector3(0, 6.2f, 17), new Colour(70, 72, 78), TextureNames.Metal, tiling: new Vector2(8, 12));
        // The indoor backstop, with its front face at z = 35.7.
        Prop(b, w, "BackWall", ShapeKind.Box, new Vector3(30, 6.2f, 0.6f), new Vector3(0, 3.1f, 36), new Colour(96, 84, 70), TextureNames.Wood, tiling: new Vector2(10, 2));
        Prop(b, w, "FrontWall", ShapeKind.Box, new Vector3(30, 6.2f, 0.4f), new Vector3(0, 3.1f, -4), new Colour(140, 136, 130), TextureNames.Concrete, tiling: new Vector2(8, 2));
        for (int s = -1; s <= 1; s += 2)
            Prop(b, w, "SideWall", ShapeKind.Box, new Vector3(0.5f, 6.2f, 46), new Vector3(13f * s, 3.1f, 17), new Colour(150, 96, 80), TextureNames.Brick, tiling: new Vector2(12, 2));
        // Booth dividers at the firing line and baffles overhead.
        for (int i = -2; i <= 2; i++)
        {
            // Booths three units wide, the player's in the middle; dividers stop short of the firing line.
            if (i == 0) continue;
            // Moves each divider half a booth towards the middle: i = 1 gives 3 - 1.5 = 1.5 and i
            // = 2 gives 4.5, with the negative side mirrored. Without the skip above, i = 0 would
            // put a divider at x = 0, right where the player stands.
            float x = i * 3f - MathF.Sign(i) * 1.5f;
            Prop(b, w, "LaneDivider", ShapeKind.Box, new Vector3(0.08f, 2.2f, 2.8f), new Vector3(x, 1.1f, -0.5f), new Colour(90, 98, 110), TextureNames.Metal);
            // A trim on top of the divider, without a collider of its own.
            Prop(b, w, "DividerCap", ShapeKind.Box, new Vector3(0.14f, 0.08f, 2.8f), new Vector3(x, 2.24f, -0.5f), new Colour(200, 60, 50), null, solid: false);
        }
        // Low lane rails down range: lanes the eye follows, too low to stand in a line of fire.
        for (int i = -2; i <= 2; i++)
        {
            // No rail at x = 0, where it would run down the player's own lane; the others are at
            // 4.5 and 9 to each side.
            if (i == 0) continue;
            float x = i * 4.5f;
            Prop(b, w, "LaneRail", ShapeKind.Box, new Vector3(0.12f, 0.3f, 24f), new Vector3(x, 0.15f, 14f), new Colour(120, 124, 132), TextureNames.Metal, tiling: new Vector2(1, 8));
            // Slightly wider than the rail and sunk 0.005 into its top, so the stripe shows on the
            // sides too without sharing a face with the rail.
            Prop(b, w, "LaneStripe", ShapeKind.Box, new Vector3(0.13f, 0.05f, 24f), new Vector3(x, 0.32f, 14f), new Colour(236, 196, 60), null, solid: false);
        }
        // Baffles stand at z = 4, 10.5, 17, 23.5 and 30 with their lower edge at y = 5.05. They
        // carry no collider.
        for (int k = 0; k < 5; k++)
            Prop(b, w, "Baffle", ShapeKind.Box, new Vector3(26, 0.9f, 0.25f), new Vector3(0, 5.5f, 4 + k * 6.5f), new Colour(60, 62, 66), TextureNames.Metal, solid: false);
        // Lamps over the lanes.
        for (int k = 0; k < 5; k++)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // Five pairs of lamps at z = 3, 8, 13, 18 and 23. The position is that of the
                // glowing strip; housing and cord are offset from it, the cord running from the
                // top of the housing at 4.85 up into the ceiling.
                var pos = new Vector3(3f * s, 4.7f, 3 + k * 5f);
                Prop(b, w, "LampHousing", ShapeKind.Box, new Vector3(1.5f, 0.14f, 0.45f), pos + new Vector3(0, 0.08f, 0), new Colour(50, 52, 56), TextureNames.Metal, solid: false);
                var lamp = Prop(b, w, "Lamp", ShapeKind.Box, new Vector3(1.4f, 0.04f, 0.35f), pos, new Colour(255, 246, 220), null, solid: false);
                // The strip keeps its full colour instead of being shaded, so it looks like a
                // light source. The light itself comes from the Lamp component added next.
                lamp.Get<MeshShape>()!.Unlit = true;
                lamp.Add(new Lamp { Range = 14, Intensity = 1.0f });
                Prop(b, w, "LampCord", ShapeKind.Box, new Vector3(0.02f, 1.3f, 0.02f), pos + new Vector3(0, 0.8f, 0), new Colour(30, 30, 30), null, solid: false);
            }
        }
        var targetLight = b.Create("TargetFloodlight", w);
        // An extra light without a visible body, just past the farthest spawn point, so that
        // distant targets stay readable in the dark hall.
        targetLight.Transform.Position = new Vector3(0, 5.2f, 26);
        targetLight.Add(new Lamp { Range = 22, Intensity = 1.4f, Colour = new Colour(255, 240, 214) });
    }

    private static void CommonProps(SceneBuilder b, bool modern)
    {
        var w = b.Create("Props");
        var wood = new Colour(150, 104, 64);
        // Firing bench at the shooting position.
        Prop(b, w, "FiringBench", ShapeKind.Box, new Vector3(1.8f, 0.08f, 0.6f), new Vector3(0, 0.92f, 0.75f), wood, TextureNames.Wood);
        for (int s = -1; s <= 1; s += 2)
            Prop(b, w, "BenchLeg", ShapeKind.Box, new Vector3(0.08f, 0.88f, 0.5f), new Vector3(0.8f * s, 0.44f, 0.75f), wood.Scale(0.8f), TextureNames.Wood, solid: false);
        // The bottle bench at spawn point 0.
        var top = TargetTemplates.BenchTop;
        Prop(b, w, "BottleBench", ShapeKind.Box, new Vector3(3.8f, 0.1f, 0.7f), SpawnPositions[0] + new Vector3(0, top - 0.05f, 0), wood, TextureNames.Wood);
        for (int s = -1; s <= 1; s += 2)
            Prop(b, w, "BottleBenchLeg", ShapeKind.Box, new Vector3(0.1f, top - 0.1f, 0.6f), SpawnPositions[0] + new Vector3(1.75f * s, (top - 0.1f) / 2, 0), wood.Scale(0.8f), TextureNames.Wood, solid: false);
        // The raised rail the moving targets run on.
        var railPos = SpawnPositions[8] + new Vector3(0, TargetTemplates.RailHeight / 2, 3.6f);
        // Stands 3.6 behind spawn point 8, at z = 20.6, and rests on the floor because its centre
        // is at half its height. The height comes from TargetTemplates, so the rail follows a
        // change made there.
        Prop(b, w, "TargetRail", ShapeKind.Box, new Vector3(16, TargetTemplates.RailHeight, 1.4f), railPos, modern ? new Colour(110, 112, 118) : new Colour(140, 136, 128), TextureNames.Concrete, tiling: new Vector2(6, 1));
        // Lane markers: distance boards at the lanes' sides.
        for (int d = 5; d <= 30; d += 5)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // Boards stand every 5 units from 5 to 30, red on the full tens and pale in
                // between.
                var post = Prop(b, w, "LaneMarker", ShapeKind.Box, new Vector3(0.5f, 0.35f, 0.05f), new Vector3(11.5f * s, 0.9f, d), d % 10 == 0 ? new Colour(214, 60, 50) : new Colour(240, 236, 226), TextureNames.Paper, solid: false);
                // Turns the boards' broad faces towards the lanes; the sign of s makes the two
                // sides mirror each other.
                post.Transform.Rotation = Rotations.Yaw(90 * s);
                Prop(b, w, "LaneMarkerPost", ShapeKind.Box, new Vector3(0.06f, 0.75f, 0.06f), new Vector3(11.5f * s, 0.37f, d), new Colour(80, 82, 88), TextureNames.Metal, solid: false);
            }
            // At y = 0.02, above the gravel at 0.01, so that the line is not lost in it.
            Prop(b, w, "LaneLine", ShapeKind.Plane, new Vector3(22, 1, 0.08f), new Vector3(0, 0.02f, d), new Colour(236, 232, 220, 200), null, solid: false);
        }
    }

    // ----- Interface -----

    /// <summary>A button of the level's panels (their captions share one size).</summary>
    private static Button Btn(SceneBuilder b, SceneObject parent, string name, string caption, Place place, Action onClick, ButtonStyle style = ButtonStyle.Primary)
        => Ui.Button(b, parent, name, caption, place, onClick: onClick, style: style, fontSize: 38);

    // The row of the run's actions on the end cards: SHEET, WATCH REPLAY, SAVE REPLAY.
    private static readonly Vector2 ActionSize = new(280, 68);
    /// <summary>
    /// Centres of the row's three slots: 0, 1 and 2 give x = -300, 0 and 300. With buttons 280 wide
    /// that leaves 20 units between them.
    /// </summary>
    private static Vector2 ActionRow(float y, int slot) => new((slot - 1) * 300, y);

    /// <summary>
    /// Returns the inner card, on which widgets are placed, but the object with the given name is
    /// the full-screen shade around it. To show or hide the dialog, callers must switch
    /// card.Parent; switching the card would leave the shade on the screen.
    /// </summary>
    private static SceneObject Card(SceneBuilder b, SceneObject canvas, string name, Vector2 size, Colour accent, bool active = false, SceneObject? keepClearOf = null)
    {
        var shade = Ui.FullPanel(b, canvas, name, Theme.Shade, active);
        var card = Ui.Panel(b, shade, "Card", At.Center().Sized(size), Theme.PanelDark, corner: 24);
        FitToScreen.On(card, keepClearOf);
        card.Get<Image>()!.OutlineColour = new Colour(255, 255, 255, 30);
        // Drawn 24 units in from each side, the same as the card's corner radius, so the bar stays
        // clear of the rounded corners.
        Ui.Panel(b, card, "AccentBar", At.Top(0, 6).Sized(size.X - 48, 8), accent, corner: 4);
        return card;
    }

    /// <summary>
    /// Expects gm to be attached and gm.Recorder to be set. Widgets go out two ways as they are
    /// made: labels and panels the run changes go into gm, and captions to be translated go into
    /// md. Cards built later are drawn over earlier ones, so the order of the sections matters on
    /// the screen as well.
    /// </summary>
    private static void BuildInterface(SceneBuilder b, GameManager gm, WeaponSet ws)
    {
        var canvas = Ui.Canvas(b, "Canvas");
        // Read once while the scene is built. The briefing, the facts and the targets panel are
        // laid out for this level alone.
        int level = MenuManager.LevelNo;
        // The targets panel shows on the levels whose frame tick counts live targets or bottles.
        var counts = Levels.ByNumber(level)?.Counts ?? TargetCount.None;

        // In play.
        var play = Ui.Node(b, canvas, "GamePlay");
        // The parent of what is seen during play. SoldierScenery is given this node later, so it
        // must be set before this method returns.
        gm.GamePlay = play;
        var layer = ScaledLayer.On(play);
        // Built first under the play node, so that the panels and figures added after it are drawn
        // over the scope.
        SightPicture(b, play, ws);

        // The clock sits just below the banner's place at the top centre, so it is in sight the whole run.
        var timeBox = Ui.Panel(b, play, "TimePanel", At.Top(0, 60).Sized(240, 84), Theme.PanelDark, corner: 16);
        ClearOfBanner.On(timeBox);
        Ui.Panel(b, timeBox, "TimeIcon", At.Center(-78, 0).Sized(34, 34), Theme.Accent, corner: 17);
        gm.totaltimeText = Ui.Label(b, timeBox, "TimeText", "0:00", At.Center(24, 0).Sized(160, 70), fontSize: 54);

        var pointsBox = Ui.Panel(b, play, "PointsPanel", At.TopLeft(190, 60).Sized(320, 84), Theme.PanelDark, corner: 16);
        var pIcon = Ui.Panel(b, pointsBox, "PointsIcon", At.Center(-118, 0).Sized(56, 56), new Colour(214, 60, 50), corner: 28);
        Ui.Panel(b, pIcon, "RingYellow", At.Center().Sized(38, 38), new Colour(246, 206, 60), corner: 19);
        Ui.Panel(b, pIcon, "RingGreen", At.Center().Sized(18, 18), new Colour(70, 200, 90), corner: 9);
        gm.BullEyeScoreText = Ui.Label(b, pointsBox, "BullEyeScoreText", "0", At.Center(30, 0).Sized(230, 70), fontSize: 50);

        // Built even when the level counts nothing, and then just inactive, so that
        // gm.totalTargetText refers to a label on all levels.
        var targetsBox = Ui.Panel(b, play, "TargetsPanel", At.TopLeft(130, 160).Sized(200, 72), Theme.PanelDark, corner: 16, active: counts != TargetCount.None);
        ClearOfBanner.On(pointsBox, targetsBox);
        var tIcon = Ui.Node(b, targetsBox, "TargetsIcon");
        // Bottle levels get a bottle and the rest a man. Levels that count nothing also take the
        // second branch, but their panel is hidden.
        if (counts == TargetCount.Bottles)
        {
            Ui.Panel(b, tIcon, "BottleBody", At.Center(-56, 8).Sized(22, 36), new Colour(110, 200, 130), corner: 8);
            Ui.Panel(b, tIcon, "BottleNeck", At.Center(-56, -16).Sized(9, 16), new Colour(110, 200, 130), corner: 3);
        }
        else
        {
            Ui.Panel(b, tIcon, "ManHead", At.Center(-56, -16).Sized(18, 18), new Colour(238, 230, 212), corner: 9);
            Ui.Panel(b, tIcon, "ManBody", At.Center(-56, 10).Sized(32, 30), new Colour(238, 230, 212), corner: 10);
        }
        gm.totalTargetText = Ui.Label(b, targetsBox, "totalTargetText", "0", At.Center(28, 0).Sized(110, 60), fontSize: 44);

        var ammoBox = Ui.Panel(b, play, "AmmoPanel", At.BottomRight(-190, -80).Sized(300, 120), Theme.PanelDark, corner: 18);
        AboveReservedStrip.On(ammoBox);
        for (int i = 0; i < 3; i++) Ui.Panel(b, ammoBox, "BulletIcon", At.Center(-118 + i * 16, 0).Sized(10, 44), Theme.Accent, corner: 5);
        gm.AmmoText = Ui.Label(b, ammoBox, "AmmoText", "0", At.Center(36, -14).Sized(200, 70), fontSize: 60);
        // The clip line is kept by its own component, which reads the weapon set; the large figure
        // above belongs to the manager.
        ammoBox.Add(new AmmoClipDisplay { Weapons = ws, Label = Ui.Label(b, ammoBox, "ClipText", "", At.Center(36, 36).Sized(200, 30), fontSize: 24, colour: Theme.TextDim) });

        var earn = Ui.Panel(b, play, "EarningsPanel", At.BottomLeft(190, -70).Sized(320, 100), Theme.PanelDark, corner: 18);
        AboveReservedStrip.On(earn);
        var coin = Ui.Panel(b, earn, "CoinIcon", At.Center(-124, -14).Sized(36, 36), new Colour(246, 196, 60), corner: 18);
        var scoreKeeper = b.Create("ScoreManager").Add(new ScoreManager());
        // Mind the names: scoreText receives the gold earnings figure, while dollarText on the
        // next line receives the smaller "Score" line.
        scoreKeeper.scoreText = Ui.Label(b, earn, "EarningsText", "0", At.Center(24, -14).Sized(250, 50), fontSize: 38, colour: new Colour(246, 206, 90));
        scoreKeeper.dollarText = Ui.Label(b, earn, "ScoreFigureText", "Score: 0", At.Center(0, 26).Sized(290, 36), fontSize: 28, colour: Theme.TextDim);
        // The earnings are what the player is promised: on a small window the caption goes over the figure
        // rather than cut it short (the widest line, "Total produktif:", is 6.5 least sizes).
        AmountRoom.On(earn, scoreKeeper.scoreText, 6.8f, new[] { coin }, new[] { scoreKeeper.dollarText.Owner });

        var pause = Ui.Button(b, play, "PauseButton", "II", At.TopRight(-70, 60).Sized(84, 84), style: ButtonStyle.Secondary);
        ClearOfBanner.On(pause.Owner);
        gm.PauseButton = pause.Owner;
        // The top row from left to right: points, clock, pause button.
        layer.Row.AddRange(new[] { pointsBox, timeBox, pause.Owner });

        // Starts empty and fully transparent, so nothing shows until the "Score" trigger plays the
        // clip.
        var pop = Ui.Label(b, play, "AddScore", "", At.Center(90, -70).Sized(220, 80), fontSize: 56, colour: Colour.White.WithAlpha(0));
        pop.Owner.Add(new Animator()).OnTrigger("Score", ScorePop());

        // The texts of the briefing and the panels, written in the player's language when the scene starts.
        var md = new MissionDescription();

        // Briefing.
        var brief = Card(b, canvas, "Briefing", new(1100, 780), Theme.Accent, active: true);
        Ui.Label(b, brief, "LevelName", LevelName(level), At.Top(0, 70).Sized(400, 60), colour: Theme.Accent);
        md.TargetDes = Ui.Label(b, brief, "TargetDes", "Range Practice", At.Top(0, 140).Sized(1000, 80), fontSize: 64);
        md.MissionDes = Ui.Label(b, brief, "MissionDes", "Objective", At.TopLeft(300, 230).Sized(500, 50), fontSize: 34, colour: Theme.Accent, align: TextAlign.Left);
        var desc = Ui.Label(b, brief, "description", "• Shoot the targets.", At.Top(0, 385).Sized(960, 230), fontSize: 32, align: TextAlign.TopLeft);
        md.description = desc;
        desc.Wrap = true;
        // Fills the strip between the description and the play button, or adds nothing for a level
        // without a row of facts.
        LevelFacts(b, brief, level);
        // Created with an empty action; the real one is attached two lines down, once the caption
        // has been handed to md.
        var playBtn = Btn(b, brief, BriefingPlayButtonName, "PLAY", At.Center(0, 300).Sized(360, 96), () => { }, ButtonStyle.Primary);
        md.MissionPlay = Ui.Caption(playBtn);
        // Hides the shade, and the card with it, before the manager starts the run.
        playBtn.OnClick(() => { brief.Parent!.SetActive(false); gm.PlayButton(); });

        // Pause panel: the run's clock stays in sight above it.
        var paused = Card(b, canvas, "GamePaused", new(760, 700), Theme.Accent, keepClearOf: timeBox);
        // The manager keeps the shade, not the card, because that is what has to be switched. The
        // same goes for the failure, completion and last-level cards.
        gm.GamePaused = paused.Parent;
        for (int k = -1; k <= 1; k += 2) Ui.Panel(b, paused, "PauseGlyph", At.Top(k * 22, 90).Sized(26, 80), Theme.Accent, corner: 6);
        // The panel is hidden here and not left to OnResume, just as the pause button below shows
        // it after OnPause.
        var resume = Btn(b, paused, "Pause_Resume", "RESUME", At.Center(0, -110).Sized(460, 92), () => { gm.GamePaused?.SetActive(false); gm.OnResume(); });
        md.Pause_Resume = Ui.Caption(resume);
        md.Pause_Restart = Ui.Caption(Btn(b, paused, "Pause_Restart", "RESTART", At.Center().Sized(460, 92), gm.OnRestart, ButtonStyle.Secondary));
        md.Pause_Menu = Ui.Caption(Btn(b, paused, "Pause_Menu", "MENU", At.Center(0, 110).Sized(460, 92), gm.MainMenu, ButtonStyle.Secondary));
        md.Pause_Sensitivity = Ui.Label(b, paused, "Pause_Sensitivity", "SENSITIVITY", At.Center(0, 205).Sized(460, 44), fontSize: 30, colour: Theme.TextDim);
        // The bounds come from constants of the component class with the lower-case name, which is
        // attached to the slider on the next line.
        var sens = Ui.Slider(b, paused, "SensitivitySlider", At.Center(0, 260).Sized(460, 40), min: sensitivity.Lowest, max: sensitivity.Highest, value: 1f);
        var sensControl = sens.Owner.Add(new sensitivity { _sensitivity = sens });
        SliderValueText.Add(b, paused, "Pause_Sensitivity_Value", sens, new(170, 205), percent: false, fontSize: 30);
        // The new value is dropped because SetSensitivity takes no argument; the component was
        // given the slider itself.
        sens.OnValueChanged(_ => sensControl.SetSensitivity());
        pause.OnClick(() => { gm.OnPause(); gm.GamePaused!.SetActive(true); });

        // Failure.
        // It also carries the continue offer between the lines and the run's actions.
        var over = Card(b, canvas, "GameOver", new(960, 780), Theme.Danger);
        gm.GameOver = over.Parent;
        Ui.Label(b, over, "GameOverTitle", ExtraTexts.MissionFailed, At.Top(0, 90).Sized(820, 90), fontSize: 72, colour: Theme.Danger);
        // The result lines of the end cards start empty and are reached through the manager's
        // fields.
        gm.GameoverShowScor = Ui.Label(b, over, "GameoverShowScor", "", At.Center(0, -195).Sized(760, 56));
        gm.GameoverShowEarning = Ui.Label(b, over, "GameoverShowEarning", "", At.Center(0, -135).Sized(760, 56), colour: new Colour(246, 206, 90));
        gm.GameoverShowTotalScore = Ui.Label(b, over, "GameoverShowTotalScore", "", At.Center(0, -75).Sized(760, 56), colour: Theme.TextDim);
        md.GO_Menu = Ui.Caption(Btn(b, over, "GO_Menu", "MENU", At.Center(-290, 292).Sized(260, 90), gm.MainMenu, ButtonStyle.Secondary));
        md.GO_Inventory = Ui.Caption(Btn(b, over, "GO_Inventory", "GUNS", At.Center(0, 292).Sized(260, 90), gm.Inventory, ButtonStyle.Secondary));
        md.GO_Restart = Ui.Caption(Btn(b, over, "GO_Restart", "RESTART", At.Center(290, 292).Sized(260, 90), gm.OnRestart));
        RewardLinks.AddContinueButton(b, over, gm, new(0, 40));
        // Takes slots 1 and 2 of the action row and leaves slot 0 to the sheet button, which is
        // added further down.
        ReplayOffer.Add(b, over, ActionRow(175, 1), ActionRow(175, 2), ActionSize, new(0, 228));

        // Completion.
        // It carries the run's stars and its points, accuracy and time above the run's actions and the buttons.
        var done = Card(b, canvas, "LevelComplet", new(960, 820), Theme.Success);
        gm.LevelComplet = done.Parent;
        Ui.Label(b, done, "LevelCompleteTitle", ExtraTexts.LevelComplete, At.Top(0, 80).Sized(820, 90), fontSize: 72, colour: Theme.Success);
        // Reads the run from gm.Recorder, so the recorder must have been created before this
        // method runs.
        RunResultView.Build(b, done, gm.Recorder!, starsY: -232, figuresY: 38, starSize: 80);
        gm.ComplShowScor = Ui.Label(b, done, "ComplShowScor", "", At.Center(0, -157).Sized(760, 48), fontSize: 38);
        gm.ComplShowEarning = Ui.Label(b, done, "ComplShowEarning", "", At.Center(0, -109).Sized(760, 48), fontSize: 38, colour: new Colour(246, 206, 90));
        gm.ComplShowTotalScore = Ui.Label(b, done, "ComplShowTotalScore", "", At.Center(0, -61).Sized(760, 48), fontSize: 38, colour: Theme.TextDim);
        md.LC_MENU = Ui.Caption(Btn(b, done, "LC_MENU", "MENU", At.Center(-290, 300).Sized(260, 90), gm.MainMenu, ButtonStyle.Secondary));
        md.LC_RESTART = Ui.Caption(Btn(b, done, "LC_RESTART", "RESTART", At.Center(0, 300).Sized(260, 90), gm.OnRestart, ButtonStyle.Secondary));
        md.LC_NEXT = Ui.Caption(Btn(b, done, "LC_NEXT", "NEXT", At.Center(290, 300).Sized(260, 90), gm.OnNext, ButtonStyle.Success));
        ReplayOffer.Add(b, done, ActionRow(160, 1), ActionRow(160, 2), ActionSize, new(0, 215));

        // Last level.
        var final = Card(b, canvas, "FinalLevel", new(1000, 680), Theme.Accent);
        gm.FinalLevel = final.Parent;
        md.FL_Text1 = Ui.Label(b, final, "FL_Text1", "Congratulations", At.Top(0, 100).Sized(540, 90), fontSize: 72, colour: Theme.Accent);
        md.FL_Text2 = Ui.Label(b, final, "FL_Text2", "You Have Completed All Levels", At.Center(0, -90).Sized(900, 60), fontSize: 42);
        var fl3 = Ui.Label(b, final, "FL_Text3", "new levels with more features are coming soon", At.Center(0, -18).Sized(860, 76), fontSize: 32, colour: Theme.TextDim);
        md.FL_Text3 = fl3;
        fl3.Wrap = true;
        RunResultView.Build(b, final, gm.Recorder!, starsY: -160, figuresY: 100, starSize: 56);
        md.FL_Menu = Ui.Caption(Btn(b, final, "FL_Menu", "MENU", At.Center(-290, 240).Sized(250, 90), gm.MainMenu, ButtonStyle.Secondary));
        md.FL_Restart = Ui.Caption(Btn(b, final, "FL_Restart", "RESTART", At.Center(0, 240).Sized(250, 90), gm.OnRestart, ButtonStyle.Secondary));
        md.FL_Rate = Ui.Caption(Btn(b, final, "FL_Rate", "RATE US", At.Center(290, 240).Sized(250, 90), gm.OnRateUs));
        // Gets the three shades that end a run, along with the node that holds the guns. It can be
        // built only now, when all three cards exist.
        gm.Owner.Add(new GunUnderEndCards { Holder = ws.Holder, Cards = new[] { over.Parent, done.Parent, final.Parent } });

        // Rate prompt: inside the completion card, over its title, stars and figures, so the run's actions
        // and the card's buttons below it stay in sight and can still be pressed.
        var rateNode = Ui.Node(b, done, "RatesUs", active: false);
        // A child of the completion card, so it can be seen only while that card is. The prompt
        // covers y from -396 to 104, and the action row starts at 126, which keeps the buttons
        // below free.
        gm.RatesUs = rateNode;
        // Opaque: the figures it covers must not read through it.
        var rate = Ui.Panel(b, rateNode, "Card", At.Center(0, -146).Sized(920, 500), Theme.PanelDark with { A = 255 }, corner: 24);
        rate.Get<Image>()!.OutlineColour = Theme.Accent.WithAlpha(0.5f);
        rate.Get<Image>()!.OutlineThickness = 3;
        Ui.Panel(b, rate, "AccentBar", At.Top(0, 6).Sized(872, 8), Theme.Accent, corner: 4);
        for (int i = 0; i < 5; i++) Ui.Panel(b, rate, "Star", At.Top(-140 + i * 70, 70).Sized(52, 52), Theme.Accent, corner: 26);
        md.R_Text1 = Ui.Label(b, rate, "R_Text1", "DO YOU LIKE THE GAME ?", At.Center(0, -60).Sized(820, 60), fontSize: 44);
        var r2 = Ui.Label(b, rate, "R_Text2", "PLEASE TAKE A MINUTE TO REVIEW OUR GAME ON PLAY STORE!", At.Center(0, 28).Sized(800, 90), fontSize: 30, colour: Theme.TextDim);
        md.R_Text2 = r2;
        r2.Wrap = true;
        // Tells the manager first, then hides the prompt.
        var rateCancel = Btn(b, rate, "R_Cancel", "CANCEL", At.Center(-170, 172).Sized(280, 88), () => { gm.DeactiveRate(); gm.RatesUs!.SetActive(false); }, ButtonStyle.Secondary);
        md.R_Cancel = Ui.Caption(rateCancel);
        // The prompt sits over the end panels: Escape closes it as its cancel button does.
        rateNode.Add(new EscapeCloses { Cancel = rateCancel });
        // Opens the rating and hides the prompt; unlike cancel it does not call DeactiveRate.
        md.R_Review = Ui.Caption(Btn(b, rate, "R_Review", "RATE", At.Center(170, 172).Sized(280, 88), () => { gm.OnRateUs(); gm.RatesUs!.SetActive(false); }));

        // The run's target sheet, offered on the completion, failure and last-level panels.
        var sheet = TargetSheetView.Build(b, canvas);
        // Opens the sheet only when a recorder exists and its run has ended; otherwise a click
        // does nothing. The view is given a snapshot of the current record.
        void OpenSheet()
        {
            if (gm.Recorder is { HasEnded: true } rec) sheet.Show(rec.Current.Snapshot());
        }
        // First in the row of the run's actions (the last-level card, which has no replay offer, keeps it by its title).
        foreach (var (card, place) in new[] { (done, At.Center(ActionRow(160, 0)).Sized(ActionSize)), (over, At.Center(ActionRow(175, 0)).Sized(ActionSize)), (final, At.TopRight(-120, 52).Sized(200, 60)) })
        {
            // The name is built from the shade's, for example "GameOver_Sheet". The loop below
            // finds the button again by the same rule, so both have to change together.
            Ui.Button(b, card, card.Parent!.Name + "_Sheet", HistoryTexts.Sheet, place, onClick: OpenSheet, style: ButtonStyle.Secondary, fontSize: 30);
        }
        // On a small window the run's actions take two lines of caption and the replay's note two lines of
        // its own (a saved replay's path), the card's buttons stepping down under them.
        foreach (var (card, below) in new[] { (done, new[] { "LC_MENU", "LC_RESTART", "LC_NEXT" }), (over, new[] { "GO_Menu", "GO_Inventory", "GO_Restart" }) })
        {
            // Looks up children by name, so it must run after the sheet buttons and replay offers
            // have been added; a name that is not found passes null on. The last-level card is
            // left out because it has no replay row.
            var row = new[] { card.Parent!.Name + "_Sheet", "ReplayWatch", "ReplaySave" };
            RowRoom.On(card, Array.ConvertAll(row, n => card.Child(n)!), card.Child("ReplayNotice")!, Array.ConvertAll(below, n => card.Child(n)!));
        }

        // Loading.
        var loading = Ui.FullPanel(b, canvas, "LoadingBar", new Colour(12, 14, 20, 250), active: false);
        gm.LoadingBar = loading;
        md.Loading = Ui.Label(b, loading, "Loading", "LOADING...", At.Center(0, -40).Sized(800, 90), fontSize: 64);
        // Without a knob and closed to input, the slider serves as a bar filled to 85 per cent on
        // a scale from 0 to 1.
        var bar = Ui.Slider(b, loading, "LoadingProgress", At.Center(0, 60).Sized(700, 22), min: 0, max: 1, value: 0.85f);
        bar.ShowKnob = false;
        bar.Interactable = false;

        // Comes after the last caption has been stored in md. A text added to md below this call
        // might be missed.
        SceneTexts.AddBriefing(b, canvas, md);

        // The panel list copies the references held by gm at this moment, so each panel must have
        // been assigned before; one assigned later would stay null in the list. The briefing is
        // not kept in gm and is passed through its shade.
        gm.Owner.Add(new PlayControls
        {
            Manager = gm, PauseButton = pause, ResumeButton = resume,
            Panels = new SceneObject?[] { brief.Parent, gm.GamePaused, gm.GameOver, gm.LevelComplet, gm.FinalLevel, gm.RatesUs, gm.LoadingBar },
        });
    }

    /// <summary>The level's name on the strip (L1 to L15, BL1 to BL3).</summary>
    public static string LevelName(int levelNo) => Levels.ByNumber(levelNo)?.Name ?? "";

    private static void LevelFacts(SceneBuilder b, SceneObject card, int level)
    {
        // A level without a row of facts gets no boxes and no empty node either.
        if (GameManager.Row(level) is not { } row) return;
        var facts = Ui.Node(b, card, "LevelFacts");
        // A level without a goal shows "-". The invariant culture keeps the digits the same
        // whatever language the system uses.
        string goal = row.Goal is int g ? g.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        (string Name, string Value, Colour Colour)[] items =
        {
            ("FactTime", GameManager.TimeText(row.Time), Theme.Accent),
            ("FactBullets", row.Bullets.ToString(System.Globalization.CultureInfo.InvariantCulture), new Colour(200, 200, 210)),
            ("FactGoal", goal, new Colour(90, 200, 110)),
        };
        for (int i = 0; i < items.Length; i++)
        {
            // Three boxes centred at -260, 0 and 260, each 220 wide, so 40 units lie between them.
            // A fourth would be centred at 520 and stick out of the 1100 wide card.
            var box = Ui.Panel(b, facts, items[i].Name, At.Center(-260 + i * 260, 165).Sized(220, 80), Theme.PanelMid, corner: 14);
            Ui.Panel(b, box, "Icon", At.Center(-70, 0).Sized(30, 30), items[i].Colour, corner: 15);
            Ui.Label(b, box, "Value", items[i].Value, At.Center(20, 0).Sized(140, 60));
        }
    }

    /// <summary>The scope's picture (drawn under the rest of the heads-up display) and the crosshair's hiding at the sights.</summary>
    private static void SightPicture(SceneBuilder b, SceneObject play, WeaponSet ws)
    {
        // Hidden at first; the SightPicture component on the play node gets it as Scope and so can
        // show it.
        var scope = Ui.Node(b, play, "ScopeView", active: false);
        var picture = play.Add(new SightPicture { Weapons = ws, Scope = scope });
        // Creates a mark at 1 by 1 unit and records its real centre and size, as fractions of the
        // lens, in picture.Marks. A mark left out of that list would stay a single dot in the
        // middle. Raycasts are off so the scope, which covers the screen, does not take clicks.
        SceneObject Mark(SceneObject parent, string name, Colour colour, Vector2 centre, Vector2 size, bool round = false)
        {
            var o = Ui.Panel(b, parent, name, At.Center().Sized(Vector2.One), colour, corner: 0);
            var img = o.Get<Image>()!;
            img.RaycastTarget = false;
            // The corner radius follows the size once it is fitted to the screen.
            picture.Marks.Add((o.Rect!, img, centre, size, round));
            return o;
        }
        // Sizes are fractions of the lens, which is as tall as the screen.
        var lens = Mark(scope, "Lens", Colour.White, Vector2.Zero, Vector2.One);
        lens.Get<Image>()!.Texture = TextureNames.Scope;
        // Each mask reaches two lens widths outward. The left one covers -2.51 to -0.49 while the
        // lens ends at -0.5, so the overlap of 0.01 hides any gap from rounding.
        Mark(scope, "LeftMask", Colour.Black, new(-1.5f, 0), new(2.02f, 1.01f));
        Mark(scope, "RightMask", Colour.Black, new(1.5f, 0), new(2.02f, 1.01f));
        var ink = new Colour(0, 0, 0, 235);
        const float edge = 0.4775f, thin = 0.0026f, post = 0.009f, postFrom = 0.17f;
        Mark(lens, "ReticleAcross", ink, Vector2.Zero, new(2 * edge, thin));
        Mark(lens, "ReticleDown", ink, Vector2.Zero, new(thin, 2 * edge));
        // The thick posts run from 0.17 to 0.4775 of the lens: the length is 0.3075 and the middle
        // lies at 0.32375. The thin lines alone cross the centre.
        float postLength = edge - postFrom, postAt = postFrom + postLength / 2;
        for (int side = -1; side <= 1; side += 2)
        {
            Mark(lens, "PostSide", ink, new(side * postAt, 0), new(postLength, post));
            Mark(lens, "PostUpright", ink, new(0, side * postAt), new(post, postLength));
            for (int k = 1; k <= 4; k++)
            {
                // Dots at 0.035, 0.07, 0.105 and 0.14 from the centre on each arm. The last one
                // ends at 0.1445, short of the post at 0.17, so k can go no higher without running
                // into it.
                Mark(lens, "RangeDot", ink, new(side * k * 0.035f, 0), new(0.009f), round: true);
                Mark(lens, "RangeDot", ink, new(0, side * k * 0.035f), new(0.009f), round: true);
            }
        }
        Mark(lens, "CentreDot", new Colour(242, 32, 20), Vector2.Zero, new(0.0055f), round: true);
        picture.Crosshair = Crosshair(b, play);
    }

    private static SceneObject Crosshair(SceneBuilder b, SceneObject play)
    {
        var c = Ui.Node(b, play, "Crosshair");
        var col = new Colour(255, 255, 255, 230);
        Ui.Panel(b, c, "Dot", At.Center().Sized(6, 6), col, corner: 3).Get<Image>()!.RaycastTarget = false;
        Vector2[] offsets = { new(0, -22), new(0, 22), new(-22, 0), new(22, 0) };
        for (int i = 0; i < 4; i++)
        {
            var size = i < 2 ? new Vector2(4, 18) : new Vector2(18, 4);
            Ui.Panel(b, c, "Line", At.Center(offsets[i]).Sized(size), col, corner: 2).Get<Image>()!.RaycastTarget = false;
        }
        // Added after the dot and the lines, so they already exist when the component is attached.
        c.Add(new CrosshairStyle());
        return c;
    }

    /// <summary>The score pop-up: it pops up larger, rises and fades out.</summary>
    private static AnimationClip ScorePop()
    {
        // The label's place at the first frame played, remembered across plays by the closure.
        // Each frame counts from it; counting from the current position would add up the rise and
        // let the label drift away.
        Vector2? rest = null;
        return new AnimationClip("ScorePop", 0.9f, false, (o, t, w) =>
        {
            var r = o.Rect;
            var label = o.Get<TextLabel>();
            // An object without a rectangle or label is left alone, and the resting place stays
            // unset.
            if (r == null || label == null) return;
            rest ??= r.AnchoredPosition;
            float k = t / 0.9f;
            // Grows from 0.6 to 1.2 over the first 15 per cent of the clip, then shrinks back to 1
            // by k = 0.35 and stays there. Both branches give 1.2 at k = 0.15, so the size does
            // not jump.
            float scale = k < 0.15f ? 0.6f + 4f * k : MathF.Max(1f, 1.2f - (k - 0.15f));
            r.Scale = new Vector2(scale, scale);
            // Y grows downward, so the minus sign lifts the label, by 80 units at the end.
            r.AnchoredPosition = rest.Value + new Vector2(0, -80f * k);
            // Fully visible for the first half, 0.45 seconds, then fading evenly: k = 0.75 gives
            // 0.5 and k = 1 gives 0. The clamp below covers a time slightly past the end, where
            // the figure would turn negative.
            float alpha = k < 0.5f ? 1f : 1f - (k - 0.5f) / 0.5f;
            label.Colour = label.Colour.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        });
    }
}
