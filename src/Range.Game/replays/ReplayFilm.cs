using Range.Platform;
using Range.Platform.Replays;

namespace Range.Game;

/// <summary>
/// A replay as the viewer shows it: a film of the run, from the briefing's PLAY to the end. The briefing
/// before it is played through unseen when the film opens (the run's scene has to come about as it
/// did), so the film's clock reads 0 where play starts. Going back plays again from the scene's start,
/// unseen up to where the film is wanted.
/// </summary>
public sealed class ReplayFilm : IDisposable
{
    private readonly ReplayFile _file;
    private readonly Action<GameHost>? _opened;
    private double _owed;

    /// <param name="opened">Called with each host the film opens (again at every seek back).</param>
    public ReplayFilm(ReplayFile file, Action<GameHost>? opened = null)
    {
        _file = file;
        _opened = opened;
        Open();
        while (!Playback.Finished && !PlayStarted) Playback.Step();
        if (Playback.Finished && !PlayStarted)
        {
            // Play never started: the whole recording is the film.
            Open();
            StartsAt = 0;
        }
        else StartsAt = Playback.Seconds;
        Total = Math.Max(0, Playback.TotalSeconds - StartsAt);
    }

    /// <summary>The host the film plays in; a new one after each seek back.</summary>
    public GameHost Host { get; private set; } = null!;

    public ReplayPlayback Playback { get; private set; } = null!;

    /// <summary>Seconds of the recording before the run starts (the briefing).</summary>
    public double StartsAt { get; }

    /// <summary>The film's length in seconds: the run's.</summary>
    public double Total { get; }

    /// <summary>Where the film is, in its own seconds.</summary>
    public double Seconds => Math.Max(0, Playback.Seconds - StartsAt);

    public bool Finished => Playback.Finished;

    /// <summary>The film's seconds where the playback first differed from the recording; null while every check has held.</summary>
    public double? DivergedAt => Playback.FirstDivergedSecond is int s ? Math.Clamp(s - StartsAt, 0, Total) : null;

    private bool PlayStarted => Host.Replays.Game?.RunStarted(Host) ?? true;

    private double NextDelta => Playback.Finished ? double.MaxValue : Math.Max(0, _file.Frames[Playback.FrameIndex].Delta);

    /// <summary>Plays on by <paramref name="seconds"/> of the recording's time, in whole frames.</summary>
    public void Advance(double seconds)
    {
        _owed += seconds;
        while (!Playback.Finished && _owed >= NextDelta)
        {
            _owed -= NextDelta;
            Playback.Step();
        }
    }

    /// <summary>Shows the film at <paramref name="seconds"/>: forward by playing on, back by playing again from the start.</summary>
    public void Seek(double seconds)
    {
        double target = StartsAt + Math.Clamp(seconds, 0, Total);
        if (target < Playback.Seconds) Open();
        // The frames are summed in the same order every time, so the frame that ended at the run's start
        // ends there again.
        while (!Playback.Finished && Playback.Seconds + NextDelta <= target) Playback.Step();
        _owed = 0;
    }

    private void Open()
    {
        Host?.Dispose();
        (Host, Playback) = RunReplays.OpenPlayback(_file);
        _opened?.Invoke(Host);
        _owed = 0;
    }

    public void Dispose() => Host.Dispose();
}
