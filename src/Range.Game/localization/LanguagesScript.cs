/*
 * Fills the labels of the active scene from tables that pair each label field with a text and, for
 * some, a live value. Wire puts labels into the fields by name; OnCreate then calls ChangeAllText,
 * which reads the stored language, picks the scene's table through RowsFor and writes what Compose
 * builds. A choice in the drop-down reaches ChooseLanguage, which stores the index and runs
 * ChangeAllText again. The stored preference is the only link between the two steps, so it must be
 * written before the labels are.
 */
using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Writes the texts of the loading, menu and gun-shop screens in the stored language and, in the menu,
/// holds the language drop-down. One sits in each of those scenes; only the labels of its own scene's
/// group need to be set there.
/// </summary>
public sealed partial class LanguagesScript : Behaviour
{
    /// <summary>Shows the display name of the current language.</summary>
    public TextLabel? DropDownLabel;

    // Scene "Loading".
    public TextLabel? LoadingText;
    /// <summary>
    /// Gets the same words as MainMenu_Opening but belongs to another scene's table, so wiring one
    /// does nothing for the other.
    /// </summary>
    public TextLabel? Opening;

    // Scene "Menu".
    public TextLabel? MainMenu_LoadingText;
    /// <summary>
    /// The prefix keeps the name distinct from the Loading scene's Opening. Field names are keys in
    /// RowsByField across the three scenes, so they can't repeat.
    /// </summary>
    public TextLabel? MainMenu_Opening;
    /// <summary>
    /// The fixed caption "NAME:" on the form. The player's own name goes to Name_Title.
    /// </summary>
    public TextLabel? Text_Name;
    public TextLabel? InputPlaceHolder;
    public TextLabel? Text_Gender;
    public TextLabel? LabelFemale;
    public TextLabel? LabelMale;
    public TextLabel? NextBtn;
    public TextLabel? SkipBtn;
    /// <summary>
    /// Receives ProfileReminder, the long request to enter a name and choose a gender, despite what
    /// the field is called.
    /// </summary>
    public TextLabel? Null_Text;
    public TextLabel? Profile_OkBtn;
    /// <summary>
    /// A composite label: WelcomeAgent followed by the stored name, so "Ana" gives "Welcome Agent
    /// Ana". With no stored name only the greeting remains, with its trailing space.
    /// </summary>
    public TextLabel? Name_Title;
    public TextLabel? Pistol_Range;
    public TextLabel? Play_Text;
    /// <summary>
    /// Uses MainPanelEarning, not the InterfaceTexts entry that shares this field's name. The two
    /// match in English and Indonesian but differ in Portuguese and Spanish ("Ingresos: $" against
    /// "Ganancia Total: $").
    /// </summary>
    public TextLabel? Earning;
    /// <summary>
    /// Its number comes from ScoreManager.dollar, while the Earning label takes ScoreManager.score.
    /// The names look crossed, so follow the row's TextValue when changing either.
    /// </summary>
    public TextLabel? Score;
    /// <summary>
    /// The spelling is part of the contract: nameof makes it the key for Wire, so a caller passing
    /// "Rewarded_Text" gets false and the label stays unset.
    /// </summary>
    public TextLabel? Rewared_Text;
    /// <summary>
    /// The reward panel's caption, "Total Earning :", written without an amount. It is a different
    /// label from Earning, which carries the figure.
    /// </summary>
    public TextLabel? Earning_Text;
    public TextLabel? Rewarded_OKText;
    public TextLabel? Quit_Text;
    public TextLabel? AreYouSure_Text;
    public TextLabel? Yes;
    public TextLabel? No;
    /// <summary>
    /// Prefix and amount in one label: with ScoreManager.score at 250 it reads "Total Earning:
    /// $250" in English and "Ganhando Total: $250" in Portuguese.
    /// </summary>
    public TextLabel? Exit_Earning_text;
    /// <summary>
    /// Uses ScoreFigure, whose wording differs from the main panel's outside English and
    /// Indonesian: Portuguese has "Ponto: " here and "pontuações: " there.
    /// </summary>
    public TextLabel? Exit_Score_text;
    public TextLabel? GameMusic;
    public TextLabel? SoundEffect;
    public TextLabel? Sensitivity;
    /// <summary>
    /// Gets the heading LANGUAGES in the current language. The name of the chosen language appears
    /// in DropDownLabel instead.
    /// </summary>
    public TextLabel? Langauge;
    public TextLabel? RateUS;
    public TextLabel? OK;
    /// <summary>
    /// Built from the same text and value as Exit_Earning_text, so the two agree whenever
    /// ChangeAllText has just run.
    /// </summary>
    public TextLabel? Setting_Earning;
    public TextLabel? Setting_Score;
    public TextLabel? Levels_Back;
    public TextLabel? Levels_Earning;
    public TextLabel? Levels_Score;
    /// <summary>
    /// The field name doubles as the level's name: its row looks up the card through
    /// Card(nameof(L1)). Renaming the field without the catalogue entry makes First throw while the
    /// tables are being built. This level has no lock labels, so only the card's Kind is read.
    /// </summary>
    public TextLabel? L1;
    /// <summary>
    /// From here each numbered level has three labels: this one shows the card's Kind, and the two
    /// Lock labels show its LockKind and RewardLine.
    /// </summary>
    public TextLabel? L2;
    /// <summary>
    /// Takes LockKind from the card of L2, not from an entry under its own name. The row assumes
    /// the card has one; a null there would surface only when Compose indexes the text.
    /// </summary>
    public TextLabel? Lock_L2_1;
    /// <summary>
    /// The second line of the lock, from the card's RewardLine; it relies on that value being
    /// present just as Lock_L2_1 relies on LockKind.
    /// </summary>
    public TextLabel? Lock_L2_2;
    public TextLabel? L3;
    public TextLabel? Lock_L3_1;
    public TextLabel? Lock_L3_2;
    public TextLabel? L4;
    public TextLabel? Lock_L4_1;
    public TextLabel? Lock_L4_2;
    public TextLabel? L5;
    public TextLabel? Lock_L5_1;
    public TextLabel? Lock_L5_2;
    /// <summary>
    /// The BL labels don't consult the level catalogue; their words come straight from
    /// InterfaceTexts. Text1 is "Level" and Text2 is "BONUS".
    /// </summary>
    public TextLabel? BL1_Text1;
    public TextLabel? BL1_Text2;
    /// <summary>
    /// The order turns round on the lock: the first line is "BONUS" and the second is the level
    /// word, the reverse of BL1_Text1 and BL1_Text2.
    /// </summary>
    public TextLabel? Lock_BL1_1;
    /// <summary>
    /// Uses LevelCaps, which differs from Level only in English ("LEVEL" against "Level"); the
    /// other three languages read the same in both.
    /// </summary>
    public TextLabel? Lock_BL1_2;
    /// <summary>
    /// The three-label pattern of L2 resumes here and runs through L10, with each row again tied to
    /// the catalogue by name.
    /// </summary>
    public TextLabel? L6;
    public TextLabel? Lock_L6_1;
    public TextLabel? Lock_L6_2;
    public TextLabel? L7;
    public TextLabel? Lock_L7_1;
    public TextLabel? Lock_L7_2;
    public TextLabel? L8;
    public TextLabel? Lock_L8_1;
    public TextLabel? Lock_L8_2;
    public TextLabel? L9;
    public TextLabel? Lock_L9_1;
    public TextLabel? Lock_L9_2;
    public TextLabel? L10;
    public TextLabel? Lock_L10_1;
    public TextLabel? Lock_L10_2;
    /// <summary>
    /// Same four texts as the BL1 group, including the reversed order on the lock, so a change of
    /// wording there shows here as well.
    /// </summary>
    public TextLabel? BL2_Text1;
    public TextLabel? BL2_Text2;
    public TextLabel? Lock_BL2_1;
    public TextLabel? Lock_BL2_2;
    /// <summary>
    /// L11 to L15 repeat the catalogue pattern. Adding a level means a field for each label,
    /// matching rows in MenuRows and a card in the catalogue under the same name.
    /// </summary>
    public TextLabel? L11;
    public TextLabel? Lock_L11_1;
    public TextLabel? Lock_L11_2;
    public TextLabel? L12;
    public TextLabel? Lock_L12_1;
    public TextLabel? Lock_L12_2;
    public TextLabel? L13;
    public TextLabel? Lock_L13_1;
    public TextLabel? Lock_L13_2;
    public TextLabel? L14;
    public TextLabel? Lock_L14_1;
    public TextLabel? Lock_L14_2;
    public TextLabel? L15;
    public TextLabel? Lock_L15_1;
    public TextLabel? Lock_L15_2;
    /// <summary>
    /// The last of the three BL groups; nothing in its labels tells it from the other two, as no
    /// number is appended.
    /// </summary>
    public TextLabel? BL3_Text1;
    public TextLabel? BL3_Text2;
    public TextLabel? Lock_BL3_1;
    public TextLabel? Lock_BL3_2;

    // Scene "Guns".
    public TextLabel? Guns_Loading;
    /// <summary>
    /// Shares InterfaceTexts.Back with Levels_Back, so editing that text changes both the shop and
    /// the level strip.
    /// </summary>
    public TextLabel? Guns_Back;
    public TextLabel? Guns_Text;
    /// <summary>
    /// The stat labels are captions only: the five words repeat for each of the three guns, and no
    /// figure for a gun is written by this component.
    /// </summary>
    public TextLabel? Gun1_ACCURACY;
    public TextLabel? Gun2_ACCURACY;
    public TextLabel? Gun3_ACCURACY;
    public TextLabel? Gun1_DAMAGE;
    public TextLabel? Gun2_DAMAGE;
    public TextLabel? Gun3_DAMAGE;
    public TextLabel? Gun1_RELOAD;
    public TextLabel? Gun2_RELOAD;
    public TextLabel? Gun3_RELOAD;
    public TextLabel? Gun1_FIRERATE;
    public TextLabel? Gun2_FIRERATE;
    public TextLabel? Gun3_FIRERATE;
    public TextLabel? Gun1_CLIPSIZE;
    public TextLabel? Gun2_CLIPSIZE;
    public TextLabel? Gun3_CLIPSIZE;
    /// <summary>
    /// Each gun has a start label, and all three share one text.
    /// </summary>
    public TextLabel? Gun1_Start;
    public TextLabel? Gun2_Start;
    public TextLabel? Gun3_Start;
    /// <summary>
    /// Buying labels exist for guns 2 and 3 only. Gun 1 has just its stats and start label, so
    /// Wire("Gun1_Buy", label) returns false.
    /// </summary>
    public TextLabel? Gun2_Buy;
    public TextLabel? Gun3_Buy;
    /// <summary>
    /// A fixed message, NotEnoughEarning; it doesn't say how much is lacking. Whether it is visible
    /// is not decided here, since this component only sets its text.
    /// </summary>
    public TextLabel? Gun2_NotCash;
    public TextLabel? Gun3_NotCash;
    public TextLabel? Gun2_NotCash_OK;
    public TextLabel? Gun3_NotCash_OK;
    public TextLabel? Gun2_Purchased_OK;
    public TextLabel? Gun3_Purchased_OK;
    /// <summary>
    /// Announces the new gun with NewGun. The message names no gun, which is why guns 2 and 3 can
    /// share it.
    /// </summary>
    public TextLabel? Gun2_Purchased;
    public TextLabel? Gun3_Purchased;
    /// <summary>
    /// Holds the amount as it was when ChangeAllText last ran. A later change to ScoreManager.score
    /// does not reach the label until something writes it again.
    /// </summary>
    public TextLabel? Guns_Earning_text;
    /// <summary>
    /// Like the other score labels it reads ScoreManager.dollar, not ScoreManager.score.
    /// </summary>
    public TextLabel? Guns_Score_text;

    /// <summary>One label field of the component and the text it gets.</summary>
    public sealed record LabelRow(string Field, Func<LanguagesScript, TextLabel?> Get, Action<LanguagesScript, TextLabel?> Set,
        LocalText Text, TextValue Value = TextValue.None);

    /// <summary>The labels of the scene "Loading".</summary>
    public static readonly IReadOnlyList<LabelRow> LoadingRows = new LabelRow[]
    {
        new(nameof(LoadingText), static s => s.LoadingText, static (s, l) => s.LoadingText = l, InterfaceTexts.Loading),
        new(nameof(Opening), static s => s.Opening, static (s, l) => s.Opening = l, InterfaceTexts.Opening),
    };

    /// <summary>The labels of the scene "Menu".</summary>
    public static readonly IReadOnlyList<LabelRow> MenuRows = new LabelRow[]
    {
        new(nameof(MainMenu_LoadingText), static s => s.MainMenu_LoadingText, static (s, l) => s.MainMenu_LoadingText = l, InterfaceTexts.Loading),
        new(nameof(MainMenu_Opening), static s => s.MainMenu_Opening, static (s, l) => s.MainMenu_Opening = l, InterfaceTexts.Opening),
        new(nameof(Text_Name), static s => s.Text_Name, static (s, l) => s.Text_Name = l, InterfaceTexts.Name),
        new(nameof(InputPlaceHolder), static s => s.InputPlaceHolder, static (s, l) => s.InputPlaceHolder = l, InterfaceTexts.NamePlaceholder),
        new(nameof(Text_Gender), static s => s.Text_Gender, static (s, l) => s.Text_Gender = l, InterfaceTexts.Gender),
        new(nameof(LabelFemale), static s => s.LabelFemale, static (s, l) => s.LabelFemale = l, InterfaceTexts.Female),
        new(nameof(LabelMale), static s => s.LabelMale, static (s, l) => s.LabelMale = l, InterfaceTexts.Male),
        new(nameof(NextBtn), static s => s.NextBtn, static (s, l) => s.NextBtn = l, InterfaceTexts.Next),
        new(nameof(SkipBtn), static s => s.SkipBtn, static (s, l) => s.SkipBtn = l, InterfaceTexts.Skip),
        new(nameof(Null_Text), static s => s.Null_Text, static (s, l) => s.Null_Text = l, InterfaceTexts.ProfileReminder),
        new(nameof(Profile_OkBtn), static s => s.Profile_OkBtn, static (s, l) => s.Profile_OkBtn = l, InterfaceTexts.Ok),
        new(nameof(Name_Title), static s => s.Name_Title, static (s, l) => s.Name_Title = l, InterfaceTexts.WelcomeAgent, TextValue.UserName),
        new(nameof(Pistol_Range), static s => s.Pistol_Range, static (s, l) => s.Pistol_Range = l, InterfaceTexts.PistolRange),
        new(nameof(Play_Text), static s => s.Play_Text, static (s, l) => s.Play_Text = l, InterfaceTexts.Play),
        new(nameof(Earning), static s => s.Earning, static (s, l) => s.Earning = l, InterfaceTexts.MainPanelEarning, TextValue.Earnings),
        new(nameof(Score), static s => s.Score, static (s, l) => s.Score = l, InterfaceTexts.MainPanelScore, TextValue.ScoreFigure),
        new(nameof(Rewared_Text), static s => s.Rewared_Text, static (s, l) => s.Rewared_Text = l, InterfaceTexts.RewardedCash),
        new(nameof(Earning_Text), static s => s.Earning_Text, static (s, l) => s.Earning_Text = l, InterfaceTexts.RewardTotalEarning),
        new(nameof(Rewarded_OKText), static s => s.Rewarded_OKText, static (s, l) => s.Rewarded_OKText = l, InterfaceTexts.Ok),
        new(nameof(Quit_Text), static s => s.Quit_Text, static (s, l) => s.Quit_Text = l, InterfaceTexts.Quit),
        new(nameof(AreYouSure_Text), static s => s.AreYouSure_Text, static (s, l) => s.AreYouSure_Text = l, InterfaceTexts.AreYouSure),
        new(nameof(Yes), static s => s.Yes, static (s, l) => s.Yes = l, InterfaceTexts.Yes),
        new(nameof(No), static s => s.No, static (s, l) => s.No = l, InterfaceTexts.No),
        new(nameof(Exit_Earning_text), static s => s.Exit_Earning_text, static (s, l) => s.Exit_Earning_text = l, InterfaceTexts.Earning, TextValue.Earnings),
        new(nameof(Exit_Score_text), static s => s.Exit_Score_text, static (s, l) => s.Exit_Score_text = l, InterfaceTexts.ScoreFigure, TextValue.ScoreFigure),
        new(nameof(GameMusic), static s => s.GameMusic, static (s, l) => s.GameMusic = l, InterfaceTexts.GameMusic),
        new(nameof(SoundEffect), static s => s.SoundEffect, static (s, l) => s.SoundEffect = l, InterfaceTexts.SoundEffects),
        new(nameof(Sensitivity), static s => s.Sensitivity, static (s, l) => s.Sensitivity = l, InterfaceTexts.Sensitivity),
        new(nameof(Langauge), static s => s.Langauge, static (s, l) => s.Langauge = l, InterfaceTexts.Languages),
        new(nameof(RateUS), static s => s.RateUS, static (s, l) => s.RateUS = l, InterfaceTexts.RateUs),
        new(nameof(OK), static s => s.OK, static (s, l) => s.OK = l, InterfaceTexts.Ok),
        new(nameof(Setting_Earning), static s => s.Setting_Earning, static (s, l) => s.Setting_Earning = l, InterfaceTexts.Earning, TextValue.Earnings),
        new(nameof(Setting_Score), static s => s.Setting_Score, static (s, l) => s.Setting_Score = l, InterfaceTexts.ScoreFigure, TextValue.ScoreFigure),
        new(nameof(Levels_Back), static s => s.Levels_Back, static (s, l) => s.Levels_Back = l, InterfaceTexts.Back),
        new(nameof(Levels_Earning), static s => s.Levels_Earning, static (s, l) => s.Levels_Earning = l, InterfaceTexts.Earning, TextValue.Earnings),
        new(nameof(Levels_Score), static s => s.Levels_Score, static (s, l) => s.Levels_Score = l, InterfaceTexts.ScoreFigure, TextValue.ScoreFigure),
        new(nameof(L1), static s => s.L1, static (s, l) => s.L1 = l, Card(nameof(L1)).Kind),
        new(nameof(L2), static s => s.L2, static (s, l) => s.L2 = l, Card(nameof(L2)).Kind),
        new(nameof(Lock_L2_1), static s => s.Lock_L2_1, static (s, l) => s.Lock_L2_1 = l, Card(nameof(L2)).LockKind!),
        new(nameof(Lock_L2_2), static s => s.Lock_L2_2, static (s, l) => s.Lock_L2_2 = l, Card(nameof(L2)).RewardLine!),
        new(nameof(L3), static s => s.L3, static (s, l) => s.L3 = l, Card(nameof(L3)).Kind),
        new(nameof(Lock_L3_1), static s => s.Lock_L3_1, static (s, l) => s.Lock_L3_1 = l, Card(nameof(L3)).LockKind!),
        new(nameof(Lock_L3_2), static s => s.Lock_L3_2, static (s, l) => s.Lock_L3_2 = l, Card(nameof(L3)).RewardLine!),
        new(nameof(L4), static s => s.L4, static (s, l) => s.L4 = l, Card(nameof(L4)).Kind),
        new(nameof(Lock_L4_1), static s => s.Lock_L4_1, static (s, l) => s.Lock_L4_1 = l, Card(nameof(L4)).LockKind!),
        new(nameof(Lock_L4_2), static s => s.Lock_L4_2, static (s, l) => s.Lock_L4_2 = l, Card(nameof(L4)).RewardLine!),
        new(nameof(L5), static s => s.L5, static (s, l) => s.L5 = l, Card(nameof(L5)).Kind),
        new(nameof(Lock_L5_1), static s => s.Lock_L5_1, static (s, l) => s.Lock_L5_1 = l, Card(nameof(L5)).LockKind!),
        new(nameof(Lock_L5_2), static s => s.Lock_L5_2, static (s, l) => s.Lock_L5_2 = l, Card(nameof(L5)).RewardLine!),
        new(nameof(BL1_Text1), static s => s.BL1_Text1, static (s, l) => s.BL1_Text1 = l, InterfaceTexts.Level),
        new(nameof(BL1_Text2), static s => s.BL1_Text2, static (s, l) => s.BL1_Text2 = l, InterfaceTexts.Bonus),
        new(nameof(Lock_BL1_1), static s => s.Lock_BL1_1, static (s, l) => s.Lock_BL1_1 = l, InterfaceTexts.Bonus),
        new(nameof(Lock_BL1_2), static s => s.Lock_BL1_2, static (s, l) => s.Lock_BL1_2 = l, InterfaceTexts.LevelCaps),
        new(nameof(L6), static s => s.L6, static (s, l) => s.L6 = l, Card(nameof(L6)).Kind),
        new(nameof(Lock_L6_1), static s => s.Lock_L6_1, static (s, l) => s.Lock_L6_1 = l, Card(nameof(L6)).LockKind!),
        new(nameof(Lock_L6_2), static s => s.Lock_L6_2, static (s, l) => s.Lock_L6_2 = l, Card(nameof(L6)).RewardLine!),
        new(nameof(L7), static s => s.L7, static (s, l) => s.L7 = l, Card(nameof(L7)).Kind),
        new(nameof(Lock_L7_1), static s => s.Lock_L7_1, static (s, l) => s.Lock_L7_1 = l, Card(nameof(L7)).LockKind!),
        new(nameof(Lock_L7_2), static s => s.Lock_L7_2, static (s, l) => s.Lock_L7_2 = l, Card(nameof(L7)).RewardLine!),
        new(nameof(L8), static s => s.L8, static (s, l) => s.L8 = l, Card(nameof(L8)).Kind),
        new(nameof(Lock_L8_1), static s => s.Lock_L8_1, static (s, l) => s.Lock_L8_1 = l, Card(nameof(L8)).LockKind!),
        new(nameof(Lock_L8_2), static s => s.Lock_L8_2, static (s, l) => s.Lock_L8_2 = l, Card(nameof(L8)).RewardLine!),
        new(nameof(L9), static s => s.L9, static (s, l) => s.L9 = l, Card(nameof(L9)).Kind),
        new(nameof(Lock_L9_1), static s => s.Lock_L9_1, static (s, l) => s.Lock_L9_1 = l, Card(nameof(L9)).LockKind!),
        new(nameof(Lock_L9_2), static s => s.Lock_L9_2, static (s, l) => s.Lock_L9_2 = l, Card(nameof(L9)).RewardLine!),
        new(nameof(L10), static s => s.L10, static (s, l) => s.L10 = l, Card(nameof(L10)).Kind),
        new(nameof(Lock_L10_1), static s => s.Lock_L10_1, static (s, l) => s.Lock_L10_1 = l, Card(nameof(L10)).LockKind!),
        new(nameof(Lock_L10_2), static s => s.Lock_L10_2, static (s, l) => s.Lock_L10_2 = l, Card(nameof(L10)).RewardLine!),
        new(nameof(BL2_Text1), static s => s.BL2_Text1, static (s, l) => s.BL2_Text1 = l, InterfaceTexts.Level),
        new(nameof(BL2_Text2), static s => s.BL2_Text2, static (s, l) => s.BL2_Text2 = l, InterfaceTexts.Bonus),
        new(nameof(Lock_BL2_1), static s => s.Lock_BL2_1, static (s, l) => s.Lock_BL2_1 = l, InterfaceTexts.Bonus),
        new(nameof(Lock_BL2_2), static s => s.Lock_BL2_2, static (s, l) => s.Lock_BL2_2 = l, InterfaceTexts.LevelCaps),
        new(nameof(L11), static s => s.L11, static (s, l) => s.L11 = l, Card(nameof(L11)).Kind),
        new(nameof(Lock_L11_1), static s => s.Lock_L11_1, static (s, l) => s.Lock_L11_1 = l, Card(nameof(L11)).LockKind!),
        new(nameof(Lock_L11_2), static s => s.Lock_L11_2, static (s, l) => s.Lock_L11_2 = l, Card(nameof(L11)).RewardLine!),
        new(nameof(L12), static s => s.L12, static (s, l) => s.L12 = l, Card(nameof(L12)).Kind),
        new(nameof(Lock_L12_1), static s => s.Lock_L12_1, static (s, l) => s.Lock_L12_1 = l, Card(nameof(L12)).LockKind!),
        new(nameof(Lock_L12_2), static s => s.Lock_L12_2, static (s, l) => s.Lock_L12_2 = l, Card(nameof(L12)).RewardLine!),
        new(nameof(L13), static s => s.L13, static (s, l) => s.L13 = l, Card(nameof(L13)).Kind),
        new(nameof(Lock_L13_1), static s => s.Lock_L13_1, static (s, l) => s.Lock_L13_1 = l, Card(nameof(L13)).LockKind!),
        new(nameof(Lock_L13_2), static s => s.Lock_L13_2, static (s, l) => s.Lock_L13_2 = l, Card(nameof(L13)).RewardLine!),
        new(nameof(L14), static s => s.L14, static (s, l) => s.L14 = l, Card(nameof(L14)).Kind),
        new(nameof(Lock_L14_1), static s => s.Lock_L14_1, static (s, l) => s.Lock_L14_1 = l, Card(nameof(L14)).LockKind!),
        new(nameof(Lock_L14_2), static s => s.Lock_L14_2, static (s, l) => s.Lock_L14_2 = l, Card(nameof(L14)).RewardLine!),
        new(nameof(L15), static s => s.L15, static (s, l) => s.L15 = l, Card(nameof(L15)).Kind),
        new(nameof(Lock_L15_1), static s => s.Lock_L15_1, static (s, l) => s.Lock_L15_1 = l, Card(nameof(L15)).LockKind!),
        new(nameof(Lock_L15_2), static s => s.Lock_L15_2, static (s, l) => s.Lock_L15_2 = l, Card(nameof(L15)).RewardLine!),
        new(nameof(BL3_Text1), static s => s.BL3_Text1, static (s, l) => s.BL3_Text1 = l, InterfaceTexts.Level),
        new(nameof(BL3_Text2), static s => s.BL3_Text2, static (s, l) => s.BL3_Text2 = l, InterfaceTexts.Bonus),
        new(nameof(Lock_BL3_1), static s => s.Lock_BL3_1, static (s, l) => s.Lock_BL3_1 = l, InterfaceTexts.Bonus),
        new(nameof(Lock_BL3_2), static s => s.Lock_BL3_2, static (s, l) => s.Lock_BL3_2 = l, InterfaceTexts.LevelCaps),
    };

    /// <summary>The labels of the scene "Guns".</summary>
    public static readonly IReadOnlyList<LabelRow> GunsRows = new LabelRow[]
    {
        new(nameof(Guns_Loading), static s => s.Guns_Loading, static (s, l) => s.Guns_Loading = l, InterfaceTexts.Loading),
        new(nameof(Guns_Back), static s => s.Guns_Back, static (s, l) => s.Guns_Back = l, InterfaceTexts.Back),
        new(nameof(Guns_Text), static s => s.Guns_Text, static (s, l) => s.Guns_Text = l, InterfaceTexts.Guns),
        new(nameof(Gun1_ACCURACY), static s => s.Gun1_ACCURACY, static (s, l) => s.Gun1_ACCURACY = l, InterfaceTexts.Accuracy),
        new(nameof(Gun2_ACCURACY), static s => s.Gun2_ACCURACY, static (s, l) => s.Gun2_ACCURACY = l, InterfaceTexts.Accuracy),
        new(nameof(Gun3_ACCURACY), static s => s.Gun3_ACCURACY, static (s, l) => s.Gun3_ACCURACY = l, InterfaceTexts.Accuracy),
        new(nameof(Gun1_DAMAGE), static s => s.Gun1_DAMAGE, static (s, l) => s.Gun1_DAMAGE = l, InterfaceTexts.Damage),
        new(nameof(Gun2_DAMAGE), static s => s.Gun2_DAMAGE, static (s, l) => s.Gun2_DAMAGE = l, InterfaceTexts.Damage),
        new(nameof(Gun3_DAMAGE), static s => s.Gun3_DAMAGE, static (s, l) => s.Gun3_DAMAGE = l, InterfaceTexts.Damage),
        new(nameof(Gun1_RELOAD), static s => s.Gun1_RELOAD, static (s, l) => s.Gun1_RELOAD = l, InterfaceTexts.Reload),
        new(nameof(Gun2_RELOAD), static s => s.Gun2_RELOAD, static (s, l) => s.Gun2_RELOAD = l, InterfaceTexts.Reload),
        new(nameof(Gun3_RELOAD), static s => s.Gun3_RELOAD, static (s, l) => s.Gun3_RELOAD = l, InterfaceTexts.Reload),
        new(nameof(Gun1_FIRERATE), static s => s.Gun1_FIRERATE, static (s, l) => s.Gun1_FIRERATE = l, InterfaceTexts.FireRate),
        new(nameof(Gun2_FIRERATE), static s => s.Gun2_FIRERATE, static (s, l) => s.Gun2_FIRERATE = l, InterfaceTexts.FireRate),
        new(nameof(Gun3_FIRERATE), static s => s.Gun3_FIRERATE, static (s, l) => s.Gun3_FIRERATE = l, InterfaceTexts.FireRate),
        new(nameof(Gun1_CLIPSIZE), static s => s.Gun1_CLIPSIZE, static (s, l) => s.Gun1_CLIPSIZE = l, InterfaceTexts.ClipSize),
        new(nameof(Gun2_CLIPSIZE), static s => s.Gun2_CLIPSIZE, static (s, l) => s.Gun2_CLIPSIZE = l, InterfaceTexts.ClipSize),
        new(nameof(Gun3_CLIPSIZE), static s => s.Gun3_CLIPSIZE, static (s, l) => s.Gun3_CLIPSIZE = l, InterfaceTexts.ClipSize),
        new(nameof(Gun1_Start), static s => s.Gun1_Start, static (s, l) => s.Gun1_Start = l, InterfaceTexts.Start),
        new(nameof(Gun2_Start), static s => s.Gun2_Start, static (s, l) => s.Gun2_Start = l, InterfaceTexts.Start),
        new(nameof(Gun3_Start), static s => s.Gun3_Start, static (s, l) => s.Gun3_Start = l, InterfaceTexts.Start),
        new(nameof(Gun2_Buy), static s => s.Gun2_Buy, static (s, l) => s.Gun2_Buy = l, InterfaceTexts.Buy),
        new(nameof(Gun3_Buy), static s => s.Gun3_Buy, static (s, l) => s.Gun3_Buy = l, InterfaceTexts.Buy),
        new(nameof(Gun2_NotCash), static s => s.Gun2_NotCash, static (s, l) => s.Gun2_NotCash = l, InterfaceTexts.NotEnoughEarning),
        new(nameof(Gun3_NotCash), static s => s.Gun3_NotCash, static (s, l) => s.Gun3_NotCash = l, InterfaceTexts.NotEnoughEarning),
        new(nameof(Gun2_NotCash_OK), static s => s.Gun2_NotCash_OK, static (s, l) => s.Gun2_NotCash_OK = l, InterfaceTexts.Ok),
        new(nameof(Gun3_NotCash_OK), static s => s.Gun3_NotCash_OK, static (s, l) => s.Gun3_NotCash_OK = l, InterfaceTexts.Ok),
        new(nameof(Gun2_Purchased_OK), static s => s.Gun2_Purchased_OK, static (s, l) => s.Gun2_Purchased_OK = l, InterfaceTexts.Ok),
        new(nameof(Gun3_Purchased_OK), static s => s.Gun3_Purchased_OK, static (s, l) => s.Gun3_Purchased_OK = l, InterfaceTexts.Ok),
        new(nameof(Gun2_Purchased), static s => s.Gun2_Purchased, static (s, l) => s.Gun2_Purchased = l, InterfaceTexts.NewGun),
        new(nameof(Gun3_Purchased), static s => s.Gun3_Purchased, static (s, l) => s.Gun3_Purchased = l, InterfaceTexts.NewGun),
        new(nameof(Guns_Earning_text), static s => s.Guns_Earning_text, static (s, l) => s.Guns_Earning_text = l, InterfaceTexts.Earning, TextValue.Earnings),
        new(nameof(Guns_Score_text), static s => s.Guns_Score_text, static (s, l) => s.Guns_Score_text = l, InterfaceTexts.ScoreFigure, TextValue.ScoreFigure),
    };

    /// <summary>The words of a level's card on the strip (the level catalogue's), by the level's name.</summary>
    private static CardWords Card(string level) => Levels.All.First(l => l.Name == level).Card!;

    /// <summary>
    /// Must stay below the three tables: static initialisers run in the order they are written, so
    /// above them it would meet null lists and throw. ToDictionary also throws on a repeated field
    /// name, which stops the class from initialising. Keys are case-sensitive, so "Ok" does not
    /// find OK. DropDownLabel has no row and therefore can't be set through Wire.
    /// </summary>
    private static readonly Dictionary<string, LabelRow> RowsByField =
        LoadingRows.Concat(MenuRows).Concat(GunsRows).ToDictionary(r => r.Field, StringComparer.Ordinal);

    /// <summary>The group of labels a scene writes, or null for a scene this component writes nothing in.</summary>
    public static IReadOnlyList<LabelRow>? RowsFor(string sceneName) => sceneName switch
    {
        "Loading" => LoadingRows,
        "Menu" => MenuRows,
        "Guns" => GunsRows,
        _ => null,
    };

    /// <summary>Creation hook: the texts, then (in the menu) the stored language shown in the drop-down.</summary>
    protected override void OnCreate()
    {
        // Labels must be wired before this hook runs, or they are reported as missing and keep
        // their old text until the next ChangeAllText.
        ChangeAllText();
        // Only the menu has the drop-down. Selecting the stored position may call back into
        // ChooseLanguage, which stores the same index and writes the labels once more; it ends
        // there because ChooseLanguage never sets the drop-down's position.
        if (Scenes.ActiveName == "Menu") ShowStoredLanguage();
    }

    /// <summary>Writes every label of the current scene's group in the stored language (nothing for an unknown language or scene).</summary>
    public void ChangeAllText()
    {
        // A missing key reads as 0 and goes on in English. A stored 7 returns here, leaving both
        // the labels and the LocalizedText captions as they were.
        if (!LanguageIndex.TryRead(Prefs, out var lang)) return;
        // Limits the pass to the active scene. Labels of the other scenes are normally unset here,
        // so walking all the rows would log an error for each of them.
        var rows = RowsFor(Scenes.ActiveName);
        // Leaves before RefreshAll too, so in a scene without a table this call does not update
        // the attached captions either.
        if (rows == null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows are static and shared, so they hold no label themselves; Get fetches the one
            // belonging to this instance.
            var row = rows[i];
            var label = row.Get(this);
            if (label == null)
            {
                // One missing label costs only its own text, and the loop carries on with the
                // rest. The row's field name shows what to wire. The message repeats at each
                // language change while the label stays unset.
                Log.Error($"LanguagesScript: no label set for {row.Field}");
                continue;
            }
            // Composed anew on each pass, so switching language also brings the name, earnings and
            // score in these labels up to date.
            label.Text = Compose(row, lang, Prefs);
        }
        // Captions other screens attach through LocalizedText follow the same switch.
        LocalizedText.RefreshAll(Host);
    }

    /// <summary>A row's text in a language, with its value as it stands now.</summary>
    public static string Compose(LabelRow row, int language, PreferenceStore prefs)
    {
        // Expects an index from 0 to 3 and doesn't check it; ChangeAllText has already done so
        // through TryRead. Other callers need to do the same.
        var prefix = row.Text[language];
        // Figures use the invariant culture, so the machine's regional settings don't affect them
        // whichever language is shown. For example, a ScoreFigure row with language 2 and
        // ScoreManager.dollar at 40 gives "Puntuación: 40". Note the pairing: Earnings reads
        // score, ScoreFigure reads dollar. A TextValue without an arm shows the prefix alone.
        return row.Value switch
        {
            TextValue.UserName => prefix + UserProfileScript.ShownName(prefs),
            TextValue.Earnings => prefix + ScoreManager.score.ToString(CultureInfo.InvariantCulture),
            TextValue.ScoreFigure => prefix + ScoreManager.dollar.ToString(CultureInfo.InvariantCulture),
            _ => prefix,
        };
    }

    /// <summary>
    /// Takes a language picked in the drop-down: an index outside the four is ignored; otherwise its name goes
    /// to the log and the caption, it is stored, and the whole screen switches at once.
    /// </summary>
    public void ChooseLanguage(int position)
    {
        // Positions such as -1 or 4 stop here, before the log, the caption or the stored
        // preference is touched, so the previous language stays in force.
        if (!LanguageIndex.IsValid(position)) return;
        // The names stay in English whatever the language, and their order must match the index
        // constants, because the position is used for both.
        var name = LanguageIndex.DisplayNames[position];
        Log.Info(name);
        // The caption is optional, so its absence is passed over quietly, unlike a missing table
        // label, which ChangeAllText logs.
        if (DropDownLabel != null) DropDownLabel.Text = name;
        // Has to come before ChangeAllText, which takes no language and reads it back from the
        // preferences; the other way round, the screen would be written in the old language.
        Prefs.SetInt(LanguageIndex.Key, position);
        // Choosing position 2 while in English stores 2, and this pass reads it back: the Yes
        // label turns from "YES" to "SÍ", and captions attached through LocalizedText are
        // refreshed too.
        ChangeAllText();
    }

    /// <summary>Sets a label field by its name; false when the component has no such field.</summary>
    public bool Wire(string field, TextLabel? label)
    {
        // Looks in the rows of all three scenes, not just the active one, so a name from another
        // scene is accepted and returns true even though its label won't be written here.
        if (!RowsByField.TryGetValue(field, out var row)) return false;
        // Only assigns the field, replacing any earlier label; the text arrives with the next
        // ChangeAllText. A null label is allowed and clears the field, after which that pass
        // reports it as missing.
        row.Set(this, label);
        return true;
    }


    /// <summary>
    /// Implemented beside the drop-down's own members in this class. It does nothing when the
    /// stored index names no language, and skips the drop-down or the caption if either is unset.
    /// </summary>
    partial void ShowStoredLanguage();
}
