using System.Globalization;
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// A run's paper targets, as a range hands them back: a man-shaped silhouette with its head and body, a
/// bullseye with its rings, a hostage, drawn to scale with every shot's hole where it landed, and the
/// bottles as a tally; beside each paper its hits and group size (extreme spread and mean radius, in
/// centimetres), and the run's own numbers. SAVE writes the sheet as a PNG into <c>sheets/</c> in the
/// data folder.
/// </summary>
public sealed class TargetSheetView : Behaviour
{
    /// <summary>Interface units per centimetre of paper.</summary>
    public const float Scale = 3.0f;
    // How far above the sheet's middle the papers stand, leaving room under them for their figures.
    private const float PapersY = -30;
    /// <summary>The folder of the data folder the sheets are saved in.</summary>
    public const string SheetsFolder = "sheets";

    /// <summary>One paper of the sheet: its face, its holes and its figures.</summary>
    public sealed class Paper
    {
        public SceneObject? Root, Face;
        public TextLabel? Figures;
        public readonly List<SceneObject> Holes = new();
    }

    public Paper Man = new(), Bullseye = new(), Hostage = new();
    public SceneObject? BottleTally;
    public TextLabel? BottleText, Title, Numbers, SaveNote;
    /// <summary>The sheet's own area (what SAVE writes).</summary>
    public SceneObject? Area;

    /// <summary>The run on the sheet, or null before one was shown.</summary>
    public RunRecord? Run { get; private set; }

    /// <summary>The papers shown for the run, for tests: "man", "bullseye", "hostage", "bottles".</summary>
    public List<string> Shown { get; } = new();

    protected override void Tick() => LayOutNumbers();

    private const float NumbersHeight = 40;
    // How far the papers stand higher than as made, to leave the run's numbers a second line.
    private float _lift = -1;

    /// <summary>
    /// On a small window the run's numbers get room for two lines at the least text size, growing up from
    /// the sheet's bottom, and the papers move up by as much.
    /// </summary>
    private void LayOutNumbers()
    {
        if (Numbers?.Owner.Rect is not { } r || Area?.Rect is not { } area) return;
        float height = MathF.Max(NumbersHeight, LeastText.Room(2) * LeastText.In(Host, area));
        float lift = height - NumbersHeight;
        if (lift == _lift) return;
        _lift = lift;
        r.Centered(At.Bottom(0, -20 - height / 2).Sized(r.SizeDelta.X, height));
        foreach (var o in new[] { Man.Root, Bullseye.Root, Hostage.Root, BottleTally })
            if (o?.Rect is { } pr) pr.AnchoredPosition = pr.AnchoredPosition with { Y = PapersY - lift };
    }

    /// <summary>Fills the sheet with a run and shows it.</summary>
    public void Show(RunRecord run)
    {
        Run = run;
        int lang = Lang();
        var inv = CultureInfo.InvariantCulture;
        var shots = run.ShotList.AsSpan(0, Math.Min(run.ShotCount, run.ShotList.Length)).ToArray();
        Shown.Clear();
        var kinds = Levels.ByNumber(run.Level)?.Papers ?? Papers.None;
        bool any(Func<ShotKind, bool> on)
        {
            foreach (var s in shots) if (on(s.Kind)) return true;
            return false;
        }
        bool man = kinds.HasFlag(Papers.Man) || any(ShotKinds.OnMan);
        bool eye = kinds.HasFlag(Papers.Bullseye) || any(ShotKinds.OnBullseye);
        bool hostage = kinds.HasFlag(Papers.Hostage) || any(k => k == ShotKind.Hostage);
        bool bottles = kinds.HasFlag(Papers.Bottles) || any(k => k == ShotKind.Bottle);
        var papers = new List<(Paper P, bool On, string Name)> { (Man, man, "man"), (Bullseye, eye, "bullseye"), (Hostage, hostage, "hostage") };
        int count = papers.Count(p => p.On) + (bottles ? 1 : 0);
        float x = -(count - 1) * 300f;
        foreach (var (p, on, name) in papers)
        {
            p.Root?.SetActive(on);
            if (!on || p.Root == null) continue;
            Shown.Add(name);
            p.Root.Rect!.AnchoredPosition = new Vector2(x, PapersY - MathF.Max(0, _lift));
            x += 600;
            Func<ShotKind, bool> mine = name switch { "man" => ShotKinds.OnMan, "bullseye" => ShotKinds.OnBullseye, _ => k => k == ShotKind.Hostage };
            Place(p, shots, mine, lang);
        }
        BottleTally?.SetActive(bottles);
        if (bottles && BottleTally != null)
        {
            Shown.Add("bottles");
            BottleTally.Rect!.AnchoredPosition = new Vector2(x, PapersY - MathF.Max(0, _lift));
            if (BottleText != null) BottleText.Text = HistoryTexts.Bottles[lang] + "\n" + new string('|', Math.Min(run.BottleHits, 60)) + "\n" + run.BottleHits.ToString(inv);
        }

        int misses = 0;
        foreach (var s in shots) if (s.Kind == ShotKind.Miss) misses++;
        if (Title != null)
            Title.Text = HistoryTexts.TargetSheet[lang] + "  ·  " + HistoryTexts.Level[lang] + " " + GameplayScene.LevelName(run.Level) + "  ·  #" + run.Id.ToString(inv)
                + "  ·  " + run.StartedAt.ToString("yyyy-MM-dd HH:mm", inv) + " UTC";
        if (Numbers != null)
            Numbers.Text = string.Format(inv, "{0} {1}   ·   {2} {3}   ·   {4} {5}   ·   {6} {7}   ·   {8} {9}   ·   {10} {11}   ·   {12} {13}",
                HistoryTexts.Points[lang], run.Points, HistoryTexts.Shots[lang], run.Shots, HistoryTexts.Hits[lang], run.Hits,
                HistoryTexts.Misses[lang], misses, HistoryTexts.Accuracy[lang], RunResultView.Percent(run.Accuracy),
                HistoryTexts.HeadShots[lang], run.HeadHits, HistoryTexts.Hostages[lang], run.HostageHits);
        if (SaveNote != null) SaveNote.Text = run.Shots == 0 ? HistoryTexts.NoShots[lang] : "";
        Owner.SetActive(true);
        LayOutNumbers();
    }

    private void Place(Paper p, ReadOnlySpan<ShotRecord> shots, Func<ShotKind, bool> mine, int lang)
    {
        var holes = new List<(float X, float Y)>();
        foreach (var s in shots) if (mine(s.Kind)) holes.Add((s.X, s.Y));
        while (p.Holes.Count < holes.Count)
        {
            var h = Host.CreateObject("Hole", p.Face);
            h.AddRect().Centered(At.Center().Sized(14, 14));
            h.Add(new Image { Colour = new Colour(24, 20, 18), CornerRadius = 7f, OutlineColour = new Colour(255, 255, 255, 150), OutlineThickness = 1.5f, RaycastTarget = false });
            p.Holes.Add(h);
        }
        for (int i = 0; i < p.Holes.Count; i++)
        {
            bool on = i < holes.Count;
            p.Holes[i].SetActive(on);
            if (on) p.Holes[i].Rect!.AnchoredPosition = new Vector2(holes[i].X * Scale, -holes[i].Y * Scale);
        }
        var (spread, radius) = RunNumbers.Group(holes.ToArray());
        if (p.Figures != null)
            p.Figures.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}\n{2} {3:0.0} cm\n{4} {5:0.0} cm",
                HistoryTexts.Hits[lang], holes.Count, HistoryTexts.ExtremeSpread[lang], spread, HistoryTexts.MeanRadius[lang], radius);
    }

    /// <summary>Saves the sheet as a PNG in the data folder's sheets folder and says where (or why not).</summary>
    public void Save()
    {
        int lang = Lang();
        if (Run is not { } run || Area == null) return;
        var folder = Host.Prefs.Folder;
        var capture = Host.Capture;
        if (folder == null || capture == null)
        {
            if (SaveNote != null) SaveNote.Text = HistoryTexts.NotSaved[lang] + (folder == null ? HistoryTexts.NoDataFolder : HistoryTexts.NoWindow)[lang];
            return;
        }
        var name = string.Format(CultureInfo.InvariantCulture, "sheet-{0}-{1}-{2:yyyyMMdd-HHmmss}.png", run.Id, GameplayScene.LevelName(run.Level), run.StartedAt);
        var path = Path.Combine(folder, SheetsFolder, name);
        capture.SaveRegion(Area, path, problem =>
        {
            if (SaveNote == null) return;
            if (problem == null) SaveNote.SetTextWithPath(HistoryTexts.SavedTo[lang], path);
            else SaveNote.Text = HistoryTexts.NotSaved[lang] + problem;
        });
    }

    private int Lang() => LanguageIndex.ReadOrEnglish(Prefs);

    /// <summary>Builds the sheet (hidden) over a canvas.</summary>
    public static TargetSheetView Build(SceneBuilder b, SceneObject canvas)
    {
        var shade = Ui.FullPanel(b, canvas, "TargetSheet", new Colour(8, 10, 14), active: false);
        var view = shade.Add(new TargetSheetView());
        // The sheet and the line under it that says where SAVE put it, kept together below the banner's
        // strip and shrunk to the window where it is smaller than they are.
        var frame = Ui.Node(b, shade, "SheetFrame");
        frame.Rect!.Centered(At.Center().Sized(1840, 950));
        FitToScreen.On(frame);
        var area = Ui.Panel(b, frame, "SheetArea", At.Top(0, 450).Sized(1840, 900), new Colour(58, 52, 44), corner: 12);
        view.Area = area;
        view.Title = Ui.Label(b, area, "Sheet_Title", "", At.Top(0, 40).Sized(1800, 50), fontSize: 32);
        view.Numbers = Ui.Label(b, area, "Sheet_Numbers", "", At.Bottom(0, -40).Sized(1800, 40), fontSize: 24);
        Colour paper = new(240, 234, 218);

        // A man-shaped target: the body card (62 × 100 cm) and the head plate over it (28 × 32 cm), each
        // with its own print, standing as they do on the range around the face's centre.
        view.Man = MakePaper(b, area, "ManPaper", paper, new(100, 170), face =>
        {
            PaperPart(b, face, "Body", "silhouette", ManPartCentre(TargetTemplates.BodyHeight), new(62, 100));
            PaperPart(b, face, "Head", "silhouette", ManPartCentre(TargetTemplates.HeadHeight), new(28, 32));
        });
        // A bullseye board, 120 cm square, its rings printed on it.
        view.Bullseye = MakePaper(b, area, "BullseyePaper", paper, new(130, 130), face => PaperPart(b, face, "Board", "bullseye", Vector2.Zero, new(120, 120)));
        // A hostage, 50 × 148 cm.
        view.Hostage = MakePaper(b, area, "HostagePaper", paper, new(70, 160), face => PaperPart(b, face, "HostageBody", "hostage", Vector2.Zero, new(50, 148)));

        var tally = Ui.Panel(b, area, "BottleTally", At.Center().Sized(420, 560), paper, corner: 8);
        view.BottleTally = tally;
        view.BottleText = Ui.Label(b, tally, "Text", "", At.Center().Sized(380, 500), colour: new Colour(40, 34, 28));
        view.BottleText.Wrap = true;
        view.BottleText.Shadow = false;

        view.SaveNote = Ui.Label(b, frame, "Sheet_SaveNote", "", At.Bottom(0, -22).Sized(1400, 30), fontSize: 22, colour: Theme.TextDim);
        // A line of the least text size, however far the sheet shrinks (the interface scale below 100 %).
        LeastRoom.On(view.SaveNote.Owner, 0, 1, Vector2.Zero, new(0.5f, 1));
        var save = Ui.Button(b, shade, "Sheet_Save", HistoryTexts.Save, At.TopRight(-140, 40).Sized(220, 64), onClick: view.Save, fontSize: 32);
        var back = Ui.Button(b, shade, "Sheet_Back", HistoryTexts.Back, At.TopLeft(140, 40).Sized(220, 64), onClick: () => shade.SetActive(false), style: ButtonStyle.Secondary, fontSize: 32);
        // Escape closes the sheet as its BACK does, and only the sheet (not the records or the rate prompt under it).
        shade.Add(new EscapeCloses { Cancel = back });
        ClearOfBanner.On(save.Owner);
        ClearOfBanner.On(back.Owner);
        return view;
    }

    // Where a part of the man standing this high on the range sits on his paper: centimetres from the
    // face's centre, y down as the interface has it.
    private static Vector2 ManPartCentre(float height) => new(0, (RunRecorder.ManFaceCentre - height) * 100f);

    private static Paper MakePaper(SceneBuilder b, SceneObject area, string name, Colour paper, Vector2 sizeCm, Action<SceneObject> face)
    {
        var p = new Paper();
        var size = sizeCm * Scale;
        var root = Ui.Panel(b, area, name, At.Center().Sized(size + new Vector2(40, 40)), paper, corner: 8);
        p.Root = root;
        var f = Ui.Node(b, root, "Face");
        f.Rect!.Centered(At.Center(0, -20).Sized(size));
        p.Face = f;
        face(f);
        // As wide as the gap between papers allows and room for three lines: a small window draws them at the
        // least text size, larger than they were laid out for.
        p.Figures = Ui.Label(b, root, "Figures", "", At.Bottom(0, 72).Sized(MathF.Max(size.X + 40, 560), 130), fontSize: 24);
        p.Figures.Wrap = true;
        return p;
    }

    private static void PaperPart(SceneBuilder b, SceneObject face, string name, string texture, Vector2 centreCm, Vector2 sizeCm)
    {
        var part = b.Create(name, face);
        part.AddRect().Centered(At.Center(centreCm * Scale).Sized(sizeCm * Scale));
        part.Add(new Image { Colour = Colour.White, Texture = texture, RaycastTarget = false });
    }
}
