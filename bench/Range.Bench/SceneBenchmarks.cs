using BenchmarkDotNet.Attributes;
using Range.Game;
using Range.Platform;

namespace Range.Bench;

/// <summary>Frames of the menu and the gun shop, the languages component rewriting every label, and a scene load.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private GameHost _menu = null!;
    private GameHost _shop = null!;
    private GameHost _loader = null!;
    private LanguagesScript? _languages;

    private static GameHost Open(string scene)
    {
        var host = RangeGame.CreateHost(new HostOptions
        {
            Seed = 1,
            Settings = new Dictionary<string, string> { ["ads"] = "off" },
        });
        StoredKeys.PlayCounts.Set(host.Prefs, 1);
        host.Scenes.LoadNow(scene);
        // Warm: start-up calls done, banners asked for, labels written once.
        host.RunFrames(240);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _menu = Open("Menu");
        _languages = _menu.Objects.FindFirst<LanguagesScript>();
        _shop = Open("Guns");
        _loader = Open("Menu");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _menu.Dispose();
        _shop.Dispose();
        _loader.Dispose();
    }

    [Benchmark]
    public void MenuFrame() => _menu.Frame(1f / 60f);

    [Benchmark]
    public void GunShopFrame() => _shop.Frame(1f / 60f);

    [Benchmark]
    public void MenuChangeAllText() => _languages?.ChangeAllText();

    [Benchmark]
    public void LoadMenuScene() => _loader.Scenes.LoadNow("Menu");
}
