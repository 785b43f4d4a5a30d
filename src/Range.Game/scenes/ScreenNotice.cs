using System.Numerics;
using System.Runtime.CompilerServices;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// A short line at the bottom of the screen, over every scene and kept across loads, that goes away by
/// itself after a few seconds of host time (it also shows while the game is paused).
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    /// <summary>Sort order of its canvas: above the scenes, under the ads.</summary>
    public const int SortOrder = 900;
    /// <summary>How long a notice stays.</summary>
    public const double Seconds = 4;

    private static readonly ConditionalWeakTable<GameHost, ScreenNotice> PerHost = new();
    private SceneObject? _panel;
    private TextLabel? _text;
    private double _until;

    /// <summary>The text shown now, or null.</summary>
    public string? Showing => _panel != null && _panel.ActiveSelf ? _text?.Text : null;

    /// <summary>The host's notice (made on first use).</summary>
    public static ScreenNotice For(GameHost host) => PerHost.GetValue(host, Make);

    /// <summary>Shows a line for a few seconds.</summary>
    public static void Show(GameHost host, string text)
    {
        var n = For(host);
        n._text!.Text = text;
        n._panel!.SetActive(true);
        n._until = host.RealTime + Seconds;
    }

    private static ScreenNotice Make(GameHost host)
    {
        ScreenNotice n = null!;
        host.Build(b =>
        {
            var root = Ui.Canvas(b, "Notices", SortOrder);
            n = root.Add(new ScreenNotice());
            var panel = Ui.Panel(b, root, "Notice", At.Bottom(0, -200).Sized(1500, 84), new Colour(10, 12, 18, 240), corner: 30, active: false);
            panel.Get<Image>()!.OutlineColour = Theme.Accent;
            panel.Get<Image>()!.RaycastTarget = false;
            n._panel = panel;
            n._text = Ui.Label(b, panel, "Notice_Text", "", At.Center().Sized(1460, 70), fontSize: 30);
            n._text.RaycastTarget = false;
            host.KeepAcrossLoads(root);
            return root;
        });
        return n;
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (_panel != null && _panel.ActiveSelf && Host.RealTime >= _until) _panel.SetActive(false);
    }
}

/// <summary>The lock over a level's card: a click on it says what opens the level.</summary>
public sealed class LockedCardHint : Control
{
    /// <summary>The locked level's number on its card, and the number of the level before it.</summary>
    public string Level = "", Before = "";

    /// <inheritdoc/>
    public override bool Focusable => false;

    /// <summary>Shows the notice.</summary>
    public void Explain()
    {
        int lang = LanguageIndex.TryRead(Host.Prefs, out var l) ? l : LanguageIndex.English;
        ScreenNotice.Show(Host, string.Format(System.Globalization.CultureInfo.InvariantCulture, NoticeTexts.LockedLevel[lang], Level, Before));
    }

    /// <inheritdoc/>
    protected override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside && Owner.ActiveInScene) Explain();
    }
}
