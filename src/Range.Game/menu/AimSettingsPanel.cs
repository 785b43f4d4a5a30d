using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The aim settings: the sensitivity with the distance of mouse travel it takes per full turn, that
/// distance typed in, the mouse's DPI, another game's sensitivity matched, the sights' rule, inverted
/// vertical aim and the field of view in both directions. A slider, list or switch is stored as it moves;
/// a typed figure when the field lets go of it (Enter, a click or Tab elsewhere, the panel closing), and
/// only when it is in reach: anything else stores nothing, the field goes back to the figure in force and
/// the message line says what the field takes. The labels follow the stored values, whoever changed them.
/// </summary>
public sealed class AimSettingsPanel : Behaviour
{
    public Slider? SensitivitySlider;
    public TextLabel? SensitivityValue;
    /// <summary>"36.58 cm / 360° · 14.40 in".</summary>
    public TextLabel? TurnDistance;
    public InputField? CmField;
    public InputField? DpiField;
    public Dropdown? MatchFrom;
    public InputField? TheirSensitivity;
    public InputField? TheirDpi;
    public InputField? CustomDegrees;
    public Button? MatchButton;
    public TextLabel? MatchResult;
    public Dropdown? AdsRuleDropdown;
    public Toggle? InvertToggle;
    /// <summary>"75° vertical · 107° horizontal".</summary>
    public TextLabel? FieldOfViewFigures;
    /// <summary>Where Escape or OK goes back to (the settings panel).</summary>
    public SceneObject? ReturnTo;

    /// <summary>Closes the panel and shows the one it came from.</summary>
    public void Close()
    {
        // A figure still being typed is the player's last word: it is taken (or refused) before the panel goes.
        if (CmField?.IsFocused == true || DpiField?.IsFocused == true) Host.Interface.Focus(null);
        Owner.SetActive(false);
        ReturnTo?.SetActive(true);
    }

    private float _shownSensitivity = float.NaN;
    private int _shownDpi = -1, _shownLanguage = -1;
    private float _shownFov = float.NaN, _shownAspect = float.NaN;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SensitivitySlider?.OnValueChanged(v => Prefs.SetFloat(Aim.SensitivityKey, MathF.Round(v, 3)));
        CmField?.OnEndEdit(CommitCm);
        DpiField?.OnEndEdit(CommitDpi);
        MatchButton?.OnClick(MatchNow);
        MatchFrom?.SetValueWithoutNotify(StoredMatchIndex());
        MatchFrom?.OnValueChanged(i =>
        {
            StoredKeys.MatchFrom.Set(Prefs, i >= 0 && i < SensitivityMatch.Games.Length ? SensitivityMatch.Games[i].Name : SensitivityMatch.Custom);
            ShowCustomRow();
            // What the last MATCH found was for the game chosen before.
            if (MatchResult != null) MatchResult.Text = "";
        });
        AdsRuleDropdown?.SetValueWithoutNotify((int)Aim.AdsRuleOf(Prefs));
        AdsRuleDropdown?.OnValueChanged(i => { if (i >= 0 && i < Aim.AdsRuleNames.Length) Prefs.SetString(Aim.AdsRuleKey, Aim.AdsRuleNames[i]); });
        InvertToggle?.SetIsOnWithoutNotify(Aim.Inverted(Prefs));
        InvertToggle?.OnValueChanged(on => Prefs.SetInt(Aim.InvertKey, on ? 1 : 0));
        if (TheirDpi != null) TheirDpi.Text = Aim.Dpi(Prefs).ToString(CultureInfo.InvariantCulture);
        float custom = StoredKeys.MatchCustomDegPerCount.Get(Prefs, 0f);
        if (CustomDegrees != null && custom > 0) CustomDegrees.Text = custom.ToString("0.######", CultureInfo.InvariantCulture);
        ShowCustomRow();
        Refresh(force: true);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Input.WentDown(Key.Escape) && !Dropdown.AnyOpen(Host) && !Host.Interface.TookKey(Key.Escape)) { Close(); return; }
        Refresh(force: false);
    }

    private int StoredMatchIndex()
    {
        string from = StoredKeys.MatchFrom.Get(Prefs, SensitivityMatch.Games[0].Name);
        for (int i = 0; i < SensitivityMatch.Games.Length; i++)
            if (SensitivityMatch.Games[i].Name == from) return i;
        return from == SensitivityMatch.Custom ? SensitivityMatch.Games.Length : 0;
    }

    private bool CustomChosen => MatchFrom != null && MatchFrom.Value >= SensitivityMatch.Games.Length;

    private void ShowCustomRow() => CustomDegrees?.Owner.Parent?.SetActive(CustomChosen);

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text.Trim().Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static bool TryDpi(string text, out int dpi) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out dpi) && dpi >= Aim.MinDpi && dpi <= Aim.MaxDpi;

    // Typed figures. Left empty, a field keeps the figure in force (its placeholder shows it again). A
    // distance or DPI out of reach is refused, never stored as the nearest one in reach: the field would
    // show one figure while another is in force.
    private void CommitCm(string text)
    {
        int dpi = Aim.Dpi(Prefs);
        if (text.Trim().Length > 0)
        {
            if (TryNumber(text, out double cm) && Aim.SensitivityForCm(cm, dpi) is float s) { Prefs.SetFloat(Aim.SensitivityKey, s); Taken(); }
            else
            {
                // The reach, in hundredths inside it.
                double shortest = Math.Ceiling(Aim.CmPer360(Aim.MaxSensitivity, dpi) * 100) / 100;
                double longest = Math.Floor(Aim.CmPer360(Aim.MinSensitivity, dpi) * 100) / 100;
                Refused(AimTexts.CmPer360, shortest, longest);
            }
        }
        Refresh(force: true);
    }

    private void CommitDpi(string text)
    {
        if (text.Trim().Length > 0)
        {
            if (TryDpi(text, out int dpi)) { Prefs.SetInt(Aim.DpiKey, dpi); Taken(); }
            else Refused(AimTexts.MouseDpi, Aim.MinDpi, Aim.MaxDpi);
        }
        Refresh(force: true);
    }

    // Whether the message line holds a typed figure's refusal (which a figure taken then clears).
    private bool _refusalShown;

    private void Taken()
    {
        if (!_refusalShown || MatchResult == null) return;
        MatchResult.Text = "";
        _refusalShown = false;
    }

    private void Refused(LocalText caption, double lowest, double highest)
    {
        if (MatchResult == null || !LanguageIndex.TryRead(Prefs, out int lang)) return;
        MatchResult.Text = string.Format(CultureInfo.InvariantCulture, AimTexts.TypeBetween[lang], caption[lang], lowest, highest);
        MatchResult.Colour = Theme.Danger;
        _refusalShown = true;
    }

    /// <summary>Sets the sensitivity for the same cm/360 as the chosen game's sensitivity at its DPI.</summary>
    public void MatchNow()
    {
        int ourDpi = Aim.Dpi(Prefs);
        double perCount;
        if (CustomChosen)
        {
            if (CustomDegrees == null || !TryNumber(CustomDegrees.Text, out perCount) || perCount <= 0) { Say(null); return; }
            StoredKeys.MatchCustomDegPerCount.Set(Prefs, (float)perCount);
        }
        else perCount = SensitivityMatch.Games[Math.Clamp(MatchFrom?.Value ?? 0, 0, SensitivityMatch.Games.Length - 1)].DegreesPerCount;
        int theirDpi = ourDpi;
        if (TheirDpi != null && TheirDpi.Text.Trim().Length > 0 && !TryDpi(TheirDpi.Text, out theirDpi)) { Say(null); return; }
        if (TheirSensitivity == null || !TryNumber(TheirSensitivity.Text, out double theirs)) { Say(null); return; }
        var s = SensitivityMatch.Convert(perCount, theirs, theirDpi, ourDpi);
        if (s is float v)
        {
            Prefs.SetFloat(Aim.SensitivityKey, v);
            int game = MatchFrom?.Value ?? 0;
            StoredKeys.MatchFrom.Set(Prefs, CustomChosen ? SensitivityMatch.Custom : SensitivityMatch.Games[Math.Clamp(game, 0, SensitivityMatch.Games.Length - 1)].Name);
        }
        Say(s);
    }

    private void Say(float? matched)
    {
        if (MatchResult == null || !LanguageIndex.TryRead(Prefs, out int lang)) return;
        MatchResult.Text = matched is float s
            ? AimTexts.Matched[lang] + CmText(s, Aim.Dpi(Prefs), lang)
            : AimTexts.OutOfReach[lang];
        MatchResult.Colour = matched != null ? Theme.Success : Theme.Danger;
        _refusalShown = false;
    }

    /// <summary>"36.58 cm / 360° · 14.40 in" in a language.</summary>
    public static string CmText(float sensitivity, int dpi, int language) => string.Create(CultureInfo.InvariantCulture,
        $"{Aim.CmPer360(sensitivity, dpi):0.00} cm / 360° · {Aim.InchesPer360(sensitivity, dpi):0.00} {AimTexts.Inches[language]}");

    private static void Show(InputField? field, string figure)
    {
        if (field == null || field.IsFocused) return;
        field.Text = "";
        if (field.Placeholder != null) field.Placeholder.Text = figure;
    }

    private void Refresh(bool force)
    {
        float s = Aim.Sensitivity(Prefs);
        int dpi = Aim.Dpi(Prefs);
        int lang = LanguageIndex.Read(Prefs);
        float fov = PlayerSettings.FieldOfView(Prefs);
        var size = Input.WindowSize;
        float aspect = size.X / MathF.Max(1, size.Y);
        if (!force && s == _shownSensitivity && dpi == _shownDpi && lang == _shownLanguage && fov == _shownFov && aspect == _shownAspect) return;
        bool sensChanged = s != _shownSensitivity || dpi != _shownDpi;
        (_shownSensitivity, _shownDpi, _shownLanguage, _shownFov, _shownAspect) = (s, dpi, lang, fov, aspect);
        if (!LanguageIndex.IsValid(lang)) lang = LanguageIndex.English;
        SensitivitySlider?.SetWithoutNotify(s);
        if (SensitivityValue != null) SensitivityValue.Text = s.ToString("0.000", CultureInfo.InvariantCulture);
        if (TurnDistance != null) TurnDistance.Text = CmText(s, dpi, lang);
        // The fields show the stored figures as their placeholder, so typing starts afresh; a field being
        // typed into keeps the player's own text until it lets go of it.
        if (sensChanged || force)
        {
            Show(CmField, Aim.CmPer360(s, dpi).ToString("0.##", CultureInfo.InvariantCulture));
            Show(DpiField, dpi.ToString(CultureInfo.InvariantCulture));
        }
        if (FieldOfViewFigures != null)
            FieldOfViewFigures.Text = string.Create(CultureInfo.InvariantCulture,
                $"{fov:0}° {AimTexts.Vertical[lang]} · {Aim.HorizontalFov(fov, aspect):0}° {AimTexts.Horizontal[lang]}");
    }
}

/// <summary>Keeps a label beside a sensitivity slider at the stored sensitivity's cm/360 and inches, and the slider at the stored value.</summary>
public sealed class TurnDistanceLabel : Behaviour
{
    public TextLabel? Label;
    public Slider? Slider;
    private float _s = float.NaN;
    private int _dpi = -1, _lang = -2;

    /// <inheritdoc/>
    protected override void Tick()
    {
        float s = Aim.Sensitivity(Prefs);
        int dpi = Aim.Dpi(Prefs), lang = LanguageIndex.Read(Prefs);
        if (Label == null || (s == _s && dpi == _dpi && lang == _lang)) return;
        if (s != _s && !float.IsNaN(_s)) Slider?.SetWithoutNotify(s);
        (_s, _dpi, _lang) = (s, dpi, lang);
        Label.Text = AimSettingsPanel.CmText(s, dpi, LanguageIndex.IsValid(lang) ? lang : LanguageIndex.English);
    }
}
