/*
 * Supplies the wording of the key-binding and accessibility panels and turns an input code into
 * the caption a player reads. Shown takes a mouse button's name from Buttons by its enum value, in
 * the language asked for; any other code goes to KeyCaption, whose captions are the same in every
 * language. KeyCaption computes keypad digits from their distance to Keypad0, so it relies on
 * those ten keys being consecutive. Both classes list their texts by hand in All, which GameGlyphs
 * reads to build the font's character set.
 */
using Range.Platform;

namespace Range.Game;

/// <summary>The texts of the key bindings: the actions, the mouse buttons and the panel's own words.</summary>
public static class ControlTexts
{
    /// <summary>
    /// Holds the same words as Title but is a separate entry, so a change to one does not reach the
    /// other.
    /// </summary>
    public static readonly LocalText ControlsButton = new("CONTROLS", "CONTROLES", "CONTROLES", "KONTROL");
    public static readonly LocalText Title = new("CONTROLS", "CONTROLES", "CONTROLES", "KONTROL");
    /// <summary>
    /// The ellipsis is three plain full stops and not the single character U+2026, so it needs no
    /// glyph beyond ASCII.
    /// </summary>
    public static readonly LocalText PressAKey = new("PRESS A KEY...", "APERTE UMA TECLA...", "PULSA UNA TECLA...", "TEKAN TOMBOL...");
    /// <summary>
    /// The sentence names the colour that marks a clash, so it has to change in all four languages
    /// if that colour does.
    /// </summary>
    public static readonly LocalText ConflictHint = new("In red: two actions on one key or button", "Em vermelho: duas ações na mesma tecla ou botão",
        "En rojo: dos acciones en la misma tecla o botón", "Merah: dua aksi pada tombol yang sama");
    /// <summary>
    /// Names Escape as the cancelling key in words; the text is fixed and does not follow a change
    /// of that key.
    /// </summary>
    public static readonly LocalText BindHint = new("Click an action, then press its new key or mouse button (Escape cancels)",
        "Clique numa ação e aperte a nova tecla ou botão do mouse (Esc cancela)",
        "Haz clic en una acción y pulsa su nueva tecla o botón del ratón (Esc cancela)",
        "Klik sebuah aksi, lalu tekan tombol keyboard atau mouse barunya (Esc membatalkan)");
    public static readonly LocalText Reset = new("RESET TO DEFAULTS", "RESTAURAR PADRÃO", "RESTABLECER", "SETEL ULANG");

    /// <summary>The actions' names, in the order of <see cref="GameAction"/>.</summary>
    public static readonly LocalText[] Actions =
    {
        new("FIRE", "ATIRAR", "DISPARAR", "TEMBAK"),
        new("AIM DOWN THE SIGHTS", "MIRAR", "APUNTAR", "MEMBIDIK"),
        new("RELOAD", "RECARREGAR", "RECARGAR", "ISI ULANG"),
        new("PAUSE", "PAUSAR", "PAUSA", "JEDA"),
        new("SCREENSHOT", "CAPTURA DE TELA", "CAPTURA DE PANTALLA", "TANGKAPAN LAYAR"),
        new("FULL SCREEN", "TELA CHEIA", "PANTALLA COMPLETA", "LAYAR PENUH"),
        new("DEBUG VIEW", "VISTA DE DEPURAÇÃO", "VISTA DE DEPURACIÓN", "TAMPILAN DEBUG"),
        new("REPLAY: PAUSE", "REPLAY: PAUSAR", "REPETICIÓN: PAUSA", "TAYANGAN ULANG: JEDA"),
        new("REPLAY: SLOWER", "REPLAY: MAIS LENTO", "REPETICIÓN: MÁS LENTO", "TAYANGAN ULANG: LAMBAT"),
        new("REPLAY: FASTER", "REPLAY: MAIS RÁPIDO", "REPETICIÓN: MÁS RÁPIDO", "TAYANGAN ULANG: CEPAT"),
        new("REPLAY: BACK", "REPLAY: VOLTAR", "REPETICIÓN: ATRÁS", "TAYANGAN ULANG: MUNDUR"),
        new("REPLAY: FORWARD", "REPLAY: AVANÇAR", "REPETICIÓN: ADELANTE", "TAYANGAN ULANG: MAJU"),
    };

    /// <summary>The mouse buttons' names, in the order of <see cref="PointerButton"/>.</summary>
    public static readonly LocalText[] Buttons =
    {
        new("LEFT BUTTON", "BOTÃO ESQUERDO", "BOTÓN IZQUIERDO", "TOMBOL KIRI"),
        new("RIGHT BUTTON", "BOTÃO DIREITO", "BOTÓN DERECHO", "TOMBOL KANAN"),
        new("MIDDLE BUTTON", "BOTÃO DO MEIO", "BOTÓN CENTRAL", "TOMBOL TENGAH"),
    };

    /// <summary>What a binding reads as on screen: a mouse button's name, or the key's own ("R", "F12", "Escape").</summary>
    public static string Shown(InputCode code, int language) => code.Button is { } b ? Buttons[(int)b][language] : KeyCaption(code);

    /// <summary>A key as its button shows it: the mark on the key for the punctuation keys, "Num 7" for the keypad's.</summary>
    private static string KeyCaption(InputCode code) => code.Key switch
    {
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (code.Key - Key.Keypad0)),
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        _ => code.Name,
    };

    /// <summary>Every text above, for the font and the language checks.</summary>
    public static IEnumerable<LocalText> All()
    {
        // KeyCaption's own literals are not listed: "Page Up", "Num +" and the punctuation marks
        // are all printable ASCII, which GameGlyphs.Collect adds by itself. A literal outside
        // ASCII and Latin-1 would have to be yielded here too.
        yield return ControlsButton; yield return Title; yield return PressAKey; yield return ConflictHint; yield return BindHint; yield return Reset;
        // No null test is needed, as the array's element type does not allow null. Each entry's
        // index is the number of its GameAction, so a new action's name belongs at the matching
        // place and not simply at the end.
        foreach (var t in Actions) yield return t;
        // Shown indexes this array directly with the button's number, so a PointerButton value
        // past the last entry would throw there. Add the name together with the enum value.
        foreach (var t in Buttons) yield return t;
    }
}

/// <summary>The texts of the accessibility settings.</summary>
public static class AccessTexts
{
    /// <summary>
    /// Again a pair of equal texts, one for the button and one for the title, to be edited
    /// separately.
    /// </summary>
    public static readonly LocalText Button = new("ACCESSIBILITY", "ACESSIBILIDADE", "ACCESIBILIDAD", "AKSESIBILITAS");
    public static readonly LocalText Title = new("ACCESSIBILITY", "ACESSIBILIDADE", "ACCESIBILIDAD", "AKSESIBILITAS");
    public static readonly LocalText Palette = new("COLOURS", "CORES", "COLORES", "WARNA");
    public static readonly LocalText Outline = new("CROSSHAIR OUTLINE", "CONTORNO DA MIRA", "CONTORNO DE LA MIRA", "GARIS TEPI BIDIKAN");
    public static readonly LocalText Scale = new("INTERFACE SCALE", "ESCALA DA INTERFACE", "ESCALA DE LA INTERFAZ", "SKALA ANTARMUKA");
    /// <summary>
    /// Names four samples in a set order, rings, penalty, low ammunition, crosshair, and each
    /// translation keeps it. Reorder all four languages together.
    /// </summary>
    public static readonly LocalText Preview = new("Rings, penalty, low ammunition, crosshair:", "Anéis, penalidade, pouca munição, mira:",
        "Anillos, penalización, poca munición, mira:", "Cincin, penalti, amunisi menipis, bidikan:");

    /// <summary>The palettes' names, in the order of <see cref="ColourPalettes.All"/>.</summary>
    public static readonly IReadOnlyList<LocalText?> PaletteNames = new LocalText?[]
    {
        new("Standard", "Padrão", "Estándar", "Standar"),
        new("Red-green safe", "Seguro para vermelho-verde", "Apto para rojo-verde", "Aman untuk merah-hijau"),
        new("Blue-yellow safe", "Seguro para azul-amarelo", "Apto para azul-amarillo", "Aman untuk biru-kuning"),
    };

    /// <summary>Every text above, for the font and the language checks.</summary>
    public static IEnumerable<LocalText> All()
    {
        // Listed by hand, unlike ExtraTexts, which finds its fields by reflection: a new caption
        // must be added to this line or its characters may be missing from the font's set.
        yield return Button; yield return Title; yield return Palette; yield return Outline; yield return Scale; yield return Preview;
        // PaletteNames may hold null by its type, for a place without a name of its own; such
        // places are skipped and the rest keep their index.
        foreach (var t in PaletteNames) if (t != null) yield return t;
    }
}
