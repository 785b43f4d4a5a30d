using Range.Platform;

namespace Range.Game;

/// <summary>
/// One value kept in the player's preference store: its name as stored (case and spelling are the
/// players' own data, so "HightScore" and "Langauge" stay as they are), its type, what a missing one
/// reads as, the values it is meant to hold and who writes it.
/// </summary>
public abstract record StoredKey(string Name, StoredType Type, string Holds, string WrittenBy)
{
    /// <summary>Whether the store holds a value under this key (of any type).</summary>
    public bool Exists(PreferenceStore prefs) => prefs.HasKey(Name);

    /// <summary>What a read of a missing key answers, boxed (for tables and tests).</summary>
    public abstract object MissingValue { get; }

    /// <summary>The value the game stores the first time it finds the key missing, or null when it does not.</summary>
    public abstract object? FirstStored { get; }

    /// <summary>Whether a value is one the key is meant to hold.</summary>
    public abstract bool IsValid(object value);
}

/// <summary>An int key; <see cref="Min"/> to <see cref="Max"/> are the values it is meant to hold.</summary>
public sealed record IntKey(string Name, int Min, int Max, string Holds, string WrittenBy, int? Created = null)
    : StoredKey(Name, StoredType.Int, Holds, WrittenBy)
{
    /// <summary>The stored int, or 0 when missing or of another type.</summary>
    public int Get(PreferenceStore prefs) => prefs.GetInt(Name);
    /// <summary>The stored int, or <paramref name="fallback"/> when missing or of another type.</summary>
    public int Get(PreferenceStore prefs, int fallback) => prefs.GetInt(Name, fallback);
    /// <summary>Whether the flag is set: it holds exactly 1.</summary>
    public bool IsSet(PreferenceStore prefs) => prefs.GetInt(Name) == 1;
    /// <summary>Stores an int.</summary>
    public void Set(PreferenceStore prefs, int value) => prefs.SetInt(Name, value);
    /// <summary>
    /// Adds to the stored int (0 when missing), held at the ends of the int range: a count at the largest
    /// int stays there instead of wrapping round to minus two billion.
    /// </summary>
    public void Add(PreferenceStore prefs, long change) => prefs.SetInt(Name, (int)Math.Clamp(prefs.GetInt(Name) + change, int.MinValue, int.MaxValue));
    /// <summary>Stores the first value when the key is missing.</summary>
    public void StoreIfMissing(PreferenceStore prefs)
    {
        if (Created is int first && !prefs.HasKey(Name)) prefs.SetInt(Name, first);
    }
    /// <inheritdoc/>
    public override object MissingValue => 0;
    /// <inheritdoc/>
    public override object? FirstStored => Created;
    /// <inheritdoc/>
    public override bool IsValid(object value) => value is int i && i >= Min && i <= Max;
}

/// <summary>A float key; <see cref="Min"/> to <see cref="Max"/> are the values it is meant to hold.</summary>
public sealed record FloatKey(string Name, float Min, float Max, string Holds, string WrittenBy, float? Created = null)
    : StoredKey(Name, StoredType.Float, Holds, WrittenBy)
{
    /// <summary>The stored float, or 0 when missing or of another type.</summary>
    public float Get(PreferenceStore prefs) => prefs.GetFloat(Name);
    /// <summary>The stored float, or <paramref name="fallback"/> when missing or of another type.</summary>
    public float Get(PreferenceStore prefs, float fallback) => prefs.GetFloat(Name, fallback);
    /// <summary>Stores a float.</summary>
    public void Set(PreferenceStore prefs, float value) => prefs.SetFloat(Name, value);
    /// <summary>Stores the first value when the key is missing.</summary>
    public void StoreIfMissing(PreferenceStore prefs)
    {
        if (Created is float first && !prefs.HasKey(Name)) prefs.SetFloat(Name, first);
    }
    /// <inheritdoc/>
    public override object MissingValue => 0f;
    /// <inheritdoc/>
    public override object? FirstStored => Created;
    /// <inheritdoc/>
    public override bool IsValid(object value) => value is float f && f >= Min && f <= Max;
}

/// <summary>A string key; <see cref="Values"/> are the values it is meant to hold (null: any text).</summary>
public sealed record StringKey(string Name, IReadOnlyList<string>? Values, string Holds, string WrittenBy)
    : StoredKey(Name, StoredType.String, Holds, WrittenBy)
{
    /// <summary>The stored string, or "" when missing or of another type.</summary>
    public string Get(PreferenceStore prefs) => prefs.GetString(Name);
    /// <summary>The stored string, or <paramref name="fallback"/> when missing or of another type.</summary>
    public string Get(PreferenceStore prefs, string fallback) => prefs.GetString(Name, fallback);
    /// <summary>Stores a string.</summary>
    public void Set(PreferenceStore prefs, string value) => prefs.SetString(Name, value);
    /// <inheritdoc/>
    public override object MissingValue => "";
    /// <inheritdoc/>
    public override object? FirstStored => null;
    /// <inheritdoc/>
    public override bool IsValid(object value) => value is string s && (Values == null || Values.Contains(s));
}

/// <summary>
/// Every key the game keeps in the player's preference store. Code reads and writes through these
/// entries rather than spelling the names out, so each name is written down here once.
/// </summary>
public static class StoredKeys
{
    /// <summary>What a gun's ownership key holds once it is owned.</summary>
    public const string Owned = "True";

    public static readonly IntKey RateUs = new("RateUs", 0, 1, "1 = the player followed the rate link", "level controller");
    public static readonly IntKey HightScore = new("HightScore", int.MinValue, int.MaxValue, "the earnings", "score keeper; gun shop");
    public static readonly IntKey CurrentGun = new("CurrentGun", 1, 3, "the equipped gun", "level controller when missing; gun shop", Created: 1);
    public static readonly IntKey GameCount = new("GameCount", 0, int.MaxValue, "level runs started", "menu when missing; level controller", Created: 0);
    public static readonly IntKey Langauge = new("Langauge", 0, 3, "interface language: 0 English, 1 Portuguese, 2 Spanish, 3 Indonesian", "language drop-down; menu");
    public static readonly StringKey G1Locked = new("G1Locked", new[] { "", Owned }, "\"True\" = gun 1 owned", "gun shop");
    public static readonly StringKey G2Locked = new("G2Locked", new[] { "", Owned }, "\"True\" = gun 2 owned", "gun shop");
    public static readonly StringKey G3Locked = new("G3Locked", new[] { "", Owned }, "\"True\" = gun 3 owned", "gun shop");
    public static readonly FloatKey CurVol = new("CurVol", 0f, 1f, "music volume", "settings", Created: 1f);
    public static readonly FloatKey Sound = new("Sound", 0f, 1f, "sound-effect volume", "settings", Created: 1f);
    public static readonly FloatKey Sensitivity = new(Aim.SensitivityKey, Aim.MinSensitivity, Aim.MaxSensitivity, "aim sensitivity (1 when missing or out of range)", "settings", Created: 1f);
    public static readonly IntKey PlayCounts = new("PlayCounts", 0, 1, "1 once the game has been started before", "player profile");
    public static readonly StringKey UserName = new("UserName", null, "the player's name", "player profile");
    public static readonly IntKey Gender = new("Gender", 0, 1, "1 male, 0 female", "player profile");
    public static readonly IntKey Year = new("Year", 0, 9999, "start of an ad-free reward period (0: none)", "ad manager");
    public static readonly IntKey Month = new("Month", 0, 12, "start of an ad-free reward period", "ad manager");
    public static readonly IntKey Day = new("Day", 0, 31, "start of an ad-free reward period", "ad manager");
    public static readonly IntKey Hour = new("Hour", 0, 23, "start of an ad-free reward period", "ad manager");
    public static readonly IntKey Min = new("Min", 0, 59, "start of an ad-free reward period", "ad manager");
    public static readonly IntKey Sec = new("Sec", 0, 59, "start of an ad-free reward period", "ad manager");
    public static readonly IntKey WatchAds = new("WatchAds", 0, 0, "set to 0 when an ad-free period ends", "ad manager");
    public static readonly IntKey Gold = new("Gold", int.MinValue, int.MaxValue, "sum of rewarded-interstitial rewards", "ad manager's reward");

    // The aim's settings (the desktop's own, beside "Sensitivity").
    public static readonly IntKey MouseDpi = new(Aim.DpiKey, Aim.MinDpi, Aim.MaxDpi, "the mouse's counts per inch, for cm/360 (800 when missing)", "aim settings");
    public static readonly StringKey AdsSensitivityRule = new(Aim.AdsRuleKey, Aim.AdsRuleNames, "the turn at the sights (monitor-0 when missing)", "aim settings");
    public static readonly IntKey InvertVerticalAim = new(Aim.InvertKey, 0, 1, "1 = moving the mouse forward looks down", "aim settings");
    public static readonly StringKey MatchFrom = new("MatchFrom", null, "the game last matched from (a short name or custom)", "aim settings");
    public static readonly FloatKey MatchCustomDegPerCount = new("MatchCustomDegPerCount", 0f, float.MaxValue, "the custom game's degrees per count", "aim settings");

    // Accessibility.
    public static readonly StringKey ColourPalette = new("ColourPalette", ColourPalettes.All.Select(p => p.Name).ToArray(), "colours of the rings, penalty, ammunition warning and crosshair (standard when missing)", "accessibility settings");
    public static readonly IntKey CrosshairOutline = new("CrosshairOutline", 0, 1, "1 = the crosshair has a dark outline", "accessibility settings");
    public static readonly FloatKey InterfaceScaleKey = new("InterfaceScale", InterfaceScale.Min, InterfaceScale.Max, "interface scale, 0.8 to 1.5 (1 when missing)", "accessibility settings");

    /// <summary>Each action's binding: a key's name ("R", "F12") or mouse-left, mouse-right, mouse-middle; missing: the default.</summary>
    public static readonly IReadOnlyList<StringKey> ActionBindings = Bindings.All
        .Select(a => new StringKey(Bindings.StoredKey(a), null, "what " + Bindings.ScriptName(a) + " is bound to", "controls settings")).ToArray();

    // The desktop player's own settings.
    public static readonly FloatKey FieldOfView = new(WeaponSet.FieldOfViewKey, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, "field of view in degrees (75 when missing)", "player settings");
    public static readonly IntKey CrosshairColour = new("CrosshairColour", 0, PlayerSettings.CrosshairPalette.Length - 1, "index into the crosshair palette", "player settings");
    public static readonly FloatKey CrosshairSize = new("CrosshairSize", PlayerSettings.MinCrosshairSize, PlayerSettings.MaxCrosshairSize, "crosshair scale (1 when missing)", "player settings");
    public static readonly IntKey FrameCap = new("FrameCap", -1, 240, "0 vertical sync, -1 unlimited, else frames per second", "player settings");

    /// <summary>The key that opens the level of this name (L2 ... BL3; L1 has none, it is always open).</summary>
    public static IntKey Unlock(string levelName) => new("Unlock" + levelName, 0, 1, "1 = that level is open", "level-end sequence; bonus levels");

    /// <summary>Gun 1's, 2's or 3's ownership key.</summary>
    public static StringKey GunOwned(int gun) => gun switch { 1 => G1Locked, 2 => G2Locked, 3 => G3Locked, _ => throw new ArgumentOutOfRangeException(nameof(gun)) };

    /// <summary>Every key, the unlock keys of the catalogue's levels included.</summary>
    public static IReadOnlyList<StoredKey> All => AllKeys.Value;
    private static readonly Lazy<IReadOnlyList<StoredKey>> AllKeys = new(Build);

    private static List<StoredKey> Build()
    {
        var all = new List<StoredKey>();
        foreach (var level in Levels.All)
            if (level.OpenedBy is { } key) all.Add(key);
        all.AddRange(new StoredKey[]
        {
            RateUs, HightScore, CurrentGun, GameCount, Langauge, G1Locked, G2Locked, G3Locked, CurVol, Sound, Sensitivity,
            PlayCounts, UserName, Gender, Year, Month, Day, Hour, Min, Sec, WatchAds, Gold,
            MouseDpi, AdsSensitivityRule, InvertVerticalAim, MatchFrom, MatchCustomDegPerCount,
            FieldOfView, CrosshairColour, CrosshairSize, FrameCap,
            ColourPalette, CrosshairOutline, InterfaceScaleKey,
        });
        all.AddRange(ActionBindings);
        return all;
    }
}
