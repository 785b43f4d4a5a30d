/*
 * Holds the wording for storage trouble as immutable LocalText values, each giving English,
 * Portuguese, Spanish and Indonesian in that order, so swapping two arguments would show the wrong
 * language. Most entries pair a short capitalised headline with a Hint that explains it in full
 * sentences. All lists the fields by hand: a text added here must be added there too, or whatever
 * walks the table will miss it.
 */
namespace Range.Game;

/// <summary>What the game tells the player about the data folder: saves that fail, and a second copy of the game.</summary>
public static class StorageTexts
{
    public static readonly LocalText NotSaved = new("PROGRESS NOT SAVED", "PROGRESSO NÃO SALVO", "PROGRESO NO GUARDADO", "PROGRES TIDAK TERSIMPAN");
    /// <summary>
    /// Promises the player that saving is retried and that unsaved progress is lost on quitting, so
    /// the wording must change if the saving behaviour does.
    /// </summary>
    public static readonly LocalText NotSavedHint = new(
        "The disk is full or the data folder is read-only. The game keeps trying; what is not saved is lost when you quit.",
        "O disco está cheio ou a pasta de dados é somente leitura. O jogo continua tentando; o que não for salvo se perde ao sair.",
        "El disco está lleno o la carpeta de datos es de solo lectura. El juego lo sigue intentando; lo que no se guarde se pierde al salir.",
        "Disk penuh atau folder data hanya bisa dibaca. Game terus mencoba; yang belum tersimpan hilang saat Anda keluar.");
    public static readonly LocalText AlreadyRunning = new("THE GAME IS ALREADY RUNNING", "O JOGO JÁ ESTÁ ABERTO", "EL JUEGO YA ESTÁ ABIERTO", "GAME SUDAH BERJALAN");
    public static readonly LocalText AlreadyRunningHint = new(
        "Another copy of the game is using this data folder. Close it first, then start the game again.",
        "Outra cópia do jogo está usando esta pasta de dados. Feche-a primeiro e abra o jogo de novo.",
        "Otra copia del juego está usando esta carpeta de datos. Ciérrala primero y vuelve a abrir el juego.",
        "Salinan lain game ini sedang memakai folder data ini. Tutup dulu, lalu jalankan game lagi.");

    /// <summary>
    /// Covers a write that failed; NoticeTexts.ScreenshotNotKept covers a run that has no data
    /// folder at all.
    /// </summary>
    public static readonly LocalText ScreenshotFailed = new("Screenshot not saved: the file could not be written",
        "Captura de tela não salva: não foi possível gravar o arquivo", "Captura no guardada: no se pudo escribir el archivo",
        "Tangkapan layar tidak disimpan: berkas tidak bisa ditulis");

    public static readonly LocalText Unreadable = new("SAVED PROGRESS COULD NOT BE READ", "O PROGRESSO SALVO NÃO PÔDE SER LIDO",
        "NO SE PUDO LEER EL PROGRESO GUARDADO", "PROGRES TERSIMPAN TIDAK DAPAT DIBACA");
    /// <summary>
    /// {0} is a format slot for the name the damaged file is kept under, so this text has to be
    /// formatted before it is shown. With "old.bak" the English reads "kept in the data folder as
    /// old.bak". Each translation must keep the slot, or its readers never learn the name.
    /// </summary>
    public static readonly LocalText UnreadableHint = new(
        "The file was damaged. It is kept in the data folder as {0}; the game goes on with what could be read.",
        "O arquivo estava danificado. Ele foi guardado na pasta de dados como {0}; o jogo continua com o que pôde ser lido.",
        "El archivo estaba dañado. Se guardó en la carpeta de datos como {0}; el juego sigue con lo que se pudo leer.",
        "Berkasnya rusak. Berkas itu disimpan di folder data sebagai {0}; permainan berlanjut dengan yang masih dapat dibaca.");

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All() => [NotSaved, NotSavedHint, AlreadyRunning, AlreadyRunningHint, ScreenshotFailed, Unreadable, UnreadableHint];
}
