namespace Range.Game;

/// <summary>
/// Captions of the screens' own buttons, settings and notices that the fixed label groups do not hold.
/// Put one on a label with <see cref="LocalizedText.Attach"/>, or pick it with <see cref="LanguageIndex.Pick"/>.
/// </summary>
public static class ExtraTexts
{
    // Menu buttons.
    public static readonly LocalText Settings = new("SETTINGS", "CONFIGURAÇÕES", "AJUSTES", "PENGATURAN");
    public static readonly LocalText GunShop = new("GUN SHOP", "LOJA DE ARMAS", "TIENDA DE ARMAS", "TOKO SENJATA");
    public static readonly LocalText Exit = new("EXIT", "SAIR", "SALIR", "KELUAR");
    public static readonly LocalText Share = new("SHARE", "COMPARTILHAR", "COMPARTIR", "BAGIKAN");
    public static readonly LocalText MoreGames = new("MORE GAMES", "MAIS JOGOS", "MÁS JUEGOS", "GAME LAINNYA");
    public static readonly LocalText PrivacyPolicy = new("PRIVACY POLICY", "POLÍTICA DE PRIVACIDADE", "POLÍTICA DE PRIVACIDAD", "KEBIJAKAN PRIVASI");
    public static readonly LocalText SelectLevel = new("SELECT LEVEL", "ESCOLHA O NÍVEL", "ELIGE EL NIVEL", "PILIH LEVEL");
    public static readonly LocalText Close = new("CLOSE", "FECHAR", "CERRAR", "TUTUP");

    // Notices.
    public static readonly LocalText ShareCopied = new("Share text copied to the clipboard", "Texto para compartilhar copiado para a área de transferência",
        "Texto para compartir copiado al portapapeles", "Teks untuk dibagikan telah disalin ke papan klip");
    public static readonly LocalText NoInternet = new("NO INTERNET CONNECTION", "SEM CONEXÃO COM A INTERNET", "SIN CONEXIÓN A INTERNET", "TIDAK ADA KONEKSI INTERNET");
    public static readonly LocalText NoInternetHint = new("Please check your connection and try again.", "Verifique sua conexão e tente novamente.",
        "Comprueba tu conexión e inténtalo de nuevo.", "Periksa koneksi Anda dan coba lagi.");

    // Rewarded videos.
    public static readonly LocalText Continue = new("CONTINUE", "CONTINUAR", "CONTINUAR", "LANJUTKAN");
    public static readonly LocalText ContinueHint = new("Watch a video to keep playing", "Assista a um vídeo para continuar jogando",
        "Mira un video para seguir jugando", "Tonton video untuk terus bermain");
    public static readonly LocalText AdFree = new("NO ADS FOR A DAY", "UM DIA SEM ANÚNCIOS", "UN DÍA SIN ANUNCIOS", "SEHARI TANPA IKLAN");
    public static readonly LocalText AdFreeHint = new("Watch a video for a day without ads", "Assista a um vídeo e fique um dia sem anúncios",
        "Mira un video y disfruta de un día sin anuncios", "Tonton video untuk sehari tanpa iklan");
    public static readonly LocalText AdFreeActive = new("Ads are off for a day", "Anúncios desativados por um dia", "Anuncios desactivados durante un día", "Iklan nonaktif selama sehari");
    public static readonly LocalText Advertisement = new("ADVERTISEMENT", "PUBLICIDADE", "PUBLICIDAD", "IKLAN");
    public static readonly LocalText RewardIn = new("Reward in ", "Prêmio em ", "Premio en ", "Hadiah dalam ");

    // Look-and-feel settings.
    public static readonly LocalText FieldOfView = new("Field of view", "Campo de visão", "Campo de visión", "Sudut pandang");
    public static readonly LocalText CrosshairColour = new("Crosshair colour", "Cor da mira", "Color de la mira", "Warna bidikan");
    public static readonly LocalText CrosshairSize = new("Crosshair size", "Tamanho da mira", "Tamaño de la mira", "Ukuran bidikan");
    public static readonly LocalText FrameCap = new("Frame rate cap", "Limite de quadros", "Límite de fotogramas", "Batas laju bingkai");
    public static readonly LocalText VerticalSync = new("Vertical sync", "Sincronização vertical", "Sincronización vertical", "Sinkronisasi vertikal");
    public static readonly LocalText Unlimited = new("Unlimited", "Ilimitado", "Sin límite", "Tanpa batas");
    public static readonly LocalText MusicVolume = new("Music", "Música", "Música", "Musik");
    public static readonly LocalText SoundVolume = new("Sound", "Som", "Sonido", "Suara");

    // Gun shop.
    public static readonly LocalText Equipped = new("EQUIPPED", "EQUIPADA", "EQUIPADA", "DIPAKAI");
    public static readonly LocalText Price = new("PRICE: $", "PREÇO: $", "PRECIO: $", "HARGA: $");
    public static readonly LocalText SpentThisVisit = new("Spent this visit: $", "Gasto nesta visita: $", "Gastado en esta visita: $", "Belanja kunjungan ini: $");

    // Level play.
    public static readonly LocalText Paused = new("PAUSED", "PAUSADO", "EN PAUSA", "JEDA");
    public static readonly LocalText Bullets = new("BULLETS", "BALAS", "BALAS", "PELURU");
    public static readonly LocalText Time = new("TIME", "TEMPO", "TIEMPO", "WAKTU");
    public static readonly LocalText Goal = new("GOAL", "META", "META", "TARGET SKOR");
    public static readonly LocalText MissionFailed = new("MISSION FAILED", "MISSÃO FRACASSADA", "MISIÓN FALLIDA", "MISI GAGAL");
    public static readonly LocalText LevelComplete = new("LEVEL COMPLETE", "NÍVEL CONCLUÍDO", "NIVEL COMPLETADO", "LEVEL SELESAI");
    public static readonly LocalText Reloading = new("RELOADING...", "RECARREGANDO...", "RECARGANDO...", "MENGISI ULANG...");

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All()
    {
        foreach (var f in typeof(ExtraTexts).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (f.GetValue(null) is LocalText t) yield return t;
    }
}
