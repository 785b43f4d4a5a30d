using Range.Game;
using Range.Platform;

namespace Range.Tests.Game;

/// <summary>A gameplay scene opened straight on a level number, with an in-memory store and a fixed seed.</summary>
internal sealed class LevelRig : IDisposable
{
    public const float Step = 1f / 30f;

    public GameHost Host { get; }
    public GameManager Manager { get; private set; } = null!;

    public LevelRig(int levelNo, string? autoplay = null, int seed = 1, Action<PreferenceStore>? prefs = null, string? scene = null)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (autoplay != null) settings[Autoplay.SettingKey] = autoplay;
        Host = RangeGame.CreateHost(new HostOptions { Seed = seed, ThrowOnError = true, Settings = settings });
        prefs?.Invoke(Host.Prefs);
        // The analytics sender lives across loads, as after the first scene.
        Host.Build(b => b.Create("Analytics").Add(new FireBaseHandler()));
        MenuManager.LevelNo = levelNo;
        Open(scene ?? SceneFor(levelNo));
    }

    public void Open(string scene)
    {
        Host.Scenes.LoadNow(scene);
        Host.Frame(Step);
        Manager = Host.Objects.FindFirst<GameManager>()!;
    }

    /// <summary>The gameplay scene of a level number (the loading screen's table).</summary>
    public static string SceneFor(int levelNo) => Loading.SceneForLevel(levelNo) is { } scene && scene != Levels.GunShopScene ? scene : "Classic";

    public SceneObject Obj(string name) => Host.Objects.FindByNameIncludingInactive(name)!;
    public TextLabel Label(string name) => Obj(name).Get<TextLabel>()!;
    public Button Button(string name) => Obj(name).Get<Button>()!;

    public void Play() => Button(GameplayScene.BriefingPlayButtonName).Click();

    public void Run(float seconds) => Host.RunSeconds(seconds, Step);

    /// <summary>Runs until the condition holds or the time runs out; false on time-out.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        int n = (int)(maxSeconds / Step);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            Host.Frame(Step);
        }
        return done();
    }

    public Weapon Gun => Manager.currentGun!;
    public WeaponSet Weapons => Manager.WeaponNo!;

    /// <summary>How many analytics events of a status were sent for the current gun and level.</summary>
    public int Events(string status) => Host.Log.Count(FireBaseHandler.EventName(GunManager.GunNo, MenuManager.LevelNo, status));

    /// <summary>Times a clip of the sound bank was started.</summary>
    public int Played(string clip) => Host.Audio.PlayCounts.TryGetValue(clip, out var n) ? n : 0;

    /// <summary>Aims at the centre of an object's collider and fires once the gun is ready (perfect aim).</summary>
    public bool ShootAt(SceneObject part, System.Numerics.Vector3 offset = default)
    {
        var c = part.Get<Collider>()!;
        for (int i = 0; i < 200 && !Gun.Ready; i++) Host.Frame(Step);
        Weapons.LookAt(System.Numerics.Vector3.Transform(c.Center + offset, part.Transform.WorldMatrix));
        return Weapons.Fire(perfect: true);
    }

    /// <summary>Fires once the gun is ready, straight up into the sky.</summary>
    public bool ShootSky()
    {
        for (int i = 0; i < 200 && !Gun.Ready; i++) Host.Frame(Step);
        Weapons.SetLook(0, -35);
        return Weapons.Fire(perfect: true);
    }

    /// <summary>Live objects carrying a behaviour, in creation order.</summary>
    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Host.Objects.FindAll(list);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
