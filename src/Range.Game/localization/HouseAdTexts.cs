/*
 * Supplies the words of the house ads in four languages: a tagline and a genre line for each of
 * three games, and the label that goes before an ad network's name. All is a hand-kept list, so a
 * new text must be added to it as well to reach code that walks the table.
 */
namespace Range.Game;

/// <summary>The copy of the studio's house ads (the games' names stay as they are in every language).</summary>
public static class HouseAdTexts
{
    /// <summary>
    /// The game's name is left out of the tagline in all four languages, so it has to be shown
    /// separately.
    /// </summary>
    public static readonly LocalText BrindlemoorTagline = new(
        "Tend the fields, tame the moor and build the finest farm in the valley.",
        "Cuide dos campos, dome a charneca e construa a melhor fazenda do vale.",
        "Cuida los campos, doma el páramo y construye la mejor granja del valle.",
        "Rawat ladang, jinakkan padang liar, dan bangun pertanian terbaik di lembah.");
    public static readonly LocalText QuellstrandTagline = new(
        "Race the tide along the longest beach on the coast.",
        "Corra contra a maré pela praia mais longa do litoral.",
        "Corre contra la marea por la playa más larga de la costa.",
        "Berpacu dengan ombak di sepanjang pantai terpanjang di pesisir.");
    public static readonly LocalText TovariqueTagline = new(
        "Lead your squad through the jungle. Every shot counts.",
        "Comande seu esquadrão pela selva. Cada tiro conta.",
        "Guía a tu escuadrón por la jungla. Cada disparo cuenta.",
        "Pimpin pasukanmu menembus hutan. Setiap tembakan berarti.");

    /// <summary>
    /// Genre and price form one string, split by a bar with two spaces on each side; keep that
    /// spacing the same in the other genre lines and in Sponsored.
    /// </summary>
    public static readonly LocalText Farming = new("Farming  |  Free", "Fazenda  |  Grátis", "Granja  |  Gratis", "Bertani  |  Gratis");
    public static readonly LocalText Racing = new("Racing  |  Free", "Corrida  |  Grátis", "Carreras  |  Gratis", "Balap  |  Gratis");
    public static readonly LocalText Tactics = new("Tactics  |  Free", "Tática  |  Grátis", "Táctica  |  Gratis", "Taktik  |  Gratis");

    /// <summary>Before the ad network's name on a full-screen ad.</summary>
    public static readonly LocalText Sponsored = new("Sponsored  |  ", "Patrocinado  |  ", "Patrocinado  |  ", "Bersponsor  |  ");

    /// <summary>Every text here.</summary>
    public static IEnumerable<LocalText> All() => [BrindlemoorTagline, QuellstrandTagline, TovariqueTagline, Farming, Racing, Tactics, Sponsored];
}
