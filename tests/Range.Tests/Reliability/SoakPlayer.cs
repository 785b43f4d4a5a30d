using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Range.Tests.Platform;

namespace Range.Tests.Reliability;

/// <summary>Pointer and keys a soak drives by hand.</summary>
internal sealed class SoakInput : IInputSource
{
    public Vector2 Pointer = new(960, 540);
    public bool Left;
    public bool Focused = true;
    public Key Held = Key.None;
    private Key _was = Key.None;

    public void Poll(InputState s)
    {
        // Keys stay as last set: release the one held before.
        if (_was != Key.None && _was != Held) s.SetKey(_was, false);
        if (Held != Key.None) s.SetKey(Held, true);
        _was = Held;
        s.SetPointer(Pointer);
        s.SetButton(PointerButton.Left, Left);
        s.HasFocus = Focused;
    }
}

/// <summary>How the machine under a soak behaves.</summary>
internal sealed class SoakOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>The machine's own network status (the outages come on top of it).</summary>
    public Func<bool> NetworkProbe { get; init; } = () => true;
    /// <summary>Whether the network goes away and comes back on its rhythm.</summary>
    public bool Outages { get; init; } = true;
    /// <summary>Data folder: a fresh temp folder when null; <see cref="InMemory"/> keeps everything in memory.</summary>
    public bool InMemory { get; init; }
    /// <summary>Every this many frames, one frame of 5 s (the process held in a debugger); 0 for none.</summary>
    public int StallEvery { get; init; }
    /// <summary>Pause and resume once in every level whose slot this divides; 0 for never.</summary>
    public int PauseEvery { get; init; } = 3;
    /// <summary>Minimise the window (focus lost) for a few seconds in every level whose slot this divides; 0 for never.</summary>
    public int MinimiseEvery { get; init; }
    /// <summary>The autoplay's aim: "perfect", or "human" (which misses, so some runs fail and are restarted).</summary>
    public string Aim { get; init; } = "perfect";
    /// <summary>The human aim's error in degrees.</summary>
    public float AimError { get; init; } = 0.5f;
    /// <summary>Hand the host this data folder instead of a fresh one (it may be unusable).</summary>
    public string? DataFolderPath { get; init; }
    /// <summary>Error lines (by their start) that the machine's own trouble explains, on top of the game's intended ones.</summary>
    public string[] AlsoAllowed { get; init; } = Array.Empty<string>();
    /// <summary>Visit the gun shop before every round, buying (when the earnings allow) and equipping guns 1, 2, 3, 1 ... in turn.</summary>
    public bool GunShop { get; init; } = true;
}

/// <summary>What one played level left behind.</summary>
internal readonly record struct LevelResult(int Round, int Slot, int LevelNo, int Gun, int Points, int EarningsBefore, int EarningsAfter, bool Failed);

/// <summary>
/// Plays the whole game headless as a player would: through the first scene and the menu, picking the
/// next open card on the level strip, through the loading screens into the level, where the autoplay
/// shoots; then the completion panel's next button (the last level's menu button) back to the strip.
/// Full-screen ads are closed with their close button once it shows; the network goes away and comes
/// back on a fixed rhythm of host time. Every frame's new error lines are checked against the lines the
/// game writes on purpose.
/// </summary>
internal sealed class SoakPlayer : IDisposable
{
    /// <summary>Frame step: a slow machine's 20 frames a second (physics still ticks at its own 0.02 s).</summary>
    public const float Step = 1f / 20f;
    /// <summary>Host seconds online, then offline, in turn.</summary>
    public const double OnlineFor = 150, OfflineFor = 40;

    private readonly TempFolder _dir = new();
    private readonly SoakInput _input = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 4, 9, 0, 0));
    private readonly Reachability _net;
    private readonly SoakOptions _options;
    private long _errorsSeen;
    private int _loadsSeen;
    private bool _online = true;
    private double _nextToggle = OnlineFor;
    private string _phase = "start";
    private int _framesToStall;

    public SoakPlayer(SoakOptions? options = null)
    {
        _options = options ?? new SoakOptions();
        _net = new Reachability(_options.NetworkProbe);
        File.WriteAllText(_dir.File("ads.json"), AdSettingsFile);
        Host = RangeGame.Start(new HostOptions
        {
            DataFolder = _options.InMemory ? null : _options.DataFolderPath ?? _dir.Path,
            Seed = _options.Seed,
            Clock = _clock,
            Reachability = _net,
            InputSource = _input,
            Settings = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [SettingKeys.Ads] = "on",
                [SettingKeys.Autoplay] = _options.Aim,
                [Autoplay.AimErrorKey] = _options.AimError.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [SettingKeys.Headless] = "1",
                ["ads-config"] = _dir.File("ads.json"),
            },
        });
    }

    public GameHost Host { get; }
    public string DataFolder => _dir.Path;

    /// <summary>Error lines that no allow-list entry explains.</summary>
    public List<string> UnexpectedErrors { get; } = new();
    /// <summary>Every error line seen, counted by text (for the report).</summary>
    public Dictionary<string, int> ErrorLines { get; } = new(StringComparer.Ordinal);
    /// <summary>Live objects right after each scene came up, by round, scene and level ("Menu (after L3)": the menu the next button of L3 led to).</summary>
    public List<Dictionary<string, (int Scene, int Kept)>> ObjectCounts { get; } = new();
    /// <summary>Levels played, in order.</summary>
    public List<LevelResult> Levels { get; } = new();
    /// <summary>Full-screen ads closed, by kind.</summary>
    public int InterstitialsClosed { get; private set; }
    public int RewardedClosed { get; private set; }
    /// <summary>Failed runs restarted.</summary>
    public int Restarts { get; private set; }
    /// <summary>Frames of 5 s run.</summary>
    public int Stalls { get; private set; }
    /// <summary>Guns bought in the gun shop, with their prices.</summary>
    public List<(int Round, int Gun, int Price)> Purchases { get; } = new();
    /// <summary>Times the network went away.</summary>
    public int Outages { get; private set; }
    /// <summary>Deviations found while playing (slot not open, key not written, earnings off ...).</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// Error lines the game writes on purpose, matched by their start: the ad manager writes its rewarded
    /// requests ("Rewarded Ad Called", "Rewarded Ad Request") and every failed load or show of a
    /// full-screen ad as error lines by design. The failures this run injects end in those same lines:
    /// the network outages ("Network error: the internet cannot be reached."), the load and show
    /// errors of <see cref="AdSettingsFile"/> ("Internal error ...", a refused show) and unfilled requests ("No fill.").
    /// </summary>
    public static readonly string[] IntendedErrors =
    {
        "Rewarded Ad Called",
        "Rewarded Ad Request",
        "interstitial ad failed to load an ad with error : ",
        "Interstitial ad failed to open full screen content with error : ",
        "Rewarded ad failed to load an ad with error : ",
        "Rewarded ad failed to open full screen content with error : ",
    };

    /// <summary>The networks' behaviour for the run: a few injected load and show failures on top of the outages.</summary>
    public const string AdSettingsFile = """
        {
          "admob": { "interstitial": { "showErrors": 1 }, "rewarded": { "loadErrors": 1 } },
          "unity": { "interstitial": { "loadErrors": 2, "fillRate": 0.7 }, "rewarded": { "showErrors": 1 } }
        }
        """;

    private static bool Intended(string line)
    {
        foreach (var p in IntendedErrors)
            if (p.EndsWith(' ') ? line.StartsWith(p, StringComparison.Ordinal) : line == p) return true;
        return false;
    }

    // ----- Frames -----

    /// <summary>One frame: the network's rhythm, the clock, the frame, the log and the scene counts.</summary>
    public void Frame()
    {
        if (_options.Outages && Host.RealTime >= _nextToggle)
        {
            _online = !_online;
            _net.Override(_online);
            if (!_online) Outages++;
            _nextToggle = Host.RealTime + (_online ? OnlineFor : OfflineFor);
        }
        float step = Step;
        if (_options.StallEvery > 0 && ++_framesToStall >= _options.StallEvery)
        {
            _framesToStall = 0;
            step = 5f;
            Stalls++;
        }
        var gm = step > Step ? Host.Objects.FindFirst<GameManager>() : null;
        int spawnedBefore = gm?.targetSpawned ?? 0;
        float timeBefore = gm?.totalTime ?? 0;
        _clock.Advance(TimeSpan.FromSeconds(step));
        Host.Frame(step);
        if (gm != null && !gm.Owner.IsRemoved) CheckStall(gm, spawnedBefore, timeBefore);
        ScanLog();
        if (Host.Scenes.LoadCount != _loadsSeen)
        {
            _loadsSeen = Host.Scenes.LoadCount;
            if (ObjectCounts.Count > 0) ObjectCounts[^1][$"{Host.Scenes.ActiveName} ({_phase})"] = CountObjects();
        }
    }

    /// <summary>What one respawn of a level adds to its live targets (both groups together in the last bonus level).</summary>
    private static int RespawnPack(int levelNo) => Range.Game.Levels.ByNumber(levelNo)?.Respawn?.Adds ?? 0;

    /// <summary>A 5 s frame counts as one short frame: at most one respawn, at most a tenth of a second off the clock.</summary>
    private void CheckStall(GameManager gm, int spawnedBefore, float timeBefore)
    {
        int level = MenuManager.LevelNo;
        int placed = gm.targetSpawned - Math.Max(0, spawnedBefore);
        if (placed > RespawnPack(level))
            Problems.Add($"level {level}: a 5 s frame placed {placed} targets (one respawn places {RespawnPack(level)})");
        // A stalled frame counts as a tenth of a second at most, whatever it really took.
        if (timeBefore - gm.totalTime > 0.1f + 1e-4f)
            Problems.Add($"level {level}: a 5 s frame took {timeBefore - gm.totalTime:0.00} s off the level's clock");
    }

    /// <summary>
    /// Live objects of the scene on screen, and those kept across loads (the managers, the ad overlay and its
    /// banners). A house ad's picture ("Art") differs from one creative to the next, so only its frame counts.
    /// </summary>
    public (int Scene, int Kept) CountObjects()
    {
        int scene = 0, kept = 0;
        var all = Host.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsRemoved) continue;
            if (o.Scene == Host.KeptObjects) { if (!InArt(o)) kept++; }
            else if (o.Scene == Host.Scenes.Active) scene++;
            else Problems.Add($"object {o.Name} of the unloaded scene {o.Scene.Name} is still alive in {Host.Scenes.ActiveName}");
        }
        return (scene, kept);
    }

    private static bool InArt(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Name == "Art") return true;
        return false;
    }

    private void ScanLog()
    {
        long errors = Host.Log.ErrorCount;
        if (errors == _errorsSeen) return;
        int fresh = (int)(errors - _errorsSeen);
        _errorsSeen = errors;
        var lines = Host.Log.Snapshot();
        int found = 0;
        for (int i = lines.Count - 1; i >= 0 && found < fresh; i--)
        {
            if (lines[i].Level != LogLevel.Error) continue;
            found++;
            var t = lines[i].Text;
            ErrorLines[t] = ErrorLines.GetValueOrDefault(t) + 1;
            if (!Intended(t) && !_options.AlsoAllowed.Any(a => t.StartsWith(a, StringComparison.Ordinal))) UnexpectedErrors.Add(t);
        }
        if (found < fresh) UnexpectedErrors.Add($"{fresh - found} error lines left the log's memory before they were read");
    }

    /// <summary>Runs frames (closing ads as they come) until the condition holds; throws after <paramref name="seconds"/> seconds of frames.</summary>
    public void Until(Func<bool> done, double seconds, string what)
    {
        // Counted in frames of the usual step, so 5 s stalls do not eat the allowance.
        long end = Host.FramesRun + (long)(seconds / Step);
        while (!done())
        {
            if (Host.FramesRun > end)
                throw new TimeoutException($"{what}: not within {seconds} s (scene {Host.Scenes.ActiveName}, {Describe()})");
            Step1();
        }
    }

    /// <summary>A frame, or the next move of closing the ad on screen.</summary>
    private void Step1()
    {
        if (Host.IsSuspended?.Invoke() == true) CloseAd();
        else Frame();
    }

    /// <summary>As the close-ad step does: wait until the close button shows (a rewarded ad to its end), then click it.</summary>
    private void CloseAd()
    {
        var ad = AdNetworks.For(Host).Showing;
        var button = AdOverlay.Of(Host)?.CloseButton;
        if (ad == null || button == null) { Frame(); return; }
        bool ready = ad.Kind == AdPresentationKind.Rewarded ? ad.IsComplete : ad.CanClose;
        if (!ready || !button.Owner.ActiveInScene) { Frame(); return; }
        PointerClick(button.Owner.Rect!.WorldRect.Center);
        if (!ad.IsClosed) { Problems.Add($"the ad's close button did not close the {ad.Kind} ad"); return; }
        if (ad.Kind == AdPresentationKind.Rewarded) RewardedClosed++; else InterstitialsClosed++;
    }

    private void Press(Key key)
    {
        _input.Held = key;
        Frame();
        _input.Held = Key.None;
        Frame();
    }

    private void PointerClick(Vector2 at)
    {
        _input.Pointer = at;
        _input.Left = true;
        Frame();
        _input.Left = false;
        Frame();
    }

    // ----- Objects -----

    public SceneObject? Obj(string name) => Host.Objects.FindByNameIncludingInactive(name);

    private bool Showing(string name) => Obj(name) is { ActiveInScene: true };

    private bool Suspended => Host.IsSuspended?.Invoke() == true;

    /// <summary>Clicks a control with the pointer if it is the topmost thing at its centre; false when something covers it.</summary>
    private bool Click(string name)
    {
        var o = Obj(name);
        if (o?.Rect == null || !o.ActiveInScene) return false;
        var at = o.Rect.WorldRect.Center;
        var (target, control) = Host.Interface.HitTest(at);
        if (control?.Owner != o && target != o) return false;
        PointerClick(at);
        return true;
    }

    private string Describe()
    {
        var gm = Host.Objects.FindFirst<GameManager>();
        return gm == null ? $"level {MenuManager.LevelNo}"
            : $"level {MenuManager.LevelNo}: points {gm.BullEyeScore}/{gm.totalScore}, time {gm.totalTime:0.0}, completed {gm.isLevelCompleted}, failed {gm.isLevelFailed}";
    }

    // ----- Playing -----

    /// <summary>Plays every level of the strip in order (up to <paramref name="lastSlot"/>), <paramref name="rounds"/> times; calls back after each round.</summary>
    public void Play(int rounds, Action<int>? afterRound = null, int lastSlot = 18, Action<int>? afterSlot = null)
    {
        for (int round = 1; round <= rounds; round++)
        {
            ObjectCounts.Add(new Dictionary<string, (int, int)>(StringComparer.Ordinal));
            if (_options.GunShop) VisitGunShop(round);
            for (int slot = 1; slot <= lastSlot; slot++)
            {
                PlaySlot(round, slot);
                afterSlot?.Invoke(slot);
            }
            afterRound?.Invoke(round);
        }
    }

    /// <summary>From the menu into the gun shop: buy the round's gun when the earnings allow, equip it, back to the strip.</summary>
    private void VisitGunShop(int round)
    {
        int gun = (round - 1) % 3 + 1;
        _phase = "to the gun shop";
        Until(() => Host.Scenes.ActiveName == "Menu" && Host.Scenes.Pending == null, 30, "the menu");
        Until(() =>
        {
            if (Host.Scenes.ActiveName == "Guns") return true;
            if (Suspended || Showing("LoadingPanel")) return false;
            if (Showing("Info_Panel")) Click("Skip");
            else if (Showing("LevelPanel")) Click("LevelsGunShopBtn");
            else Click("GunShopBtn");
            return false;
        }, 60, $"round {round}: into the gun shop");
        _phase = "in the gun shop";
        Until(() => Host.Objects.FindFirst<GunManager>() != null && Showing($"Gun{gun}"), 5, "the gun shop");
        Frame();
        string owned = gun == 1 ? "True" : Host.Prefs.GetString($"G{gun}Locked");
        int price = gun == 2 ? GunManager.PriceG2 : GunManager.PriceG3;
        if (owned != "True" && ScoreManager.score >= price)
        {
            int before = ScoreManager.score;
            Until(() =>
            {
                if (Showing($"Gun{gun}_PurchasedPanel")) return true;
                if (!Suspended) Click($"Gun{gun}BuyBtn");
                return false;
            }, 10, $"buying gun {gun}");
            Purchases.Add((round, gun, price));
            if (ScoreManager.score != before - price) Problems.Add($"round {round}: gun {gun} for {price} took the earnings from {before} to {ScoreManager.score}");
            Until(() =>
            {
                if (!Showing($"Gun{gun}_PurchasedPanel")) return true;
                if (!Suspended) Click($"Gun{gun}_Purchased_OKBtn");
                return false;
            }, 10, "the purchase notice");
        }
        // A gun still not owned cannot be started: the player takes the pistol.
        if (gun != 1 && Host.Prefs.GetString($"G{gun}Locked") != "True") gun = 1;
        Until(() =>
        {
            if (Host.Scenes.ActiveName == "Menu" || Showing("GunsLoadingPanel")) return true;
            if (!Suspended) Click($"Gun{gun}StartBtn");
            return false;
        }, 30, $"equipping gun {gun}");
        _phase = "after the gun shop";
        Until(() => Host.Scenes.ActiveName == "Menu", 60, "back from the gun shop");
        if (StoredKeys.CurrentGun.Get(Host.Prefs) != gun) Problems.Add($"round {round}: gun {gun} chosen but \"{StoredKeys.CurrentGun.Name}\" is {StoredKeys.CurrentGun.Get(Host.Prefs)}");
        EquippedGun = gun;
    }

    /// <summary>The gun the next level should be played with.</summary>
    public int EquippedGun { get; private set; } = 1;

    private void PlaySlot(int round, int slot)
    {
        string card = MenuManager.LevelNames[slot - 1];
        int levelNo = MenuManager.LevelNumbers[slot - 1];
        string scene = Loading.SceneForLevel(levelNo)!;

        _phase = "to " + card;
        // On the first round nothing beyond the slot is open yet: no level opens another early.
        if (round == 1)
            for (int later = slot + 1; later <= MenuManager.LevelNames.Length; later++)
                if (Host.Prefs.GetInt(MenuManager.UnlockKey(later)!) != 0)
                    Problems.Add($"before {card} was played, \"{MenuManager.UnlockKey(later)}\" is already {Host.Prefs.GetInt(MenuManager.UnlockKey(later)!)}");

        // The menu: past the profile form on a first run, onto the strip, the card, the loading screen.
        Until(() => Host.Scenes.ActiveName == "Menu" && Host.Scenes.Pending == null, 30, "the menu");
        Until(() =>
        {
            if (Host.Scenes.ActiveName == scene) return true;
            if (Suspended || Host.Scenes.ActiveName != "Menu" || Showing("LoadingPanel")) return false;
            if (Showing("Info_Panel")) { Click("Skip"); return false; }
            if (!Showing("LevelPanel")) { Click("PlayBtn"); return false; }
            var b = Obj(card)?.Get<Button>();
            if (b == null || !b.Interactable) { Problems.Add($"round {round}: card {card} is not open"); throw new InvalidOperationException(string.Join("; ", Problems)); }
            if (!BringIntoView(Obj(card)!)) return false;
            Click(card);
            return false;
        }, 60, $"round {round}: into {card}");
        if (MenuManager.LevelNo != levelNo) Problems.Add($"round {round}: card {card} chose level {MenuManager.LevelNo}");

        _phase = "after " + card;
        // The level: the autoplay presses play and shoots; the end panels are left as a player would.
        Until(() => Host.Objects.FindFirst<GameManager>() != null, 5, $"{card}'s level controller");
        var gm = Host.Objects.FindFirst<GameManager>()!;
        int before = ScoreManager.score;
        int earlierPoints = 0, restarts = 0;
        bool failed = false;
        bool pauseHere = _options.PauseEvery > 0 && slot % _options.PauseEvery == 0;
        bool minimiseHere = _options.MinimiseEvery > 0 && slot % _options.MinimiseEvery == 0;
        float full = GameManager.Row(levelNo)!.Value.Time;
        Until(() =>
        {
            if (Host.Scenes.ActiveName == "Menu") return true;
            if (Suspended || Host.Scenes.Pending != null) return false;
            if (gm.Owner.IsRemoved)
            {
                // Restarted: the same level in a new scene.
                earlierPoints += gm.BullEyeScore;
                gm = Host.Objects.FindFirst<GameManager>()!;
                if (gm == null) throw new InvalidOperationException($"{card}: no level controller after the restart");
                return false;
            }
            bool playing = Host.Time.TimeScale > 0 && gm.GamePlay is { ActiveInScene: true } && !gm.isLevelCompleted && !gm.isLevelFailed;
            if (playing && minimiseHere && gm.totalTime < full - 0.5f) { minimiseHere = false; Minimise(gm, card); return false; }
            // In play the pointer aims, so a desktop player pauses with Escape.
            if (playing && pauseHere && gm.totalTime < full - 0.5f) { pauseHere = false; Press(Key.Escape); return false; }
            if (Showing("GamePaused")) { Click("Pause_Resume"); return false; }
            if (Showing("GameOver"))
            {
                // A human-aimed run may fail: try again, as a player would; a perfect one must not.
                if (_options.Aim == "perfect" || ++restarts > 20) { failed = true; Click("GO_Menu"); }
                else Click("GO_Restart");
                return false;
            }
            if (Showing("RatesUs")) { Click("R_Cancel"); return false; }
            if (Showing("LevelComplet")) { Click("LC_NEXT"); return false; }
            if (Showing("FinalLevel")) { Click("FL_Menu"); return false; }
            return false;
        }, 200 * 6, $"round {round}: playing {card}");
        Restarts += restarts;
        if (GunManager.GunNo != EquippedGun) Problems.Add($"round {round}: {card} was played with gun {GunManager.GunNo}, gun {EquippedGun} was chosen");
        Levels.Add(new LevelResult(round, slot, levelNo, GunManager.GunNo, earlierPoints + gm.BullEyeScore, before, ScoreManager.score, failed));
        if (failed) Problems.Add($"round {round}: {card} failed with {gm.BullEyeScore}/{gm.totalScore}");
        if (ScoreManager.score != before + earlierPoints + gm.BullEyeScore)
            Problems.Add($"round {round}: {card} scored {earlierPoints + gm.BullEyeScore} but the earnings went from {before} to {ScoreManager.score}");
        if (StoredKeys.HightScore.Get(Host.Prefs) != ScoreManager.score)
            Problems.Add($"round {round}: after {card} \"{StoredKeys.HightScore.Name}\" holds {StoredKeys.HightScore.Get(Host.Prefs)}, the earnings are {ScoreManager.score}");
        if (GameManager.UnlockKeyAfter(levelNo) is { } key && Host.Prefs.GetInt(key) != 1)
            Problems.Add($"round {round}: {card} completed but \"{key}\" is {Host.Prefs.GetInt(key)}");
    }

    /// <summary>The window loses its focus for 3 s: the run pauses on its pause panel and its clock holds.</summary>
    private void Minimise(GameManager gm, string card)
    {
        _input.Focused = false;
        Frame();
        float held = gm.totalTime;
        double end = Host.RealTime + 3;
        while (Host.RealTime < end) Frame();
        if (!Showing("GamePaused")) Problems.Add($"{card}: the window lost its focus but the pause panel is not up");
        if (gm.totalTime != held) Problems.Add($"{card}: the level's clock ran from {held:0.00} to {gm.totalTime:0.00} while the window had no focus");
        _input.Focused = true;
        Minimised++;
    }

    /// <summary>Times the window lost its focus during play.</summary>
    public int Minimised { get; private set; }

    /// <summary>Drags the strip (as a player swipes) until the card's centre is inside the strip's window; true when it is.</summary>
    private bool BringIntoView(SceneObject card)
    {
        var view = Obj("LevelStrip")?.Rect?.WorldRect;
        if (view == null) return true;
        var v = view.Value;
        float cx = card.Rect!.WorldRect.Center.X;
        float margin = MenuScene.CardWidth / 2 + 10;
        if (cx >= v.X + margin && cx <= v.X + v.Width - margin) return true;
        // One swipe of up to a third of the screen towards the card.
        float shift = Math.Clamp(v.X + v.Width / 2 - cx, -640, 640);
        var from = new Vector2(960 - shift / 2, v.Y + v.Height - 20);
        _input.Pointer = from;
        _input.Left = true;
        Frame();
        for (int i = 1; i <= 8; i++)
        {
            // The strip follows the pointer one unit for one (a screen width of drag moves it a screen width).
            _input.Pointer = from + new Vector2(shift * i / 8, 0);
            Frame();
        }
        _input.Left = false;
        Frame();
        return false;
    }

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }
}
