namespace Range.Game;

/// <summary>
/// Prefixes of the level's running score labels and of the end panels' three score lines. The English
/// running earnings label shows the bare number, and the English end-panel earnings line has no "$".
/// </summary>
public static class ScoreTexts
{
    /// <summary>Running earnings label (English: none, the number alone).</summary>
    public static readonly LocalText HudEarnings = new("", "Gnhando: $", "Ingresos: $", "Total produktif: $");
    /// <summary>
    /// Caption before a bare earnings number: only English needs one, the other languages' earnings label
    /// carries its own prefix.
    /// </summary>
    public static readonly LocalText EarningsCaption = new("EARNINGS  $", "", "", "");
    /// <summary>Running score-figure label.</summary>
    public static readonly LocalText HudScore = new("Score: ", "pontuações: ", "Puntuaciones: ", "skor: ");

    /// <summary>End panel, first line: the level points.</summary>
    public static readonly LocalText EndLevelPoints = new("Your Score: ", "Sua pontuação: ", "Tu puntuación: ", "Nilai Anda: ");
    /// <summary>End panel, second line: the earnings.</summary>
    public static readonly LocalText EndEarnings = new("Total Earning: ", "Ganhando Total: $", "Ganancia Total: $", "Total produktif: $");
    /// <summary>End panel, third line: the score figure.</summary>
    public static readonly LocalText EndScore = new("Score: ", "Ponto: ", "Puntuación: ", "Skor: ");

    /// <summary>Every text of this table.</summary>
    public static IEnumerable<LocalText> All()
    {
        yield return HudEarnings;
        yield return EarningsCaption;
        yield return HudScore;
        yield return EndLevelPoints;
        yield return EndEarnings;
        yield return EndScore;
    }
}
