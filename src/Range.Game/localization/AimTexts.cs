/*
 * Holds the aim settings' wording as fixed four-language entries, with no logic beyond listing
 * them. Screens take single entries or look a sight rule up by its position in AdsRuleNames, while
 * GameGlyphs walks All to learn which characters the font needs. All is written out by hand, so a
 * new field has to be added there as well.
 */
namespace Range.Game;

/// <summary>The texts of the aim settings: mouse, matching another game, the sights, the view.</summary>
public static class AimTexts
{
    /// <summary>
    /// The arguments are positional: English, Portuguese, Spanish, Indonesian. A swapped pair
    /// compiles and shows the wrong language.
    /// </summary>
    public static readonly LocalText AimButton = new("AIM", "MIRA", "PUNTERÍA", "BIDIK");
    public static readonly LocalText Title = new("AIM AND MOUSE", "MIRA E MOUSE", "PUNTERÍA Y RATÓN", "BIDIKAN DAN MOUSE");
    public static readonly LocalText MouseDpi = new("MOUSE DPI", "DPI DO MOUSE", "DPI DEL RATÓN", "DPI MOUSE");
    /// <summary>
    /// The degree sign, U+00B0, lies in the Latin-1 range that GameGlyphs.Collect adds whatever the
    /// texts hold.
    /// </summary>
    public static readonly LocalText CmPer360 = new("CM PER 360°", "CM POR 360°", "CM POR 360°", "CM PER 360°");
    public static readonly LocalText MatchFrom = new("MATCH FROM", "IGUALAR A", "IGUALAR CON", "SAMAKAN DENGAN");
    /// <summary>
    /// "Its" here and "there" in the next entry point back to the game named under MATCH FROM, so
    /// translate the three together.
    /// </summary>
    public static readonly LocalText TheirSensitivity = new("ITS SENSITIVITY", "SENSIBILIDADE DELE", "SU SENSIBILIDAD", "SENSITIVITASNYA");
    public static readonly LocalText TheirDpi = new("DPI THERE", "DPI LÁ", "DPI ALLÍ", "DPI DI SANA");
    public static readonly LocalText DegreesPerCount = new("DEGREES PER COUNT", "GRAUS POR CONTAGEM", "GRADOS POR CUENTA", "DERAJAT PER HITUNGAN");
    public static readonly LocalText Match = new("MATCH", "IGUALAR", "IGUALAR", "SAMAKAN");
    public static readonly LocalText Custom = new("Custom degrees per count", "Graus por contagem à escolha", "Grados por cuenta a medida", "Derajat per hitungan sendiri");
    public static readonly LocalText OutOfReach = new("Out of reach: check the figures", "Fora do alcance: confira os números", "Fuera de alcance: revisa las cifras", "Di luar jangkauan: periksa angkanya");
    /// <summary>
    /// The trailing space separates the caption from what follows it; trimming it would run the two
    /// together.
    /// </summary>
    public static readonly LocalText Matched = new("Matched: ", "Igualado: ", "Igualado: ", "Disamakan: ");
    /// <summary>A typed figure refused: {0} the field's caption, {1} and {2} the lowest and highest it takes.</summary>
    public static readonly LocalText TypeBetween = new("{0}: type a number from {1} to {2}", "{0}: digite um número de {1} a {2}",
        "{0}: escribe un número de {1} a {2}", "{0}: ketik angka dari {1} sampai {2}");
    public static readonly LocalText AtTheSights = new("AT THE SIGHTS", "NA MIRA", "AL APUNTAR", "SAAT MEMBIDIK");
    public static readonly LocalText InvertVertical = new("INVERT VERTICAL AIM", "INVERTER MIRA VERTICAL", "INVERTIR PUNTERÍA VERTICAL", "BALIK BIDIKAN VERTIKAL");
    public static readonly LocalText Vertical = new("vertical", "vertical", "vertical", "vertikal");
    public static readonly LocalText Horizontal = new("horizontal", "horizontal", "horizontal", "horizontal");
    /// <summary>
    /// The abbreviation of the unit of length, not the preposition "in"; the other languages
    /// shorten their word for inch.
    /// </summary>
    public static readonly LocalText Inches = new("in", "pol", "pulg", "inci");

    /// <summary>The sights' rules, in the order of <see cref="Range.Platform.AdsRule"/>.</summary>
    public static readonly IReadOnlyList<LocalText?> AdsRuleNames = new LocalText?[]
    {
        new("Monitor distance 0 %", "Distância do monitor 0 %", "Distancia de monitor 0 %", "Jarak monitor 0 %"),
        new("Monitor distance 75 %", "Distância do monitor 75 %", "Distancia de monitor 75 %", "Jarak monitor 75 %"),
        new("Monitor distance 100 %", "Distância do monitor 100 %", "Distancia de monitor 100 %", "Jarak monitor 100 %"),
        new("Same cm per 360°", "Mesmos cm por 360°", "Mismos cm por 360°", "Cm per 360° sama"),
    };

    /// <summary>Every text above, for the font and the language checks.</summary>
    public static IEnumerable<LocalText> All()
    {
        // The order has no effect on the glyphs, since GameGlyphs gathers code points into a
        // sorted set. A field left out here still shows on screen, but characters found only in it
        // would be missing from that set.
        yield return AimButton; yield return Title; yield return MouseDpi; yield return CmPer360; yield return MatchFrom;
        yield return TheirSensitivity; yield return TheirDpi; yield return DegreesPerCount; yield return Match; yield return Custom;
        yield return OutOfReach; yield return Matched; yield return TypeBetween; yield return AtTheSights; yield return InvertVertical;
        yield return Vertical; yield return Horizontal; yield return Inches;
        // The list's type allows null entries. They are dropped here because GameGlyphs calls
        // All() on each text it receives.
        foreach (var t in AdsRuleNames) if (t != null) yield return t;
    }
}
