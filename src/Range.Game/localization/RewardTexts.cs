namespace Range.Game;

/// <summary>What the rewarded-video offers and the reward panel tell the player, in the four languages.</summary>
public static class RewardTexts
{
    public static readonly LocalText NoVideo = new("No video available right now", "Nenhum vídeo disponível no momento",
        "No hay ningún video disponible ahora", "Tidak ada video yang tersedia saat ini");
    public static readonly LocalText NoVideoWhileAdFree = new("No videos while your day without ads runs", "Sem vídeos durante o seu dia sem anúncios",
        "Sin videos durante tu día sin anuncios", "Tidak ada video selama hari tanpa iklan Anda");
    public static readonly LocalText AdFreeRunning = new("Your day without ads is on", "Seu dia sem anúncios está ativo",
        "Tu día sin anuncios está activo", "Hari tanpa iklan Anda sedang berjalan");
    public static readonly LocalText AdFreeFromNextStartShort = new("Your day without ads starts at the next start", "Seu dia sem anúncios começa no próximo início",
        "Tu día sin anuncios empieza en el próximo inicio", "Hari tanpa iklan Anda dimulai saat game dibuka lagi");

    // The reward panel after the menu's video: the day is stored now and starts at the next start.
    public static readonly LocalText AdFreeUntil = new("No ads until this time tomorrow", "Sem anúncios até amanhã neste horário",
        "Sin anuncios hasta mañana a esta hora", "Tanpa iklan sampai jam ini besok");
    public static readonly LocalText AdFreeFromNextStart = new("Banners and full-screen ads stop the next time you start the game.",
        "Banners e anúncios em tela cheia param na próxima vez que você iniciar o jogo.",
        "Los banners y los anuncios a pantalla completa se detienen la próxima vez que inicies el juego.",
        "Banner dan iklan layar penuh berhenti saat Anda memulai game lagi.");

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All() =>
        new[] { NoVideo, NoVideoWhileAdFree, AdFreeRunning, AdFreeFromNextStartShort, AdFreeUntil, AdFreeFromNextStart };
}
