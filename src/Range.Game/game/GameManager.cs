using System.Globalization;
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Runs one level in a gameplay scene: arms the player, sets the level's time, bullets and goal, places and
/// respawns its targets, shows time, bullets and points, and decides whether the run is won or lost.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>When true the menu opens on its level selection.</summary>
    public static bool NextLevel;

    // ----- Weapons -----
    /// <summary>The player's three guns; element n - 1 is gun n.</summary>
    public Weapon?[] Guns = new Weapon?[3];
    /// <summary>The player's weapon set (receives the starting weapon number).</summary>
    public WeaponSet? WeaponNo;
    /// <summary>The equipped gun.</summary>
    public Weapon? currentGun;

    // ----- Spawning -----
    /// <summary>Spawn points (elements 0, 1, 2 to 4, 8 and 9 are used).</summary>
    public SceneObject?[] BottleSpawnpoints = Array.Empty<SceneObject?>();
    public Template?[] bottlePack = new Template?[4];
    public Template?[] TargetPack = new Template?[2];
    public Template? BullEye, BulleyePack8, BulleyePack9;
    public Template?[] AloneTarget = new Template?[3];
    public Template? Femaletarget, FemaletargetLine, FemaleAnimTarget, Movingtarget;
    /// <summary>Live targets of the respawning kinds.</summary>
    public int targetSpawned;
    /// <summary>Seconds towards the next respawn.</summary>
    public float counter;

    // ----- The run -----
    public float totalTime;
    public int totalScore;
    public int BullEyeScore;
    /// <summary>The level's pool of hit effects, which the shootable parts place their splashes through.</summary>
    public EffectPool? effectPool;
    public int totalTargets;
    public TextLabel? totaltimeText, totalTargetText, BullEyeScoreText, AmmoText;
    public SceneObject? LoadingBar, GamePlay, GamePaused, GameOver, LevelComplet, FinalLevel, PauseButton, RatesUs, player;
    public TextLabel? GameoverShowScor, GameoverShowEarning, GameoverShowTotalScore, ComplShowScor, ComplShowEarning, ComplShowTotalScore;
    public AudioSource? levelSoundsSource;
    public AudioClip? levelCompleteSound, levelFailSound;
    public bool isLevelCompleted, isLevelFailed, isBulletsEnd, isTimeOver;
    public bool RateIsActive = true;
    /// <summary>Keeps the record of the run (its shots, numbers and stars) for the history.</summary>
    public RunRecorder? Recorder;

    // Label caches, so a steady frame builds no strings.
    private int _shownMin = -1, _shownSec = -1;
    private int _shownPoints = int.MinValue, _shownGoal = int.MinValue;
    private bool _shownGoalText;

    // ----- Creation and run start -----

    protected override void OnCreate()
    {
        isLevelCompleted = isLevelFailed = isBulletsEnd = isTimeOver = false;
        NextLevel = false;
        if (!StoredKeys.CurrentGun.Exists(Prefs)) StoredKeys.CurrentGun.Set(Prefs, 1);
        GunManager.GunNo = StoredKeys.CurrentGun.Get(Prefs, 1);
        if (GunManager.GunNo is < 1 or > 3)
        {
            // An unknown gun would leave the run without a gun to count bullets on.
            Log.Error($"{StoredKeys.CurrentGun.Name} {GunManager.GunNo} is not a gun: gun 1 equipped");
            GunManager.GunNo = 1;
        }
        int n = GunManager.GunNo;
        if (WeaponNo != null) WeaponNo.StartingWeapon = n;
        for (int i = 0; i < Guns.Length; i++)
            if (Guns[i] != null) Guns[i]!.Owned = i == n - 1;
        currentGun = n - 1 < Guns.Length ? Guns[n - 1] : null;
        LoadingBar?.SetActive(false);
        GameOver?.SetActive(false);
        LevelComplet?.SetActive(false);
        FireBaseHandler.instance?.LogCustomEvent(GunManager.GunNo, MenuManager.LevelNo, "Level Started...");
    }

    protected override void OnStart()
    {
        StoredKeys.GameCount.Add(Prefs, 1);
        Time.TimeScale = 0;
        NextLevel = false;
        PauseButton?.SetActive(false);
        FinalLevel?.SetActive(false);
        RatesUs?.SetActive(false);
        LoadTemplates();
        SetUpLevel(MenuManager.LevelNo);
    }

    /// <summary>Loads the target templates by resource name.</summary>
    public void LoadTemplates()
    {
        var lib = Host.Templates;
        for (int i = 0; i < 4; i++) bottlePack[i] = lib.Load("BottlePack" + (i + 1).ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 2; i++) TargetPack[i] = lib.Load("Targets" + (i + 1).ToString(CultureInfo.InvariantCulture));
        Femaletarget = lib.Load("Femalepack");
        FemaleAnimTarget = lib.Load("FemalepackAnim");
        FemaletargetLine = lib.Load("FemalepackLine");
        Movingtarget = lib.Load("Movingtarget");
        BullEye = lib.Load("BullEyeModern");
        BulleyePack8 = lib.Load("BulleyePack8");
        BulleyePack9 = lib.Load("BulleyePack9");
        for (int i = 0; i < 3; i++) AloneTarget[i] = lib.Load("AloneTarget" + (i + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One row of the level table.</summary>
    public readonly record struct LevelRow(int Bullets, int? Clip, float Time, int? Goal);

    /// <summary>The level table by level number, or null for a number with no row.</summary>
    public static LevelRow? Row(int levelNo) => Levels.ByNumber(levelNo) is { } l ? new(l.Bullets, l.Clip, l.Time, l.Goal) : null;

    private void SetUpLevel(int levelNo)
    {
        if (Levels.ByNumber(levelNo) is not { } level) return;
        for (int i = 0; i < Guns.Length; i++)
        {
            var g = Guns[i];
            if (g == null) continue;
            g.BulletsLeft = level.Bullets;
            if (level.Clip is int clip) g.ClipSize = clip;
            g.RoundsInClip = Math.Min(g.ClipSize, level.Bullets);
        }
        totalTime = level.Time;
        if (level.Goal is int goal) totalScore = goal;
        // A spawn that cannot be made leaves the ones after it undone.
        foreach (var op in level.FirstSpawns)
            if (!Spawn(op)) break;
    }

    /// <summary>
    /// Runs one of the eleven spawn operations; false when it could not place its pack. A placed pack adds
    /// its catalogue count to the live targets.
    /// </summary>
    private bool Spawn(SpawnOp op)
    {
        bool placed = op switch
        {
            SpawnOp.TargetPackSpawn => Spawn(TargetPack[0], 1, new Vector3(0, 0, 3)),
            SpawnOp.BullEyeSpawn => Spawn(BullEye, 1, Vector3.Zero),
            SpawnOp.BottlePackSpawn => Spawn(bottlePack[Random.Range(0, 3)], 0, Vector3.Zero),
            SpawnOp.LevelFourTarget => LevelFourTargetPlaced(),
            SpawnOp.LevelFiveTarget => Spawn(TargetPack[0], Random.Range(2, 5), new Vector3(0, 0, 3)),
            SpawnOp.BullEyeSpawn8Level => Spawn(BulleyePack8, 8, Vector3.Zero),
            SpawnOp.BullEyeSpawn9Level => Spawn(BulleyePack9, 9, Vector3.Zero),
            SpawnOp.Level12target => Spawn(Movingtarget, 8, new Vector3(0, 0, 3)),
            SpawnOp.Kidnaperswawn => Spawn(FemaletargetLine, 1, Vector3.Zero),
            SpawnOp.SaveFemaleTarget => Spawn(Femaletarget, 1, new Vector3(0, 0, 3)),
            SpawnOp.SaveFemaleAnimTarget => Spawn(FemaleAnimTarget, 0, new Vector3(0, 0, 3)),
            _ => false,
        };
        int adds = placed ? Spawns.Of(op).Adds : 0;
        // A count driven below zero (a body and then its head counted off) starts again from zero.
        if (adds != 0) targetSpawned = Math.Max(0, targetSpawned) + adds;
        return placed;
    }

    // ----- The eleven spawn operations -----

    public void TargetPackSpawn() => Spawn(SpawnOp.TargetPackSpawn);
    public void BullEyeSpawn() => Spawn(SpawnOp.BullEyeSpawn);
    public void BottlePackSpawn() => Spawn(SpawnOp.BottlePackSpawn);
    public void LevelFourTarget() => Spawn(SpawnOp.LevelFourTarget);
    public void LevelFiveTarget() => Spawn(SpawnOp.LevelFiveTarget);
    public void BullEyeSpawn8Level() => Spawn(SpawnOp.BullEyeSpawn8Level);
    public void BullEyeSpawn9Level() => Spawn(SpawnOp.BullEyeSpawn9Level);
    public void Level12target() => Spawn(SpawnOp.Level12target);
    public void Kidnaperswawn() => Spawn(SpawnOp.Kidnaperswawn);
    public void SaveFemaleTarget() => Spawn(SpawnOp.SaveFemaleTarget);
    public void SaveFemaleAnimTarget() => Spawn(SpawnOp.SaveFemaleAnimTarget);

    private bool LevelFourTargetPlaced()
    {
        // The draws go in this order: spawn point, template, sideways shift.
        int j = Random.Range(2, 5);
        int k = Random.Range(0, 2);
        float x = Random.Range(-3f, 3f);
        return Spawn(AloneTarget[k], j, new Vector3(x, 0, 3));
    }

    private bool Spawn(Template? template, int point, Vector3 offset)
    {
        if (template == null || point >= BottleSpawnpoints.Length || BottleSpawnpoints[point] is not { } sp)
        {
            Log.Error($"Spawn skipped: template {(template?.Name ?? "missing")} at spawn point {point}");
            return false;
        }
        Place(template, sp.Transform.Position + offset, sp.Transform.Rotation);
        return true;
    }

    // ----- Frame tick -----

    protected override void Tick()
    {
        // The scene's first frame was measured before the run start stopped the clock for the
        // briefing; a stopped clock lets none of that frame through to the timer or the respawns.
        float dt = Time.TimeScale > 0 ? Time.DeltaTime : 0f;
        BulletsDisplay();
        LevelStep(MenuManager.LevelNo, dt);
        TimerAndEndTests(dt);
    }

    private void BulletsDisplay()
    {
        if (AmmoText == null) return;
        for (int i = 0; i < Guns.Length; i++)
        {
            var g = Guns[i];
            if (g == null || !g.Enabled || !g.Owner.ActiveInScene) continue;
            if (g.BulletsLeft > 10) AmmoText.Colour = Colour.White;
            else if (g.BulletsLeft < 10) AmmoText.Colour = Colour.Red;
            AmmoText.SetNumber(g.BulletsLeft);
        }
    }

    private bool BelowGoal => BullEyeScore < totalScore;

    private void LevelStep(int levelNo, float dt)
    {
        if (Levels.ByNumber(levelNo) is not { } level) return;
        if (level.IsBonus)
        {
            if (level.CompletesAtThreeSecondsLeft && totalTime <= 3)
            {
                level.Opens!.Set(Prefs, 1);
                StartRoutine("OnLevelComplete");
            }
            else if (level.Respawn is { } bonusRule && totalTime > bonusRule.StopsAtSecondsLeft && RespawnDue(bonusRule.Interval, dt, anyPoints: true))
                Respawn(bonusRule);
            PointsText();
            return;
        }
        if (level.StepsOnlyBelowGoal && !BelowGoal) return;
        if (BelowGoal)
        {
            if (level.Counts != TargetCount.None)
            {
                totalTargets = level.Counts == TargetCount.Bottles ? Host.Objects.CountLive<Bottle>() : Host.Objects.CountLive<Target>();
                totalTargetText?.SetNumber(totalTargets);
            }
            if (level.Bullseye is { } motion) MoveBullseye(motion);
        }
        if (level.Respawn is { } rule && RespawnDue(rule.Interval, dt, anyPoints: false, log: rule.Note)) Respawn(rule);
        GoalText();
    }

    private void Respawn(RespawnRule rule)
    {
        foreach (var op in rule.Ops) Spawn(op);
    }

    private void MoveBullseye(BullseyeMotion motion)
    {
        if (motion.Clip == null)
        {
            var still = BullseyeAnimation();
            if (still != null) still.Enabled = false;
            return;
        }
        var anim = PlayBullseye(motion.Clip, 1f);
        if (motion.Speed is float speed && anim?[motion.Clip] is { } clip) clip.Speed = speed;
    }

    /// <summary>The respawn step: true when the named spawn should run now.</summary>
    private bool RespawnDue(float interval, float dt, bool anyPoints, string? log = null)
    {
        if (!anyPoints && !BelowGoal) return false;
        // Zero or below: a count driven negative must not stop the level from respawning.
        if (targetSpawned > 0) return false;
        if (log != null) Log.Info(log);
        counter += dt;
        if (counter <= interval) return false;
        counter = 0;
        return true;
    }

    private AnimationPlayer? BullseyeAnimation() => FindFirst<Bulleye>()?.Owner.GetInParent<AnimationPlayer>();

    private AnimationPlayer? PlayBullseye(string clip, float fade)
    {
        var anim = BullseyeAnimation();
        if (anim == null) return null;
        anim.Enabled = true;
        anim.CrossFade(clip, fade);
        return anim;
    }

    private void GoalText()
    {
        if (BullEyeScoreText == null) return;
        if (_shownGoalText && _shownPoints == BullEyeScore && _shownGoal == totalScore) return;
        _shownGoalText = true;
        _shownPoints = BullEyeScore;
        _shownGoal = totalScore;
        BullEyeScoreText.Text = BullEyeScore.ToString(CultureInfo.InvariantCulture) + "/" + totalScore.ToString(CultureInfo.InvariantCulture);
    }

    private void PointsText()
    {
        if (BullEyeScoreText == null) return;
        if (!_shownGoalText && _shownPoints == BullEyeScore) return;
        _shownGoalText = false;
        _shownPoints = BullEyeScore;
        BullEyeScoreText.Text = BullEyeScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The time label's text for a number of seconds left: "{0:0}:{1:00}".</summary>
    public static string TimeText(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds - 60f * m);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", m, s);
    }

    private void ShowTime()
    {
        if (totaltimeText == null) return;
        int m = (int)MathF.Floor(totalTime / 60f);
        int s = (int)MathF.Floor(totalTime - 60f * m);
        if (m == _shownMin && s == _shownSec) return;
        _shownMin = m;
        _shownSec = s;
        totaltimeText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", m, s);
    }

    private void TimerAndEndTests(float dt)
    {
        if (GamePlay == null || !GamePlay.ActiveInScene) return;
        var bonus = Levels.ByNumber(MenuManager.LevelNo)?.Bonus ?? BonusEnd.None;
        int bullets = currentGun?.BulletsLeft ?? 0;
        bool timeWasLeft = totalTime > 0;
        if (timeWasLeft)
        {
            ShowTime();
            totalTime -= dt;
        }
        switch (LevelEndRule.Decide(bonus, timeWasLeft, totalTime, BullEyeScore >= totalScore, bullets, isLevelCompleted, isLevelFailed))
        {
            case LevelEnd.Won:
            case LevelEnd.BonusCompleted:
                StartCompletion();
                break;
            case LevelEnd.LostOnTime:
                isTimeOver = true;
                StartFailure();
                break;
            case LevelEnd.LostOnBullets:
                isBulletsEnd = true;
                StartFailure();
                break;
        }
    }

    private void StartCompletion()
    {
        StartRoutine(OnLevelComplete());
        isLevelCompleted = true;
    }

    private void StartFailure()
    {
        StartRoutine(OnGameOver());
        isLevelFailed = true;
    }

    // ----- Level end sequences -----

    /// <summary>The failure sequence: 1 s later the failure panel, its lines, the sound, the event; time scale 0.</summary>
    public IEnumerator<Wait> OnGameOver()
    {
        yield return Wait.Seconds(1f);
        Recorder?.End(RunResult.Failed);
        GamePlay?.SetActive(false);
        GamePaused?.SetActive(false);
        GameOver?.SetActive(true);
        LevelComplet?.SetActive(false);
        PauseButton?.SetActive(false);
        StartRoutine("ScoreRoutine");
        if (levelSoundsSource != null) levelSoundsSource.PlayOneShot(levelFailSound);
        FireBaseHandler.instance?.LogCustomEvent(GunManager.GunNo, MenuManager.LevelNo, "Level Failed...");
        Time.TimeScale = 0;
    }

    /// <summary>The completion sequence; ends at once when the completion has already been latched.</summary>
    public IEnumerator<Wait> OnLevelComplete()
    {
        if (isLevelCompleted) yield break;
        yield return Wait.Seconds(1f);
        Recorder?.End(RunResult.Completed);
        int n = MenuManager.LevelNo;
        var level = Levels.ByNumber(n);
        if (level == null ? n < 16 : level.Opens != null)
        {
            Log.Info("11copmleted");
            StartRoutine("ScoreRoutine");
            player?.SetActive(false);
            GamePlay?.SetActive(false);
            GamePaused?.SetActive(false);
            GameOver?.SetActive(false);
            LevelComplet?.SetActive(true);
            PauseButton?.SetActive(false);
            if (levelSoundsSource != null) levelSoundsSource.PlayOneShot(levelCompleteSound);
            FireBaseHandler.instance?.LogCustomEvent(GunManager.GunNo, MenuManager.LevelNo, "Level Completed...");
        }
        else if (level != null)
        {
            if (levelSoundsSource != null) levelSoundsSource.PlayOneShot(levelCompleteSound);
            FinalLevel?.SetActive(true);
        }
        OpenNextLevel();
        if (n % 2 == 0 && StoredKeys.RateUs.Get(Prefs, 0) == 0)
        {
            if (RateIsActive)
            {
                RatesUs?.SetActive(true);
                player?.SetActive(false);
                Time.TimeScale = 1;
            }
            else
            {
                RatesUs?.SetActive(false);
                player?.SetActive(false);
                Time.TimeScale = 0;
            }
        }
        isLevelCompleted = true;
    }

    /// <summary>
    /// True from the moment a run is won until its completion panel comes a second later. A run left in that
    /// second (MENU or RESTART from the pause, the game closed) still counts as won.
    /// </summary>
    public bool WinPending => isLevelCompleted && !isLevelFailed;

    /// <summary>Stores the unlock key of the level after this one.</summary>
    public void OpenNextLevel()
    {
        var key = UnlockKeyAfter(MenuManager.LevelNo);
        if (key != null) Prefs.SetInt(key, 1);
    }

    /// <summary>The unlock key stored when level <paramref name="levelNo"/> is completed, or null.</summary>
    public static string? UnlockKeyAfter(int levelNo) => Levels.ByNumber(levelNo)?.Opens?.Name;

    /// <summary>The three score lines of the end panel shown, in the interface language.</summary>
    public IEnumerator<Wait> ScoreRoutine()
    {
        yield return Wait.Seconds(0f);
        TextLabel? a, b, c;
        if (GameOver != null && GameOver.ActiveInScene) (a, b, c) = (GameoverShowScor, GameoverShowEarning, GameoverShowTotalScore);
        else if (LevelComplet != null && LevelComplet.ActiveInScene) (a, b, c) = (ComplShowScor, ComplShowEarning, ComplShowTotalScore);
        else yield break;
        var lines = EndLines(StoredKeys.Langauge.Get(Prefs, 0), BullEyeScore, ScoreManager.score, ScoreManager.dollar);
        if (lines == null) yield break;
        if (a != null) a.Text = lines.Value.Points;
        if (b != null) b.Text = lines.Value.Earnings;
        if (c != null) c.Text = lines.Value.Figure;
    }

    /// <summary>The end screen's three lines in a language (null for a language with no texts).</summary>
    public static (string Points, string Earnings, string Figure)? EndLines(int language, int points, int earnings, int figure)
    {
        if (language is < 0 or > 3) return null;
        var inv = CultureInfo.InvariantCulture;
        return (ScoreTexts.EndLevelPoints[language] + points.ToString(inv),
            ScoreTexts.EndEarnings[language] + earnings.ToString(inv),
            ScoreTexts.EndScore[language] + figure.ToString(inv));
    }

    // ----- Button operations -----

    private void AskInterstitial() => AdsManager.Instance?.ShowInterstitialAdPriority();

    private void PayWaitingCredits() => FindFirst<ScoreManager>()?.PayWaitingCredits();

    /// <summary>Whether the briefing's PLAY has started the run.</summary>
    public bool RunStarted { get; private set; }

    /// <summary>Starts play.</summary>
    public void PlayButton()
    {
        RunStarted = true;
        Time.TimeScale = 1;
        PauseButton?.SetActive(true);
        Recorder?.Begin();
    }

    /// <summary>Pauses.</summary>
    public void OnPause()
    {
        AskInterstitial();
        Time.TimeScale = 0;
    }

    /// <summary>Resumes.</summary>
    public void OnResume() => Time.TimeScale = 1;

    /// <summary>Plays the level again.</summary>
    public void OnRestart()
    {
        AskInterstitial();
        Time.TimeScale = 1;
        LoadingBar?.SetActive(true);
        PauseButton?.SetActive(false);
        FireBaseHandler.instance?.LogCustomEvent(GunManager.GunNo, MenuManager.LevelNo, "Level Restarted...");
        Recorder?.End(RunResult.Restarted);
        PayWaitingCredits();
        Scenes.Load(Scenes.ActiveName);
    }

    /// <summary>Goes to the menu's level strip.</summary>
    public void OnNext()
    {
        AskInterstitial();
        LoadingBar?.SetActive(true);
        PauseButton?.SetActive(false);
        NextLevel = true;
        Time.TimeScale = 1;
        Recorder?.End(RunResult.Left);
        PayWaitingCredits();
        Scenes.Load("Menu");
    }

    /// <summary>Goes to the menu.</summary>
    public void MainMenu()
    {
        AskInterstitial();
        Time.TimeScale = 1;
        LoadingBar?.SetActive(true);
        PauseButton?.SetActive(false);
        Recorder?.End(RunResult.Left);
        PayWaitingCredits();
        Scenes.Load("Menu");
    }

    /// <summary>Goes to the gun shop.</summary>
    public void Inventory()
    {
        AdsManager.Instance?.HideBanner();
        LoadingBar?.SetActive(true);
        PauseButton?.SetActive(false);
        Time.TimeScale = 1;
        Recorder?.End(RunResult.Left);
        PayWaitingCredits();
        Scenes.Load("Guns");
    }

    /// <summary>Opens the game's store page and stops offering the rate prompt.</summary>
    public void OnRateUs()
    {
        OutboundLinks.Open(Host, OutboundLinks.OwnStorePage);
        StoredKeys.RateUs.Set(Prefs, 1);
    }

    /// <summary>Keeps the rate prompt from showing for the rest of the run.</summary>
    public void DeactiveRate() => RateIsActive = false;

    /// <summary>Opens the first promoted game's page.</summary>
    public void Brindlemoor() => OutboundLinks.Open(Host, OutboundLinks.PromotedGame1);

    /// <summary>Opens the second promoted game's page.</summary>
    public void Quellstrand() => OutboundLinks.Open(Host, OutboundLinks.PromotedGame2);

    /// <summary>The reward of a watched ad: 10 bullets after running dry, or 30 s after running out of time.</summary>
    public void GiveRewardByWatchingAD()
    {
        if (isBulletsEnd || isTimeOver) Recorder?.Resume();
        if (isBulletsEnd)
        {
            if (currentGun != null) currentGun.BulletsLeft = 10;
            isBulletsEnd = false;
        }
        else if (isTimeOver)
        {
            totalTime = 30;
            isTimeOver = false;
        }
    }
}
