namespace Range.Game;

/// <summary>What a composite label shows after its fixed prefix, taken at the moment of writing.</summary>
public enum TextValue
{
    /// <summary>A fixed text.</summary>
    None,
    /// <summary>The stored "UserName" as the greeting shows it (without control characters; empty when missing).</summary>
    UserName,
    /// <summary>The earnings, <see cref="ScoreManager.score"/>.</summary>
    Earnings,
    /// <summary>The score figure, <see cref="ScoreManager.dollar"/>.</summary>
    ScoreFigure,
}

/// <summary>
/// The texts of the loading, menu and gun-shop screens. A label with a given English text reads the same
/// translation wherever it sits; only the main panel's earning and score prefixes differ from the others.
/// The odd spellings are the game's own wording and stay as they are.
/// </summary>
public static class InterfaceTexts
{
    // Dialogs, common words, level strip and gun shop.
    public static readonly LocalText Loading = new("Loading...", "Carregando...", "Cargando...", "Pemuatan...");
    public static readonly LocalText Opening = new("Opening...", "Abertura...", "Apertura...", "bukaan...");
    public static readonly LocalText Quit = new("QUIT ?", "SAIR?", "DEJAR ?", "lepas ?");
    public static readonly LocalText AreYouSure = new("ARE YOU SURE YOU WANT TO QUIT ?", "VOCÊ TEM CERTEZA QUE QUER SAIR ?", "SEGURO QUE QUIERES SALIR ?", "APAKAH ANDA YAKIN ANDA INGIN BERHENTI?");
    public static readonly LocalText Yes = new("YES", "SIM", "SÍ", "ya");
    public static readonly LocalText No = new("NO", "NÃO", "NO", "TIDAK");
    public static readonly LocalText Ok = new("OK", "Está bem", "DE ACUERDO", "baik");
    public static readonly LocalText Back = new("BACK", "COSTAS", "ESPALDA", "KEMBALI");
    public static readonly LocalText Languages = new("LANGUAGES", "IDIOMAS", "IDIOMAS", "BAHASA");
    public static readonly LocalText RateUs = new("RATE US", "NOS AVALIE", "TASA DE EE.UU.", "RATE US");
    public static readonly LocalText Guns = new("GUNS", "ARMAS", "ARMAS", "bedil");
    public static readonly LocalText Accuracy = new("ACCURACY", "PRECISÃO", "EXACTITUD", "KETEPATAN");
    public static readonly LocalText Damage = new("DAMAGE", "DANIFICAR", "DAÑAR", "KERUSAKAN");
    public static readonly LocalText Reload = new("RELOAD", "RECARREGAR", "RECARGAR", "RELOAD");
    public static readonly LocalText FireRate = new("FIRE RATE", "TAXA DE INCÊNDIO", "VELOCIDAD DE FUEGO", "KEBAKARAN");
    public static readonly LocalText ClipSize = new("CLIP SIZE", "TAMANHO CLIP", "TAMAÑO CLIP", "UKURAN KLIP");
    public static readonly LocalText Start = new("START", "COMEÇAR", "COMIENZO", "MULAI");
    public static readonly LocalText Buy = new("BUY", "COMPRAR", "COMPRAR", "beli");
    public static readonly LocalText NotEnoughEarning = new("You don't have enough earning", "Você não tem de ganhar o suficiente", "Usted no tiene suficiente ganancia", "Anda tidak memiliki cukup produktif");
    public static readonly LocalText NewGun = new("Congratulations you have new gun", "Parabéns você tem nova arma", "Felicitaciones que tienen una nueva arma", "Selamat Anda memiliki senjata baru");
    public static readonly LocalText Target = new("TARGET", "ALVO", "OBJETIVO", "lesan");
    public static readonly LocalText Bulleye = new("BULLEYE", "BULLEYE", "DIANA", "lesan");
    public static readonly LocalText Bottle = new("BOTTLE", "GARRAFA", "BOTELLA", "BOTOL");
    public static readonly LocalText Level = new("Level", "Nível", "Nivel", "kadar");
    public static readonly LocalText LevelCaps = new("LEVEL", "Nível", "Nivel", "kadar");
    public static readonly LocalText Bonus = new("BONUS", "BÔNUS", "PRIMA", "premi");
    public static readonly LocalText RewardWord = new("REAWARD :", "prêmio :", "premio :", "hadiah :");

    // Composite prefixes: the value is appended when the label is written.
    public static readonly LocalText WelcomeAgent = new("Welcome Agent ", "agente de boas-vindas ", "Agente de bienvenida ", "SELAMAT DATANG ");
    public static readonly LocalText MainPanelEarning = new("Total Earning: $", "Gnhando: $", "Ingresos: $", "Total produktif: $");
    public static readonly LocalText MainPanelScore = new("Scores: ", "pontuações: ", "Puntuaciones: ", "skor: ");
    public static readonly LocalText Earning = new("Total Earning: $", "Ganhando Total: $", "Ganancia Total: $", "Total produktif: $");
    public static readonly LocalText ScoreFigure = new("Scores: ", "Ponto: ", "Puntuación: ", "skor: ");

    // Profile form.
    public static readonly LocalText Name = new("NAME:", "NOME:", "NOMBRE:", "NAMA:");
    public static readonly LocalText NamePlaceholder = new("Enter your name...", "Digite seu nome...", "Escribe tu nombre...", "Masukkan nama Anda...");
    public static readonly LocalText Gender = new("GENDER:", "GÊNERO:", "GÉNERO:", "JENIS KELAMIN:");
    public static readonly LocalText Female = new("Female", "Feminino", "Femenino", "Perempuan");
    public static readonly LocalText Male = new("Male", "Masculino", "Masculino", "Laki-laki");
    public static readonly LocalText Next = new("NEXT", "PRÓXIMO", "SIGUIENTE", "LANJUT");
    public static readonly LocalText Skip = new("SKIP", "PULAR", "OMITIR", "LEWATI");
    public static readonly LocalText ProfileReminder = new(
        "PLEASE ENTER YOUR NAME AND SELECT YOUR GENDER, YOU CAN ALSO SKIP THIS IF YOU DO NOT LIKE TO ENTER YOUR NAME. THANKS",
        "POR FAVOR, DIGITE SEU NOME E SELECIONE SEU GÊNERO. VOCÊ TAMBÉM PODE PULAR ESTA ETAPA SE NÃO QUISER INFORMAR SEU NOME. OBRIGADO",
        "POR FAVOR, ESCRIBE TU NOMBRE Y ELIGE TU GÉNERO. TAMBIÉN PUEDES OMITIR ESTE PASO SI NO QUIERES ESCRIBIR TU NOMBRE. GRACIAS",
        "SILAKAN MASUKKAN NAMA ANDA DAN PILIH JENIS KELAMIN ANDA. ANDA JUGA BOLEH MELEWATI LANGKAH INI JIKA TIDAK INGIN MENULIS NAMA. TERIMA KASIH");

    // Main panel.
    public static readonly LocalText PistolRange = new("PISTOL TRAINING RANGE", "ESTANDE DE TREINO DE PISTOLA", "CAMPO DE TIRO CON PISTOLA", "ARENA LATIHAN MENEMBAK PISTOL");
    public static readonly LocalText Play = new("PLAY", "JOGAR", "JUGAR", "MAIN");

    // Reward panel.
    public static readonly LocalText RewardedCash = new("Rewarded Cash :", "Prêmio em dinheiro :", "Premio en efectivo :", "Hadiah uang :");
    public static readonly LocalText RewardTotalEarning = new("Total Earning :", "Ganhos totais :", "Ganancia total :", "Total pendapatan :");

    // Settings.
    public static readonly LocalText GameMusic = new("GAME MUSIC", "MÚSICA DO JOGO", "MÚSICA DEL JUEGO", "MUSIK PERMAINAN");
    public static readonly LocalText SoundEffects = new("SOUND EFFECTS", "EFEITOS SONOROS", "EFECTOS DE SONIDO", "EFEK SUARA");
    // The same words the level's pause panel uses.
    public static readonly LocalText Sensitivity = new("SENSITIVITY", "SENSIBILIDADE", "SENSIBILIDAD", "KEPEKAAN");

    /// <summary>Every text of this table, for the font's glyph set and the translation checks.</summary>
    public static IEnumerable<LocalText> All()
    {
        foreach (var f in typeof(InterfaceTexts).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (f.GetValue(null) is LocalText t) yield return t;
    }
}
