/*
 * Checks how a ReplayFilm trims a recorded run: where the film starts, how far it seeks and where
 * it places a divergence. One run of level 1 is recorded on first use through ReplayRig, with
 * scripted mouse input that lingers on the briefing before pressing PLAY. The tests share that
 * recording, and each parses its own ReplayFile from its bytes before building a film.
 */
using Range.Game;
using Range.Platform;
using Range.Platform.Replays;
using Xunit;

namespace Range.Tests.Replays;

/// <summary>The viewer's film of a replay begins where the briefing's PLAY started the run, and seeks within the run.</summary>
public class ReplayFilmTests
{
    /// <summary>
    /// ReplayRig steps 1/60 s a frame, so 180 frames are three seconds, the earliest the film may
    /// start.
    /// </summary>
    private const int ReadingFrames = 180;

    // A player who reads the briefing for three seconds, then presses its PLAY with the mouse, and then
    // lets the clock run out.
    private sealed class ReadsThenPlays : IInputSource
    {
        public GameHost? Host;
        /// <summary>
        /// Counts only the polls that found the PLAY button with a rect, so loading frames do not
        /// use up the reading time.
        /// </summary>
        private int _seen;

        public void Poll(InputState input)
        {
            var play = Host?.Objects.FindByName(GameplayScene.BriefingPlayButtonName);
            if (play?.Rect == null)
            {
                input.SetButton(PointerButton.Left, false);
                return;
            }
            if (++_seen < ReadingFrames) return;
            input.SetPointer(CanvasScaler.CanvasToWindow(play.Rect.WorldRect.Center, input.WindowSize));
            // Polls 1 to 179 return early, poll 180 presses and poll 181 releases, which gives one
            // click and not a held button.
            input.SetButton(PointerButton.Left, _seen == ReadingFrames);
        }
    }

    private static SavedReplay _recorded = null!;
    private static readonly object Gate = new();

    private static SavedReplay Recorded()
    {
        lock (Gate)
        {
            if (_recorded != null) return _recorded;
            var player = new ReadsThenPlays();
            // The input source is needed to create the host, so the host reaches it through
            // perFrame, before each recorded frame. Until then Host is null and Poll only releases
            // the button.
            _recorded = ReplayRig.Record(1, autoplay: null, seed: 3, perFrame: (host, _) => player.Host = host, input: player);
            return _recorded;
        }
    }

    private static bool RunStarted(ReplayFilm film) => film.Host.Replays.Game!.RunStarted(film.Host);

    [Fact]
    public void The_film_starts_at_the_briefings_play_and_runs_to_the_end_of_the_run()
    {
        var file = ReplayFile.Read(Recorded().Bytes);
        using var film = new ReplayFilm(file);

        // The range is 3.0 to 4.5 seconds: the reading time plus up to 1.5 seconds for the scene
        // and the button to come up.
        Assert.InRange(film.StartsAt, ReadingFrames / 60.0, ReadingFrames / 60.0 + 1.5);
        Assert.True(RunStarted(film));
        Assert.Equal(0, film.Seconds);
        Assert.Equal(film.Playback.TotalSeconds - film.StartsAt, film.Total, 6);
        // One frame earlier the briefing was still up.
        var (host, playback) = RunReplays.OpenPlayback(file);
        using (host)
        {
            while (playback.Seconds + file.Frames[playback.FrameIndex].Delta < film.StartsAt) playback.Step();
            Assert.False(host.Replays.Game!.RunStarted(host));
        }

        film.Advance(film.Total + 1);
        Assert.True(film.Finished);
        var end = film.Playback.Outcome();
        Assert.True(end.Matches);
        Assert.Equal(Recorded().End.Points, end.Points);
        Assert.Equal(film.Total, film.Seconds, 6);
    }

    [Fact]
    public void Seeking_back_to_the_start_lands_on_the_run_start_and_seeks_stay_within_the_run()
    {
        using var film = new ReplayFilm(ReplayFile.Read(Recorded().Bytes));
        film.Seek(20);
        // A seek lands on a frame at or before the time asked for, here at most two frames (1/30
        // s) early.
        Assert.InRange(film.Seconds, 20 - 1 / 30.0, 20);
        film.Seek(0);
        Assert.Equal(film.StartsAt, film.Playback.Seconds);
        Assert.True(RunStarted(film));
        film.Seek(-5);
        Assert.Equal(0, film.Seconds);
        film.Seek(film.Total + 60);
        Assert.True(film.Finished);
        Assert.True(film.Playback.Outcome().Matches);
    }

    [Fact]
    public void A_divergence_is_placed_on_the_films_own_clock()
    {
        var bytes = Recorded().Bytes;
        var file = ReplayFile.Read(bytes);
        int frame = file.Frames.Length * 3 / 4;
        // Lengthening one frame by half, 1/60 s to 1/40 s, makes the playback drift from the
        // recording, while the header and end stay as recorded.
        file.Frames[frame].Delta *= 1.5f;
        double at = 0;
        for (int i = 0; i < frame; i++) at += file.Frames[i].Delta;
        using var film = new ReplayFilm(ReplayFile.Read(ReplayFile.Write(file.Header, file.Frames, file.End)));
        Assert.Null(film.DivergedAt);

        film.Advance(film.Total + 1);

        Assert.NotNull(film.DivergedAt);
        // The divergence is given in film time, so StartsAt is subtracted. With at = 30.4 and
        // StartsAt = 3.2 the range is 26.8 to 28.2: from the whole second below the changed frame
        // to one second after it.
        Assert.InRange(film.DivergedAt!.Value, Math.Floor(at) - film.StartsAt, at - film.StartsAt + 1);
    }
}
