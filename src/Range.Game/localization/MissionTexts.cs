/*
 * Holds the wording of the level briefings in four languages and joins it to the level table. The
 * static texts are the building blocks; Levels turns each entry of Range.Game.Levels.All into a
 * Briefing on first use and keeps the result. TryGet finds a briefing by level number for
 * MissionDescription, which shows its Title and the body that Description joins from the level's
 * first line and the shared second and third lines. All gathers these texts together with the
 * panel captions.
 */
namespace Range.Game;

/// <summary>A level's briefing: its title and first line, with the two lines every level shares.</summary>
public sealed record Briefing(int LevelNo, string LevelName, LocalText Title, LocalText FirstLine, bool Bonus)
{
    /// <summary>The third line: bonus levels have their own.</summary>
    public LocalText ThirdLine => Bonus ? MissionTexts.BonusThirdLine : MissionTexts.ThirdLine;

    /// <summary>The three bullet lines, one empty line between each, no line feed at the end.</summary>
    public string Description(int language) =>
        FirstLine[language] + "\n\n" + MissionTexts.SecondLine[language] + "\n\n" + ThirdLine[language];
}

/// <summary>The texts of the level scenes: the briefing of each level and the fixed captions of the level's panels.</summary>
public static class MissionTexts
{
    // Lines two and three: the same for every level (the bonus levels share another third line).
    public static readonly LocalText SecondLine = new("• Limited bullets and time.", "• balas e tempo limitado.", "• balas y tiempo limitado.", "• peluru terbatas dan waktu.");
    /// <summary>
    /// Bullets are part of the texts, since Description adds only the blank lines. With
    /// FiveTargetsLine in English, a level that is not a bonus reads "• Shoot five targets to get
    /// required C.score.", blank line, "• Limited bullets and time.", blank line, then this line.
    /// </summary>
    public static readonly LocalText ThirdLine = new("• Collect maximum total score to unlock new weapons", "• Colete pontuação total máxima para desbloquear novas armas", "• Recoger puntuación total máxima para desbloquear nuevas armas", "• Kumpulkan skor total maksimal untuk membuka senjata baru");
    /// <summary>
    /// Chosen by the briefing's Bonus flag; the wording differs from ThirdLine in leaving out
    /// "total".
    /// </summary>
    public static readonly LocalText BonusThirdLine = new("• Collect maximum score to unlock new weapons", "• Colete pontuação máxima para desbloquear novas armas", "• Recoger la máxima puntuación para desbloquear nuevas armas", "• Kumpulkan skor maksimal untuk membuka senjata baru");

    // Titles.
    public static readonly LocalText EasyTargetTitle = new("Easy Target Shooting", "Tiro fácil do alvo", "Toma fácil Target", "Mudah Target Shooting");
    /// <summary>
    /// Arguments are positional: English, Portuguese, Spanish, Indonesian. Two swapped strings
    /// still compile and show up in the wrong language. Titles carry no bullet because they go to a
    /// label of their own.
    /// </summary>
    public static readonly LocalText BulleyeTitle = new("Bulleye Shooting", "Tiro na mosca", "Tiro a la diana", "Menembak Pusat Sasaran");
    public static readonly LocalText BottleTitle = new("Bottle Aim Shooting", "Tiro nas garrafas", "Tiro a las botellas", "Menembak Botol");
    public static readonly LocalText SingleTargetTitle = new("Single Target Shooting", "Tiro em alvo único", "Tiro a un solo blanco", "Menembak Sasaran Tunggal");
    public static readonly LocalText FastTargetTitle = new("Fast Target Shooting", "Tiro rápido ao alvo", "Tiro rápido al blanco", "Menembak Sasaran Cepat");
    /// <summary>
    /// Using this title does not make a level a bonus level; the third line follows the level's
    /// IsBonus value, so the two must be kept in step in the level table.
    /// </summary>
    public static readonly LocalText BonusTitle = new("Bonus Level", "Nível Bonus", "Nivel de bonificación", "bonus Tingkat");
    public static readonly LocalText AimingExpertTitle = new("Aiming Expert", "Especialista em mira", "Experto en puntería", "Ahli Membidik");
    public static readonly LocalText BullseyeExpertTitle = new("Bullseye Expert", "Mestre do tiro na mosca", "Experto en diana", "Ahli Pusat Sasaran");
    public static readonly LocalText ShootingExpertTitle = new("Shooting Expert", "Especialista em tiro", "Experto en tiro", "Ahli Menembak");
    public static readonly LocalText ExactShootingTitle = new("Exact Shooting", "Tiro preciso", "Tiro preciso", "Tembakan Tepat");
    public static readonly LocalText ExtremeTitle = new("Extreme High Level", "Nível extremo", "Nivel extremo", "Tingkat Ekstrem");
    public static readonly LocalText MoveAroundTitle = new("Move Around", "Alvos em movimento", "Blancos en movimiento", "Sasaran Bergerak");

    // First briefing lines.
    public static readonly LocalText FiveTargetsLine = new("• Shoot five targets to get required C.score.", "• Dispare cinco metas para se necessária C.score.", "• Tome cinco objetivos para conseguir C.score requiere.", "• Tembak lima sasaran untuk mendapatkan diperlukan C.score.");
    /// <summary>
    /// Names completing the level as the goal and mentions no C.score, as do the three last lines
    /// of this group.
    /// </summary>
    public static readonly LocalText BonusLine = new("• Shoot multiple objects to complete this bonus level.", "• Dispare vários objetos para completar esse nível de bônus.", "• Tome varios objetos para completar este nivel de bonificación.", "• Tembak beberapa objek untuk menyelesaikan level bonus ini.");
    /// <summary>
    /// "C.score" stays untranslated in all four languages, here and in the other lines that name
    /// it.
    /// </summary>
    public static readonly LocalText BulleyeLine = new("• Shoot Middle of the Bulleye to get required C.score.", "• Dispare no centro do alvo para conseguir o C.score necessário.", "• Dispare al centro de la diana para conseguir el C.score requerido.", "• Tembak bagian tengah sasaran untuk mendapatkan C.score yang diperlukan.");
    /// <summary>
    /// The count is plain wording, written out in each language (seven, sete, siete, tujuh). If a
    /// level using this line changes its number of bottles, all four strings need editing.
    /// </summary>
    public static readonly LocalText SevenBottlesLine = new("• Shoot Seven Bottles to get required C.score.", "• Dispare em sete garrafas para conseguir o C.score necessário.", "• Dispare a siete botellas para conseguir el C.score requerido.", "• Tembak tujuh botol untuk mendapatkan C.score yang diperlukan.");
    public static readonly LocalText MostTargetsLine = new("• Shoot Maximum No. of Targets to get required C.score.", "• Dispare no maior número possível de alvos para conseguir o C.score necessário.", "• Dispare al mayor número posible de blancos para conseguir el C.score requerido.", "• Tembak sasaran sebanyak mungkin untuk mendapatkan C.score yang diperlukan.");
    public static readonly LocalText MovingBulleyeLine = new("• Shoot middle of moving bulleye to get required C.score.", "• Dispare no centro do alvo em movimento para conseguir o C.score necessário.", "• Dispare al centro de la diana en movimiento para conseguir el C.score requerido.", "• Tembak bagian tengah sasaran yang bergerak untuk mendapatkan C.score yang diperlukan.");
    public static readonly LocalText MovingBulleyeBottlesLine = new("• Shoot middle of moving bulleye and given bottles as bonus to get required C.score.", "• Dispare no centro do alvo em movimento e nas garrafas de bônus para conseguir o C.score necessário.", "• Dispare al centro de la diana en movimiento y a las botellas de bonificación para conseguir el C.score requerido.", "• Tembak bagian tengah sasaran yang bergerak dan botol bonus untuk mendapatkan C.score yang diperlukan.");
    /// <summary>
    /// Unlike the line above, this one asks for the bottles within the given time instead of
    /// calling them a bonus.
    /// </summary>
    public static readonly LocalText MovingBulleyesInTimeLine = new("• Shoot moving bulleyes and given bottles in given time to get required C.score.", "• Dispare nos alvos em movimento e nas garrafas dentro do tempo para conseguir o C.score necessário.", "• Dispare a las dianas en movimiento y a las botellas dentro del tiempo para conseguir el C.score requerido.", "• Tembak sasaran yang bergerak dan botol dalam waktu yang ada untuk mendapatkan C.score yang diperlukan.");
    public static readonly LocalText HeadshotsLine = new("• Shoot exact point (Headshots) to complete the level.", "• Dispare no ponto exato (tiros na cabeça) para completar o nível.", "• Dispare al punto exacto (tiros a la cabeza) para completar el nivel.", "• Tembak titik yang tepat (tembakan kepala) untuk menyelesaikan level.");
    public static readonly LocalText ExactPointLine = new("• Shoot exact point to complete the level.", "• Dispare no ponto exato para completar o nível.", "• Dispare al punto exacto para completar el nivel.", "• Tembak titik yang tepat untuk menyelesaikan level.");
    /// <summary>
    /// Same pattern as HeadshotsLine with a different target named; ExactPointLine is the variant
    /// without the headshot hint.
    /// </summary>
    public static readonly LocalText KidnaperLine = new("• Shoot kidnaper (Headshots) to complete the level.", "• Dispare no sequestrador (tiros na cabeça) para completar o nível.", "• Dispare al secuestrador (tiros a la cabeza) para completar el nivel.", "• Tembak penculik (tembakan kepala) untuk menyelesaikan level.");

    /// <summary>The briefing of each level, in strip order.</summary>
    public static IReadOnlyList<Briefing> Levels => Briefings.Value;
    /// <summary>
    /// Lazy delays reading the level table until Levels is first used, so initialising this class
    /// for a single text does not touch it. ToArray fixes the list at that moment; later changes to
    /// the table would not appear. The type name is qualified because plain Levels means the
    /// property inside this class.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Briefing>> Briefings = new(() =>
        Range.Game.Levels.All.Select(l => new Briefing(l.Number, l.Name, l.Title, l.FirstLine, l.IsBonus)).ToArray());

    /// <summary>The briefing of a level number (one of <see cref="Levels.All"/>); false for any other number.</summary>
    public static bool TryGet(int levelNo, out Briefing briefing)
    {
        // Searches by LevelNo, not by position, so numbers may have gaps or start anywhere. If two
        // entries shared a number, the first would win.
        for (int i = 0; i < Levels.Count; i++)
        {
            if (Levels[i].LevelNo != levelNo) continue;
            briefing = Levels[i];
            return true;
        }
        // The null is hidden from the compiler's null checks, so callers must test the result
        // before using the briefing, as MissionDescription does.
        briefing = null!;
        return false;
    }

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All()
    {
        // The shared lines are yielded once here because they belong to no single Briefing;
        // yielding them inside the loop would repeat them for each level.
        yield return SecondLine;
        yield return ThirdLine;
        yield return BonusThirdLine;
        // Titles and first lines are reached through the levels, so a text enters the sequence
        // when a level uses it, and one used by two levels comes out twice. With n levels the
        // sequence has 3 + 2n + 23 entries.
        foreach (var b in Levels)
        {
            yield return b.Title;
            yield return b.FirstLine;
        }
        // The captions live in MissionDescription, so a new row there is included automatically.
        // Repeated wordings such as "MENU" are not merged; a caller that needs distinct texts must
        // filter them.
        foreach (var c in MissionDescription.Captions) yield return c.Text;
    }
}
