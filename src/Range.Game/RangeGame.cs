using Range.Platform;

namespace Range.Game;

/// <summary>Puts the game into a host: its five scenes and its templates.</summary>
public static class RangeGame
{
    /// <summary>The first scene.</summary>
    public const string FirstScene = "Loading";

    /// <summary>Registers scenes and templates with a host.</summary>
    public static void Register(GameHost host)
    {
        host.Scenes.Register("Loading", LoadingScene.Build);
        host.Scenes.Register("Menu", MenuScene.Build);
        host.Scenes.Register("Guns", GunsScene.Build);
        host.Scenes.Register("Classic", b => GameplayScene.Build(b, modern: false));
        host.Scenes.Register("Modern", b => GameplayScene.Build(b, modern: true));
        GameTemplates.Register(host.Templates);
        Autoplay.RegisterScriptStep();
        RunReplays.Install(host);
        StorageNotice.Attach(host);
    }

#pragma warning disable CA2255 // A script is read before any host exists, so the game's steps must be known by then.
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterScriptSteps() => Autoplay.RegisterScriptStep();

    /// <summary>A host with the game registered (not yet on any scene).</summary>
    public static GameHost CreateHost(HostOptions options)
    {
        var host = new GameHost(options);
        Register(host);
        GunManager.KeepToAnOwnedGun(host.Prefs, host.Log);
        return host;
    }

    /// <summary>A host with the game registered, started on the first scene.</summary>
    public static GameHost Start(HostOptions options)
    {
        var host = CreateHost(options);
        host.Scenes.LoadNow(FirstScene);
        return host;
    }
}
