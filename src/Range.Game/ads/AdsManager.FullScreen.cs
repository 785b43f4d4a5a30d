/*
 * Chooses, shows and reloads interstitials and rewarded videos from Admob and Unity, and tracks
 * load state for Facebook ads in flags alone. Admob is driven by events: a loaded ad is held in a
 * field, and its close or failed opening requests the next one. Unity is driven by repeated load
 * calls, which do nothing while a load runs or an ad is ready; the listener callbacks clear those
 * flags so that a later call loads again. A rewarded video reports RewardedVideoWatched first and
 * RewardedVideoEnded second, and the reward is posted at the second. Callbacks may come on worker
 * threads, so ad references and load flags are volatile.
 */
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Game;

public sealed partial class AdsManager
{
    // ----- Interstitial: showing -----

    /// <summary>Shows an interstitial: the Admob one when ready, else the Unity one, else nothing.</summary>
    public void ShowInterstitialAdPriority()
    {
        if (IsAdmobInterstitialLoaded()) ShowInterstitialAd(InterstitialAdnetwork.AdmobInterstitial);
        else if (IsUnityInterstitialLoaded()) ShowInterstitialAd(InterstitialAdnetwork.UnityInterstitial);
    }

    /// <summary>Shows an interstitial of the given network when it can.</summary>
    public void ShowInterstitialAd(InterstitialAdnetwork adNetwork)
    {
        if (!isNetConnected) return;
        switch (adNetwork)
        {
            case InterstitialAdnetwork.UnityVideoOrAdmobInterstitial:
                // Unity goes first here, the reverse of ShowInterstitialAdPriority; Admob is tried
                // only when Unity is not initialized or has nothing ready.
                if (Unity.IsInitialized && isUnityInterstitialReady) { Unity.Show(unityInterstitialId, this); return; }
                ShowAdmobInterstitial();
                break;
            case InterstitialAdnetwork.UnityInterstitial:
                if (Unity.IsInitialized && isUnityInterstitialReady) Unity.Show(unityInterstitialId, this);
                break;
            case InterstitialAdnetwork.AdmobInterstitial:
                ShowAdmobInterstitial();
                break;
        }
    }

    private void ShowAdmobInterstitial()
    {
        // The field is read once into a local because a close or failure callback on another
        // thread may set it to null between the check and the call to Show.
        var ad = admobInterstitialAd;
        if (ad != null && IsAdmobInterstitialLoaded()) ad.Show();
    }

    /// <summary>
    /// Despite its name, isLoadingAdmobInterstitial is true while a loaded ad is held, not while a
    /// request is running: OnInterstitialLoaded sets it on success and clears it on failure, close
    /// or failed opening.
    /// </summary>
    public bool IsAdmobInterstitialLoaded() => !isAdsRemovedByReward && admobInterstitialAd != null && isLoadingAdmobInterstitial;
    public bool IsUnityInterstitialLoaded() => !isAdsRemovedByReward && isUnityInterstitialReady;
    public bool IsFacebookInterstitialLoaded() => !isAdsRemovedByReward && isFbInterstitialLoaded;

    // ----- Interstitial: Admob loading -----

    /// <summary>Requests the first Admob interstitial (once, at the network's start).</summary>
    public void InitializeAdmobInterstitialAd()
    {
        // OnStart runs CompareDate before it starts the Admob routine, so a stored ad-free period
        // is already known here and the first interstitial is not requested during it.
        if (isAdsRemovedByReward) return;
        if (admobInterstitialId == "")
        {
            L.Info("Admob Interstitial ID Cannot Be Empty...");
            return;
        }
        if (admobInterstitialAd == null) LoadAndRequestInterstitial();
    }

    public void LoadAndRequestInterstitial()
    {
        // A true flag means an ad is already held, so this requests only when online and without
        // one.
        if (isNetConnected && !isLoadingAdmobInterstitial) LoadInterstitialAd();
    }

    public void LoadInterstitialAd()
    {
        // One ad is held at a time. Callers that want a replacement must set the field to null
        // first, or this returns without a request.
        if (admobInterstitialAd != null) return;
        Admob.LoadInterstitial(admobInterstitialId, new AdRequest("unity-admob"), OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(InterstitialAd? ad, AdError? error)
    {
        // A missing ad and a reported error both count as failure. The flag is cleared so that
        // LoadAndRequestInterstitial may ask again, and the handlers below are never attached.
        if (ad == null || error != null)
        {
            isLoadingAdmobInterstitial = false;
            L.Error("interstitial ad failed to load an ad with error : " + (error?.ToString() ?? ""));
            return;
        }
        L.Info("Interstitial ad loaded with response : " + (ad.ResponseInfo?.ToString() ?? ""));
        // The handlers are attached before the ad is stored in the field, so no other thread can
        // show it while its close and failure events are still unhandled.
        ad.ImpressionRecorded += () => L.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () => L.Info("Interstitial ad was clicked.");
        ad.FullScreenOpened += () => L.Info("Interstitial ad full screen content opened.");
        ad.FullScreenClosed += () =>
        {
            // The spent ad must be dropped before LoadInterstitialAd, which returns at once while
            // the field is set; in the other order no further interstitial would be requested from
            // here.
            admobInterstitialAd = null;
            isLoadingAdmobInterstitial = false;
            LoadInterstitialAd();
            L.Info("Interstitial ad full screen content closed.");
        };
        ad.FullScreenFailedToOpen += e =>
        {
            // Same order as on close: an ad that could not open is given up and replaced, not kept
            // for another try.
            admobInterstitialAd = null;
            isLoadingAdmobInterstitial = false;
            LoadInterstitialAd();
            L.Error("Interstitial ad failed to open full screen content with error : " + e);
        };
        // The ad before the flag, so a reader that sees the flag finds the ad.
        admobInterstitialAd = ad;
        isLoadingAdmobInterstitial = true;
    }

    // ----- Interstitial: Unity loading -----

    /// <summary>One Unity interstitial load attempt (repeating).</summary>
    public void LoadUnityInterstitialAd()
    {
        // Runs over and over from the schedule set up in LoadUnityAds, which is also the retry:
        // after a failed load or a finished show the flags are false again, and the next run
        // requests a new ad.
        if (isUnityInterstitialLoading) return;
        if (!isNetConnected || isAdsRemovedByReward || isUnityInterstitialReady) return;
        L.Info("Loading Unity Ad: " + unityInterstitialId);
        Unity.Load(unityInterstitialId, this);
        isUnityInterstitialLoading = true;
    }

    // ----- Facebook interstitial flags (no network binding) -----

    internal void InitializeAndLoadFacebookInterstitialAd()
    {
        if (isLoadingFacebookInterstitial) return;
        // The close and destroy handlers clear the loading and loaded flags before they call this;
        // otherwise these guards would stop the new request state.
        if (!isNetConnected || isAdsRemovedByReward || isFbInterstitialLoaded) return;
        if (fbInterstitialId == "") L.Info("Facebook Interstitial Id Can't Be Empty..");
        isLoadingFacebookInterstitial = true;
    }

    internal void FacebookInterstitialLoaded()
    {
        isLoadingFacebookInterstitial = false;
        isFbInterstitialLoaded = true;
        isFbInterstititalClosed = false;
        L.Info("Facebook Interstitial Ad Loaded.");
    }

    internal void FacebookInterstitialFailed(string error)
    {
        isLoadingFacebookInterstitial = false;
        isFbInterstitialLoaded = false;
        isFbInterstititalClosed = false;
        L.Info("Facebook Interstitial Ad Failed To Load With Error: " + error);
    }

    internal void FacebookInterstitialClosed()
    {
        L.Info("Interstitial Ad Closed.");
        isLoadingFacebookInterstitial = false;
        isFbInterstitialLoaded = false;
        // Stays true until the next load succeeds or fails, which lets
        // FacebookInterstitialActivityDestroyed tell a normal close from an abrupt end.
        isFbInterstititalClosed = true;
        InitializeAndLoadFacebookInterstitialAd();
    }

    internal void FacebookInterstitialActivityDestroyed()
    {
        // After a normal close the restart has already been made, so a destroy notice that follows
        // must not reset the flags a second time.
        if (isFbInterstititalClosed) return;
        L.Info("Interstitial activity destroyed without being closed first.");
        isLoadingFacebookInterstitial = false;
        isFbInterstitialLoaded = false;
        isFbInterstititalClosed = false;
        InitializeAndLoadFacebookInterstitialAd();
    }

    // ----- Rewarded: showing -----

    /// <summary>Shows a rewarded video (Admob first, else Unity); offline it shows the NoInternet panel.</summary>
    public void ShowRewardedAdPriority()
    {
        if (!isNetConnected)
        {
            NoInternet?.SetActive(true);
            return;
        }
        var ad = rewardVideoAd;
        // The choice looks only at whether the Admob video can show, not at the ad-free period,
        // which TryAdmobRewarded checks later. With both networks ready during that period, Admob
        // is chosen and refused, and Unity is not tried. RewardedOfferNow mirrors this choice, so
        // the two must change together.
        if (ad != null && ad.CanShow()) ShowRewardedVideoAd(RewardedAdnetwork.AdmobRewardedVideo);
        else if (isUnityRewardedReady) ShowRewardedVideoAd(RewardedAdnetwork.UnityRewardedVideo);
    }

    /// <summary>Shows a rewarded ad of the given network when it can.</summary>
    public void ShowRewardedVideoAd(RewardedAdnetwork adNetwork)
    {
        switch (adNetwork)
        {
            case RewardedAdnetwork.AdmobRewardedVideo:
                TryAdmobRewarded();
                break;
            case RewardedAdnetwork.AdmobRewardedInterstitial:
                TryRewardedInterstitial();
                break;
            case RewardedAdnetwork.UnityRewardedVideo:
                TryUnityRewarded();
                break;
            case RewardedAdnetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial:
                // Each Try method answers whether it passed an ad on for showing, and the first
                // true ends the chain. With Unity not ready and Admob loaded, the second line
                // shows the video and the rewarded interstitial is not reached.
                if (TryUnityRewarded()) break;
                if (TryAdmobRewarded()) break;
                if (useRewardedInterstitialAd) TryRewardedInterstitial();
                break;
        }
    }

    private bool TryAdmobRewarded()
    {
        if (rewardVideoAd == null || !IsAdmobRewardedLoaded()) return false;
        ShowRewardedAd();
        return true;
    }

    private bool TryRewardedInterstitial()
    {
        var ad = rewardedInterstitialAd;
        if (ad == null) return false;
        // This format pays through UserEarnedRewardCallback, straight into the stored gold, and
        // does not set the watched flag that ShowRewardedAdFor's reward depends on.
        ad.Show(UserEarnedRewardCallback);
        return true;
    }

    private bool TryUnityRewarded()
    {
        if (!Unity.IsInitialized || !isUnityRewardedReady) return false;
        Unity.Show(unityRewardedId, this);
        return true;
    }

    /// <summary>Shows the loaded Admob rewarded video.</summary>
    public void ShowRewardedAd()
    {
        var ad = rewardVideoAd;
        // Earning the reward only marks the video as watched; the network's own reward amount is
        // ignored. The game's reward is posted when the close event reaches RewardedVideoEnded.
        if (ad != null && ad.CanShow()) ad.Show(_ => RewardedVideoWatched());
    }

    /// <summary>
    /// The pattern reads the volatile field once, so the null test and CanShow apply to the same
    /// ad. Unlike IsAdmobRewardedVideoLoaded below, this also answers false during the ad-free
    /// period.
    /// </summary>
    public bool IsAdmobRewardedLoaded() => !isAdsRemovedByReward && rewardVideoAd is { } ad && ad.CanShow();
    public bool IsAdmobRewardedVideoLoaded() => rewardVideoAd is { } ad && ad.CanShow();
    public bool IsUnityRewardedVideoLoaded() => isUnityRewardedReady;
    public bool IsFacebookRewardedVideoLoaded() => isFbRewardedLoaded;

    // ----- Rewarded: Admob loading -----

    /// <summary>Requests the first Admob rewarded video (once, at the network's start).</summary>
    public void InitializeAdmobRewardedVideoAd()
    {
        if (admobRewardedVideoId == "")
        {
            L.Info("Admob Rewarded Video ID Cannot Be Empty...");
            return;
        }
        LoadAndRequestAdmobRewardedVideoAd();
    }

    public void LoadAndRequestAdmobRewardedVideoAd()
    {
        if (isNetConnected) LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        // There is no check for a held ad, unlike LoadInterstitialAd: each call sends a request,
        // and the old reference stays until a successful load replaces it. Readers therefore ask
        // CanShow, not just for null.
        var request = new AdRequest();
        L.Error("Rewarded Ad Called");
        Admob.LoadRewarded(admobRewardedVideoId, request, OnRewardedLoaded);
    }

    private void OnRewardedLoaded(RewardedAd? ad, AdError? error)
    {
        L.Error("Rewarded Ad Request");
        // Both failure exits leave rewardVideoAd untouched.
        if (error != null)
        {
            L.Error("Rewarded ad failed to load an ad with error : " + error);
            return;
        }
        if (ad == null)
        {
            L.Error("Rewarded ad failed to load an ad with error : ");
            return;
        }
        L.Info("Rewarded ad loaded with response : " + (ad.ResponseInfo?.ToString() ?? ""));
        ad.ImpressionRecorded += () => L.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () => L.Info("Rewarded ad was clicked.");
        ad.FullScreenOpened += () => L.Info("Rewarded ad full screen content opened.");
        ad.FullScreenClosed += () =>
        {
            L.Info("Rewarded ad full screen content closed.");
            // Settles the reward of the video just closed before the next one is requested: it is
            // posted if the watched flag was set, and dropped if the player left early.
            RewardedVideoEnded();
            LoadRewardedAd();
        };
        ad.FullScreenFailedToOpen += e =>
        {
            L.Error("Rewarded ad failed to open full screen content with error : " + e);
            // ShowRewardedAdFor cleared the watched flag before showing, so for a video that never
            // opened this discards the pending reward.
            RewardedVideoEnded();
            LoadRewardedAd();
        };
        rewardVideoAd = ad;
    }

    /// <summary>One Unity rewarded load attempt (repeating).</summary>
    public void LoadUnityRewardedVideoAd()
    {
        if (isUnityRewardedLoading || !isNetConnected || isUnityRewardedReady) return;
        L.Info("Loading Unity Ad: " + unityRewardedId);
        Unity.Load(unityRewardedId, this);
        isUnityRewardedLoading = true;
    }

    /// <summary>The rewarded interstitial's reward: books <see cref="RewardEarned"/> into "Gold" for the coin types.</summary>
    public void UserEarnedRewardCallback(AdReward reward)
    {
        L.Info("UserEarnedRewardCallback(Rewarded Interstitial) event received. Give Reward To User");
        // Other reward types leave RewardEarned as it is. For a coin type with RewardEarned at 50,
        // Gold grows by 50 and the field returns to 0, so a repeated callback adds nothing more.
        if (currentRewardAdType is RewardAdType.FixedCoins or RewardAdType.DoubleCoins)
        {
            StoredKeys.Gold.Add(P, RewardEarned);
            RewardEarned = 0;
        }
        L.Info("HandleRewardedAdRewarded event received. Give Reward To User");
    }

    // ----- Facebook rewarded flags (no network binding) -----

    public void InitializeAndLoadFacebookRewardedVideoAd()
    {
        if (isFbRewardedLoading || !isNetConnected || isFbRewardedLoaded) return;
        if (fbRewardedVideoId == "") L.Info("Facebook Rewarded Video Id Can't Be Empty..");
        isFbRewardedLoading = true;
    }

    internal void FacebookRewardedLoaded()
    {
        L.Info("Facebook Rewarded Ad Loaded.");
        isFbRewardedLoading = false;
        isFbRewardedLoaded = true;
        isFbRewardedClosed = false;
    }

    internal void FacebookRewardedFailed(string error)
    {
        L.Info("Facebook Rewarded Ad Failed To Load With Error: " + error);
        isFbRewardedLoading = false;
        isFbRewardedLoaded = false;
        isFbRewardedClosed = false;
    }

    internal void FacebookRewardedClosed()
    {
        L.Info("Facebook Rewarded Ad Closed.");
        isFbRewardedLoading = false;
        isFbRewardedLoaded = false;
        isFbRewardedClosed = true;
        InitializeAndLoadFacebookRewardedVideoAd();
    }

    internal void FacebookRewardedActivityDestroyed()
    {
        // FacebookRewardedClosed and FacebookRewardedCompleted both set this flag, so a destroy
        // notice after either one changes nothing.
        if (isFbRewardedClosed) return;
        L.Info("Rewarded activity destroyed without being closed first.");
        isFbRewardedLoading = false;
        isFbRewardedLoaded = false;
        isFbRewardedClosed = false;
        InitializeAndLoadFacebookRewardedVideoAd();
    }

    /// <summary>
    /// Clears the load state without starting over; that is left to FacebookRewardedClosed.
    /// </summary>
    internal void FacebookRewardedCompleted()
    {
        L.Info("Facebook Rewarded Ad Completed. Give Reward To User");
        isFbRewardedLoading = false;
        isFbRewardedLoaded = false;
        isFbRewardedClosed = true;
    }

    // ----- Unity listener -----

    public void OnInitializationComplete() => L.Info("Unity Ads Initialized Complete.");

    public void OnInitializationFailed(UnityInitError error, string message) =>
        L.Info("Unity Ads Initialization Failed:" + error + "Message: " + message);

    public void OnAdLoaded(string placementId)
    {
        L.Info("Unity Ad: " + placementId + " Loaded");
        // Placements are told apart by id alone, and an id that matches neither is only logged.
        if (placementId == unityInterstitialId)
        {
            isUnityInterstitialLoading = false;
            isUnityInterstitialReady = true;
        }
        else if (placementId == unityRewardedId)
        {
            isUnityRewardedLoading = false;
            isUnityRewardedReady = true;
        }
    }

    public void OnAdLoadFailed(string placementId, UnityLoadError error, string message)
    {
        L.Info("Error loading Ad Unit: " + placementId + " Error: " + error + " Message: " + message);
        ClearUnityFlags(placementId);
    }

    public void OnShowFailed(string placementId, UnityShowError error, string message)
    {
        L.Info("Error showing Ad Unit: " + placementId + "Error: " + error + " Message: " + message);
        ClearUnityFlags(placementId);
        // The second test matters only if both placements share one id. ClearUnityFlags then
        // treats the placement as the interstitial, and this line agrees by leaving the pending
        // reward alone.
        if (placementId == unityRewardedId && placementId != unityInterstitialId) RewardedVideoEnded();
    }

    private void ClearUnityFlags(string placementId)
    {
        // Clearing both flags is what lets the next scheduled load call pass its guards and
        // request this placement again.
        if (placementId == unityInterstitialId)
        {
            isUnityInterstitialLoading = false;
            isUnityInterstitialReady = false;
        }
        else if (placementId == unityRewardedId)
        {
            isUnityRewardedLoading = false;
            isUnityRewardedReady = false;
        }
    }

    public void OnShowStarted(string placementId) { }
    public void OnShowClicked(string placementId) { }

    public void OnShowCompleted(string placementId, UnityShowCompletion state)
    {
        if (placementId == unityInterstitialId)
        {
            isUnityInterstitialLoading = false;
            isUnityInterstitialReady = false;
        }
        if (placementId == unityRewardedId)
        {
            // Any other state, such as a skipped video, leaves the watched flag false, so
            // RewardedVideoEnded below drops the reward.
            if (state == UnityShowCompletion.Completed)
            {
                L.Info("Unity Ads Rewarded Ad Completed");
                // Must run before RewardedVideoEnded, which reads the watched flag and resets it;
                // in the other order a fully watched video would pay nothing.
                RewardedVideoWatched();
            }
            isUnityRewardedLoading = false;
            isUnityRewardedReady = false;
            RewardedVideoEnded();
        }
    }
}
