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
    public static string SceneFor(int levelNo) => levelNo is 3 or 4 or 111 or 7 or 8 ? "Modern" : "Classic";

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

    public void Dispose() => Host.Dispose();
}
