/*
 * Loads, shows, moves and destroys the Admob banner and medium rectangle, and keeps bare state
 * flags for the Facebook ones. Each Initialze method schedules a repeating load attempt; the
 * attempt creates a view if there is none and requests an ad, and the view's Loaded and
 * FailedToLoad handlers set the flags that later attempts test. A failed load is thus retried by a
 * later run, while a loaded ad turns further runs into no-ops. The handlers run on the network
 * thread, so the flags and view fields are shared between threads.
 */
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Game;

public sealed partial class AdsManager
{
    // ----- Banner -----

    /// <summary>Starts the repeating banner load.</summary>
    public void InitialzeAdmobBannerAd()
    {
        if (isAdsRemovedByReward) return;
        L.Info("Initializing Admob Banner Ad...");
        // Nothing here stops the schedule after a success; the guards in LoadBannerAd make the
        // later runs return early.
        ScheduleRepeating(nameof(LoadBannerAd), 2f, timeToLoadAds);
    }

    /// <summary>One banner load attempt.</summary>
    public void LoadBannerAd()
    {
        if (isLoadingAdmobBanner) return;
        if (isAdsRemovedByReward || !isNetConnected || isBannerLoaded) return;
        L.Info("Loading Admob Banner Ad...");
        // A view left from a failed attempt is used again, so a change of selectedBannerType or
        // selectedBannerPosition counts only when a new view is created.
        var view = bannerAd;
        if (view == null)
        {
            switch (selectedBannerType)
            {
                case BannerType.NormalBanner:
                    // Returning here leaves the flags untouched, so each later run comes back to
                    // this test and logs again until an ID is set.
                    if (admobNormalBannerId == "") { L.Info("Admob Normal Banner ID Cannot Be Empty..."); return; }
                    view = Admob.CreateBannerView(admobNormalBannerId, AdSize.Banner, selectedBannerPosition);
                    break;
                case BannerType.SmartBanner:
                    if (admobSmartBannerId == "") { L.Info("Admob Smart Banner ID Cannot Be Empty..."); return; }
                    view = Admob.CreateBannerView(admobSmartBannerId, AdSize.SmartBanner, selectedBannerPosition);
                    break;
                case BannerType.AdaptiveBanner:
                    if (admobAdaptiveBannerId == "") { L.Info("Admob Adaptive Banner ID Cannot Be Empty..."); return; }
                    view = Admob.CreateBannerView(admobAdaptiveBannerId, AdSize.AnchoredAdaptiveFullWidth(), selectedBannerPosition);
                    break;
                default:
                    return;
            }
            // Handlers go on once per view: a view loaded again after a failure must not report twice.
            view.Loaded += HandleOnBannerAdLoaded;
            view.FailedToLoad += HandleOnBannerAdFailedToLoad;
            bannerAd = view;
        }
        view.LoadAd(new AdRequest());
        isLoadingAdmobBanner = true;
    }

    /// <summary>The banner has loaded (network thread).</summary>
    public void HandleOnBannerAdLoaded()
    {
        // From now on load attempts return early, DestroyBanner takes effect and a waiting
        // ChangeBannerPosition goes on.
        isBannerLoaded = true;
        isLoadingAdmobBanner = true;
        L.Info("HandleOnBannerAdLoaded event received... Banner Is Loaded...");
    }

    /// <summary>The banner did not load (network thread).</summary>
    public void HandleOnBannerAdFailedToLoad(AdError? args)
    {
        // With both flags down and bannerAd kept, the next scheduled run calls LoadAd on the same
        // view.
        isBannerLoaded = false;
        isLoadingAdmobBanner = false;
        L.Info("HandleOnBannerAdFailedToLoad event received with message: " + (args?.ToString() ?? ""));
    }

    /// <summary>Puts the banner on screen when allowed.</summary>
    public void ShowBanner()
    {
        // A call refused here is not remembered: the caller must ask again once the connection is
        // back.
        if (isAdsRemovedByReward || !isNetConnected) return;
        bannerAd?.Show();
    }

    /// <summary>Takes the banner off screen; it stays loaded.</summary>
    public void HideBanner() => bannerAd?.Hide();

    /// <summary>Destroys a loaded banner.</summary>
    public void DestroyBanner()
    {
        // While a load is pending or has failed this does nothing, and the view stays for the next
        // attempt.
        if (!isBannerLoaded) return;
        bannerAd?.Destroy();
        // With no view and both flags down, a schedule still running creates a fresh banner with
        // the type and position selected by then.
        bannerAd = null;
        isLoadingAdmobBanner = false;
        isBannerLoaded = false;
    }

    /// <summary>Waits for a loaded banner, then moves it (start it as a routine).</summary>
    public IEnumerator<Wait> ChangeBannerPosition(AdPosition bannerPosition)
    {
        // There is no time limit: if no banner ever loads, the routine keeps waiting and the
        // selected position stays as it was.
        yield return Wait.Until(() => isBannerLoaded);
        // Stored as well as applied, so a banner created after a DestroyBanner also starts at this
        // position.
        selectedBannerPosition = bannerPosition;
        bannerAd?.SetPosition(bannerPosition);
    }

    // ----- Medium rectangle -----

    /// <summary>Starts the repeating medium-rectangle load.</summary>
    public void InitialzeAdmobMediumRectBannerAd()
    {
        if (isAdsRemovedByReward) return;
        // Tested before scheduling, so an empty ID means no attempts at all until this method is
        // called again; the plain banner tests its IDs at each attempt instead.
        if (admobMediumRectBannerId == "")
        {
            L.Info("Admob MediumRect Banner ID Cannot Be Empty...");
            return;
        }
        L.Info("Initializing Admob MediumRect Banner Ad...");
        ScheduleRepeating(nameof(LoadAdmobMediumRectBannerAd), 2f, timeToLoadAds);
    }

    /// <summary>One medium-rectangle load attempt.</summary>
    public void LoadAdmobMediumRectBannerAd()
    {
        if (isAdmobRectBannerLoading) return;
        if (isAdsRemovedByReward || !isNetConnected || isMediumBannerLoaded) return;
        L.Info("Loading Medium Rect Banner.");
        var view = mediumBannerAd;
        // As with the plain banner, a view that failed is kept and its handlers are attached only
        // on creation.
        if (view == null)
        {
            view = Admob.CreateBannerView(admobMediumRectBannerId, AdSize.MediumRectangle, AdPosition.BottomLeft);
            view.Loaded += HandleOnMediumRectBannerAdLoaded;
            view.FailedToLoad += HandleOnMediumRectBannerAdFailedToLoad;
            mediumBannerAd = view;
        }
        view.LoadAd(new AdRequest());
        isAdmobRectBannerLoading = true;
    }

    /// <summary>The medium rectangle has loaded (network thread); it stays hidden unless asked for.</summary>
    public void HandleOnMediumRectBannerAdLoaded()
    {
        L.Info("HandleOnMediumRectBannerAdLoaded event received... Banner Is Loaded...");
        // The field is read once into a local, so the null test and Hide concern the same view
        // even if another thread clears the field in between.
        var view = mediumBannerAd;
        // The flag holds what was last asked for: if ShowMediumRectBanner ran while the load was
        // pending, the view is left visible.
        if (view != null && !isMediumBannerShowing) view.Hide();
        isAdmobRectBannerLoading = false;
        isMediumBannerLoaded = true;
    }

    /// <summary>The medium rectangle did not load (network thread).</summary>
    public void HandleOnMediumRectBannerAdFailedToLoad(AdError? args)
    {
        L.Info("HandleOnMediumRectBannerAdFailedToLoad event received with message: " + (args?.ToString() ?? ""));
        isAdmobRectBannerLoading = false;
        isMediumBannerLoaded = false;
    }

    /// <summary>Puts the medium rectangle on screen when allowed.</summary>
    public void ShowMediumRectBanner()
    {
        if (isAdsRemovedByReward || !isNetConnected) return;
        var view = mediumBannerAd;
        // Without a view the request is dropped and the flag stays down, so a rectangle created
        // later is hidden when it loads.
        if (view == null) return;
        view.Show();
        isMediumBannerShowing = true;
    }

    /// <summary>Takes the medium rectangle off screen.</summary>
    public void HideMediumRectBanner()
    {
        var view = mediumBannerAd;
        if (view == null) return;
        view.Hide();
        // Lowered even while a load is pending, so that the loaded handler then hides the view.
        isMediumBannerShowing = false;
    }

    /// <summary>Destroys a loaded medium rectangle.</summary>
    public void DestroyMediumRectBanner()
    {
        // A rectangle still loading, or one that failed, is left alone.
        if (!isMediumBannerLoaded) return;
        mediumBannerAd?.Destroy();
        mediumBannerAd = null;
        isMediumBannerLoaded = false;
        // Cleared so that the next rectangle is hidden on loading until it is asked for again.
        isMediumBannerShowing = false;
    }

    /// <summary>Whether the medium rectangle has loaded.</summary>
    public bool IsMediumRectBannerLoaded() => isMediumBannerLoaded;

    /// <summary>Moves the medium rectangle (a later one is bottom-left again).</summary>
    public void ChangeMediumRectBannerPosition(AdPosition bannerPosition) => mediumBannerAd?.SetPosition(bannerPosition);

    /// <summary>Shows the medium rectangle, except in the menu.</summary>
    public void ShowMediumRectAds()
    {
        // The scene name must match exactly, case included; outside the menu the checks in
        // ShowMediumRectBanner still apply.
        if (Scenes.ActiveName != "Menu") ShowMediumRectBanner();
    }

    // ----- Facebook banner flags (no network binding) -----

    public void ShowFacebookBanner() { }
    public void ShowFacebookMediumRectBanner() { }

    public void HideFacebookBanner()
    {
        // With both flags down, InitializeAndLoadFacebookBannerAd can mark a new load as begun.
        isFbBannerLoading = false;
        isFbBannerLoaded = false;
    }

    public void HideFacebookMediumRectBanner()
    {
        isFbMediumRectBannerLoading = false;
        isFbMediumRectBannerLoaded = false;
        isFbMediumRectShowing = false;
    }

    public bool IsFacebookMediumRectBannerShowing() => isFbMediumRectShowing;

    internal void InitializeAndLoadFacebookBannerAd()
    {
        if (isFbBannerLoading) return;
        if (!isNetConnected || isAdsRemovedByReward || isFbBannerLoaded) return;
        if (fbBannerId == "") L.Info("Facebook Banner Id Can't Be Empty..");
        // Only the flag changes, as no request is sent here; it stays up until
        // FacebookBannerLoaded, FacebookBannerFailed or HideFacebookBanner lowers it.
        isFbBannerLoading = true;
    }

    internal void InitializeAndLoadFacebookMediumRectBannerAd()
    {
        if (isFbMediumRectBannerLoading) return;
        if (!isNetConnected || isAdsRemovedByReward || isFbMediumRectBannerLoaded) return;
        if (fbMediumRectBannerId == "") L.Info("Facebook Medium Rect Banner Id Can't Be Empty..");
        isFbMediumRectBannerLoading = true;
    }

    internal void FacebookBannerLoaded()
    {
        L.Info("Facebook Banner Loaded.");
        isFbBannerLoading = false;
        isFbBannerLoaded = true;
    }

    internal void FacebookBannerFailed(string error)
    {
        L.Info("Facebook Banner Failed To Load With Error: " + error);
        // Lowering both flags lets the next InitializeAndLoadFacebookBannerAd call pass its
        // guards.
        isFbBannerLoading = false;
        isFbBannerLoaded = false;
    }

    internal void FacebookMediumRectLoaded()
    {
        L.Info("Facebook  Medium Rect Banner Loaded.");
        isFbMediumRectBannerLoaded = true;
    }

    internal void FacebookMediumRectFailed(string error)
    {
        L.Info("Facebook Medium Rect Banner Failed To Load With Error: " + error);
        // As with the Facebook banner, a failure reopens the way for another load;
        // isFbMediumRectShowing is not touched.
        isFbMediumRectBannerLoading = false;
        isFbMediumRectBannerLoaded = false;
    }
}
