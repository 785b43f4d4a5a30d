/*
 * Holds fixed wording for replay buttons and save outcomes; each LocalText takes its English,
 * Portuguese, Spanish and Indonesian strings in that order.
 */
namespace Range.Game;

/// <summary>The texts of the end panels' replay offers.</summary>
public static class ReplayTexts
{
    public static readonly LocalText Watch = new("WATCH REPLAY", "ASSISTIR REPLAY", "VER REPETICIÓN", "TONTON ULANG");
    public static readonly LocalText Save = new("SAVE REPLAY", "SALVAR REPLAY", "GUARDAR REPETICIÓN", "SIMPAN TAYANGAN");
    /// <summary>
    /// A prefix: the trailing space leaves room for text appended after the colon.
    /// </summary>
    public static readonly LocalText Saved = new("Replay saved: ", "Replay salvo: ", "Repetición guardada: ", "Tayangan ulang disimpan: ");
    public static readonly LocalText NotSaved = new("The replay could not be saved", "Não foi possível salvar o replay", "No se pudo guardar la repetición", "Tayangan ulang tidak dapat disimpan");
}
