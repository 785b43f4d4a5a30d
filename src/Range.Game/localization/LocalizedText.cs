using Range.Platform;

namespace Range.Game;

/// <summary>
/// Keeps one label in the stored language: written when it is shown and each time the menu's language
/// changes. Screens use it for captions of their own that the fixed label groups do not hold.
/// </summary>
public sealed class LocalizedText : Behaviour, ILocalized
{
    /// <summary>The text.</summary>
    public LocalText? Text;
    /// <summary>A value appended to the text when it is written (a number, a name), or null.</summary>
    public Func<string>? Suffix;
    /// <summary>The label; when null, the label on this object or the caption of this object's button.</summary>
    public TextLabel? Label;

    /// <summary>Puts a localized text on a label and writes it at once.</summary>
    public static LocalizedText Attach(TextLabel label, LocalText text, Func<string>? suffix = null)
    {
        var existing = label.Owner.Get<LocalizedText>();
        var lt = existing ?? label.Owner.Add(new LocalizedText());
        lt.Label = label;
        lt.Text = text;
        lt.Suffix = suffix;
        lt.Refresh();
        return lt;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Refresh();

    /// <summary>Writes the text in the stored language (nothing for an index that names no language).</summary>
    public void Refresh()
    {
        if (Text == null || Owner == null) return;
        var label = Label ?? Owner.Get<TextLabel>() ?? Owner.Child("Text")?.Get<TextLabel>();
        LanguageIndex.Write(Owner.Host.Prefs, label, Text, Suffix?.Invoke() ?? "");
    }

    /// <summary>Rewrites every localized caption and option list of the host's objects, shown or hidden.</summary>
    public static void RefreshAll(GameHost host)
    {
        var all = host.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsRemoved) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is ILocalized l) l.Refresh();
        }
    }
}

/// <summary>Something that rewrites itself in the stored language.</summary>
public interface ILocalized
{
    /// <summary>Writes the texts in the stored language (nothing for an index that names no language).</summary>
    void Refresh();
}

/// <summary>
/// Keeps a drop-down's options in the stored language. A null entry leaves that option as authored
/// (a figure such as "60 FPS" reads the same everywhere).
/// </summary>
public sealed class LocalizedOptions : Behaviour, ILocalized
{
    /// <summary>The options' texts, in the drop-down's order.</summary>
    public IReadOnlyList<LocalText?> Texts = Array.Empty<LocalText?>();

    /// <summary>Puts localized options on a drop-down and writes them at once.</summary>
    public static LocalizedOptions Attach(Dropdown dropdown, IReadOnlyList<LocalText?> texts)
    {
        var lo = dropdown.Owner.Get<LocalizedOptions>() ?? dropdown.Owner.Add(new LocalizedOptions());
        lo.Texts = texts;
        lo.Refresh();
        return lo;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => Refresh();

    /// <inheritdoc/>
    public void Refresh()
    {
        var dropdown = Owner?.Get<Dropdown>();
        if (dropdown == null || !LanguageIndex.TryRead(Owner!.Host.Prefs, out var lang)) return;
        for (int i = 0; i < Texts.Count && i < dropdown.Options.Count; i++)
            if (Texts[i] is { } t) dropdown.Options[i] = t[lang];
        dropdown.RefreshShownValue();
    }
}
