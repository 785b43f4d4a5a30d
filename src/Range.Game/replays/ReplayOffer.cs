using System.Globalization;
using System.Numerics;
using Range.Platform;
using Range.Platform.Replays;

namespace Range.Game;

/// <summary>
/// WATCH REPLAY and SAVE REPLAY on an end panel. Either ends the run's recording (the worker finishes the
/// file); once it is written, WATCH opens it in a window of its own and SAVE copies it, under a name that
/// says what it holds, into the data folder's saved replays (never removed as old), and says where.
/// </summary>
public sealed class ReplayOffer : Behaviour
{
    /// <summary>Folder of the data folder where saved replays go.</summary>
    public const string SavedFolderName = "saved-replays";

    public TextLabel? Notice;
    private volatile SavedReplay? _written;
    private bool _watch, _save, _asked;

    /// <summary>Adds the two buttons (centred at <paramref name="watchAt"/> and <paramref name="saveAt"/>) and the notice under them to an end panel.</summary>
    public static ReplayOffer Add(SceneBuilder b, SceneObject panel, Vector2 watchAt, Vector2 saveAt, Vector2 size, Vector2 notice)
    {
        var offer = panel.Add(new ReplayOffer());
        var watch = Ui.Button(b, panel, "ReplayWatch", ReplayTexts.Watch, At.Center(watchAt).Sized(size), onClick: offer.Watch, style: ButtonStyle.Secondary, fontSize: 30);
        var save = Ui.Button(b, panel, "ReplaySave", ReplayTexts.Save, At.Center(saveAt).Sized(size), onClick: offer.Save, style: ButtonStyle.Secondary, fontSize: 30);
        offer.Notice = Ui.Label(b, panel, "ReplayNotice", "", At.Center(notice).Sized(860, 34), fontSize: 22, colour: Theme.TextDim);
        offer.Notice.Wrap = true;
        return offer;
    }

    /// <summary>Opens the run's replay in a window of its own.</summary>
    public void Watch()
    {
        _watch = true;
        Ask();
    }

    /// <summary>Keeps a copy of the run's replay and says where.</summary>
    public void Save()
    {
        _save = true;
        Ask();
    }

    private void Ask()
    {
        if (_asked) return;
        _asked = true;
        var replays = Host.Replays;
        void Written(SavedReplay r)
        {
            _written = r;
            replays.Saved -= Written;
        }
        replays.Saved += Written;
        replays.EndRun();
        // A run already written (a second click) is the newest one.
        if (_written == null && !replays.IsRecordingRun && replays.Finished.Count > 0) _written = replays.Finished[^1];
    }

    protected override void Tick()
    {
        var r = _written;
        if (r == null || (!_watch && !_save)) return;
        if (_watch)
        {
            _watch = false;
            if (r.Path != null) Host.Shell.WatchReplay(r.Path);
            else Log.Info("Replay not kept on disk in this run: nothing to watch");
        }
        if (_save)
        {
            _save = false;
            var path = SaveCopy(r);
            if (Notice == null) return;
            if (path != null) Notice.SetTextWithPath(LanguageIndex.Pick(Prefs, ReplayTexts.Saved) ?? "", path);
            else Notice.Text = LanguageIndex.Pick(Prefs, ReplayTexts.NotSaved) ?? "";
        }
    }

    private string? SaveCopy(SavedReplay r)
    {
        var h = r.Header;
        string name = string.Create(CultureInfo.InvariantCulture, $"{Levels.ByNumber(h.Level)?.Name ?? "level " + h.Level} {h.StartedAtUtc:yyyy-MM-dd HH.mm} {r.End.Points} points {r.End.Result}");
        return Host.Replays.KeepCopy(r, SavedFolderName, name);
    }
}
