/*
 * Keeps the wording for run results, bests, records and the target sheet in four languages, as
 * shared read-only entries. Texts ending in a space are openings that take a tail, such as
 * NotSaved followed by a reason; the others are whole captions, words or sentences. Result turns a
 * run's outcome into one of the four Result words. All lists the entries by hand and wraps the
 * three symbols as texts that read alike in each language, so a new entry has to be added there
 * too, or the glyph set and the checks never see it.
 */
namespace Range.Game;

/// <summary>The player's record: stars and bests on the end panels, the records screen, the target sheet.</summary>
public static class HistoryTexts
{
    /// <summary>The star drawn for each star earned (and, dimmed, for each still to earn).</summary>
    public const string Star = "★";
    /// <summary>A star not won (the records table shows three, won or not).</summary>
    public const string NoStar = "☆";
    /// <summary>The mark on a recent run's replay button, the same in every language.</summary>
    public const string Play = "▶";

    /// <summary>
    /// The four strings go in the order of LanguageIndex: English 0, Portuguese 1, Spanish 2,
    /// Indonesian 3. Swapping two of them still compiles and shows the wrong language.
    /// </summary>
    public static readonly LocalText NewBest = new("NEW BEST", "NOVO RECORDE", "NUEVO RÉCORD", "REKOR BARU");
    public static readonly LocalText Points = new("POINTS", "PONTOS", "PUNTOS", "POIN");
    /// <summary>
    /// Not interchangeable with InterfaceTexts.Accuracy: the English matches, but Spanish is
    /// PRECISIÓN here and EXACTITUD there, and Indonesian is AKURASI here and KETEPATAN there.
    /// </summary>
    public static readonly LocalText Accuracy = new("ACCURACY", "PRECISÃO", "PRECISIÓN", "AKURASI");
    public static readonly LocalText Time = new("TIME", "TEMPO", "TIEMPO", "WAKTU");
    public static readonly LocalText Records = new("RECORDS", "RECORDES", "RÉCORDS", "CATATAN");
    /// <summary>
    /// The short form of TargetSheet. Portuguese and Spanish keep only the word for the target
    /// (ALVO, BLANCO), while Indonesian keeps the word for paper (KERTAS).
    /// </summary>
    public static readonly LocalText Sheet = new("SHEET", "ALVO", "BLANCO", "KERTAS");
    public static readonly LocalText Save = new("SAVE", "SALVAR", "GUARDAR", "SIMPAN");
    public static readonly LocalText Export = new("EXPORT", "EXPORTAR", "EXPORTAR", "EKSPOR");
    /// <summary>
    /// Kept apart from InterfaceTexts.Back, which reads COSTAS and ESPALDA in Portuguese and
    /// Spanish, so using one for the other changes what players see.
    /// </summary>
    public static readonly LocalText Back = new("BACK", "VOLTAR", "VOLVER", "KEMBALI");
    /// <summary>
    /// The trailing space is part of the text in all four languages, so a place can be appended
    /// directly; trimming it would join the two words.
    /// </summary>
    public static readonly LocalText SavedTo = new("Saved to ", "Salvo em ", "Guardado en ", "Disimpan di ");
    /// <summary>
    /// Ends in a colon and a space and expects a reason after it: with NoDataFolder the English
    /// line reads "Could not save: no data folder in this run".
    /// </summary>
    public static readonly LocalText NotSaved = new("Could not save: ", "Não foi possível salvar: ", "No se pudo guardar: ", "Tidak dapat menyimpan: ");
    // Why a save could not be made, after NotSaved.
    public static readonly LocalText NoDataFolder = new("no data folder in this run", "esta sessão não tem pasta de dados", "esta sesión no tiene carpeta de datos", "sesi ini tidak punya folder data");
    /// <summary>
    /// Starts in lower case and has no full stop, because it finishes a sentence that NotSaved
    /// begins.
    /// </summary>
    public static readonly LocalText ExportNameTaken = new("the name is taken by something else",
        "o nome já está ocupado por outra coisa",
        "el nombre ya lo ocupa otra cosa",
        "nama itu sudah dipakai hal lain");
    /// <summary>
    /// Written in the same lower-case style as the reasons above, so it also reads as the tail of a
    /// longer line and not as a caption.
    /// </summary>
    public static readonly LocalText NoWindow = new("nothing is drawn without a window", "nada é desenhado sem janela", "sin ventana no se dibuja nada", "tanpa jendela tidak ada yang digambar");
    public static readonly LocalText TargetSheet = new("TARGET SHEET", "FOLHA DE ALVO", "HOJA DE BLANCO", "KERTAS SASARAN");
    public static readonly LocalText Shots = new("SHOTS", "TIROS", "DISPAROS", "TEMBAKAN");
    public static readonly LocalText Hits = new("HITS", "ACERTOS", "ACIERTOS", "KENA");
    public static readonly LocalText Misses = new("MISSES", "ERROS", "FALLOS", "MELESET");
    public static readonly LocalText HeadShots = new("HEAD SHOTS", "TIROS NA CABEÇA", "TIROS A LA CABEZA", "TEMBAKAN KEPALA");
    public static readonly LocalText Hostages = new("HOSTAGES HIT", "REFÉNS ATINGIDOS", "REHENES ALCANZADOS", "SANDERA TERKENA");
    public static readonly LocalText Bottles = new("BOTTLES", "GARRAFAS", "BOTELLAS", "BOTOL");
    public static readonly LocalText ExtremeSpread = new("EXTREME SPREAD", "DISPERSÃO MÁXIMA", "DISPERSIÓN MÁXIMA", "SEBARAN TERJAUH");
    public static readonly LocalText MeanRadius = new("MEAN RADIUS", "RAIO MÉDIO", "RADIO MEDIO", "JARI-JARI RATA-RATA");
    /// <summary>
    /// A complete sentence with its own full stop, unlike the reason texts; it stands alone and
    /// takes no prefix or suffix.
    /// </summary>
    public static readonly LocalText NoShots = new("No shots were fired in this run.", "Nenhum tiro foi disparado nesta partida.",
        "No se disparó ningún tiro en esta partida.", "Tidak ada tembakan dalam permainan ini.");
    /// <summary>
    /// Indonesian says LEVEL here, while InterfaceTexts.Level and LevelCaps say "kadar", so the
    /// tables differ even where the English is the same.
    /// </summary>
    public static readonly LocalText Level = new("LEVEL", "NÍVEL", "NIVEL", "LEVEL");
    public static readonly LocalText Stars = new("STARS", "ESTRELAS", "ESTRELLAS", "BINTANG");
    public static readonly LocalText BestPoints = new("BEST POINTS", "MELHOR PONTUAÇÃO", "MEJOR PUNTUACIÓN", "POIN TERBAIK");
    public static readonly LocalText BestAccuracy = new("BEST ACCURACY", "MELHOR PRECISÃO", "MEJOR PRECISIÓN", "AKURASI TERBAIK");
    /// <summary>
    /// The plural of Attempt. Indonesian has PERCOBAAN for both, so the two entries can't be told
    /// apart by their text in that language.
    /// </summary>
    public static readonly LocalText Attempts = new("ATTEMPTS", "TENTATIVAS", "INTENTOS", "PERCOBAAN");
    /// <summary>
    /// Plural and in capitals, to head a count of runs; ResultCompleted is the singular, lower-case
    /// word for one run (CONCLUÍDAS against "concluída").
    /// </summary>
    public static readonly LocalText Completed = new("COMPLETED", "CONCLUÍDAS", "COMPLETADAS", "SELESAI");
    public static readonly LocalText Runs = new("RUNS", "PARTIDAS", "PARTIDAS", "PERMAINAN");
    public static readonly LocalText TimePlayed = new("TIME PLAYED", "TEMPO JOGADO", "TIEMPO JUGADO", "WAKTU BERMAIN");
    public static readonly LocalText MostUsedGun = new("MOST USED GUN", "ARMA MAIS USADA", "ARMA MÁS USADA", "SENJATA TERSERING");
    public static readonly LocalText Attempt = new("ATTEMPT", "TENTATIVA", "INTENTO", "PERCOBAAN");
    public static readonly LocalText Goal = new("GOAL", "META", "META", "TARGET");
    public static readonly LocalText RecentRuns = new("RECENT RUNS", "PARTIDAS RECENTES", "PARTIDAS RECIENTES", "PERMAINAN TERAKHIR");
    /// <summary>
    /// Names "this level", so it fits a list limited to one level and would mislead over a list of
    /// runs from several.
    /// </summary>
    public static readonly LocalText NoRuns = new("No runs of this level yet.", "Nenhuma partida deste nível ainda.",
        "Todavía no hay partidas de este nivel.", "Belum ada permainan di level ini.");
    /// <summary>
    /// The four Result words are lower case and, in Portuguese and Spanish, feminine singular where
    /// the word has a gender, to agree with "partida". A new outcome needs a word here, an arm in
    /// Result and a place in All.
    /// </summary>
    public static readonly LocalText ResultCompleted = new("completed", "concluída", "completada", "selesai");
    public static readonly LocalText ResultFailed = new("failed", "falhou", "fallida", "gagal");
    public static readonly LocalText ResultRestarted = new("restarted", "reiniciada", "reiniciada", "diulang");
    /// <summary>
    /// Also what Result returns for a RunResult value without an arm of its own, so an outcome
    /// added to that enum reads "left" until Result is extended.
    /// </summary>
    public static readonly LocalText ResultLeft = new("left", "abandonada", "abandonada", "ditinggalkan");
    /// <summary>
    /// Opens a line that one of the three replay reasons below completes, for example "This run's
    /// replay cannot be played: the file is damaged".
    /// </summary>
    public static readonly LocalText ReplayUnplayable = new("This run's replay cannot be played: ", "O replay desta partida não pode ser reproduzido: ",
        "La repetición de esta partida no se puede reproducir: ", "Tayangan ulang permainan ini tidak dapat diputar: ");
    /// <summary>
    /// The subject is a pronoun, or is left out, and points back to the replay named in
    /// ReplayUnplayable; shown alone, the sentence would not say what is gone.
    /// </summary>
    public static readonly LocalText ReplayGone = new("it is no longer in the data folder", "ele não está mais na pasta de dados",
        "ya no está en la carpeta de datos", "berkasnya sudah tidak ada di folder data");
    public static readonly LocalText ReplayDamaged = new("the file is damaged", "o arquivo está danificado", "el archivo está dañado", "berkasnya rusak");
    /// <summary>
    /// Tells the player that the file comes from a later version, which calls for a different
    /// response than ReplayDamaged, so the two reasons stay separate.
    /// </summary>
    public static readonly LocalText ReplayNewer = new("a newer version of the game made it", "uma versão mais nova do jogo o criou",
        "lo hizo una versión más nueva del juego", "dibuat oleh versi game yang lebih baru");

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All() =>
    [
        NewBest, Points, Accuracy, Time, Records, Sheet, Save, Export, Back, SavedTo, NotSaved, NoDataFolder, ExportNameTaken, NoWindow, TargetSheet, Shots, Hits, Misses, HeadShots,
        Hostages, Bottles, ExtremeSpread, MeanRadius, NoShots, Level, Stars, BestPoints, BestAccuracy, Attempts, Completed, Runs, TimePlayed,
        MostUsedGun, Attempt, Goal, RecentRuns, NoRuns, ResultCompleted, ResultFailed, ResultRestarted, ResultLeft,
        ReplayUnplayable, ReplayGone, ReplayDamaged, ReplayNewer,
        new LocalText(Star, Star, Star, Star),
        new LocalText(NoStar, NoStar, NoStar, NoStar),
        new LocalText(Play, Play, Play, Play),
    ];

    /// <summary>A result's word.</summary>
    public static LocalText Result(Range.Platform.RunResult r) => r switch
    {
        Range.Platform.RunResult.Completed => ResultCompleted,
        Range.Platform.RunResult.Failed => ResultFailed,
        Range.Platform.RunResult.Restarted => ResultRestarted,
        _ => ResultLeft,
    };
}
