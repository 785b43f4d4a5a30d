using System.Globalization;
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Set-up of the scene "Guns": the gun shop with its showroom, the three gun cards and their panels.</summary>
public static class GunsScene
{
    /// <summary>
    /// The box a gun on show fills, in world units (the models are far bigger than life): a long gun is
    /// as long as the box, a pistol as tall as it, so each keeps its own build.
    /// </summary>
    public const float DisplayLength = 4.6f, DisplayHeight = 1.9f;
    /// <summary>Where the gun on show floats.</summary>
    public static readonly Vector3 StandPosition = new(0, 2.1f, 0);

    /// <summary>Builds the scene.</summary>
    public static void Build(SceneBuilder b)
    {
        var host = b.Host;
        int equipped = StoredKeys.CurrentGun.Get(host.Prefs, GunManager.GunNo);
        if (equipped is < 1 or > 3) equipped = 1;

        var scoreObj = b.Create("ScoreManager");
        var keeperBehaviour = scoreObj.Add(new ScoreManager());
        var gmObj = b.Create("GunManager");
        var gm = gmObj.Add(new GunManager());

        var musicObj = b.Create("ShopMusic");
        var music = musicObj.Add(new AudioSource { Clip = SoundBank.Get("shop-music"), Loop = true });
        musicObj.Add(new MusicPlayer());
        gm.musicSource = music;

        var (showcase, orbit, camera, radius) = Showroom(b, equipped);

        // ----- Interface -----
        var canvas = Ui.Canvas(b, "Canvas");
        var texts = new LanguagesScript();
        var topBar = Ui.Panel(b, canvas, "TopBar", At.Top(0, 70).Sized(1920, 140), new Colour(8, 10, 14, 200), corner: 0);
        topBar.Get<Image>()!.GradientBottom = new Colour(8, 10, 14, 0);
        var back = Ui.Button(b, canvas, "BackBtn", "BACK", At.TopLeft(150, 76).Sized(220, 84), style: ButtonStyle.Secondary, fontSize: 38, captionName: "Guns_Back");
        texts.Guns_Back = Ui.Caption(back);
        ClearOfBanner.On(back.Owner);
        // Beside BACK rather than at the top centre, where the banner shows.
        var gunsTitle = Ui.Label(b, canvas, "Guns_Text", "GUNS", At.TopLeft(450, 76).Sized(330, 96), fontSize: 78, colour: Theme.Accent, align: TextAlign.Left);
        texts.Guns_Text = gunsTitle;
        var titleClearance = ClearOfBanner.On(gunsTitle.Owner);
        var wallet = Ui.Panel(b, canvas, "Wallet", At.TopRight(-300, 80).Sized(520, 112), Theme.PanelDark, corner: 20);
        var walletClearance = ClearOfBanner.On(wallet);
        wallet.Get<Image>()!.OutlineColour = Theme.Accent.WithAlpha(0.6f);
        var walletEarning = Ui.Label(b, wallet, "Guns_Earning_text", "Total Earning: $" + ScoreManager.score.ToString(CultureInfo.InvariantCulture), At.Center(0, -22).Sized(480, 50), fontSize: 36, colour: Theme.Accent);
        var walletScore = Ui.Label(b, wallet, "Guns_Score_text", "Scores: " + ScoreManager.dollar.ToString(CultureInfo.InvariantCulture), At.Center(0, 26).Sized(480, 44), fontSize: 30, colour: Theme.TextDim);
        wallet.Add(new WalletFollower { Earning = walletEarning, Score = walletScore });
        texts.Guns_Earning_text = walletEarning;
        texts.Guns_Score_text = walletScore;

        // The score keeper's own pair: the earnings as a bare number, captioned here, and the score line.
        var keeper = Ui.Panel(b, canvas, "EarningsPanel", At.BottomRight(-250, -80).Sized(420, 110), Theme.PanelDark, corner: 20);
        var caption = Ui.Label(b, keeper, "EarningsCaption", ScoreTexts.EarningsCaption, At.Left(120, -20).Sized(220, 44), fontSize: 30, colour: Theme.TextDim, align: TextAlign.Left);
        var scoreText = Ui.Label(b, keeper, "ScoreText", ScoreManager.score.ToString(CultureInfo.InvariantCulture), At.Left(300, -20).Sized(200, 48), fontSize: 38, colour: Theme.Accent, align: TextAlign.Left);
        var dollarText = Ui.Label(b, keeper, "DollarText", "Score: " + ScoreManager.dollar.ToString(CultureInfo.InvariantCulture), At.Left(210, 26).Sized(400, 40), fontSize: 30, align: TextAlign.Left);
        // As in play: on a small window the caption goes over the figure rather than cut it short.
        AmountRoom.On(keeper, scoreText, 5.8f, new[] { caption.Owner }, new[] { dollarText.Owner });
        keeperBehaviour.scoreText = scoreText;
        keeperBehaviour.dollarText = dollarText;

        var shownName = Ui.Label(b, canvas, "ShownGunName", GunCatalogue.For(equipped).Name, At.TopRight(-540, 210).Sized(1000, 90), fontSize: 66, align: TextAlign.Right);
        var hint = Ui.Label(b, canvas, "Guns_Hint", ExtraTexts.ShopHint, At.TopRight(-540, 268).Sized(1000, 44), fontSize: 28, colour: Theme.TextDim, align: TextAlign.Right);
        hint.Shadow = false;
        // What sits under the title and the wallet steps down with them.
        walletClearance.Group = new[] { shownName.Owner, hint.Owner };

        var loadingHolder = new SceneObject?[1];
        var cards = new SceneObject[3];
        // The column of cards needs about 1060 units of height: on a lower window it is scaled down to fit.
        var cardColumn = Ui.Node(b, canvas, "GunCards");
        FillScaled.On(cardColumn, new(800, 1060));
        for (int n = 1; n <= 3; n++)
        {
            int gun = n;
            void View()
            {
                showcase.Show(gun);
                gm.HighlightSelectedGun(gun);
                shownName.Text = GunCatalogue.For(gun).Name;
            }
            var card = GunCard(b, cardColumn, texts, gun, gun == equipped, View);
            cards[n - 1] = card;
            if (n == 1)
            {
                // The gun's name and the hint keep to the room right of the cards.
                RightOf.On(shownName.Owner, card, 1000);
                RightOf.On(hint.Owner, card, 1000);
            }
            titleClearance.Group = cards[..n];
            var start = Ui.Button(b, card, $"Gun{gun}StartBtn", "START", At.Right(-130, 62).Sized(210, 80), fontSize: 38, captionName: $"Gun{gun}_Start");
            texts.Wire($"Gun{gun}_Start", Ui.Caption(start));
            start.OnClick(() =>
            {
                View();
                switch (gun) { case 1: gm.GunOne(); break; case 2: gm.GunTwo(); break; default: gm.GunThree(); break; }
                loadingHolder[0]?.SetActive(true);
            });
            if (gun == 1) continue;
            int price = Guns.ByNumber(gun)!.Price;
            var lockText = b.Create($"Gun{gun}_Lock", card);
            lockText.AddRect().Centered(At.Right(-130, -40).Sized(210, 80));
            lockText.Add(new Image { Colour = new Colour(0, 0, 0, 120), CornerRadius = 16, RaycastTarget = false });
            var lockIcon = b.Create("LockIcon", lockText);
            lockIcon.AddRect().Centered(At.Left(40, 4).Sized(34, 28));
            lockIcon.Add(new Image { Colour = new Colour(190, 196, 208), CornerRadius = 6, RaycastTarget = false });
            var shackle = b.Create("Shackle", lockText);
            shackle.AddRect().Centered(At.Left(40, -16).Sized(24, 26));
            shackle.Add(new Image { Colour = Colour.Clear, CornerRadius = 12, OutlineColour = new Colour(190, 196, 208), OutlineThickness = 5, RaycastTarget = false });
            Ui.Label(b, lockText, "Price", "$" + price.ToString(CultureInfo.InvariantCulture), At.Center(24, 0).Sized(140, 60), colour: Theme.Accent);
            var buy = Ui.Button(b, card, $"Gun{gun}BuyBtn", "BUY", At.Right(-130, 62).Sized(210, 80), onClick: gun == 2 ? gm.BuyG2 : gm.BuyG3, style: ButtonStyle.Success, fontSize: 38, captionName: $"Gun{gun}_Buy");
            texts.Wire($"Gun{gun}_Buy", Ui.Caption(buy));
            buy.OnClick(View); // the gun just bought (or wanted) goes on the stand

            if (gun == 2) { gm.LockText = lockText; gm.BuyButton = buy.Owner; gm.EquipButton = start.Owner; }
            else { gm.LockTextG3 = lockText; gm.BuyButtonG3 = buy.Owner; gm.EquipButtonG3 = start.Owner; }
        }

        var frame = b.Create("SelectedGun", cards[equipped - 1]);
        frame.AddRect().Centered(At.Center().Sized(CardSize.X + 24, CardSize.Y + 24));
        frame.Add(new Image { Colour = Colour.Clear, CornerRadius = 30, OutlineColour = Theme.Accent, OutlineThickness = 6, RaycastTarget = false });

        // The gun on show keeps to its box, the space right of the cards and under its name, at every
        // window shape and zoom: the camera stands aside to centre it there and comes no nearer than fits.
        orbit.framing = () =>
        {
            var c = BannerZone.Canvas(orbit.Host);
            var box = DisplayBox(c, cards, hint.Owner);
            return ViewFraming.InBox(box, c, camera.FieldOfView, radius);
        };

        // The panels come after every card so that they cover all of them.
        for (int gun = 2; gun <= 3; gun++)
        {
            var notEnough = Notice(b, canvas, texts, $"Gun{gun}_NotEnoughPanel", $"Gun{gun}_NotCash", "You don't have enough earning", $"Gun{gun}_NotCash_OK", Theme.Danger);
            var done = Notice(b, canvas, texts, $"Gun{gun}_PurchasedPanel", $"Gun{gun}_Purchased", "Congratulations you have new gun", $"Gun{gun}_Purchased_OK", Theme.Success);
            if (gun == 2) { gm.NotEnough = notEnough; gm.Successfull = done; }
            else { gm.NotEnoughG3 = notEnough; gm.SuccessfullG3 = done; }
        }

        var lp = LoadingScene.LoadingScreen(b, canvas, "GunsLoadingPanel", "Guns_Loading", "Guns_Opening", "Guns_Percent", active: false);
        loadingHolder[0] = lp.Root;
        texts.Guns_Loading = lp.LoadingText;
        LocalizedText.Attach(lp.OpeningText, InterfaceTexts.Opening);
        back.OnClick(() => { gm.Back(); lp.Root.SetActive(true); });

        gm.gun1 = cards[0];
        gm.gun2 = cards[1];
        gm.gun3 = cards[2];
        gm.selectedGunObject = frame;

        SceneTexts.AddGunsLanguages(b, canvas, texts, scoreText);
    }

    /// <summary>The part of the canvas the gun on show keeps inside: right of the cards, below the hint, inset from the edges.</summary>
    public static UiRect DisplayBox(Vector2 canvas, IEnumerable<SceneObject> cards, SceneObject hint)
    {
        const float inset = 24;
        float left = cards.Max(c => c.Rect!.WorldRect.Right) + inset;
        float top = hint.Rect!.WorldRect.Bottom + inset;
        return new UiRect(left, top, MathF.Max(1, canvas.X - inset - left), MathF.Max(1, canvas.Y - inset - top));
    }

    /// <summary>Size of a gun card.</summary>
    public static readonly Vector2 CardSize = new(720, 276);

    private static (GunShowcase, CameraMove, Camera, float Radius) Showroom(SceneBuilder b, int shown)
    {
        var env = b.Scene.Environment;
        env.Indoor = true;
        env.HasSky = false;
        env.Background = new Colour(10, 12, 16);
        env.Ambient = new Colour(110, 112, 124);
        env.FogDensity = 0.02f;
        env.FogColour = new Colour(10, 12, 16);
        env.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.6f));
        env.SunColour = new Colour(200, 196, 186);

        var floor = b.Create("Floor");
        floor.Add(new MeshShape { Kind = ShapeKind.Plane, Size = new Vector3(60, 1, 60), Colour = new Colour(90, 92, 100), Texture = TextureNames.Concrete, TextureTiling = new Vector2(12, 12) });
        var wall = b.Create("BackWall");
        wall.Transform.Position = new Vector3(0, 6, 14);
        wall.Add(new MeshShape { Kind = ShapeKind.Box, Size = new Vector3(60, 12, 0.5f), Colour = new Colour(110, 84, 70), Texture = TextureNames.Brick, TextureTiling = new Vector2(10, 2) });
        var pedestal = b.Create("Pedestal");
        pedestal.Transform.Position = new Vector3(0, 0.45f, 0);
        pedestal.Add(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(3.6f, 0.9f, 3.6f), Colour = new Colour(46, 48, 56), Texture = TextureNames.Metal });
        var rim = b.Create("PedestalRim");
        rim.Transform.Position = new Vector3(0, 0.92f, 0);
        rim.Add(new MeshShape { Kind = ShapeKind.Cylinder, Size = new Vector3(3.7f, 0.06f, 3.7f), Colour = new Colour(150, 104, 30), Texture = TextureNames.Metal });
        for (int i = -1; i <= 1; i += 2)
        {
            var lamp = b.Create("Spot" + (i < 0 ? "Left" : "Right"));
            lamp.Transform.Position = new Vector3(4 * i, 5, -3);
            lamp.Add(new Lamp { Colour = new Colour(255, 236, 206), Range = 16, Intensity = 1.4f });
        }
        var key = b.Create("KeyLight");
        key.Transform.Position = StandPosition + new Vector3(-2f, 3f, -4f);
        key.Add(new Lamp { Colour = new Colour(255, 246, 230), Range = 9, Intensity = 2.2f });
        var back = b.Create("BackLight");
        back.Transform.Position = new Vector3(0, 3, 8);
        back.Add(new Lamp { Colour = new Colour(240, 170, 90), Range = 12, Intensity = 0.8f });

        var stand = b.Create("GunStand");
        stand.Transform.Position = StandPosition;
        var showcase = stand.Add(new GunShowcase());
        float radius = 0;
        for (int n = 1; n <= 3; n++)
        {
            // The same models as in play, shown side on, each scaled to fill the display box and centred on the stand.
            var model = WeaponModels.Build(b, stand, n, overlay: false);
            var (centre, size) = Bounds(model);
            float scale = MathF.Min(DisplayLength / MathF.Max(0.05f, size.Z), DisplayHeight / MathF.Max(0.02f, size.Y));
            model.Transform.LocalScale = new Vector3(scale);
            radius = MathF.Max(radius, (size * scale).Length() / 2);
            var rot = Placement.FromEuler(0, 90, 0);
            model.Transform.LocalRotation = rot;
            model.Transform.LocalPosition = -Vector3.Transform(centre * scale, rot);
            showcase.Models[n - 1] = model;
        }
        showcase.Show(shown);

        var cam = b.Create("Main Camera");
        var cm = cam.Add(new CameraMove { target = stand });
        // The orbit keeps the camera 3 units to the gun's side, so a bigger gun further off sits nearer the middle.
        cm.orbitSettings.distance = 9f;
        cm.orbitSettings.minDistance = 6f;
        cm.orbitSettings.maxDistance = 16f;
        cam.Transform.Rotation = Placement.FromEuler(4f, -25f, 0f);
        cam.Transform.Position = StandPosition + Vector3.Transform(new Vector3(CameraMove.ShoulderOffset.X, CameraMove.ShoulderOffset.Y, -9f), cam.Transform.Rotation);
        var camera = cam.Add(new Camera { FieldOfView = 50 });
        return (showcase, cm, camera, radius);
    }

    /// <summary>The centre of a model's shapes and the size of the box round them (z along the barrel), in its own units.</summary>
    private static (Vector3 Centre, Vector3 Size) Bounds(SceneObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var shapes = new List<MeshShape>();
        model.GetAllInChildren(shapes);
        Matrix4x4.Invert(model.Transform.WorldMatrix, out var toModel);
        foreach (var m in shapes)
        {
            if (!m.Owner.ActiveInScene) continue;
            // The corners of the shape's box, as placed in the model (rotations and nested parts included).
            var place = m.Owner.Transform.WorldMatrix * toModel;
            var h = m.Size / 2;
            for (int c = 0; c < 8; c++)
            {
                var corner = m.Offset + new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
                var p = Vector3.Transform(corner, place);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (Vector3.Zero, Vector3.One);
        return ((min + max) / 2, max - min);
    }

    private static SceneObject GunCard(SceneBuilder b, SceneObject canvas, LanguagesScript texts, int gun, bool equipped, Action onView)
    {
        var st = GunCatalogue.For(gun);
        var btn = Ui.Button(b, canvas, $"Gun{gun}", "", At.TopLeft(400, 300 + (gun - 1) * 296).Sized(CardSize), onClick: onView, style: ButtonStyle.Secondary);
        var o = btn.Owner;
        o.Child("Text")!.SetActive(false);
        var img = o.Get<Image>()!;
        img.CornerRadius = 24;
        img.Colour = new Colour(34, 40, 54, 235);
        img.GradientBottom = new Colour(14, 18, 26, 235);
        Ui.Label(b, o, $"Gun{gun}_Name", st.Name, At.TopLeft(230, 38).Sized(420, 50), fontSize: 38, align: TextAlign.Left);
        if (equipped)
        {
            var badge = Ui.Panel(b, o, $"Gun{gun}_Equipped", At.TopLeft(520, 38).Sized(170, 40), Theme.Success, corner: 20);
            badge.Get<Image>()!.RaycastTarget = false;
            Ui.Label(b, badge, "Text", ExtraTexts.Equipped, At.Center().Sized(160, 34), fontSize: 24);
        }
        (string Field, string Caption, float Value)[] rows =
        {
            ("ACCURACY", "ACCURACY", st.Accuracy), ("DAMAGE", "DAMAGE", st.Damage), ("RELOAD", "RELOAD", st.Reload),
            ("FIRERATE", "FIRE RATE", st.FireRate), ("CLIPSIZE", "CLIP SIZE", st.ClipBar),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 88 + i * 38;
            var caption = Ui.Label(b, o, $"Gun{gun}_{rows[i].Field}", rows[i].Caption, At.TopLeft(120, y).Sized(200, 34), fontSize: 26, colour: Theme.TextDim, align: TextAlign.Left);
            texts.Wire($"Gun{gun}_{rows[i].Field}", caption);
            var bar = Ui.Bar(b, o, $"Gun{gun}_{rows[i].Field}_Bar", At.TopLeft(370, y).Sized(230, 14), rows[i].Value);
            // On a small window the longest caption (VELOCIDAD DE FUEGO) keeps room at the least text size
            // and the bar beside it gets shorter.
            LeastRoom.On(caption.Owner, 9.8f, 0, Vector2.Zero, new(0, 0.5f), bar.Owner.Parent);
        }
        Ui.Label(b, o, $"Gun{gun}_ClipCount", st.ClipSize.ToString(CultureInfo.InvariantCulture), At.TopLeft(520, 88 + 4 * 38 - 30).Sized(60, 30), fontSize: 24, colour: Theme.Accent, align: TextAlign.Right);
        return o;
    }

    private static SceneObject Notice(SceneBuilder b, SceneObject canvas, LanguagesScript texts, string name, string textName, string text, string okName, Colour accent)
    {
        var shade = Ui.FullPanel(b, canvas, name, Theme.Shade, active: false);
        var d = Ui.Panel(b, shade, "Dialog", At.Center().Sized(900, 420), Theme.PanelMid, corner: 28);
        var img = d.Get<Image>()!;
        img.GradientBottom = Theme.PanelDark;
        img.OutlineColour = accent;
        img.OutlineThickness = 4;
        var lbl = Ui.Label(b, d, textName, text, At.Top(0, 140).Sized(820, 150), fontSize: 48);
        lbl.Wrap = true;
        texts.Wire(textName, lbl);
        var ok = Ui.Button(b, d, okName + "Btn", "OK", At.Bottom(0, -80).Sized(300, 96), onClick: () => shade.SetActive(false), fontSize: 44, captionName: okName);
        texts.Wire(okName, Ui.Caption(ok));
        shade.Add(new EscapeCloses { Cancel = ok });
        return shade;
    }
}

/// <summary>
/// The gun shop's wallet: once the earnings or the score figure change (a purchase), its two lines are
/// written again in the stored language, so they always agree with the score keeper's panel.
/// </summary>
public sealed class WalletFollower : Behaviour
{
    /// <summary>The earnings line and the score line.</summary>
    public TextLabel? Earning, Score;
    private int _score, _dollar;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        _score = ScoreManager.score;
        _dollar = ScoreManager.dollar;
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (ScoreManager.score == _score && ScoreManager.dollar == _dollar) return;
        _score = ScoreManager.score;
        _dollar = ScoreManager.dollar;
        int lang = LanguageIndex.TryRead(Prefs, out var l) ? l : 0;
        if (Earning != null) Earning.Text = InterfaceTexts.Earning[lang] + _score.ToString(CultureInfo.InvariantCulture);
        if (Score != null) Score.Text = InterfaceTexts.ScoreFigure[lang] + _dollar.ToString(CultureInfo.InvariantCulture);
    }
}
