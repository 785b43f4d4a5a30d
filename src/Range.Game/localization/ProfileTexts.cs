namespace Range.Game;

/// <summary>What the profile form says about a typed name.</summary>
public static class ProfileTexts
{
    public static readonly LocalText NameRefused = new("The game cannot show some of those characters: letters, digits and accents only",
        "O jogo não consegue mostrar alguns desses caracteres: só letras, números e acentos",
        "El juego no puede mostrar algunos de esos caracteres: solo letras, números y acentos",
        "Game tidak bisa menampilkan sebagian karakter itu: hanya huruf, angka, dan aksen");

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All() => [NameRefused];
}
