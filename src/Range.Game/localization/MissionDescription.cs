/*
 * Fills a level scene's labels from a caption table and a per-level briefing when the component is
 * created. Wire puts labels into the fields by name, and creation then runs WriteAll, which reads
 * the stored language, walks Captions and finally looks up the briefing for MenuManager.LevelNo in
 * MissionTexts. Labels must therefore be set before creation, or WriteAll called again afterwards.
 * The class is not an ILocalized, so LocalizedText.RefreshAll passes it by and a later language
 * change leaves these labels as they were.
 */
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Writes the texts of a level scene once, when it starts: the fixed captions of its panels and, for a
/// known level, the briefing's title and three lines. An index that names no language writes nothing.
/// </summary>
public sealed class MissionDescription : Behaviour
{
    // Briefing panel.
    public TextLabel? TargetDes;
    /// <summary>
    /// Takes the three-line briefing body. Like TargetDes it has no row in Captions, because its
    /// text depends on the level. Wire matches it by this exact lower-case name.
    /// </summary>
    public TextLabel? description;
    /// <summary>
    /// Despite the similar name, this label gets the fixed heading "Objective" from Captions; the
    /// level's own text goes to description.
    /// </summary>
    public TextLabel? MissionDes;
    public TextLabel? MissionPlay;
    // Pause panel.
    public TextLabel? Pause_Resume;
    public TextLabel? Pause_Restart;
    /// <summary>
    /// The menu labels of the different panels carry the same words but have separate rows in
    /// Captions, so rewording one row leaves the others unchanged.
    /// </summary>
    public TextLabel? Pause_Menu;
    public TextLabel? Pause_Sensitivity;
    // Loading panel.
    public TextLabel? Loading;
    // Failure panel.
    public TextLabel? GO_Menu;
    public TextLabel? GO_Inventory;
    public TextLabel? GO_Restart;
    // Last-level panel.
    public TextLabel? FL_Menu;
    public TextLabel? FL_Restart;
    public TextLabel? FL_Rate;
    /// <summary>
    /// Each of these three closing lines is a label and a row of its own, so a missing one costs
    /// only its own line.
    /// </summary>
    public TextLabel? FL_Text1;
    public TextLabel? FL_Text2;
    public TextLabel? FL_Text3;
    // Rate prompt.
    public TextLabel? R_Cancel;
    public TextLabel? R_Review;
    public TextLabel? R_Text1;
    public TextLabel? R_Text2;
    // Completion panel.
    public TextLabel? LC_MENU;
    /// <summary>
    /// Wire compares names with their case: "LC_MENU" finds this field, while "LC_Menu" matches
    /// nothing and returns false.
    /// </summary>
    public TextLabel? LC_RESTART;
    public TextLabel? LC_NEXT;

    /// <summary>One caption field and its text.</summary>
    public sealed record CaptionRow(string Field, Func<MissionDescription, TextLabel?> Get, Action<MissionDescription, TextLabel?> Set, LocalText Text);

    /// <summary>The 23 fixed captions.</summary>
    public static readonly IReadOnlyList<CaptionRow> Captions = new CaptionRow[]
    {
        new(nameof(MissionDescription.MissionDes), static m => m.MissionDes, static (m, l) => m.MissionDes = l, new("Objective", "missão Descrição", "misión Descripción", "misi Deskripsi")),
        new(nameof(MissionDescription.MissionPlay), static m => m.MissionPlay, static (m, l) => m.MissionPlay = l, new("PLAY", "TOQUE", "JUGAR", "BERMAIN")),
        new(nameof(MissionDescription.Pause_Resume), static m => m.Pause_Resume, static (m, l) => m.Pause_Resume = l, new("RESUME", "retomar", "reanudar", "mulai lagi")),
        new(nameof(MissionDescription.Pause_Restart), static m => m.Pause_Restart, static (m, l) => m.Pause_Restart = l, new("RESTART", "REINICIAR", "REINICIAR", "RESTART")),
        new(nameof(MissionDescription.Pause_Menu), static m => m.Pause_Menu, static (m, l) => m.Pause_Menu = l, new("MENU", "CARDÁPIO", "MENÚ", "MENU")),
        new(nameof(MissionDescription.Pause_Sensitivity), static m => m.Pause_Sensitivity, static (m, l) => m.Pause_Sensitivity = l, new("SENSITIVITY", "SENSIBILIDADE", "SENSIBILIDAD", "KEPEKAAN")),
        new(nameof(MissionDescription.Loading), static m => m.Loading, static (m, l) => m.Loading = l, new("LOADING...", "CARREGANDO...", "CARGANDO...", "PEMUATAN...")),
        new(nameof(MissionDescription.GO_Menu), static m => m.GO_Menu, static (m, l) => m.GO_Menu = l, new("MENU", "CARDÁPIO", "MENÚ", "MENU")),
        new(nameof(MissionDescription.GO_Inventory), static m => m.GO_Inventory, static (m, l) => m.GO_Inventory = l, new("GUNS", "PISTOLA", "PISTOLA", "PISTOL")),
        new(nameof(MissionDescription.GO_Restart), static m => m.GO_Restart, static (m, l) => m.GO_Restart = l, new("RESTART", "REINICIAR", "REINICIAR", "RESTART")),
        new(nameof(MissionDescription.FL_Menu), static m => m.FL_Menu, static (m, l) => m.FL_Menu = l, new("MENU", "CARDÁPIO", "MENÚ", "MENU")),
        new(nameof(MissionDescription.FL_Restart), static m => m.FL_Restart, static (m, l) => m.FL_Restart = l, new("RESTART", "REINICIAR", "REINICIAR", "RESTART")),
        new(nameof(MissionDescription.FL_Rate), static m => m.FL_Rate, static (m, l) => m.FL_Rate = l, new("RATE US", "NOS AVALIE", "TASA DE EE.UU.", "RATE US")),
        new(nameof(MissionDescription.FL_Text1), static m => m.FL_Text1, static (m, l) => m.FL_Text1 = l, new("Congratulations", "Parabéns", "Felicitaciones", "Selamat")),
        new(nameof(MissionDescription.FL_Text2), static m => m.FL_Text2, static (m, l) => m.FL_Text2 = l, new("You Have Completed All Levels", "ter concluído todos os níveis", "que haya completado todos los niveles", "Anda telah menyelesaikan semua tingkatan")),
        new(nameof(MissionDescription.FL_Text3), static m => m.FL_Text3, static (m, l) => m.FL_Text3 = l, new("new levels with more features are coming soon", "novos níveis com mais recursos estão chegando em breve", "nuevos niveles con más características son muy pronto", "tingkatan baru dengan fitur yang lebih yang datang segera")),
        new(nameof(MissionDescription.R_Cancel), static m => m.R_Cancel, static (m, l) => m.R_Cancel = l, new("CANCEL", "CANCELAR", "CANCELAR", "batalkan")),
        new(nameof(MissionDescription.R_Review), static m => m.R_Review, static (m, l) => m.R_Review = l, new("RATE", "REVISÃO", "REVISIÓN", "ULASAN")),
        new(nameof(MissionDescription.R_Text1), static m => m.R_Text1, static (m, l) => m.R_Text1 = l, new("DO YOU LIKE THE GAME ?", "VOCÊ GOSTA DO JOGO ?", "TE GUSTA EL JUEGO ?", "APAKAH ANDA INGIN GAME?")),
        new(nameof(MissionDescription.R_Text2), static m => m.R_Text2, static (m, l) => m.R_Text2 = l, new("PLEASE TAKE A MINUTE TO REVIEW OUR GAME ON PLAY STORE!", "Reserve alguns minutos para rever o seu GAME ON PLAY STORE!", "Por favor un minuto para revisar su JUEGO EN PLAY STORE!", "SILAKAN MENGAMBIL MENIT MENINJAU PERTANDINGAN ANDA PADA PLAY STORE!")),
        new(nameof(MissionDescription.LC_MENU), static m => m.LC_MENU, static (m, l) => m.LC_MENU = l, new("MENU", "CARDÁPIO", "MENÚ", "MENU")),
        new(nameof(MissionDescription.LC_RESTART), static m => m.LC_RESTART, static (m, l) => m.LC_RESTART = l, new("RESTART", "REINICIAR", "REINICIAR", "RESTART")),
        new(nameof(MissionDescription.LC_NEXT), static m => m.LC_NEXT, static (m, l) => m.LC_NEXT = l, new("NEXT", "PRÓXIMO", "SIGUIENTE", "depan")),
    };

    /// <summary>Creation hook: captions in the stored language, then the chosen level's briefing.</summary>
    protected override void OnCreate() => WriteAll();

    /// <summary>Writes the captions and, for one of the eighteen level numbers, the title and briefing.</summary>
    public void WriteAll()
    {
        // Leaving before any label is touched keeps the whole scene in its authored texts instead
        // of mixing languages, and no missing-label errors are logged either.
        if (!LanguageIndex.TryRead(Prefs, out var lang)) return;
        for (int i = 0; i < Captions.Count; i++)
        {
            var row = Captions[i];
            var label = row.Get(this);
            // A missing label is logged and skipped rather than ending the loop, so the remaining
            // captions are still written. The row's Field supplies the name for the message.
            if (label == null)
            {
                Log.Error($"MissionDescription: no label set for {row.Field}");
                continue;
            }
            label.Text = row.Text[lang];
        }
        // The captions are already written here, so an unknown level number skips only the
        // briefing: title and body keep their authored text and no error is logged. The number is
        // read at this moment, so it must be set before the component is created.
        if (!MissionTexts.TryGet(MenuManager.LevelNo, out var briefing)) return;
        if (TargetDes != null) TargetDes.Text = briefing.Title[lang];
        else Log.Error("MissionDescription: no label set for TargetDes");
        // The body is one string that Description joins for the language, while the title is a
        // plain lookup. The two labels are checked separately, so either can be filled without the
        // other.
        if (description != null) description.Text = briefing.Description(lang);
        else Log.Error("MissionDescription: no label set for description");
    }

    /// <summary>Sets a label field by its name; false when the component has no such field.</summary>
    public bool Wire(string field, TextLabel? label)
    {
        // The two briefing labels need cases of their own because the search below covers only
        // fields that have a row in Captions.
        switch (field)
        {
            case nameof(TargetDes): TargetDes = label; return true;
            case nameof(description): description = label; return true;
        }
        // Going through the caption table means a new caption becomes reachable by name as soon as
        // its row exists, with no change here.
        for (int i = 0; i < Captions.Count; i++)
        {
            if (Captions[i].Field != field) continue;
            // The row's setter stores whatever is passed. A null label clears the field and still
            // returns true; the gap shows up later as a logged error in WriteAll.
            Captions[i].Set(this, label);
            return true;
        }
        // Reached only for a name that is neither a briefing label nor a caption; no field has
        // been changed, and reporting it is left to the caller.
        return false;
    }

}
