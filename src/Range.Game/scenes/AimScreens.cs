/*
 * Builds three dialogs of the menu: aim, controls and accessibility. Each builder calls the
 * caller's modal function for a panel, makes the panel's "Dialog" child opaque and lays widgets
 * out in it. The widgets are then handed to a behaviour component added to the panel, which also
 * gets the settings panel as ReturnTo, and the OK button is wired to that component's Close. The
 * builders return the panel and keep no state here, so what happens after opening is up to the
 * behaviours. A last helper makes the turn distance label for sliders built elsewhere.
 */
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The menu's aim and controls panels, opened from the settings panel's AIM and CONTROLS buttons in its
/// place (so the menu's own Escape handling finds no settings panel open); OK and Escape go back to it.
/// </summary>
internal static class AimScreens
{
    /// <summary>Builds the panel (hidden) inside <paramref name="canvas"/>; <paramref name="modal"/> makes a shaded dialog of a size.</summary>
    public static SceneObject BuildAimPanel(SceneBuilder b, SceneObject settings, Func<string, Vector2, SceneObject> modal)
    {
        var panel = modal("AimPanel", new(1560, 900));
        Opaque(panel);
        // The modal function has to supply a child named "Dialog". The lookup is not checked here
        // or in Opaque, so another name ends in a null reference while the menu is being built.
        var d = panel.Child("Dialog")!;
        Ui.Label(b, d, "Aim_Title", AimTexts.Title, At.Top(0, 70).Sized(1000, 80), fontSize: 60, colour: Theme.Accent);
        // Centres of the two columns, measured from the middle of the dialog. At 620 wide the left
        // one covers -690 to -70 and the right one 70 to 690, which leaves 90 units to each edge
        // of the 1560 dialog. Caption and field pairs split a column the same way: 320 wide at
        // -150, then 300 wide at +160. Y grows downward.
        const float lx = -380, rx = 380;

        // Left: the sensitivity and what it means on the desk.
        Ui.Label(b, d, "Aim_Sensitivity", InterfaceTexts.Sensitivity, At.Center(lx, -270).Sized(620, 48), fontSize: 36, align: TextAlign.Left);
        // Shares the caption's rectangle exactly; the two stay apart because the caption is
        // aligned left and the figure right.
        var value = Ui.Label(b, d, "Aim_SensitivityValue", "1.000", At.Center(lx, -270).Sized(620, 48), fontSize: 36, colour: Theme.Accent, align: TextAlign.Right);
        var slider = Ui.Slider(b, d, "AimSensitivitySlider", At.Center(lx, -215).Sized(620, 40), min: 0.1f, max: 5f, value: 1f);
        var turn = Ui.Label(b, d, "Aim_TurnDistance", "", At.Center(lx, -160).Sized(620, 44), fontSize: 32, colour: Theme.Accent, align: TextAlign.Left);
        Ui.Label(b, d, "Aim_CmText", AimTexts.CmPer360, At.Center(lx - 150, -85).Sized(320, 48), fontSize: 32, align: TextAlign.Left);
        var cm = Ui.InputField(b, d, "AimCmField", "", At.Center(lx + 160, -85).Sized(300, 68), fontSize: 34, limit: 8);
        Ui.Label(b, d, "Aim_DpiText", AimTexts.MouseDpi, At.Center(lx - 150, 0).Sized(320, 48), fontSize: 32, align: TextAlign.Left);
        var dpi = Ui.InputField(b, d, "AimDpiField", "", At.Center(lx + 160, 0).Sized(300, 68), fontSize: 34, limit: 5);
        Ui.Label(b, d, "Aim_SightsText", AimTexts.AtTheSights, At.Center(lx, 85).Sized(620, 48), fontSize: 32, align: TextAlign.Left);
        var rule = Ui.Dropdown(b, d, "AimAdsRuleDropDown", AimTexts.AdsRuleNames.Select(t => t!.English), At.Center(lx, 145).Sized(620, 68), fontSize: 32);
        // Takes the same array, in the same order, as the options above, so option i and
        // translation i belong together. An entry of AdsRuleNames may not be null, since the line
        // above reads its English text.
        LocalizedOptions.Attach(rule, AimTexts.AdsRuleNames);
        var invert = Ui.Toggle(b, d, "AimInvertToggle", AimTexts.InvertVertical, At.Center(lx, 235).Sized(620, 72), labelName: "AimInvertLabel", fontSize: 32);

        // Right: another game's sensitivity, and the view.
        Ui.Label(b, d, "Aim_MatchText", AimTexts.MatchFrom, At.Center(rx, -270).Sized(620, 48), fontSize: 36, align: TextAlign.Left);
        // The games come first and Custom last, so the index of the custom option equals the
        // number of games. Code that reads the selected index depends on this order.
        var names = SensitivityMatch.Games.Select(g => g.Title).Append(AimTexts.Custom.English);
        var from = Ui.Dropdown(b, d, "AimMatchDropDown", names, At.Center(rx, -210).Sized(620, 68), fontSize: 32);
        // One entry per option, with null holding the place of each game title, which has no
        // LocalizedText here. With three games the array is null, null, null, Custom; without the
        // nulls the translation of Custom would land on the first game.
        LocalizedOptions.Attach(from, SensitivityMatch.Games.Select(_ => (LocalText?)null).Append(AimTexts.Custom).ToArray());
        Ui.Label(b, d, "Aim_TheirSensText", AimTexts.TheirSensitivity, At.Center(rx - 150, -125).Sized(320, 48), fontSize: 30, align: TextAlign.Left);
        var theirs = Ui.InputField(b, d, "AimTheirSensitivity", "2.0", At.Center(rx + 160, -125).Sized(300, 68), fontSize: 34, limit: 10);
        Ui.Label(b, d, "Aim_TheirDpiText", AimTexts.TheirDpi, At.Center(rx - 150, -45).Sized(320, 48), fontSize: 30, align: TextAlign.Left);
        var theirDpi = Ui.InputField(b, d, "AimTheirDpi", "800", At.Center(rx + 160, -45).Sized(300, 68), fontSize: 34, limit: 5);
        // The degrees caption and its field hang under one node, so they can be shown or hidden
        // together through the field's parent.
        var customRow = Ui.Node(b, d, "AimCustomRow");
        Ui.Label(b, customRow, "Aim_DegreesText", AimTexts.DegreesPerCount, At.Center(rx - 150, 35).Sized(320, 48), fontSize: 28, align: TextAlign.Left);
        var custom = Ui.InputField(b, customRow, "AimCustomDegrees", "0.022", At.Center(rx + 160, 35).Sized(300, 68), fontSize: 34, limit: 10);
        var match = Ui.Button(b, d, "AimMatchBtn", AimTexts.Match, At.Center(rx - 190, 120).Sized(240, 76), style: ButtonStyle.Secondary, fontSize: 34);
        var result = Ui.Label(b, d, "Aim_MatchResult", "", At.Center(rx + 160, 120).Sized(380, 76), fontSize: 26, colour: Theme.TextDim, align: TextAlign.Left);
        // The answer is a sentence in a box 380 wide, so it may run on to a second line; the box
        // is as tall as the button beside it.
        result.Wrap = true;
        Ui.Label(b, d, "Aim_FovText", ExtraTexts.FieldOfView, At.Center(rx, 205).Sized(620, 48), fontSize: 32, align: TextAlign.Left);
        var fov = Ui.Label(b, d, "Aim_FovFigures", "", At.Center(rx, 255).Sized(620, 48), fontSize: 32, colour: Theme.Accent, align: TextAlign.Left);

        var ok = Ui.Button(b, d, "AimOkBtn", "OK", At.BottomRight(-200, -96).Sized(280, 90), fontSize: 44);

        // The references are set in the initializer, before Add attaches the component, so it
        // never sits on the panel without its widgets.
        var behaviour = panel.Add(new AimSettingsPanel
        {
            ReturnTo = settings,
            SensitivitySlider = slider,
            SensitivityValue = value,
            TurnDistance = turn,
            CmField = cm,
            DpiField = dpi,
            MatchFrom = from,
            TheirSensitivity = theirs,
            TheirDpi = theirDpi,
            CustomDegrees = custom,
            MatchButton = match,
            MatchResult = result,
            AdsRuleDropdown = rule,
            InvertToggle = invert,
            FieldOfViewFigures = fov,
        });
        // Wired last because Close belongs to the behaviour, which needs the other widgets to
        // exist first.
        ok.OnClick(behaviour.Close);
        return panel;
    }

    /// <summary>Builds the controls panel (hidden): every action's binding, conflicts in red, a reset.</summary>
    public static SceneObject BuildControlsPanel(SceneBuilder b, SceneObject settings, Func<string, Vector2, SceneObject> modal)
    {
        var panel = modal("ControlsPanel", new(1560, 900));
        Opaque(panel);
        var d = panel.Child("Dialog")!;
        Ui.Label(b, d, "Controls_Title", ControlTexts.Title, At.Top(0, 70).Sized(1000, 80), fontSize: 60, colour: Theme.Accent);
        // Shares its index with Bindings.All and ControlTexts.Actions: button i, action i and
        // caption i are one row. A new action needs a caption at the same place, or the loop runs
        // past the end of the captions.
        var buttons = new Button?[Bindings.All.Length];
        for (int i = 0; i < Bindings.All.Length; i++)
        {
            var action = Bindings.All[i];
            // The first six actions fill the left column and the next six the right, 82 units
            // apart. Action 7 gives x = 380 and y = -250 + 1 * 82 = -168. There is room for
            // twelve: index 12 would fall on the row of index 6, and a seventh row would reach the
            // hint at y = 245.
            float x = i < 6 ? -380 : 380, y = -250 + (i % 6) * 82;
            var caption = Ui.Label(b, d, "Controls_" + action, ControlTexts.Actions[i], At.Center(x - 130, y).Sized(400, 48), fontSize: 30, align: TextAlign.Left);
            // The object is named by the action's stored key, so renaming a key also renames its
            // button. The caption starts as the default binding, whatever the player has chosen.
            buttons[i] = Ui.Button(b, d, Bindings.StoredKey(action), Bindings.Default(action).Name, At.Center(x + 215, y).Sized(260, 68), style: ButtonStyle.Secondary, fontSize: 30);
            // On a small window the longest action (TAYANGAN ULANG: MUNDUR) and the longest binding (BOTÓN
            // IZQUIERDO) keep room at the least text size: the caption reaches further left, the button further right.
            LeastRoom.On(caption.Owner, 12.5f, 0, Vector2.Zero, new(1, 0.5f));
            LeastRoom.On(buttons[i]!.Owner, 8.3f, 0, new(16, 0), new(0, 0.5f));
        }
        var hint = Ui.Label(b, d, "Controls_Hint", ControlTexts.BindHint, At.Center(0, 245).Sized(1400, 44), fontSize: 28, colour: Theme.TextDim);
        var conflict = Ui.Label(b, d, "Controls_Conflict", ControlTexts.ConflictHint, At.Center(0, 290).Sized(1400, 44), fontSize: 30, colour: Theme.Danger);
        var reset = Ui.Button(b, d, "ControlsResetBtn", ControlTexts.Reset, At.BottomLeft(260, -96).Sized(420, 90), style: ButtonStyle.Secondary, fontSize: 34);
        var ok = Ui.Button(b, d, "ControlsOkBtn", "OK", At.BottomRight(-200, -96).Sized(280, 90), fontSize: 44);
        var behaviour = panel.Add(new KeyBindingsPanel { BindButtons = buttons, ResetButton = reset, ConflictHint = conflict, ReturnTo = settings });
        ok.OnClick(behaviour.Close);
        return panel;
    }

    /// <summary>Builds the accessibility panel (hidden): colour palette with a preview, crosshair outline, interface scale.</summary>
    public static SceneObject BuildAccessibilityPanel(SceneBuilder b, SceneObject settings, Func<string, Vector2, SceneObject> modal)
    {
        var panel = modal("AccessibilityPanel", new(1200, 820));
        Opaque(panel);
        var d = panel.Child("Dialog")!;
        Ui.Label(b, d, "Access_Title", AccessTexts.Title, At.Top(0, 70).Sized(1000, 80), fontSize: 60, colour: Theme.Accent);
        Ui.Label(b, d, "Access_PaletteText", AccessTexts.Palette, At.Center(-270, -250).Sized(560, 48), fontSize: 34, align: TextAlign.Left);
        var palette = Ui.Dropdown(b, d, "AccessPaletteDropDown", AccessTexts.PaletteNames.Select(t => t!.English), At.Center(-270, -190).Sized(560, 68), fontSize: 32);
        LocalizedOptions.Attach(palette, AccessTexts.PaletteNames);
        Ui.Label(b, d, "Access_ScaleText", AccessTexts.Scale, At.Center(270, -250).Sized(480, 48), fontSize: 34, align: TextAlign.Left);
        var scaleValue = Ui.Label(b, d, "Access_ScaleValue", "100 %", At.Center(270, -250).Sized(480, 48), fontSize: 34, colour: Theme.Accent, align: TextAlign.Right);
        // Works in per cent while InterfaceScale works in factors: a bound of 1.0 becomes 100. A
        // value read from the slider must be divided by 100 to compare with InterfaceScale.Min and
        // Max.
        var scale = Ui.Slider(b, d, "AccessScaleSlider", At.Center(270, -190).Sized(480, 40), min: InterfaceScale.Min * 100, max: InterfaceScale.Max * 100, value: 100);
        // Steps of one whole per cent, to go with a caption such as "100 %".
        scale.WholeNumbers = true;
        var outline = Ui.Toggle(b, d, "AccessOutlineToggle", AccessTexts.Outline, At.Center(-270, -95).Sized(560, 72), labelName: "AccessOutlineLabel", fontSize: 32);

        // The preview on a dark strip: three rings, "-5", "[ 2 ]", a crosshair over a light patch.
        var preview = Ui.Panel(b, d, "AccessPreview", At.Center(0, 90).Sized(1060, 230), Theme.PanelDark, corner: 18);
        Ui.Label(b, preview, "Access_PreviewText", AccessTexts.Preview, At.Top(0, 36).Sized(1000, 44), fontSize: 28, align: TextAlign.Left);
        var rings = new Image?[3];
        // Largest first, because later siblings are drawn over earlier ones; in the other order
        // the 150 ring would cover the rest. A corner radius of half the side makes each square a
        // disc.
        float[] sizes = { 150, 100, 50 };
        for (int i = 0; i < 3; i++)
            rings[i] = Ui.Panel(b, preview, "AccessRing" + i, At.Center(-380, 25).Sized(sizes[i], sizes[i]), Colour.White, corner: sizes[i] / 2).Get<Image>();
        var penalty = Ui.Label(b, preview, "AccessPenalty", "-5", At.Center(-140, 25).Sized(160, 90), fontSize: 72);
        var ammo = Ui.Label(b, preview, "AccessAmmo", "[ 2 ]", At.Center(90, 25).Sized(220, 90), fontSize: 56);
        var patch = Ui.Panel(b, preview, "AccessCrosshairPatch", At.Center(370, 25).Sized(160, 150), new Colour(196, 186, 160), corner: 12);
        // Order of the marks: the dot at index 0, then the upper, lower, left and right lines.
        var marks = new List<Image?>();
        marks.Add(Ui.Panel(b, patch, "Dot", At.Center().Sized(8, 8), Colour.White, corner: 4).Get<Image>());
        // The first two offsets are the upright lines and the last two the level ones, which is
        // what i < 2 below relies on. The upper line, 26 long and centred at -30, runs from -43 to
        // -17 and so leaves a gap around the dot.
        Vector2[] offsets = { new(0, -30), new(0, 30), new(-30, 0), new(30, 0) };
        for (int i = 0; i < 4; i++)
            marks.Add(Ui.Panel(b, patch, "Line", At.Center(offsets[i]).Sized(i < 2 ? new(6, 26) : new(26, 6)), Colour.White, corner: 3).Get<Image>());

        var ok = Ui.Button(b, d, "AccessOkBtn", "OK", At.BottomRight(-200, -80).Sized(280, 90), fontSize: 44);
        var behaviour = panel.Add(new AccessibilityPanel
        {
            PaletteDropdown = palette,
            OutlineToggle = outline,
            ScaleSlider = scale,
            ScaleValue = scaleValue,
            Rings = rings,
            PenaltySample = penalty,
            AmmoSample = ammo,
            CrosshairMarks = marks.ToArray(),
            ReturnTo = settings,
        });
        ok.OnClick(behaviour.Close);
        return panel;
    }

    // Opaque: it takes the settings panel's place over the menu.
    private static void Opaque(SceneObject panel)
    {
        // WithAlpha returns a new colour, so the result has to be assigned back. A dialog without
        // a second gradient colour keeps null there.
        var img = panel.Child("Dialog")!.Get<Image>()!;
        img.Colour = img.Colour.WithAlpha(1f);
        img.GradientBottom = img.GradientBottom?.WithAlpha(1f);
    }

    /// <summary>Adds the cm/360 label beside a sensitivity slider's caption row.</summary>
    public static TextLabel TurnDistanceBeside(SceneBuilder b, SceneObject parent, string name, Place place, float fontSize, Slider? slider = null)
    {
        var label = Ui.Label(b, parent, name, "", place, fontSize: fontSize, colour: Theme.Accent, align: TextAlign.Right);
        // The component sits on the label's own object, so it lives and goes with the label. A
        // null slider is passed on as it is.
        label.Owner.Add(new TurnDistanceLabel { Label = label, Slider = slider });
        return label;
    }
}
