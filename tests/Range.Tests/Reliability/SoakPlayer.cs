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

    public void Poll(InputState s)
    {
        s.SetPointer(Pointer);
        s.SetButton(PointerButton.Left, Left);
    }
}

/// <summary>What one played level left behind.</summary>
internal readonly record struct LevelResult(int Round, int Slot, int LevelNo, int Points, int EarningsBefore, int EarningsAfter, bool Failed);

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
    private readonly Reachability _net = new(() => true);
    private long _errorsSeen;
    private int _loadsSeen;
    private bool _online = true;
    private double _nextToggle = OnlineFor;
    private string _phase = "start";

    public SoakPlayer(int seed = 1)
    {
        File.WriteAllText(_dir.File("ads.json"), AdSettingsFile);
        Host = RangeGame.Start(new HostOptions
        {
            DataFolder = _dir.Path,
            Seed = seed,
            Clock = _clock,
            Reachability = _net,
            InputSource = _input,
            Settings = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [SettingKeys.Ads] = "on",
                [SettingKeys.Autoplay] = "perfect",
                [SettingKeys.Headless] = "1",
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
        if (Host.RealTime >= _nextToggle)
        {
            _online = !_online;
            _net.Override(_online);
            if (!_online) Outages++;
            _nextToggle = Host.RealTime + (_online ? OnlineFor : OfflineFor);
        }
        _clock.Advance(TimeSpan.FromSeconds(Step));
        Host.Frame(Step);
        ScanLog();
        if (Host.Scenes.LoadCount != _loadsSeen)
        {
            _loadsSeen = Host.Scenes.LoadCount;
            if (ObjectCounts.Count > 0) ObjectCounts[^1][$"{Host.Scenes.ActiveName} ({_phase})"] = CountObjects();
        }
    }

    /// <summary>Live objects of the scene on screen, and those kept across loads (the managers, the ad overlay and its banners).</summary>
    public (int Scene, int Kept) CountObjects()
    {
        int scene = 0, kept = 0;
        var all = Host.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsRemoved) continue;
            if (o.Scene == Host.KeptObjects) kept++;
            else if (o.Scene == Host.Scenes.Active) scene++;
            else Problems.Add($"object {o.Name} of the unloaded scene {o.Scene.Name} is still alive in {Host.Scenes.ActiveName}");
        }
        return (scene, kept);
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
            if (!Intended(t)) UnexpectedErrors.Add(t);
        }
        if (found < fresh) UnexpectedErrors.Add($"{fresh - found} error lines left the log's memory before they were read");
    }

    /// <summary>Runs frames (closing ads as they come) until the condition holds; throws after <paramref name="seconds"/> host seconds.</summary>
    public void Until(Func<bool> done, double seconds, string what)
    {
        double end = Host.RealTime + seconds;
        while (!done())
        {
            if (Host.RealTime > end)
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

    /// <summary>Plays every level of the strip in order, <paramref name="rounds"/> times; calls back after each round.</summary>
    public void Play(int rounds, Action<int>? afterRound = null)
    {
        for (int round = 1; round <= rounds; round++)
        {
            ObjectCounts.Add(new Dictionary<string, (int, int)>(StringComparer.Ordinal));
            for (int slot = 1; slot <= MenuManager.LevelNames.Length; slot++) PlaySlot(round, slot);
            afterRound?.Invoke(round);
        }
    }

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
            if (b == null || !b.Interactable) { Problems.Add($"round {round}: card {card} is not open"); throw new InvalidOperationException(Problems[^1]); }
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
        bool failed = false;
        Until(() =>
        {
            if (Host.Scenes.ActiveName == "Menu") return true;
            if (Suspended || Host.Scenes.Pending != null) return false;
            if (Showing("GameOver")) { failed = true; Click("GO_Menu"); return false; }
            if (Showing("RatesUs")) { Click("R_Cancel"); return false; }
            if (Showing("LevelComplet")) { Click("LC_NEXT"); return false; }
            if (Showing("FinalLevel")) { Click("FL_Menu"); return false; }
            return false;
        }, 200, $"round {round}: playing {card}");
        Levels.Add(new LevelResult(round, slot, levelNo, gm.BullEyeScore, before, ScoreManager.score, failed));
        if (failed) Problems.Add($"round {round}: {card} failed with {gm.BullEyeScore}/{gm.totalScore}");
        if (ScoreManager.score != before + gm.BullEyeScore)
            Problems.Add($"round {round}: {card} scored {gm.BullEyeScore} but the earnings went from {before} to {ScoreManager.score}");
        if (Host.Prefs.GetInt("HightScore") != ScoreManager.score)
            Problems.Add($"round {round}: after {card} \"HightScore\" holds {Host.Prefs.GetInt("HightScore")}, the earnings are {ScoreManager.score}");
        if (GameManager.UnlockKeyAfter(levelNo) is { } key && Host.Prefs.GetInt(key) != 1)
            Problems.Add($"round {round}: {card} completed but \"{key}\" is {Host.Prefs.GetInt(key)}");
    }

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
