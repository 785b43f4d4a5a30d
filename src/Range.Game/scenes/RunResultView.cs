using System.Globalization;
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The run's stars and bests on an end panel: three stars that light up one after another as the panel
/// shows, and the run's points, accuracy and time, each marked "NEW BEST" where it beat every earlier
/// completed run of the level.
/// </summary>
public sealed class RunResultView : Behaviour
{
    /// <summary>The recorder whose ended run is shown.</summary>
    public RunRecorder? Recorder;
    /// <summary>The three stars, left to right.</summary>
    public TextLabel?[] StarLabels = new TextLabel?[3];
    /// <summary>The values of points, accuracy and time.</summary>
    public TextLabel? PointsValue, AccuracyValue, TimeValue;
    /// <summary>The "NEW BEST" marks under points, accuracy and time.</summary>
    public SceneObject? PointsBest, AccuracyBest, TimeBest;

    /// <summary>Seconds between one star lighting and the next.</summary>
    public const float StarInterval = 0.35f;
    internal static readonly Colour StarOn = new(255, 196, 40);
    internal static readonly Colour StarOff = new(70, 76, 90);

    private long _shownRun = -1;
    private float _clock;
    private int _lit;

    /// <summary>Stars shown lit so far.</summary>
    public int LitStars => _lit;

    protected override void Tick()
    {
        var rec = Recorder;
        if (rec == null || !rec.HasEnded) return;
        var run = rec.Current;
        if (run.Id != _shownRun)
        {
            _shownRun = run.Id;
            _clock = 0;
            _lit = 0;
            Fill(run, rec);
        }
        if (_lit >= run.Stars) return;
        // The panel may show with the game paused: the stars keep to the real clock.
        _clock += Time.UnscaledDeltaTime;
        while (_lit < run.Stars && _clock >= StarInterval * (_lit + 1))
        {
            var star = StarLabels[_lit++];
            if (star == null) continue;
            star.Colour = StarOn;
            if (star.Owner.Rect is { } r) r.Scale = new Vector2(1.25f, 1.25f);
        }
        // Each lit star settles back to its size.
        for (int i = 0; i < _lit; i++)
            if (StarLabels[i]?.Owner.Rect is { } r && r.Scale.X > 1f)
                r.Scale = Vector2.Max(Vector2.One, r.Scale - new Vector2(Time.UnscaledDeltaTime * 1.5f));
    }

    private void Fill(RunRecord run, RunRecorder rec)
    {
        foreach (var s in StarLabels)
        {
            if (s == null) continue;
            s.Colour = StarOff;
            if (s.Owner.Rect is { } r) r.Scale = Vector2.One;
        }
        var inv = CultureInfo.InvariantCulture;
        if (PointsValue != null) PointsValue.Text = run.Points.ToString(inv);
        if (AccuracyValue != null) AccuracyValue.Text = Percent(run.Accuracy);
        if (TimeValue != null) TimeValue.Text = Seconds(run.DurationS);
        PointsBest?.SetActive(rec.NewBestPoints);
        AccuracyBest?.SetActive(rec.NewBestAccuracy);
        TimeBest?.SetActive(rec.NewFastestWin);
    }

    /// <summary>A share as a whole percentage ("92%").</summary>
    public static string Percent(double share) => Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Seconds to a tenth ("12.3 s").</summary>
    public static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    /// <summary>Builds the stars at <paramref name="starsY"/> and the three figures at <paramref name="figuresY"/> on a card.</summary>
    public static RunResultView Build(SceneBuilder b, SceneObject card, RunRecorder recorder, float starsY, float figuresY, float starSize = 84)
    {
        var view = card.Add(new RunResultView { Recorder = recorder });
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Label(b, card, "Star" + (i + 1), HistoryTexts.Star, At.Center((i - 1) * starSize * 1.15f, starsY).Sized(starSize, starSize), fontSize: starSize, colour: StarOff);
            star.Shadow = true;
            star.RaycastTarget = false;
            view.StarLabels[i] = star;
        }
        (LocalText Name, string Id)[] figures = { (HistoryTexts.Points, "Points"), (HistoryTexts.Accuracy, "Accuracy"), (HistoryTexts.Time, "Time") };
        var chips = new SceneObject[figures.Length];
        for (int i = 0; i < figures.Length; i++)
        {
            // The mark sits inside its box under the value, with room for the longest of the four languages.
            var chip = chips[i] = Ui.Panel(b, card, "Result" + figures[i].Id, At.Center((i - 1) * 270, figuresY).Sized(250, 116), Theme.PanelMid, corner: 14);
            var name = Ui.Label(b, chip, "Name", figures[i].Name, At.Top(0, 20).Sized(236, 28), fontSize: 24, colour: Theme.TextDim);
            var value = Ui.Label(b, chip, "Value", "", At.Top(0, 56).Sized(236, 42), fontSize: 36);
            var best = Ui.Panel(b, chip, "NewBest", At.Bottom(0, -18).Sized(214, 28), Theme.Accent, corner: 14, active: false);
            var bestText = Ui.Label(b, best, "NewBest_Text", HistoryTexts.NewBest, At.Center().Sized(206, 26), fontSize: 22, colour: new Colour(30, 20, 4));
            bestText.Shadow = false;
            LeastRoom.On(best, BestWidth, 0, new(16, 0), new(0.5f, 0.5f));
            LeastRoom.On(bestText.Owner, BestWidth, 0, Vector2.Zero, new(0.5f, 0.5f));
            switch (i)
            {
                case 0: view.PointsValue = value; view.PointsBest = best; break;
                case 1: view.AccuracyValue = value; view.AccuracyBest = best; break;
                default: view.TimeValue = value; view.TimeBest = best; break;
            }
        }
        // The chips widen with their marks, spreading from the row's middle.
        ButtonRowRoom.On(card, chips, BestWidth, new(250 - 206, 0), fromLeft: false);
        return view;
    }

    // On a small window the mark keeps room for its longest text at the least text size (NOVO RECORDE,
    // measured with DejaVu Sans, the widest of the game's fonts), in least sizes.
    private const float BestWidth = 7.4f;
}
