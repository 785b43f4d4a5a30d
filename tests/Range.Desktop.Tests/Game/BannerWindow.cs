using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Xunit;

namespace Range.Desktop.Tests.Game;

/// <summary>The game in a real window of a given size with ads on, brought to the menu with the top banner up.</summary>
internal sealed class BannerWindow : IDisposable
{
    public GameHost Host { get; }
    public DesktopWindow Window { get; }

    public BannerWindow(int width, int height, string? dataFolder = null)
    {
        Host = RangeGame.CreateHost(new HostOptions
        {
            Seed = 4,
            DataFolder = dataFolder,
            Settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "on", [SettingKeys.Headless] = "1" },
        });
        StoredKeys.PlayCounts.Set(Host.Prefs, 1);
        Window = new DesktopWindow(new WindowOptions { Width = width, Height = height, FrameCap = -1, Audio = false });
        Window.Attach(Host);
        Host.Scenes.LoadNow(RangeGame.FirstScene);
        for (int i = 0; i < 60 * 30 && !(Host.Scenes.ActiveName == "Menu" && BannerUp); i++) Frames(1);
        Assert.True(BannerUp, "no banner came up in the menu");
    }

    /// <summary>Whether a banner is showing.</summary>
    public bool BannerUp => AdNetworks.For(Host).VisibleBanners().Count > 0;

    /// <summary>Plays and draws frames of a sixtieth of a second.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Frame(1 / 60f);
            Window.DrawFrame(Host);
        }
    }

    public void Dispose()
    {
        Window.Dispose();
        Host.Dispose();
    }
}
