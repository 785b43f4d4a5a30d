using System.Numerics;
using System.Runtime.CompilerServices;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The notice that the player's progress is not being saved (the disk is full, the data folder is
/// read-only), above every scene and kept across loads, while the store reports a save problem or the run
/// history holds runs its file cannot take, and gone as soon as a save works again. It first shows in full (what is wrong and what it means) below the top
/// row of the screen, then after <see cref="FullSeconds"/> shrinks to a small tag with its title only, out
/// of the way of the screens. It takes no clicks, so nothing under it stops working. When the saved
/// progress (or the run history) was found damaged at the start and set aside, the same strip says so
/// for <see cref="FullSeconds"/>, naming the kept copy, so a player who meets an empty game knows their
/// progress is not gone.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    /// <summary>Sort order of the notice's canvas: above the game's screens and its ads.</summary>
    public const int SortOrder = 1100;

    /// <summary>Host seconds the full notice shows before it shrinks to its tag.</summary>
    public const float FullSeconds = 8f;

    private static readonly ConditionalWeakTable<GameHost, StorageNotice> PerHost = new();

    /// <summary>The full notice and the small tag.</summary>
    public SceneObject? Strip, Tag;
    /// <summary>The full notice's title and hint, and the tag's line.</summary>
    public TextLabel? Title, Hint, TagTitle;

    private int _language = int.MinValue;
    private double _shownAt = double.NaN;
    // What the strip says now: nothing, that saves fail, or that a damaged file was set aside.
    private enum Says { Nothing, NotSaved, Unreadable }
    private Says _says;
    private double _unreadableAt = double.NaN;
    private bool _unreadableTold;

    /// <summary>Puts the notice into a host once (later calls answer the same one).</summary>
    public static StorageNotice Attach(GameHost host) => PerHost.GetValue(host, Build);

    /// <summary>Whether the notice is on screen, in full or as its tag.</summary>
    public bool Showing => Strip?.ActiveSelf == true || Tag?.ActiveSelf == true;

    /// <summary>Whether it shows in full.</summary>
    public bool ShowingInFull => Strip?.ActiveSelf == true;

    private static StorageNotice Build(GameHost host)
    {
        var notice = host.Build(b =>
        {
            var root = Ui.Canvas(b, "StorageNotice", SortOrder);
            // Room for the hint's two lines even at the least text size of a small window, where the name of
            // a kept copy would otherwise be cut off.
            var strip = Panel(b, root, "StorageNotice_Strip", new(0, 193), new(1240, 146));
            var title = Ui.Label(b, strip, "StorageNotice_Title", StorageTexts.NotSaved.English, At.Top(0, 30).Sized(1180, 44), fontSize: 36, colour: new Colour(255, 214, 200));
            var hint = Ui.Label(b, strip, "StorageNotice_Hint", StorageTexts.NotSavedHint.English, At.Top(0, 95).Sized(1200, 86), fontSize: 24);
            hint.Wrap = true;
            var tag = Panel(b, root, "StorageNotice_Tag", new(0, 126), new(560, 42));
            var tagTitle = Ui.Label(b, tag, "StorageNotice_TagTitle", StorageTexts.NotSaved.English, At.Center().Sized(540, 36), fontSize: 24, colour: new Colour(255, 214, 200));
            return root.Add(new StorageNotice { Strip = strip, Title = title, Hint = hint, Tag = tag, TagTitle = tagTitle });
        });
        host.KeepAcrossLoads(notice.Owner);
        return notice;
    }

    private static SceneObject Panel(SceneBuilder b, SceneObject root, string name, Vector2 pos, Vector2 size)
    {
        var panel = Ui.Panel(b, root, name, At.Top(pos).Sized(size), new Colour(60, 14, 12, 235), corner: Math.Min(20, size.Y / 2), active: false);
        var image = panel.Get<Image>()!;
        image.RaycastTarget = false;
        image.OutlineColour = Theme.Danger;
        image.OutlineThickness = 3;
        return panel;
    }

    protected override void Tick() => Refresh();

    /// <summary>Shows, shrinks or hides the notice for the store's state now, in the stored language.</summary>
    public void Refresh()
    {
        if (Strip == null || Tag == null) return;
        // Runs the history holds in memory for a file that cannot take them count as progress not saved.
        bool show = Prefs.SaveProblem != null || Host.OpenedHistory?.RunsWaiting == true;
        bool full = false;
        var says = Says.Nothing;
        if (show)
        {
            if (double.IsNaN(_shownAt)) _shownAt = Host.RealTime;
            full = Host.RealTime - _shownAt < FullSeconds;
            says = Says.NotSaved;
        }
        else
        {
            _shownAt = double.NaN;
            if (!_unreadableTold && DamagedCopy() is { })
            {
                if (double.IsNaN(_unreadableAt)) _unreadableAt = Host.RealTime;
                if (Host.RealTime - _unreadableAt < FullSeconds) { show = full = true; says = Says.Unreadable; }
                else _unreadableTold = true;
            }
        }
        int language = LanguageIndex.Read(Prefs);
        if (says != Says.Nothing && (language != _language || says != _says))
        {
            _language = language;
            _says = says;
            // A stored index that names no language keeps the English.
            int shown = LanguageIndex.IsValid(language) ? language : LanguageIndex.English;
            if (says == Says.NotSaved)
            {
                if (Title != null) Title.Text = StorageTexts.NotSaved[shown];
                if (Hint != null) Hint.Text = StorageTexts.NotSavedHint[shown];
            }
            else
            {
                if (Title != null) Title.Text = StorageTexts.Unreadable[shown];
                if (Hint != null) Hint.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, StorageTexts.UnreadableHint[shown], Path.GetFileName(DamagedCopy()));
            }
            if (TagTitle != null) TagTitle.Text = StorageTexts.NotSaved[shown];
        }
        if (Strip.ActiveSelf != (show && full)) Strip.SetActive(show && full);
        if (Tag.ActiveSelf != (show && !full)) Tag.SetActive(show && !full);
    }

    // The copy of the progress file, else of the run history (once something has opened it: the notice
    // opens no file of its own), that the start found damaged and set aside.
    private string? DamagedCopy() => Prefs.DamagedCopy ?? Host.OpenedHistory?.DamagedCopy;
}

/// <summary>
/// The one screen of a copy of the game started on a data folder another copy is using: it says so, in
/// the player's language, and closes with its button, by Escape or Enter, or with the window.
/// </summary>
public static class AlreadyRunningScreen
{
    /// <summary>The screen's scene name.</summary>
    public const string SceneName = "AlreadyRunning";

    /// <summary>Registers the screen with a host (which holds a read-only copy of the player's settings) and opens it.</summary>
    public static void Start(GameHost host)
    {
        host.Scenes.Register(SceneName, Build);
        host.Scenes.LoadNow(SceneName);
    }

    private static void Build(SceneBuilder b)
    {
        var host = b.Host;
        int language = LanguageIndex.ReadOrEnglish(host.Prefs);
        var canvas = Ui.Canvas(b, "AlreadyRunningCanvas");
        Ui.FullPanel(b, canvas, "Backdrop", new Colour(16, 20, 28)).Get<Image>()!.RaycastTarget = false;
        var panel = Ui.Panel(b, canvas, "AlreadyRunningPanel", At.Center().Sized(1200, 520), Theme.PanelMid, corner: 28);
        var image = panel.Get<Image>()!;
        image.OutlineColour = Theme.Accent;
        image.OutlineThickness = 3;
        image.RaycastTarget = false;
        Ui.Label(b, panel, "AlreadyRunning_Title", StorageTexts.AlreadyRunning[language], At.Top(0, 100).Sized(1120, 80), fontSize: 60, colour: Theme.Accent);
        var hint = Ui.Label(b, panel, "AlreadyRunning_Hint", StorageTexts.AlreadyRunningHint[language], At.Top(0, 240).Sized(1040, 140), fontSize: 36);
        hint.Wrap = true;
        var close = Ui.Button(b, panel, "AlreadyRunning_Close", ExtraTexts.Close[language], At.Bottom(0, -90).Sized(360, 100), onClick: () => host.Shell.Quit());
        b.Create("Keys", canvas).Add(new CloseOnKeys());
        _ = close;
    }

    private sealed class CloseOnKeys : Behaviour
    {
        protected override void Tick()
        {
            if (Input.WentDown(Key.Escape) || Input.WentDown(Key.Enter)) Host.Shell.Quit();
        }
    }
}
