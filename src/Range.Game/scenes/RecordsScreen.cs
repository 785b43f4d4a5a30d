using System.Globalization;
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The records screen of the menu: every level's stars, best points, best accuracy, attempts and share
/// completed; for the chosen level, its points and accuracy over its last attempts as line charts (the
/// goal drawn across the points chart) and its recent runs, each with its target sheet; the totals of
/// every run; and EXPORT, which writes the history as CSV into the data folder. The table and the chosen
/// level stand side by side; on a window too small for that at the least text size the table takes the
/// whole width and choosing a level opens its page in the table's place (BACK or Escape goes back to it).
/// </summary>
public sealed class RecordsScreen : Behaviour
{
    /// <summary>Attempts the charts show at most (the latest ones).</summary>
    public const int ChartAttempts = 20;
    /// <summary>Recent runs listed under the charts.</summary>
    public const int RecentCount = 5;

    /// <summary>One row of the level table.</summary>
    public sealed class Row
    {
        public int Level;
        public Button? Button;
        public TextLabel? Name, Stars, BestPoints, BestAccuracy, Attempts, Completed;
    }

    /// <summary>One recent run's line and its sheet button.</summary>
    public sealed class RecentLine
    {
        public SceneObject? Root;
        public TextLabel? Text;
        public Button? Sheet;
        /// <summary>Plays the run's replay in a window of its own (shown only for a run that has one).</summary>
        public Button? Watch;
        public long RunId;
        /// <summary>The run's replay, as its row names it in the data folder ("replays/....replay"), or null.</summary>
        public string? Replay;
    }

    public readonly Row[] Rows = new Row[Levels.All.Count];
    public readonly RecentLine[] Recent = new RecentLine[RecentCount];
    public Chart? PointsChart, AccuracyChart;
    public TextLabel? LevelTitle, Totals, ExportNote, NoRuns;
    /// <summary>The target sheet opened from a recent run.</summary>
    public TargetSheetView? Sheet;

    /// <summary>The level the charts show.</summary>
    public int Chosen { get; private set; } = 1;

    /// <summary>True when the table and the chosen level show one at a time (a small window).</summary>
    public bool Paged { get; private set; }

    /// <summary>True when the chosen level's page is up in the table's place (<see cref="Paged"/> only).</summary>
    public bool DetailShown { get; private set; }

    // The table's columns: the header, where the column's middle and how wide it is side by side, and how
    // wide, in least text sizes, the widest word of the header is in any language (measured with DejaVu
    // Sans, the widest of the fonts the game looks for).
    private static readonly (LocalText Text, float X, float W, float Widest)[] Columns =
    {
        (HistoryTexts.Level, -350, 120, 2.7f), (HistoryTexts.Stars, -215, 130, 4.9f), (HistoryTexts.BestPoints, -60, 170, 5.8f),
        (HistoryTexts.BestAccuracy, 115, 170, 4.8f), (HistoryTexts.Attempts, 255, 110, 5.4f), (HistoryTexts.Completed, 365, 110, 6.5f),
    };
    private const float TableWidth = 860, PagedWidth = 1820, RowWidth = 830;
    private static readonly Place TableAt = At.TopLeft(490, 560).Sized(TableWidth, 800), SideAt = At.TopRight(-500, 560).Sized(900, 800);
    private static readonly Place RecentTitleAt = At.Top(-260, 604).Sized(320, 30), NoRunsAt = At.Top(0, 660).Sized(800, 40);

    private SceneObject? _table, _side, _recentTitle;
    private readonly TextLabel[] _heads = new TextLabel[Columns.Length];
    private SceneObject?[] _charts = Array.Empty<SceneObject?>();
    private float _laidOutFor = -1;

    protected override void OnEnabled()
    {
        DetailShown = false;
        // The last export's note belongs to that visit (and to the language it was said in).
        if (ExportNote != null) ExportNote.Text = "";
        LayOut();
        ShowDetail(false);
        Refresh();
    }

    protected override void Tick() => LayOut();

    /// <summary>Shows a level's charts and recent runs (on a small window, in the table's place).</summary>
    public void Choose(int level)
    {
        Chosen = level;
        if (Paged) ShowDetail(true);
        Refresh();
    }

    /// <summary>BACK: from a level's page to the table on a small window, else out of the screen.</summary>
    public void Back()
    {
        if (Paged && DetailShown) ShowDetail(false);
        else Owner.SetActive(false);
    }

    private void ShowDetail(bool shown)
    {
        DetailShown = shown;
        _table?.SetActive(!Paged || !shown);
        _side?.SetActive(!Paged || shown);
    }

    /// <summary>
    /// Lays the table and the chosen level out for the least text size on this window: side by side while
    /// every column's header has room for its longest word (the columns sharing the table's width by what
    /// their headers need, where the widths as made are too narrow), else one at a time, each the whole
    /// width, the charts beside each other and the recent runs in longer, taller lines.
    /// </summary>
    private void LayOut()
    {
        if (_table?.Rect is not { } table || _side?.Rect is not { } side) return;
        float least = LeastText.In(Host, table);
        if (least == _laidOutFor) return;
        _laidOutFor = least;
        float need = 0, made = 0;
        foreach (var c in Columns)
        {
            need += c.Widest * least;
            made += c.W;
        }
        bool paged = need > made;
        float scale = paged ? PagedWidth / TableWidth : 1f;
        Paged = paged;
        table.Centered(paged ? At.Top(0, TableAt.Offset.Y).Sized(PagedWidth, TableAt.Size.Y) : TableAt);
        side.Centered(paged ? At.Top(0, SideAt.Offset.Y).Sized(PagedWidth, SideAt.Size.Y) : SideAt);
        // The columns as made where every header fits them; else each as wide as its header needs and
        // what is left shared as the widths were.
        var (x, w) = (new float[Columns.Length], new float[Columns.Length]);
        bool fits = Columns.All(c => c.Widest * least <= c.W * scale);
        float left = Columns[0].X - Columns[0].W / 2, gap = (RowWidth - made) / (Columns.Length - 1);
        for (int i = 0; i < Columns.Length; i++)
        {
            w[i] = fits ? Columns[i].W * scale : Columns[i].Widest * least + (made * scale - need) * Columns[i].W / made;
            x[i] = fits ? Columns[i].X * scale : left * scale + w[i] / 2;
            left += (w[i] / scale) + gap;
        }
        // Squeezed beside the chosen level, a header may take two lines (a row of its own above the first level's).
        float headHeight = fits ? 40 : MathF.Max(40, LeastText.Room(2) * least);
        for (int i = 0; i < Columns.Length; i++)
            if (_heads[i]?.Owner.Rect is { } h) h.Centered(At.Top(x[i], MathF.Max(34, 8 + headHeight / 2)).Sized(w[i], headHeight));
        foreach (var row in Rows)
        {
            if (row?.Button?.Owner.Rect is not { } r) continue;
            r.SizeDelta = r.SizeDelta with { X = RowWidth * scale };
            var cells = new[] { row.Name, row.Stars, row.BestPoints, row.BestAccuracy, row.Attempts, row.Completed };
            for (int i = 0; i < cells.Length; i++)
                if (cells[i]?.Owner.Rect is { } cr) cr.Centered(At.Center(x[i], 0).Sized(w[i], cr.SizeDelta.Y));
        }
        // The level's page: as made side by side; on its own, the charts beside each other and the recent
        // runs under them, each line as long as the page and tall enough for its buttons' captions.
        float wide = paged ? PagedWidth - 60 : 860;
        for (int i = 0; i < _charts.Length; i++)
            _charts[i]?.Rect?.Centered(paged ? At.Top((i * 2 - 1) * 470, 210).Sized(860, 240) : At.Top(0, 210 + i * 250).Sized(860, 240));
        _recentTitle?.Rect?.Centered(paged ? At.Top(-wide / 2 + 170, 380).Sized(320, 30) : RecentTitleAt);
        NoRuns?.Owner.Rect?.Centered(paged ? At.Top(0, 440).Sized(800, 40) : NoRunsAt);
        float lineHeight = paged ? MathF.Max(32, 1.1f * least) : 32, step = paged ? MathF.Max(34, 1.35f * least) : 34;
        for (int i = 0; i < Recent.Length; i++)
        {
            var line = Recent[i];
            line?.Root?.Rect?.Centered(At.Top(0, (paged ? 420 : 640) + i * step).Sized(wide, lineHeight));
            line?.Text?.Owner.Rect?.Centered(paged ? At.Left(700, 0).Sized(1400, lineHeight) : At.Left(300, 0).Sized(600, 32));
            foreach (var button in new[] { line?.Sheet, line?.Watch })
                if (button?.Owner.Rect is { } br) br.SizeDelta = br.SizeDelta with { Y = lineHeight };
        }
        // The goal's mark beside the points chart, as wide as its word at the least size.
        if (PointsChart?.GoalLabel?.Owner.Rect is { } goal)
        {
            goal.SizeDelta = goal.SizeDelta with { X = MathF.Max(Chart.GoalLabelWidth, 3.5f * least) };
            goal.AnchoredPosition = goal.AnchoredPosition with { X = Chart.GoalLabelX(goal.SizeDelta.X) };
        }
        // The totals under both: on two lines where one does not hold them at the least size.
        if (Totals?.Owner.Rect is { } tr)
        {
            float height = MathF.Max(40, LeastText.Room(2) * least);
            tr.Centered(At.Bottom(0, -30 - height / 2).Sized(1820, height));
        }
        ShowDetail(DetailShown && paged);
    }

    /// <summary>Rewrites the table, the chosen level's charts and runs, and the totals from the history.</summary>
    public void Refresh()
    {
        var history = Host.History;
        int lang = LanguageIndex.ReadOrEnglish(Prefs);
        var inv = CultureInfo.InvariantCulture;
        foreach (var row in Rows)
        {
            if (row == null) continue;
            var s = history.Level(row.Level);
            if (row.Stars != null) row.Stars.Text = StarText(s?.BestStars ?? 0);
            if (row.BestPoints != null) row.BestPoints.Text = s is { Completed: > 0 } ? s.BestPoints.ToString(inv) : "-";
            if (row.BestAccuracy != null) row.BestAccuracy.Text = s is { Completed: > 0 } ? RunResultView.Percent(s.BestAccuracy) : "-";
            if (row.Attempts != null) row.Attempts.Text = (s?.Attempts ?? 0).ToString(inv);
            if (row.Completed != null) row.Completed.Text = s is { Attempts: > 0 } ? RunResultView.Percent((double)s.Completed / s.Attempts) : "-";
            if (row.Button?.Owner.Get<Image>() is { } img) img.OutlineColour = row.Level == Chosen ? Theme.Accent : Colour.Clear;
        }

        var runs = history.RunsOfLevel(Chosen, ChartAttempts);
        if (LevelTitle != null) LevelTitle.Text = HistoryTexts.Level[lang] + " " + GameplayScene.LevelName(Chosen);
        int? goal = GameManager.Row(Chosen)?.Goal;
        PointsChart?.Show(runs.Select(r => (double)r.Points).ToArray(), goal, percent: false);
        AccuracyChart?.Show(runs.Select(r => r.Accuracy).ToArray(), null, percent: true);
        NoRuns?.Owner.SetActive(runs.Count == 0);
        if (NoRuns != null) NoRuns.Text = HistoryTexts.NoRuns[lang];
        for (int i = 0; i < Recent.Length; i++)
        {
            var line = Recent[i];
            if (line?.Root == null) continue;
            int k = runs.Count - 1 - i;
            line.Root.SetActive(k >= 0);
            if (k < 0) continue;
            var r = runs[k];
            line.RunId = r.Id;
            line.Replay = r.Replay;
            line.Watch?.Owner.SetActive(r.Replay != null);
            if (line.Text != null)
                line.Text.Text = string.Format(inv, "#{0}   {1}   {2}   {3}   {4}   {5}", r.Id, HistoryTexts.Result(r.Result)[lang],
                    r.Points, RunResultView.Percent(r.Accuracy), RunResultView.Seconds(r.DurationS), StarText(r.Stars));
        }

        if (Totals != null)
        {
            long shots = 0, hits = 0;
            double seconds = 0;
            foreach (var s in history.Levels.Values)
            {
                shots += s.Shots;
                hits += s.Hits;
                seconds += s.SecondsPlayed;
            }
            int gun = history.MostUsedGun;
            Totals.Text = string.Format(inv, "{0} {1}   ·   {2} {3}   ·   {4} {5}   ·   {6} {7}   ·   {8} {9}   ·   {10} {11}",
                HistoryTexts.Runs[lang], history.TotalRuns, HistoryTexts.Shots[lang], shots, HistoryTexts.Hits[lang], hits,
                HistoryTexts.Accuracy[lang], RunResultView.Percent(RunNumbers.Accuracy((int)Math.Min(hits, int.MaxValue), (int)Math.Min(shots, int.MaxValue))),
                HistoryTexts.TimePlayed[lang], Played(seconds), HistoryTexts.MostUsedGun[lang], gun == 0 ? "-" : GunCatalogue.For(gun).Name);
        }
    }

    /// <summary>Writes the history as CSV into the data folder and says where.</summary>
    public void Export()
    {
        int lang = LanguageIndex.ReadOrEnglish(Prefs);
        var name = "history-" + Host.Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".csv";
        var (path, problem, refused) = Host.History.Folder == null ? (null, HistoryTexts.NoDataFolder[lang], false) : Host.History.ExportToDataFolder(name);
        if (refused) problem = HistoryTexts.ExportNameTaken[lang];
        if (ExportNote == null) return;
        if (path != null) ExportNote.SetTextWithPath(HistoryTexts.SavedTo[lang], path);
        else ExportNote.Text = HistoryTexts.NotSaved[lang] + problem;
    }

    /// <summary>Plays a recent run's replay in a window of its own.</summary>
    public void WatchRun(int line)
    {
        if (line < 0 || line >= Recent.Length || Recent[line] is not { Replay: { } replay }) return;
        if (Host.Options.DataFolder is not { } folder) return;
        var path = Path.Combine(folder, replay);
        // The replay's own window would only close again on a file that is gone or damaged: say so here.
        if (Unplayable(path) is { } why)
        {
            int lang = LanguageIndex.ReadOrEnglish(Prefs);
            if (ExportNote != null) ExportNote.Text = HistoryTexts.ReplayUnplayable[lang] + why[lang];
            Log.Info($"Replay {path} not opened: {why.English}");
            return;
        }
        Host.Shell.WatchReplay(path);
    }


    private static LocalText? Unplayable(string path)
    {
        if (DataFiles.KindOf(path) != DataFileKind.Regular) return HistoryTexts.ReplayGone;
        try
        {
            // On the frame thread: the blocks' heads, the header and the end, not the frames (the film's
            // own window reads those, and a file of far too many is refused by its end).
            Range.Platform.Replays.ReplayFile.Check(path);
            return null;
        }
        catch (Range.Platform.Replays.ReplayFileException e)
        {
            return e.Problem == Range.Platform.Replays.ReplayProblem.NewerVersion ? HistoryTexts.ReplayNewer : HistoryTexts.ReplayDamaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return HistoryTexts.ReplayGone; }
    }

    /// <summary>Opens a recent run's target sheet.</summary>
    public void OpenSheet(int line)
    {
        if (Sheet == null || line < 0 || line >= Recent.Length || Recent[line] is not { RunId: > 0 } l) return;
        if (Host.History.Run(l.RunId) is { } run) Sheet.Show(run);
    }

    /// <summary>Three stars as text, earned ones first.</summary>
    public static string StarText(int stars) => new string(HistoryTexts.Star[0], Math.Clamp(stars, 0, 3)) + new string(HistoryTexts.NoStar[0], 3 - Math.Clamp(stars, 0, 3));

    /// <summary>Seconds played as hours and minutes ("1 h 05 min", "12 min").</summary>
    public static string Played(double seconds)
    {
        int minutes = (int)Math.Floor(seconds / 60);
        return minutes >= 60
            ? string.Format(CultureInfo.InvariantCulture, "{0} h {1:00} min", minutes / 60, minutes % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0} min {1:00} s", minutes, (int)Math.Floor(seconds - 60 * minutes));
    }

    /// <summary>Builds the screen (hidden) on the menu's canvas.</summary>
    public static RecordsScreen Build(SceneBuilder b, SceneObject canvas)
    {
        var panel = Ui.FullPanel(b, canvas, "RecordsPanel", new Colour(12, 15, 22), active: false);
        // The table and the chosen level's panel stand side by side: a window narrower or lower than they
        // need shows the whole screen scaled down rather than laying one over the other.
        FillScaled.On(panel, new Vector2(1900, 1060));
        var screen = panel.Add(new RecordsScreen());
        var title = Ui.Label(b, panel, "Records_Title", HistoryTexts.Records, At.Top(0, 70).Sized(900, 80), fontSize: 64, colour: Theme.Accent);
        var back = Ui.Button(b, panel, "Records_Back", HistoryTexts.Back, At.TopLeft(150, 70).Sized(220, 80), onClick: screen.Back, style: ButtonStyle.Secondary, fontSize: 36);
        // Escape goes back as BACK does (from a level's page to the table first); a sheet open over it takes the first Escape.
        panel.Add(new EscapeCloses { Cancel = back });
        var export = Ui.Button(b, panel, "Records_Export", HistoryTexts.Export, At.TopRight(-150, 70).Sized(220, 80), onClick: screen.Export, fontSize: 36);
        screen.ExportNote = Ui.Label(b, panel, "Records_ExportNote", "", At.TopRight(-560, 130).Sized(1000, 34), fontSize: 22, colour: Theme.TextDim, align: TextAlign.Right);

        // The level table.
        var table = Ui.Panel(b, panel, "LevelTable", TableAt, Theme.PanelDark, corner: 18);
        screen._table = table;
        var columns = Columns;
        for (int i = 0; i < columns.Length; i++)
        {
            var c = columns[i];
            var head = Ui.Label(b, table, "Head", c.Text, At.Top(c.X, 34).Sized(c.W, 40), fontSize: 20, colour: Theme.TextDim);
            head.Wrap = true;
            screen._heads[i] = head;
        }
        for (int i = 0; i < screen.Rows.Length; i++)
        {
            int level = MenuManager.LevelNumbers[i];
            var btn = Ui.Button(b, table, "RecordRow_" + GameplayScene.LevelName(level), "", At.Top(0, 80 + i * 39).Sized(830, 36), onClick: () => screen.Choose(level), style: ButtonStyle.Ghost, fontSize: 22);
            btn.Owner.Child("Text")!.SetActive(false);
            var img = btn.Owner.Get<Image>()!;
            img.CornerRadius = 8;
            img.Colour = i % 2 == 0 ? new Colour(255, 255, 255, 10) : new Colour(0, 0, 0, 0);
            img.OutlineThickness = 2;
            var row = new Row { Level = level, Button = btn };
            TextLabel Cell(string name, int col, Colour colour)
            {
                var l = Ui.Label(b, btn.Owner, name, "", At.Center(columns[col].X, 0).Sized(columns[col].W, 32), fontSize: 24, colour: colour);
                l.Shadow = false;
                return l;
            }
            row.Name = Cell("Name", 0, Theme.Text);
            row.Name.Text = GameplayScene.LevelName(level);
            row.Stars = Cell("Stars", 1, RunResultView.StarOn);
            row.BestPoints = Cell("BestPoints", 2, Theme.Text);
            row.BestAccuracy = Cell("BestAccuracy", 3, Theme.Text);
            row.Attempts = Cell("Attempts", 4, Theme.TextDim);
            row.Completed = Cell("Completed", 5, Theme.TextDim);
            screen.Rows[i] = row;
        }

        // The chosen level.
        var side = Ui.Panel(b, panel, "LevelDetail", SideAt, Theme.PanelDark, corner: 18);
        screen._side = side;
        screen.LevelTitle = Ui.Label(b, side, "Detail_Title", "", At.Top(0, 36).Sized(860, 50), fontSize: 36, colour: Theme.Accent);
        screen.PointsChart = Chart.Build(b, side, "PointsChart", HistoryTexts.Points, new(0, 210), new Colour(240, 170, 40));
        screen.AccuracyChart = Chart.Build(b, side, "AccuracyChart", HistoryTexts.Accuracy, new(0, 460), new Colour(90, 200, 110));
        screen._charts = new[] { screen.PointsChart.Plot?.Parent, screen.AccuracyChart.Plot?.Parent };
        screen.NoRuns = Ui.Label(b, side, "Detail_NoRuns", "", NoRunsAt, fontSize: 28, colour: Theme.TextDim);
        var recentTitle = Ui.Label(b, side, "Recent_Title", HistoryTexts.RecentRuns, RecentTitleAt, fontSize: 22, colour: Theme.TextDim, align: TextAlign.Left);
        screen._recentTitle = recentTitle.Owner;
        for (int i = 0; i < RecentCount; i++)
        {
            int line = i;
            var root = Ui.Node(b, side, "Recent" + (i + 1));
            root.Rect!.Centered(At.Top(0, 640 + i * 34).Sized(860, 32));
            var text = Ui.Label(b, root, "Text", "", At.Left(300, 0).Sized(600, 32), fontSize: 24, align: TextAlign.Left);
            text.Shadow = false;
            // The row's buttons are low: their captions keep only a thin margin, so they read at the row's own size.
            var sheetBtn = Ui.Button(b, root, "Sheet", HistoryTexts.Sheet, At.Right(-85, 0).Sized(160, 32), onClick: () => screen.OpenSheet(line), style: ButtonStyle.Secondary, fontSize: 24);
            Ui.Caption(sheetBtn).Owner.Rect!.Stretch(4);
            // A play mark rather than words: the same in every language, and it fits beside the sheet.
            var watchBtn = Ui.Button(b, root, "Watch", HistoryTexts.Play, At.Right(-205, 0).Sized(64, 32), onClick: () => screen.WatchRun(line), style: ButtonStyle.Secondary, fontSize: 24);
            Ui.Caption(watchBtn).Owner.Rect!.Stretch(4);
            watchBtn.Owner.SetActive(false);
            screen.Recent[i] = new RecentLine { Root = root, Text = text, Sheet = sheetBtn, Watch = watchBtn };
        }

        screen.Totals = Ui.Label(b, panel, "Records_Totals", "", At.Bottom(0, -50).Sized(1820, 40), fontSize: 26);
        return screen;
    }
}

/// <summary>A line chart of one figure over a level's attempts: axes with their values, the series, and an optional goal line.</summary>
public sealed class Chart
{
    public SceneObject? Plot;
    public Polyline? Series, GoalLine;
    public TextLabel? YTop, YMid, YBottom, XFirst, XLast, GoalLabel;
    private readonly Vector2[] _points = new Vector2[RecordsScreen.ChartAttempts];

    /// <summary>Plot size in interface units.</summary>
    public static readonly Vector2 PlotSize = new(700, 170);

    /// <summary>The goal's mark is at least this wide, just right of the plot.</summary>
    public const float GoalLabelWidth = 90;

    /// <summary>Where the middle of a goal's mark this wide goes: its left edge just right of the plot.</summary>
    public static float GoalLabelX(float width) => PlotSize.X / 2 + 5 + width / 2;

    /// <summary>Draws <paramref name="values"/> (oldest first); <paramref name="goal"/> as a dashed level when given.</summary>
    public void Show(double[] values, int? goal, bool percent)
    {
        var inv = CultureInfo.InvariantCulture;
        double top = percent ? 1 : NiceTop(Math.Max(values.Length == 0 ? 0 : values.Max(), goal ?? 0));
        int n = Math.Min(values.Length, _points.Length);
        for (int i = 0; i < n; i++)
        {
            float x = n == 1 ? 0.5f : (float)i / (n - 1);
            float y = 1f - (float)Math.Clamp(values[values.Length - n + i] / top, 0, 1);
            _points[i] = new Vector2(x, y);
        }
        Series?.Set(_points.AsSpan(0, n));
        string Label(double v) => percent ? RunResultView.Percent(v) : v.ToString("0", inv);
        if (YTop != null) YTop.Text = Label(top);
        if (YMid != null) YMid.Text = Label(top / 2);
        if (YBottom != null) YBottom.Text = Label(0);
        if (XFirst != null) XFirst.Text = n == 0 ? "" : "1";
        if (XLast != null) XLast.Text = n <= 1 ? "" : n.ToString(inv);
        bool hasGoal = goal is int g && n > 0;
        GoalLine?.Owner.SetActive(hasGoal);
        GoalLabel?.Owner.SetActive(hasGoal);
        if (hasGoal && GoalLine != null)
        {
            float gy = 1f - (float)Math.Clamp(goal!.Value / top, 0, 1);
            GoalLine.Set([new Vector2(0, gy), new Vector2(1, gy)]);
            if (GoalLabel?.Owner.Rect is { } gr) gr.AnchoredPosition = new Vector2(GoalLabelX(gr.SizeDelta.X), -PlotSize.Y / 2 + gy * PlotSize.Y);
        }
    }

    /// <summary>A round number a little above <paramref name="max"/> for the top of the axis.</summary>
    public static double NiceTop(double max)
    {
        if (max <= 0) return 10;
        double step = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var k in new[] { 1, 1.2, 1.5, 2, 2.5, 3, 4, 5, 6, 8, 10 })
            if (k * step >= max * 1.05) return k * step;
        return 10 * step;
    }

    /// <summary>Builds a chart titled <paramref name="title"/> centred at <paramref name="at"/> (from the top of <paramref name="parent"/>).</summary>
    public static Chart Build(SceneBuilder b, SceneObject parent, string name, LocalText title, Vector2 at, Colour colour)
    {
        var c = new Chart();
        var root = Ui.Node(b, parent, name);
        root.Rect!.Centered(At.Top(at).Sized(860, 240));
        var t = Ui.Label(b, root, "Title", title, At.TopLeft(140, 8).Sized(260, 30), fontSize: 22, colour: colour, align: TextAlign.Left);
        var xTitle = Ui.Label(b, root, "XTitle", HistoryTexts.Attempt, At.Bottom(0, -6).Sized(300, 26), fontSize: 18, colour: Theme.TextDim);
        var plot = Ui.Panel(b, root, "Plot", At.Center(20, 0).Sized(PlotSize), new Colour(255, 255, 255, 8), corner: 4);
        plot.Get<Image>()!.RaycastTarget = false;
        c.Plot = plot;
        // Axes: the left and bottom edges, and a faint middle line.
        Ui.Panel(b, plot, "YAxis", At.Left().Sized(3, PlotSize.Y), Theme.TextDim, corner: 0).Get<Image>()!.RaycastTarget = false;
        Ui.Panel(b, plot, "XAxis", At.Bottom().Sized(PlotSize.X, 3), Theme.TextDim, corner: 0).Get<Image>()!.RaycastTarget = false;
        Ui.Panel(b, plot, "MidLine", At.Center().Sized(PlotSize.X, 1), new Colour(255, 255, 255, 30), corner: 0).Get<Image>()!.RaycastTarget = false;
        TextLabel Tick(string n, Vector2 anchor, Vector2 pos, TextAlign align)
        {
            var l = Ui.Label(b, plot, n, "", At.Anchor(anchor, pos).Sized(90, 34), fontSize: 18, colour: Theme.TextDim, align: align);
            l.Shadow = false;
            return l;
        }
        c.YTop = Tick("YTop", Ui.TopLeft, new(-52, 0), TextAlign.Right);
        c.YMid = Tick("YMid", Ui.Left, new(-52, 0), TextAlign.Right);
        c.YBottom = Tick("YBottom", Ui.BottomLeft, new(-52, 0), TextAlign.Right);
        c.XFirst = Tick("XFirst", Ui.BottomLeft, new(0, 16), TextAlign.Center);
        c.XLast = Tick("XLast", Ui.BottomRight, new(0, 16), TextAlign.Center);
        var goal = b.Create("Goal", plot);
        goal.AddRect().Stretch();
        c.GoalLine = goal.Add(new Polyline { Colour = new Colour(210, 58, 52, 220), Thickness = 2 });
        var goalLabel = Ui.Label(b, plot, "GoalLabel", HistoryTexts.Goal, At.Center().Sized(GoalLabelWidth, 34), fontSize: 18, colour: new Colour(230, 90, 80));
        c.GoalLabel = goalLabel;
        var series = b.Create("Series", plot);
        series.AddRect().Stretch();
        c.Series = series.Add(new Polyline { Colour = colour, Thickness = 4, DotSize = 10 });
        return c;
    }
}
