/*
 * Runs the gun shop scene on a headless host and checks buying, equipping, leaving by Escape, and
 * how the guns are shown. Most tests start from Shop, which stores the earnings before the scene
 * loads, then act through clicks, keys or direct calls and read back the static game state, the
 * stored preferences and the panels. The last tests measure the models: they take the eight
 * corners of each mesh box into world space, and OnCanvas projects such points onto the canvas to
 * compare them with the display box. ScoreManager.score and GunManager.GunNo are static, so they
 * belong to no single host.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class GunShopTests
{
    /// <summary>
    /// Preferences must be written before Load, because the scene reads them as it opens. The extra
    /// callback runs after the earnings are set, so it can add keys or replace that value.
    /// </summary>
    private static MenuHost Shop(int earnings, Action<PreferenceStore>? more = null) => new MenuHost(p =>
    {
        StoredKeys.HightScore.Set(p, earnings);
        more?.Invoke(p);
    }).Load("Guns");

    /// <summary>
    /// The rows put the prices at 500 for gun 2 and 1000 for gun 3, with the limit inclusive: 500
    /// buys gun 2 and leaves 0, 499 buys nothing and stays 499, and 2500 less 1000 leaves 1500.
    /// </summary>
    [Theory]
    [InlineData(2, 500, true, 0)]
    [InlineData(2, 499, false, 499)]
    [InlineData(3, 1000, true, 0)]
    [InlineData(3, 999, false, 999)]
    [InlineData(3, 2500, true, 1500)]
    public void A_purchase_needs_earnings_of_at_least_the_price(int gun, int earnings, bool bought, int after)
    {
        using var m = Shop(earnings);
        m.Click($"Gun{gun}BuyBtn");
        Assert.Equal(after, ScoreManager.score);
        Assert.Equal(after, StoredKeys.HightScore.Get(m.Prefs));
        // Despite the key's name, "True" means the gun is owned. A refused purchase must leave the
        // key missing, not store another value, which is why HasKey is checked too.
        Assert.Equal(bought, m.Prefs.GetString($"G{gun}Locked") == "True");
        Assert.Equal(bought, m.Prefs.HasKey($"G{gun}Locked"));
        Assert.Equal(bought, m.Obj($"Gun{gun}_PurchasedPanel").ActiveSelf);
        Assert.Equal(!bought, m.Obj($"Gun{gun}_NotEnoughPanel").ActiveSelf);
        // After a purchase the buy button gives way to the equip button.
        Assert.Equal(!bought, m.Obj($"Gun{gun}BuyBtn").ActiveSelf);
        Assert.Equal(bought, m.Obj($"Gun{gun}StartBtn").ActiveSelf);
    }

    /// <summary>
    /// 1200 covers the price of 500 twice, so a second charge would go through and leave 200. The
    /// expected 700 therefore shows that ownership stops it, not a lack of earnings.
    /// </summary>
    [Fact]
    public void A_gun_already_owned_is_never_charged_again()
    {
        using var m = Shop(1200);
        var gm = m.Find<GunManager>();
        gm.BuyG2();
        gm.BuyG2(); // a second press before the frame hides the buy button
        Assert.Equal(700, ScoreManager.score);
        Assert.Equal(700, StoredKeys.HightScore.Get(m.Prefs));
    }

    // The charge saves at once, on a worker; the frame's own save comes later. A game killed in between
    // leaves the first save on disk, so it must hold the gun as well as the lower earnings.
    [Theory]
    [InlineData(2, 1600, 1100)]
    [InlineData(3, 1100, 100)]
    public void The_save_a_purchase_makes_at_once_holds_both_the_gun_and_the_price_paid(int gun, int earnings, int after)
    {
        using var dir = new TempFolder();
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, DataFolder = dir.Path });
        StoredKeys.HightScore.Set(host.Prefs, earnings);
        // Puts the starting earnings on disk first, so a purchase that saved nothing would be read
        // back as the old amount and fail.
        host.Prefs.Flush();
        host.Scenes.LoadNow("Guns");
        host.RunFrames(2);
        // The shop is called directly because a click needs frames to be seen, and a frame could
        // bring its own save.
        var shop = host.Objects.FindFirst<GunManager>()!;
        if (gun == 2) shop.BuyG2(); else shop.BuyG3();
        // No frame after the press: only the purchase's own save has been asked for.
        while (host.Prefs.IsWriting) Thread.Sleep(1);
        // Reads the folder afresh, so the checks see what reached the disk and not what the
        // running host holds in memory.
        var onDisk = PreferenceStore.ReadOnlyCopy(dir.Path, new DebugLog());
        Assert.Equal(after, StoredKeys.HightScore.Get(onDisk));
        Assert.Equal(StoredKeys.Owned, StoredKeys.GunOwned(gun).Get(onDisk));
    }

    /// <summary>
    /// The comparison is case sensitive, so "true" and "TRUE" leave the gun locked. The null row
    /// writes nothing and so covers a missing key.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", false)]
    [InlineData("TRUE", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_the_exact_string_True_counts_as_owned(string? stored, bool owned)
    {
        using var m = Shop(0, p => { if (stored != null) StoredKeys.G2Locked.Set(p, stored); });
        Assert.Equal(!owned, m.Obj("Gun2BuyBtn").ActiveSelf);
        Assert.Equal(!owned, m.Obj("Gun2_Lock").ActiveSelf);
        Assert.Equal(owned, m.Obj("Gun2StartBtn").ActiveSelf);
    }

    /// <summary>
    /// The first shop has neither volume key stored and must come up silent. The second has both:
    /// Sound sets the master volume and CurVol the music's own. Changing a missing key's default
    /// would break the first half.
    /// </summary>
    [Fact]
    public void Opening_the_shop_owns_gun_1_and_applies_the_stored_volumes_with_missing_keys_as_0()
    {
        using var m = Shop(0);
        Assert.Equal("True", StoredKeys.G1Locked.Get(m.Prefs));
        Assert.Equal(0f, m.Host.Audio.MasterVolume);
        Assert.Equal(0f, m.Obj("ShopMusic").Get<AudioSource>()!.Volume);

        using var m2 = Shop(0, p => { StoredKeys.CurVol.Set(p, 0.3f); StoredKeys.Sound.Set(p, 0.6f); });
        Assert.Equal(0.6f, m2.Host.Audio.MasterVolume);
        Assert.Equal(0.3f, m2.Obj("ShopMusic").Get<AudioSource>()!.Volume);
        Assert.Equal(1, m2.Obj("ShopMusic").Get<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void Start_equips_the_gun_for_the_next_level_and_the_menu_opens_on_the_strip()
    {
        // Gun 3 must be owned before the scene loads, or its start button is hidden and the click
        // has nothing to press.
        using var m = Shop(0, p => StoredKeys.G3Locked.Set(p, "True"));
        m.Click("Gun3StartBtn");
        Assert.Equal(3, GunManager.GunNo);
        Assert.Equal(3, StoredKeys.CurrentGun.Get(m.Prefs));
        Assert.True(GameManager.NextLevel);
        // The highlight shows its gun by being a child of that gun's card, so the parent's name
        // tells which one is selected.
        Assert.Equal("Gun3", m.Obj("SelectedGun").Parent!.Name);
        // Leaves time for a loading count, which starts its load on the 29th tick, and for the
        // scene change after it.
        m.Frames(40);
        Assert.Equal("Menu", m.Host.Scenes.ActiveName);
        Assert.True(m.Obj("LevelPanel").ActiveSelf);
    }

    [Fact]
    public void Escape_held_loads_the_menu_at_once_and_keeps_the_equipped_gun()
    {
        using var m = Shop(0, p => StoredKeys.CurrentGun.Set(p, 2));
        GunManager.GunNo = 2;
        m.Input.Keys.Add(Key.Escape);
        // Two frames are far fewer than the 29 ticks of a loading count, so the menu can be active
        // here only if Escape skips that count.
        m.Frames(2);
        Assert.Equal("Menu", m.Host.Scenes.ActiveName);
        Assert.Equal(2, GunManager.GunNo);
        Assert.Equal(2, StoredKeys.CurrentGun.Get(m.Prefs));
        Assert.False(GameManager.NextLevel);
    }

    // A notice over the shop (not enough earnings, a gun bought) is closed by Escape as its OK would; the
    // shop is left only by an Escape with no notice open. Before, Escape left the shop under the notice, and
    // an Escape still held on after closing one left it the next frame.
    [Theory]
    [InlineData(2, 0, "Gun2_NotEnoughPanel", false)]
    [InlineData(2, 600, "Gun2_PurchasedPanel", false)]
    [InlineData(3, 0, "Gun3_NotEnoughPanel", false)]
    [InlineData(3, 1200, "Gun3_PurchasedPanel", true)]
    public void Escape_closes_the_notice_over_the_shop_first_and_leaves_the_shop_only_without_one(int gun, int earnings, string notice, bool held)
    {
        using var m = Shop(earnings);
        m.Click($"Gun{gun}BuyBtn");
        Assert.True(m.Obj(notice).ActiveSelf);
        m.Input.Keys.Add(Key.Escape);
        // The held row keeps Escape down for 20 frames: the first press closes the notice, and the
        // frames after it must not count as a second press that leaves the shop.
        m.Frames(held ? 20 : 1);
        m.Input.Keys.Remove(Key.Escape);
        m.Frames(3);
        Assert.False(m.Obj(notice).ActiveSelf);
        Assert.Equal("Guns", m.Host.Scenes.ActiveName);

        // A fresh press, now with no notice open, is what leaves the shop.
        m.Key(Key.Escape);
        m.Frames(2);
        Assert.Equal("Menu", m.Host.Scenes.ActiveName);
    }

    /// <summary>
    /// With nothing stored the shop opens with gun 1 highlighted, so the rows 0, 4 and -1 expect
    /// the frame to stay there. Rows 2 and 3 move it.
    /// </summary>
    [Theory]
    [InlineData(0, "Gun1")]
    [InlineData(4, "Gun1")]
    [InlineData(-1, "Gun1")]
    [InlineData(2, "Gun2")]
    [InlineData(3, "Gun3")]
    public void The_highlight_moves_only_for_guns_1_to_3(int index, string parent)
    {
        using var m = Shop(0);
        m.Find<GunManager>().HighlightSelectedGun(index);
        var frame = m.Obj("SelectedGun");
        Assert.Equal(parent, frame.Parent!.Name);
        // Being under the right card is not enough: the frame's offset must also put it at the
        // card's centre.
        Assert.Equal(m.Obj(parent).Rect!.WorldRect.Center, frame.Rect!.WorldRect.Center);
    }

    [Fact]
    public void Every_gun_on_the_stand_fills_the_display_box_and_is_centred_over_the_stand()
    {
        using var m = Shop(0);
        var showcase = m.Find<GunShowcase>();
        for (int n = 1; n <= 3; n++)
        {
            var model = showcase.Models[n - 1]!;
            // Shapes that are not active in the scene are skipped below, so a model left hidden
            // would give no corners, and min and max would keep their starting extremes.
            model.SetActive(true);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var shapes = new List<MeshShape>();
            model.GetAllInChildren(shapes);
            foreach (var s in shapes)
            {
                if (!s.Owner.ActiveInScene) continue;
                var world = s.Owner.Transform.WorldMatrix;
                for (int c = 0; c < 8; c++)
                {
                    // The three low bits of c pick the sign on x, y and z, so 0 to 7 visits each
                    // corner once. For c = 5 the signs are +1, -1, +1.
                    var corner = s.Offset + s.Size / 2 * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                    var p = Vector3.Transform(corner, world);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            // Shown side on, the barrel across the view (x): as long as the display box or as tall as it,
            // and no bigger either way.
            float length = max.X - min.X, height = max.Y - min.Y;
            Assert.True(length <= GunsScene.DisplayLength + 0.01f && height <= GunsScene.DisplayHeight + 0.01f, $"gun {n} is {length} by {height}");
            // At least one side must touch its limit, or the gun would be shown smaller than it
            // could be. In a box of 4 by 2, a gun of 8 by 2 would be halved to 4 by 1 and touch on
            // length.
            Assert.True(MathF.Abs(length - GunsScene.DisplayLength) < 0.01f || MathF.Abs(height - GunsScene.DisplayHeight) < 0.01f, $"gun {n} is {length} by {height}");
            var centre = (min + max) / 2;
            Assert.True(MathF.Abs(centre.X - GunsScene.StandPosition.X) < 0.01f && MathF.Abs(centre.Z - GunsScene.StandPosition.Z) < 0.01f,
                $"gun {n} is centred at {centre}, the stand at {GunsScene.StandPosition}");
        }
    }

    /// <summary>
    /// Showing and equipping are separate: the card changes the model on the stand, while GunNo
    /// stays 1 and no CurrentGun key is written.
    /// </summary>
    [Fact]
    public void Clicking_a_card_shows_that_guns_model_without_equipping_it()
    {
        using var m = Shop(0);
        m.Click("Gun2");
        Assert.Equal(2, m.Find<GunShowcase>().Shown);
        Assert.Equal(1, GunManager.GunNo);
        Assert.False(StoredKeys.CurrentGun.Exists(m.Prefs));
    }

    [Fact]
    public void The_orbit_camera_turns_with_a_drag_and_zooms_with_the_wheel()
    {
        using var m = Shop(0);
        var cam = m.Find<CameraMove>();
        m.Input.Pointer = new(300, 600);
        // Lets the host take in the pointer's new place before the button goes down, so the jump
        // to it is not part of the drag.
        m.Frames();
        float yaw = cam.m_orbitX, dist = cam.orbitSettings.distance;
        m.Input.Left = true;
        m.Frames();
        // Moves 20 units a frame, 100 in all, because a drag is read from the change between
        // frames.
        for (int i = 0; i < 5; i++) { m.Input.Pointer += new System.Numerics.Vector2(20, 0); m.Frames(); }
        m.Input.Left = false;
        m.Input.Wheel = 2;
        m.Frames(3);
        Assert.True(cam.m_orbitX > yaw, $"{yaw} -> {cam.m_orbitX}");
        Assert.True(cam.orbitSettings.distance < dist);
    }

    /// <summary>Where a world point shows on the canvas through the shop's camera (canvas units, top left origin).</summary>
    private static Vector2 OnCanvas(Camera cam, Vector3 p, Vector2 canvas)
    {
        var t = cam.Owner.Transform;
        var d = p - t.Position;
        // FieldOfView is the full vertical angle in degrees, so dividing by 360 both halves it and
        // turns it into radians: 60 degrees gives tan(30°), about 0.577. z is the depth along the
        // view and must be above zero, or the division below fails or mirrors the point.
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), aspect = canvas.X / canvas.Y, z = Vector3.Dot(d, t.Forward);
        // Both results run from -1 to 1 across the view. The sign on x is turned because the right
        // of the picture lies against the transform's Right.
        float x = -Vector3.Dot(d, t.Right) / (z * tan * aspect), y = Vector3.Dot(d, t.Up) / (z * tan);
        // Maps -1..1 to canvas units and turns y over for the top left origin: on a 1920 by 1080
        // canvas, (0, 0) lands at (960, 540) and y = 1 at 0.
        return new((x + 1) / 2 * canvas.X, (1 - y) / 2 * canvas.Y);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1350)]
    [InlineData(640, 360)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void The_gun_on_show_is_centred_in_its_box_and_stays_inside_it_zoomed_all_the_way_in_and_turned(int width, int height)
    {
        using var m = Shop(0);
        m.Host.Input.WindowSize = new Vector2(width, height);
        var cam = m.Find<Camera>();
        var showcase = m.Find<GunShowcase>();
        var cards = new[] { m.Obj("Gun1"), m.Obj("Gun2"), m.Obj("Gun3") };
        // The window size changes after the scene has loaded, so the layout and camera need some
        // frames to follow it before anything is measured.
        m.Frames(10);
        var canvas = CanvasScaler.CanvasSize(m.Host.Input.WindowSize);
        var box = GunsScene.DisplayBox(canvas, cards, m.Obj("Guns_Hint"));
        var centre = OnCanvas(cam, GunsScene.StandPosition, canvas);
        Assert.True(Vector2.Distance(centre, new(box.X + box.Width / 2, box.Y + box.Height / 2)) < 0.03f * box.Width,
            $"the gun shows at {centre}, its box is {box}");

        // Zoomed in as far as the wheel goes, then turned and tipped.
        m.Input.Wheel = 5;
        // Enough frames with the wheel turning to reach the nearest distance, the worst case for
        // staying inside the box.
        m.Frames(120);
        m.Input.Wheel = 0;
        m.Input.Pointer = new(1500, 600);
        m.Frames();
        m.Input.Left = true;
        m.Frames();
        // Drags 240 across and 200 down in eight steps, turning and tipping the view together.
        for (int i = 0; i < 8; i++) { m.Input.Pointer += new Vector2(30, 25); m.Frames(); }
        m.Input.Left = false;
        m.Frames(120);
        for (int n = 1; n <= 3; n++)
        {
            // No frame runs after Show, so each gun is measured through the same camera pose.
            showcase.Show(n);
            var shapes = new List<MeshShape>();
            showcase.Models[n - 1]!.GetAllInChildren(shapes);
            foreach (var s in shapes)
            {
                if (!s.Owner.ActiveInScene) continue;
                for (int c = 0; c < 8; c++)
                {
                    var corner = s.Offset + s.Size / 2 * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                    var p = OnCanvas(cam, Vector3.Transform(corner, s.Owner.Transform.WorldMatrix), canvas);
                    Assert.True(p.X >= box.X && p.X <= box.Right && p.Y >= box.Y && p.Y <= box.Bottom,
                        $"gun {n} reaches {p}, outside its box {box}");
                }
            }
        }
    }
}
