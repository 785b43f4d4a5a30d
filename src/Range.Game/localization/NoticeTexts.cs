namespace Range.Game;

/// <summary>Short notices: where a screenshot went, and what opens a locked level.</summary>
public static class NoticeTexts
{
    public static readonly LocalText ScreenshotSaved = new("Screenshot saved: ", "Captura de tela salva: ", "Captura guardada: ", "Tangkapan layar disimpan: ");
    public static readonly LocalText ScreenshotNotKept = new("Screenshot not saved: this run keeps no data folder", "Captura não salva: esta sessão não tem pasta de dados",
        "Captura no guardada: esta sesión no tiene carpeta de datos", "Tangkapan layar tidak disimpan: sesi ini tanpa folder data");
    /// <summary>{0}: the locked level's number on its card; {1}: the number of the level before it.</summary>
    public static readonly LocalText LockedLevel = new("LEVEL {0} IS LOCKED: COMPLETE LEVEL {1} BEFORE", "NÍVEL {0} BLOQUEADO: CONCLUA O NÍVEL {1} ANTES",
        "NIVEL {0} BLOQUEADO: COMPLETA EL NIVEL {1} ANTES", "LEVEL {0} TERKUNCI: SELESAIKAN LEVEL {1} DULU");
}
