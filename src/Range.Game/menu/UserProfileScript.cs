using Range.Platform;

namespace Range.Game;

/// <summary>The first-run profile form (name and gender) and the greeting afterwards.</summary>
public sealed class UserProfileScript : Behaviour
{
    /// <summary>Greeting prefix.</summary>
    public const string Greeting = "Welcome Agent ";
    /// <summary>Name stored when the form is skipped.</summary>
    public const string SkippedName = "charlie";

    /// <summary>The profile form.</summary>
    public SceneObject? Info_Panel;
    /// <summary>The reminder shown when the form is incomplete.</summary>
    public SceneObject? Null_Panel;
    /// <summary>The male and female figures.</summary>
    public SceneObject? Male, Female;
    /// <summary>The two gender choices.</summary>
    public Toggle? Toggle_Male, Toggle_Female;
    /// <summary>The name field.</summary>
    public InputField? Name;
    /// <summary>The greeting.</summary>
    public TextLabel? Title_Text;
    /// <summary>The line under the name field that says typed characters were refused.</summary>
    public TextLabel? Name_Refused;
    /// <summary>Seconds that line stays.</summary>
    public float RefusedSeconds = 3f;

    private bool Gender;
    private bool check;
    private string User_Name = "";

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        Name?.OnRefused(_ => NameRefused());
        // Runs before the rest of the scene's creation hooks: the object is made first.
        if (StoredKeys.PlayCounts.Get(Prefs, 0) == 0)
        {
            StoredKeys.PlayCounts.Set(Prefs, 1);
            return;
        }
        if (Title_Text != null) Title_Text.Text = Greeting + ShownName(Prefs);
        Info_Panel?.SetActive(false);
        // Later starts show the stored figure; a skipped form (no "Gender") shows the male one, as skip does.
        bool male = !StoredKeys.Gender.Exists(Prefs) || StoredKeys.Gender.Get(Prefs) == 1;
        Male?.SetActive(male);
        Female?.SetActive(!male);
    }

    /// <summary>
    /// A name as the game keeps and shows it: without control characters (a NUL would cut the greeting
    /// short, a line break would split it) and without spaces at either end.
    /// </summary>
    public static string CleanName(string name)
    {
        var kept = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
            if (!char.IsControl(c)) kept.Append(c);
        return kept.ToString().Trim();
    }

    /// <summary>The stored name as the greeting shows it (cleaned: the file may have been edited by hand).</summary>
    public static string ShownName(PreferenceStore prefs) => CleanName(StoredKeys.UserName.Get(prefs));

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Gender = false;
        check = false;
    }

    /// <summary>Says under the name field that some typed characters cannot be shown and were left out.</summary>
    public void NameRefused()
    {
        if (Name_Refused == null) return;
        LanguageIndex.Write(Prefs, Name_Refused, ProfileTexts.NameRefused);
        Name_Refused.Owner.SetActive(true);
        CancelScheduled(nameof(HideNameRefused));
        Schedule(nameof(HideNameRefused), RefusedSeconds);
    }

    /// <summary>Hides that line.</summary>
    public void HideNameRefused() => Name_Refused?.Owner.SetActive(false);

    /// <summary>Male chosen.</summary>
    public void Male_Fnc()
    {
        Gender = true;
        if (Toggle_Female != null) Toggle_Female.IsOn = false;
        check = true;
    }

    /// <summary>Female chosen.</summary>
    public void Female_Fnc()
    {
        Gender = false;
        if (Toggle_Male != null) Toggle_Male.IsOn = false;
        check = true;
    }

    /// <summary>Completes the form, or shows the reminder when it is incomplete.</summary>
    public void Next_Btn_Fnc()
    {
        // A name of spaces only is no name: refused with the reminder, as an empty one.
        var typed = CleanName(Name?.Text ?? "");
        if (!check || typed.Length == 0)
        {
            Null_Panel?.SetActive(true);
            return;
        }
        User_Name = typed;
        StoredKeys.UserName.Set(Prefs, User_Name);
        if (Gender)
        {
            Male?.SetActive(true);
            Female?.SetActive(false);
            StoredKeys.Gender.Set(Prefs, 1);
        }
        else
        {
            Female?.SetActive(true);
            Male?.SetActive(false);
            StoredKeys.Gender.Set(Prefs, 0);
        }
        if (Title_Text != null) Title_Text.Text = Greeting + User_Name;
        Info_Panel?.SetActive(false);
    }

    /// <summary>Skips the form.</summary>
    public void Skip_Fnc()
    {
        Male?.SetActive(true);
        Female?.SetActive(false);
        StoredKeys.UserName.Set(Prefs, SkippedName);
        if (Title_Text != null) Title_Text.Text = Greeting + StoredKeys.UserName.Get(Prefs);
        Info_Panel?.SetActive(false);
    }
}
