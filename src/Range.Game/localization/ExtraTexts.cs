/*
 * Gathers the captions that menus, settings, notices, the shop and level play use, as static
 * entries grouped by screen. Lists such as FrameCapNames are read by position, with null marking a
 * place that has no wording of its own. All finds the entries by reflection and not from a written
 * list, so a new public static field reaches GameGlyphs, and through it the font, with no further
 * step.
 */
namespace Range.Game;

/// <summary>
/// Captions of the screens' own buttons, settings and notices that the fixed label groups do not hold.
/// Put one on a label with <see cref="LocalizedText.Attach"/>, or pick it with <see cref="LanguageIndex.Pick"/>.
/// </summary>
public static class ExtraTexts
{
    // Menu.
    public static readonly LocalText Settings = new("SETTINGS", "CONFIGURAÇÕES", "AJUSTES", "PENGATURAN");
    /// <summary>
    /// The capitals are part of the stored text, here and in the other captions, so a new
    /// translation has to be typed in capitals too.
    /// </summary>
    public static readonly LocalText GunShop = new("GUN SHOP", "LOJA DE ARMAS", "TIENDA DE ARMAS", "TOKO SENJATA");
    public static readonly LocalText Exit = new("EXIT", "SAIR", "SALIR", "KELUAR");
    public static readonly LocalText Share = new("SHARE", "COMPARTILHAR", "COMPARTIR", "BAGIKAN");
    public static readonly LocalText MoreGames = new("MORE GAMES", "MAIS JOGOS", "MÁS JUEGOS", "GAME LAINNYA");
    public static readonly LocalText PrivacyPolicy = new("PRIVACY POLICY", "POLÍTICA DE PRIVACIDADE", "POLÍTICA DE PRIVACIDAD", "KEBIJAKAN PRIVASI");
    public static readonly LocalText MoreFromUs = new("MORE FROM US", "MAIS JOGOS NOSSOS", "MÁS JUEGOS NUESTROS", "LAINNYA DARI KAMI");
    public static readonly LocalText SelectLevel = new("SELECT LEVEL", "ESCOLHA O NÍVEL", "ELIGE EL NIVEL", "PILIH LEVEL");
    public static readonly LocalText AgentProfile = new("AGENT PROFILE", "PERFIL DO AGENTE", "PERFIL DEL AGENTE", "PROFIL AGEN");
    public static readonly LocalText Close = new("CLOSE", "FECHAR", "CERRAR", "TUTUP");

    // Loading screens.
    public static readonly LocalText Tagline = new("STEADY HANDS  •  SHARP EYES", "MÃOS FIRMES  •  OLHOS ATENTOS", "MANOS FIRMES  •  OJOS ATENTOS", "TANGAN MANTAP  •  MATA TAJAM");

    // Look-and-feel settings.
    public static readonly LocalText FieldOfView = new("FIELD OF VIEW", "CAMPO DE VISÃO", "CAMPO DE VISIÓN", "SUDUT PANDANG");
    /// <summary>
    /// The caption only; the colours' own names are in CrosshairColourNames below, where the index
    /// ties a name to its colour. Inserting a name in the middle shifts all later ones.
    /// </summary>
    public static readonly LocalText CrosshairColour = new("CROSSHAIR COLOUR", "COR DA MIRA", "COLOR DE LA MIRA", "WARNA BIDIKAN");
    public static readonly LocalText CrosshairSize = new("CROSSHAIR SIZE", "TAMANHO DA MIRA", "TAMAÑO DE LA MIRA", "UKURAN BIDIKAN");
    /// <summary>
    /// The matching names are in FrameCapNames: index 0 is V-Sync, 1 to 4 are null because a figure
    /// needs no translation, and 5 is Unlimited. The nulls must stay, or Unlimited would move to
    /// the place of a numbered cap.
    /// </summary>
    public static readonly LocalText FrameRate = new("FRAME RATE", "TAXA DE QUADROS", "TASA DE FOTOGRAMAS", "LAJU BINGKAI");

    /// <summary>The crosshair palette's names, in palette order.</summary>
    public static readonly IReadOnlyList<LocalText?> CrosshairColourNames = new LocalText?[]
    {
        new("White", "Branco", "Blanco", "Putih"),
        new("Green", "Verde", "Verde", "Hijau"),
        new("Red", "Vermelho", "Rojo", "Merah"),
        new("Cyan", "Ciano", "Cian", "Sian"),
        new("Yellow", "Amarelo", "Amarillo", "Kuning"),
        new("Magenta", "Fúcsia", "Fucsia", "Merah Keunguan"),
    };

    /// <summary>The frame caps' names, in order; figures read the same in every language.</summary>
    public static readonly IReadOnlyList<LocalText?> FrameCapNames = new LocalText?[]
    {
        new("V-Sync", "Sincronia vertical", "Sincronía vertical", "Sinkronisasi vertikal"),
        null, null, null, null,
        new("Unlimited", "Ilimitado", "Ilimitado", "Tanpa batas"),
    };

    // Notices.
    public static readonly LocalText ShareCopied = new("Copied to the clipboard - paste it anywhere to share",
        "Copiado para a área de transferência - cole onde quiser para compartilhar",
        "Copiado al portapapeles - pégalo donde quieras para compartir",
        "Disalin ke papan klip - tempel di mana saja untuk berbagi");
    /// <summary>
    /// The headline of a pair; the hint after it says what to do and is written as a normal
    /// sentence.
    /// </summary>
    public static readonly LocalText NoInternet = new("NO INTERNET CONNECTION", "SEM CONEXÃO COM A INTERNET", "SIN CONEXIÓN A INTERNET", "TIDAK ADA KONEKSI INTERNET");
    public static readonly LocalText NoInternetHint = new("Please check your connection and try again.", "Verifique sua conexão e tente novamente.",
        "Comprueba tu conexión e inténtalo de nuevo.", "Periksa koneksi Anda dan coba lagi.");

    // Rewarded videos.
    public static readonly LocalText Continue = new("CONTINUE", "CONTINUAR", "CONTINUAR", "LANJUTKAN");
    public static readonly LocalText ContinueHint = new("Watch a video to keep playing", "Assista a um vídeo para continuar jogando",
        "Mira un video para seguir jugando", "Tonton video untuk terus bermain");
    /// <summary>
    /// The length of one day is written into this text, its hint and the notice after them, in four
    /// languages each. A change of the reward's length means editing all twelve strings.
    /// </summary>
    public static readonly LocalText AdFree = new("NO ADS FOR A DAY", "UM DIA SEM ANÚNCIOS", "UN DÍA SIN ANUNCIOS", "SEHARI TANPA IKLAN");
    public static readonly LocalText AdFreeHint = new("Watch a video for a day without ads", "Assista a um vídeo e fique um dia sem anúncios",
        "Mira un video y disfruta de un día sin anuncios", "Tonton video untuk sehari tanpa iklan");
    public static readonly LocalText AdFreeActive = new("Ads are off for a day", "Anúncios desativados por um dia", "Anuncios desactivados durante un día", "Iklan nonaktif selama sehari");
    public static readonly LocalText Advertisement = new("ADVERTISEMENT", "PUBLICIDADE", "PUBLICIDAD", "IKLAN");
    /// <summary>
    /// Ends in a space because the remaining time follows it. All four translations put the figure
    /// last, so it can simply be appended.
    /// </summary>
    public static readonly LocalText RewardIn = new("Reward in ", "Prêmio em ", "Premio en ", "Hadiah dalam ");

    // Gun shop.
    public static readonly LocalText Equipped = new("EQUIPPED", "EQUIPADA", "EQUIPADA", "DIPAKAI");
    /// <summary>
    /// The bullet, U+2022, is neither ASCII nor Latin-1. It reaches the font's set only because All
    /// yields texts that contain it.
    /// </summary>
    public static readonly LocalText ShopHint = new("DRAG TO TURN  •  WHEEL TO ZOOM", "ARRASTE PARA GIRAR  •  RODA PARA ZOOM",
        "ARRASTRA PARA GIRAR  •  RUEDA PARA ACERCAR", "SERET UNTUK MEMUTAR  •  GULIR UNTUK ZOOM");

    // Level play.
    public static readonly LocalText MissionFailed = new("MISSION FAILED", "MISSÃO FRACASSADA", "MISIÓN FALLIDA", "MISI GAGAL");
    public static readonly LocalText LevelComplete = new("LEVEL COMPLETE", "NÍVEL CONCLUÍDO", "NIVEL COMPLETADO", "LEVEL SELESAI");
    /// <summary>
    /// Describes a state, "paused", whereas the PAUSE entry in ControlTexts names the action.
    /// Portuguese shows the difference: PAUSADO here, PAUSAR there.
    /// </summary>
    public static readonly LocalText Paused = new("PAUSED", "PAUSADO", "EN PAUSA", "JEDA");

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All()
    {
        // Only public static fields are found. A text held in a private field or a property would
        // be left out without any error. Reflection promises no particular field order, which does
        // no harm to a sorted glyph set.
        foreach (var f in typeof(ExtraTexts).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            // The argument is null because static fields have no instance. The test looks at the
            // value and not at the declared type, so a single text is yielded as it is and a list
            // is opened up: FrameCapNames has six places but yields two texts, its four nulls
            // being skipped. A field of any other type is passed over.
            if (f.GetValue(null) is LocalText t) yield return t;
            else if (f.GetValue(null) is IEnumerable<LocalText?> list)
                foreach (var item in list)
                    if (item != null) yield return item;
        }
    }
}
