namespace Range.Headless.CommandLine;

/// <summary>A window's size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The smallest window a benchmark or a replay's film takes.</summary>
    public const int LeastWidth = 320, LeastHeight = 200;
    /// <summary>The largest side of a window the game opens (an 8K screen's).</summary>
    public const int MaxSide = 7680;

    /// <summary>As the command line writes it: "1280x720".</summary>
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What the command line asked for, checked.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Offline { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>null: the default for the kind of run (on in normal play, off headless and scripted).</summary>
    public bool? Ads { get; init; }
    public string? Script { get; init; }
    public int? Level { get; init; }
    public int? Gun { get; init; }
    /// <summary>"perfect" or "human" when the autoplay player is on.</summary>
    public string? Autoplay { get; init; }
    public string? RemoteConfig { get; init; }
    public string? Bench { get; init; }
    /// <summary>The benchmark's window size (both windows of the run); null: <see cref="FrameBench.DefaultSize"/>.</summary>
    public WindowSize? Size { get; init; }
    /// <summary>A replay file to play (headless: checked as fast as it goes).</summary>
    public string? Replay { get; init; }
    /// <summary>The bare-window half of a benchmark run (a child process writes its figures here).</summary>
    public string? BareWindowBench { get; init; }
    /// <summary>Draw the game's icon into this PNG file and exit (for the release packaging).</summary>
    public string? WriteIcon { get; init; }
    /// <summary>Another game's short name and sensitivity to convert (<c>--convert-sensitivity</c>), then exit.</summary>
    public string? ConvertFrom { get; init; }
    public double ConvertValue { get; init; }
    /// <summary>Print the stored aim and exit.</summary>
    public bool PrintAim { get; init; }
    /// <summary>Write the run history to this CSV file and exit.</summary>
    public string? ExportHistory { get; init; }

    /// <summary>Whether the ad networks fill requests in this run.</summary>
    public bool AdsOn => Ads ?? !(Headless || Script != null || Bench != null);

    /// <summary>The scene a level number plays in (as the menu's loading screen picks it), or null when there is none.</summary>
    public static string? SceneForLevel(int level) => Range.Game.Loading.SceneForLevel(level);
}
