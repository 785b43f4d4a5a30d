using System.Numerics;
using System.Runtime.CompilerServices;
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Game;

/// <summary>
/// What the ad networks put on screen, as interface objects on a canvas above everything else, kept
/// across scene loads: the shown banners at their anchors and the full-screen ad with its close button
/// and countdown. It is brought up to date at the end of every frame, suspended ones included, so its
/// clock is host time.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>Sort order of the overlay's canvas.</summary>
    public const int SortOrder = 1000;

    private static readonly ConditionalWeakTable<GameHost, AdOverlay> PerHost = new();

    private readonly GameHost _host;
    private readonly AdNetworks _ads;
    private readonly SceneObject _root;
    private readonly SceneObject _banners;
    private readonly Dictionary<BannerView, SceneObject> _bannerObjects = new();
    private readonly SceneObject _full;
    private readonly Image _fullBack, _art;
    private readonly TextLabel _title, _tagline, _genre, _network, _countdown;
    private readonly Button _close, _install;
    private readonly Image _progress;
    private AdPresentation? _shown;

    private AdOverlay(GameHost host, AdNetworks ads)
    {
        _host = host;
        _ads = ads;
        SceneObject root = null!, banners = null!, full = null!;
        Image fullBack = null!, art = null!, progress = null!;
        TextLabel title = null!, tagline = null!, genre = null!, network = null!, countdown = null!;
        Button close = null!, install = null!;
        host.Build(b =>
        {
            root = Ui.Canvas(b, "AdOverlay", SortOrder);
            banners = Ui.Node(b, root, "Banners");
            full = b.Create("FullScreenAd", root, active: false);
            full.AddRect().Stretch();
            fullBack = full.Add(new Image { Colour = Colour.Black });
            var artFrame = Ui.Panel(b, full, "ArtFrame", At.Anchor(new(0.3f, 0.5f), 0, 10).Sized(720, 720), new Colour(255, 255, 255, 40), corner: 40);
            artFrame.Get<Image>()!.RaycastTarget = false;
            var artObj = Ui.Panel(b, artFrame, "Art", At.Center().Sized(680, 680), Colour.White, corner: 0);
            art = artObj.Get<Image>()!;
            art.RaycastTarget = false;
            title = Ui.Label(b, full, "Title", "", At.Anchor(new(0.72f, 0.5f), 0, -250).Sized(980, 180), fontSize: 128, colour: Colour.White);
            genre = Ui.Label(b, full, "Genre", "", At.Anchor(new(0.72f, 0.5f), 0, -130).Sized(900, 60), colour: new Colour(255, 230, 150));
            tagline = Ui.Label(b, full, "Tagline", "", At.Anchor(new(0.72f, 0.5f), 0, 10).Sized(900, 200), fontSize: 52);
            tagline.Wrap = true;
            install = Ui.Button(b, full, "Install", "INSTALL", At.Anchor(new(0.72f, 0.5f), 0, 220).Sized(520, 120), fontSize: 56);
            var badge = Ui.Panel(b, full, "AdBadge", At.TopLeft(70, 50).Sized(100, 56), new Colour(255, 204, 0), corner: 10);
            badge.Get<Image>()!.RaycastTarget = false;
            Ui.Label(b, badge, "Text", "Ad", At.Center().Sized(90, 50), fontSize: 36, colour: new Colour(20, 20, 20)).Shadow = false;
            network = Ui.Label(b, full, "Network", "", At.TopLeft(330, 50).Sized(360, 50), fontSize: 30, colour: new Colour(255, 255, 255, 170), align: TextAlign.Left);
            countdown = Ui.Label(b, full, "Countdown", "", At.TopRight(-360, 56).Sized(520, 70), colour: Colour.White, align: TextAlign.Right);
            close = Ui.Button(b, full, "CloseAd", "X", At.TopRight(-70, 56).Sized(96, 96), style: ButtonStyle.Ghost, fontSize: 48);
            // Escape closes the ad once its close button is up, as that button would; until then it does
            // nothing. Either way it never reaches a dialog of the game under the ad.
            full.Add(new EscapeCloses { Cancel = close });
            var bar = Ui.Panel(b, full, "ProgressTrack", At.Bottom(0, -18).Sized(1920, 16), new Colour(0, 0, 0, 120), corner: 0);
            bar.Rect!.AnchorMin = new(0, 1);
            bar.Rect.AnchorMax = new(1, 1);
            bar.Rect.SizeDelta = new(0, 16);
            bar.Get<Image>()!.RaycastTarget = false;
            var fill = Ui.FullPanel(b, bar, "Progress", new Colour(255, 204, 0));
            progress = fill.Get<Image>()!;
            progress.RaycastTarget = false;
            return root;
        });
        _root = root;
        _banners = banners;
        _full = full;
        _fullBack = fullBack;
        _art = art;
        _progress = progress;
        _title = title;
        _tagline = tagline;
        _genre = genre;
        _network = network;
        _countdown = countdown;
        _close = close;
        _install = install;
        _close.OnClick(() => _ads.Showing?.Close());
        _install.OnClick(() =>
        {
            var p = _ads.Showing;
            if (p == null) return;
            // The second click of a double click opens no second page, and is not a second click on the ad.
            if (OutboundLinks.Open(_host, AdScreens.StorePage(p.Creative))) p.Click();
        });
        host.KeepAcrossLoads(_root);
        ads.Updated += Refresh;
    }

    /// <summary>Puts the overlay into a host once (later calls answer the same one).</summary>
    public static AdOverlay Attach(GameHost host, AdNetworks ads) => PerHost.GetValue(host, h => new AdOverlay(h, ads));

    /// <summary>The overlay of a host, when one was attached.</summary>
    public static AdOverlay? Of(GameHost host) => PerHost.TryGetValue(host, out var o) ? o : null;

    /// <summary>The close (or skip) button of the full-screen ad.</summary>
    public Button CloseButton => _close;
    /// <summary>The full-screen ad's own button.</summary>
    public Button InstallButton => _install;
    /// <summary>The countdown line of the full-screen ad.</summary>
    public TextLabel Countdown => _countdown;
    /// <summary>The interface object of a banner view on screen, or null.</summary>
    public SceneObject? BannerObject(BannerView view) => _bannerObjects.TryGetValue(view, out var o) && o.ActiveSelf ? o : null;

    private void Refresh()
    {
        if (_root.IsRemoved) return;
        RefreshBanners();
        RefreshFullScreen();
    }

    private readonly List<BannerView> _visible = new(4);
    private readonly List<BannerView> _gone = new(4);

    private void RefreshBanners()
    {
        _ads.VisibleBanners(_visible);
        if (_visible.Count == 0 && _bannerObjects.Count == 0) return;
        _gone.Clear();
        foreach (var (view, obj) in _bannerObjects)
        {
            if (view.IsDestroyed) _gone.Add(view);
            else if (obj.ActiveSelf && !_visible.Contains(view)) obj.SetActive(false);
        }
        foreach (var view in _gone)
        {
            _host.Remove(_bannerObjects[view]);
            _bannerObjects.Remove(view);
        }
        foreach (var view in _visible)
        {
            if (!_bannerObjects.TryGetValue(view, out var obj)) _bannerObjects[view] = obj = BuildBanner(view);
            Place(obj.Rect!, view.Size, view.Position);
            if (!obj.ActiveSelf) obj.SetActive(true);
        }
    }

    /// <summary>Anchors a banner's rectangle as the network places it: size in points, two units a point.</summary>
    internal static void Place(RectPlacement r, AdSize size, AdPosition position)
    {
        var anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0),
            AdPosition.Bottom => new Vector2(0.5f, 1),
            AdPosition.TopLeft => new Vector2(0, 0),
            AdPosition.TopRight => new Vector2(1, 0),
            AdPosition.BottomLeft => new Vector2(0, 1),
            AdPosition.BottomRight => new Vector2(1, 1),
            _ => new Vector2(0.5f, 0.5f),
        };
        float h = size.Height * AdScreen.UnitsPerPoint;
        r.Pivot = anchor;
        r.AnchoredPosition = Vector2.Zero;
        if (size.FullWidth)
        {
            r.AnchorMin = new Vector2(0, anchor.Y);
            r.AnchorMax = new Vector2(1, anchor.Y);
            r.SizeDelta = new Vector2(0, h);
        }
        else
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.SizeDelta = new Vector2(size.Width * AdScreen.UnitsPerPoint, h);
        }
    }

    private SceneObject BuildBanner(BannerView view)
    {
        var ad = AdScreens.For(view.Creative);
        bool tall = view.Size.Kind == AdSizeKind.MediumRectangle;
        return _host.Build(b =>
        {
            var o = b.Create("Banner", _banners);
            o.AddRect();
            o.Add(new Image { Colour = ad.Top, GradientBottom = ad.Bottom, OutlineColour = new Colour(0, 0, 0, 160), OutlineThickness = 2 });
            var art = b.Create("Art", o);
            var ar = art.AddRect();
            var badge = b.Create("AdBadge", o);
            badge.AddRect().Centered(At.TopRight(-22, 16).Sized(40, 26));
            badge.Add(new Image { Colour = new Colour(255, 204, 0), CornerRadius = 4, RaycastTarget = false });
            var bt = b.Create("Text", badge);
            bt.AddRect().Stretch();
            bt.Add(new TextLabel { Text = "Ad", FontSize = 20, Colour = new Colour(20, 20, 20), Shadow = false });
            AdArt.Build(b, art, view.Creative);
            var title = b.Create("Title", o);
            var tr = title.AddRect();
            var tl = title.Add(new TextLabel { Text = ad.Title, Colour = Colour.White, FontSize = tall ? 64 : 44, Align = tall ? TextAlign.Center : TextAlign.Left });
            var tag = b.Create("Tagline", o);
            var gr = tag.AddRect();
            var gl = tag.Add(new TextLabel { Text = ad.Tagline.English, Colour = new Colour(235, 235, 235), FontSize = tall ? 32 : 24, Align = tall ? TextAlign.Center : TextAlign.Left, Wrap = tall });
            // The copy speaks the player's language, and follows it when it changes while the banner is up.
            LocalizedText.Attach(gl, ad.Tagline);
            var cta = b.Create("Install", o);
            var cr = cta.AddRect();
            cta.Add(new Image { Colour = Theme.Accent, CornerRadius = 12, RaycastTarget = false });
            var ct = b.Create("Text", cta);
            ct.AddRect().Stretch();
            var ctl = ct.Add(new TextLabel { Text = "INSTALL", FontSize = 28, Colour = new Colour(24, 18, 8), Shadow = false });
            // The call to action speaks the player's language, as the full-screen ad's does.
            AdScreens.Write(_host.Prefs, ctl, "INSTALL", "INSTALAR", "INSTALAR", "PASANG");
            if (tall)
            {
                ar.AnchorMin = new(0.1f, 0.06f); ar.AnchorMax = new(0.9f, 0.5f); ar.SizeDelta = Vector2.Zero;
                tr.AnchorMin = new(0.05f, 0.5f); tr.AnchorMax = new(0.95f, 0.64f); tr.SizeDelta = Vector2.Zero;
                gr.AnchorMin = new(0.06f, 0.64f); gr.AnchorMax = new(0.94f, 0.82f); gr.SizeDelta = Vector2.Zero;
                cr.AnchorMin = new(0.25f, 0.84f); cr.AnchorMax = new(0.75f, 0.96f); cr.SizeDelta = Vector2.Zero;
            }
            else
            {
                // Art square at the left, texts in the middle, the call to action at the right.
                ar.AnchorMin = new(0, 0); ar.AnchorMax = new(0, 1); ar.Pivot = new(0, 0.5f);
                ar.AnchoredPosition = new(8, 0); ar.SizeDelta = new(view.Size.Height * AdScreen.UnitsPerPoint - 16, -16);
                float left = view.Size.Height * AdScreen.UnitsPerPoint + 8;
                tr.AnchorMin = new(0, 0.05f); tr.AnchorMax = new(0.72f, 0.55f); tr.Pivot = new(0, 0.5f);
                tr.SizeDelta = new(-left, 0); tr.AnchoredPosition = new(left, 0);
                gr.AnchorMin = new(0, 0.52f); gr.AnchorMax = new(0.68f, 0.95f); gr.Pivot = new(0, 0.5f);
                gr.SizeDelta = new(-left, 0); gr.AnchoredPosition = new(left, 0);
                cr.AnchorMin = new(1, 0.5f); cr.AnchorMax = new(1, 0.5f); cr.Pivot = new(1, 0.5f);
                cr.AnchoredPosition = new(-12, 0); cr.SizeDelta = new(170, MathF.Min(64, view.Size.Height * AdScreen.UnitsPerPoint - 20));
                badge.Rect!.Centered(At.TopLeft(24, 14).Sized(36, 22));
                tl.FontSize = MathF.Min(44, view.Size.Height * AdScreen.UnitsPerPoint * 0.42f);
                gl.FontSize = MathF.Min(26, view.Size.Height * AdScreen.UnitsPerPoint * 0.26f);
            }
            return o;
        });
    }

    private void RefreshFullScreen()
    {
        var p = _ads.Showing;
        if (p != _shown)
        {
            _shown = p;
            if (p != null) Dress(p);
            if (_full.ActiveSelf != (p != null)) _full.SetActive(p != null);
        }
        if (p == null) return;
        LayOutFullScreen();
        var prefs = _host.Prefs;
        bool rewarded = p.Kind == AdPresentationKind.Rewarded;
        _close.Owner.SetActive(p.CanClose);
        var caption = Ui.Caption(_close);
        if (rewarded)
        {
            if (p.IsComplete) caption.Text = "X";
            else AdScreens.Write(prefs, caption, "Skip", "Pular", "Saltar", "Lewati");
            _close.Owner.Rect!.SizeDelta = p.IsComplete ? new(96, 96) : new(200, 96);
            _close.Owner.Rect.AnchoredPosition = p.IsComplete ? new(-70, 56) : new(-122, 56);
            if (p.IsComplete) AdScreens.Write(prefs, _countdown, "Reward earned", "Recompensa ganha", "Recompensa obtenida", "Hadiah didapat");
            else AdScreens.Write(prefs, _countdown, "Reward in ", "Recompensa em ", "Recompensa en ", "Hadiah dalam ", p.SecondsLeft + " s");
            _countdown.Owner.Rect!.AnchoredPosition = new(p.IsComplete ? -400 : -510, 56);
            _progress.FillAmount = (float)Math.Clamp(p.Elapsed / p.Length, 0, 1);
        }
        else
        {
            if (p.CanClose) _countdown.Text = "";
            else AdScreens.Write(prefs, _countdown, "Close in ", "Fechar em ", "Cerrar en ", "Tutup dalam ", p.SecondsLeft + " s");
            _countdown.Owner.Rect!.AnchoredPosition = new(-300, 56);
            _progress.FillAmount = (float)Math.Clamp(p.Elapsed / p.CloseAfter, 0, 1);
        }
    }

    private Vector2 _fullLaidOutFor = new(-1, -1);

    /// <summary>
    /// The full-screen ad's picture beside its texts on a wide window, above them on a tall one (a portrait
    /// window has no room for the two side by side).
    /// </summary>
    private void LayOutFullScreen()
    {
        var canvas = CanvasScaler.CanvasSize(_host.Input.WindowSize);
        if (canvas == _fullLaidOutFor) return;
        _fullLaidOutFor = canvas;
        var frame = _art.Owner.Parent!.Rect!;
        bool tall = canvas.X < canvas.Y * 1.4f;
        void Set(RectPlacement r, Vector2 anchor, Vector2 at, Vector2 size)
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.AnchoredPosition = at;
            r.SizeDelta = size;
        }
        if (tall)
        {
            // The picture and the texts under it keep between the top row (the badge, the close button) and
            // the bar along the bottom: on a window only a little taller than wide (4:3) the stack moves up
            // and the picture gets smaller, where INSTALL had gone under the bar.
            const float Top = 110, Bottom = 60, TextsBelow = 40 + 590;
            float side = MathF.Min(600, MathF.Min(canvas.X - 160, canvas.Y * 0.36f));
            side = MathF.Max(120, MathF.Min(side, canvas.Y - Top - Bottom - TextsBelow));
            float centre = MathF.Max(Top + side / 2, MathF.Min(canvas.Y * 0.3f, canvas.Y - Bottom - TextsBelow - side / 2));
            var anchor = new Vector2(0.5f, 0);
            Set(frame, anchor, new(0, centre), new(side, side));
            float w = canvas.X - 120;
            float below = centre + side / 2 + 40;
            Set(_title.Owner.Rect!, anchor, new(0, below + 90), new(w, 170));
            Set(_genre.Owner.Rect!, anchor, new(0, below + 210), new(w, 60));
            Set(_tagline.Owner.Rect!, anchor, new(0, below + 340), new(w, 180));
            Set(_install.Owner.Rect!, anchor, new(0, below + 530), new(MathF.Min(520, w), 120));
        }
        else
        {
            // The picture in the left part, the texts centred in the room right of it.
            float side = MathF.Min(720, canvas.Y - 280);
            float pictureX = canvas.X * 0.3f;
            Set(frame, new(0, 0.5f), new(pictureX, 10), new(side, side));
            float left = pictureX + side / 2 + 60, right = canvas.X - 60;
            float w = right - left, cx = (left + right) / 2;
            var texts = new Vector2(0, 0.5f);
            Set(_title.Owner.Rect!, texts, new(cx, -250), new(w, 180));
            Set(_genre.Owner.Rect!, texts, new(cx, -130), new(w, 60));
            Set(_tagline.Owner.Rect!, texts, new(cx, 10), new(w, 200));
            Set(_install.Owner.Rect!, texts, new(cx, 220), new(MathF.Min(520, w), 120));
        }
        // The picture inside its frame keeps a margin of 20 all round.
        var art = _art.Owner.Rect!;
        art.AnchorMin = art.AnchorMax = new(0.5f, 0.5f);
        art.AnchoredPosition = Vector2.Zero;
        art.SizeDelta = frame.SizeDelta - new Vector2(40, 40);
    }

    private void Dress(AdPresentation p)
    {
        var ad = AdScreens.For(p.Creative);
        _fullBack.Colour = ad.Top;
        _fullBack.GradientBottom = ad.Bottom;
        var frame = _art.Owner;
        foreach (var kid in frame.Children.ToArray()) _host.Remove(kid);
        _host.Build(b => { AdArt.Build(b, frame, p.Creative); return frame; });
        _title.Text = ad.Title;
        var prefs = _host.Prefs;
        _tagline.Text = LanguageIndex.Pick(prefs, ad.Tagline) ?? ad.Tagline.English;
        _genre.Text = LanguageIndex.Pick(prefs, ad.Genre) ?? ad.Genre.English;
        _network.Text = (LanguageIndex.Pick(prefs, HouseAdTexts.Sponsored) ?? HouseAdTexts.Sponsored.English) + p.Network;
        AdScreens.Write(prefs, Ui.Caption(_install), "INSTALL", "INSTALAR", "INSTALAR", "PASANG");
    }
}
