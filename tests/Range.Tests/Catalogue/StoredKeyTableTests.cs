/*
 * Holds StoredKeys.All to a list written out by hand, then tries the keys on a real
 * PreferenceStore. Expected is read by the first test alone, so a key that is added, dropped,
 * renamed or retyped must be changed there too. The remaining tests cover writing and reading
 * back, the range check of int keys, and a value stored under a key's name with a type other than
 * the key's. No state is shared: a test that needs a store creates its own with no folder.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Catalogue;

/// <summary>The table of stored keys against the design's list of every key, its type and what a missing one means.</summary>
public class StoredKeyTableTests
{
    // Name, type, what the game first stores when it finds the key missing (null: nothing); the keys of the
    // game and, after them, the desktop player's own settings.
    private static readonly (string Name, StoredType Type, object? First)[] Expected =
    {
        ("UnlockL2", StoredType.Int, null), ("UnlockL3", StoredType.Int, null), ("UnlockL4", StoredType.Int, null),
        ("UnlockL5", StoredType.Int, null), ("UnlockBL1", StoredType.Int, null), ("UnlockL6", StoredType.Int, null),
        ("UnlockL7", StoredType.Int, null), ("UnlockL8", StoredType.Int, null), ("UnlockL9", StoredType.Int, null),
        ("UnlockL10", StoredType.Int, null), ("UnlockBL2", StoredType.Int, null), ("UnlockL11", StoredType.Int, null),
        ("UnlockL12", StoredType.Int, null), ("UnlockL13", StoredType.Int, null), ("UnlockL14", StoredType.Int, null),
        ("UnlockL15", StoredType.Int, null), ("UnlockBL3", StoredType.Int, null),
        ("RateUs", StoredType.Int, null),
        ("HightScore", StoredType.Int, null),
        ("CurrentGun", StoredType.Int, 1),
        ("GameCount", StoredType.Int, 0),
        ("Langauge", StoredType.Int, null),
        ("G1Locked", StoredType.String, null), ("G2Locked", StoredType.String, null), ("G3Locked", StoredType.String, null),
        ("CurVol", StoredType.Float, 1f),
        ("Sound", StoredType.Float, 1f),
        ("Sensitivity", StoredType.Float, 1f),
        ("PlayCounts", StoredType.Int, null),
        ("UserName", StoredType.String, null),
        ("Gender", StoredType.Int, null),
        ("Year", StoredType.Int, null), ("Month", StoredType.Int, null), ("Day", StoredType.Int, null),
        ("Hour", StoredType.Int, null), ("Min", StoredType.Int, null), ("Sec", StoredType.Int, null),
        ("WatchAds", StoredType.Int, null),
        ("Gold", StoredType.Int, null),
        ("MouseDpi", StoredType.Int, null), ("AdsSensitivityRule", StoredType.String, null), ("InvertVerticalAim", StoredType.Int, null),
        ("MatchFrom", StoredType.String, null), ("MatchCustomDegPerCount", StoredType.Float, null),
        ("ColourPalette", StoredType.String, null), ("CrosshairOutline", StoredType.Int, null), ("InterfaceScale", StoredType.Float, null),
        ("BindFire", StoredType.String, null), ("BindAimDownSights", StoredType.String, null), ("BindReload", StoredType.String, null),
        ("BindPause", StoredType.String, null), ("BindScreenshot", StoredType.String, null), ("BindFullScreen", StoredType.String, null),
        ("BindDebugView", StoredType.String, null), ("BindReplayPause", StoredType.String, null), ("BindReplaySlower", StoredType.String, null),
        ("BindReplayFaster", StoredType.String, null), ("BindReplaySeekBack", StoredType.String, null), ("BindReplaySeekForward", StoredType.String, null),
        ("FieldOfView", StoredType.Float, null), ("CrosshairColour", StoredType.Int, null), ("CrosshairSize", StoredType.Float, null),
        ("FrameCap", StoredType.Int, null),
    };

    [Fact]
    public void The_table_holds_every_key_once_with_its_type_and_first_value()
    {
        // Both sides are sorted, so the table's order is free, but a missing, extra or doubled
        // name still makes the sequences differ.
        Assert.Equal(Expected.Select(e => e.Name).Order(StringComparer.Ordinal), StoredKeys.All.Select(k => k.Name).Order(StringComparer.Ordinal));
        foreach (var (name, type, first) in Expected)
        {
            // Single throws unless exactly one key carries the name.
            var key = StoredKeys.All.Single(k => k.Name == name);
            Assert.Equal(type, key.Type);
            // A null here means the table must record no first value, which is different from
            // recording 0: GameCount expects a stored 0, Gold expects null.
            Assert.Equal(first, key.FirstStored);
            // A missing key reads as the store's default of its type.
            Assert.Equal(type switch { StoredType.Int => 0, StoredType.Float => 0f, _ => (object)"" }, key.MissingValue);
        }
    }

    [Fact]
    public void Each_key_reads_back_what_it_wrote_and_the_store_reports_its_type()
    {
        // One store serves the whole loop, so a key that wrote under another key's name would be
        // caught by the null check when that other key's turn comes.
        var prefs = new PreferenceStore(null, new DebugLog());
        foreach (var key in StoredKeys.All)
        {
            // Before the first write the name has no type at all, so the type read at the end of
            // the loop can only come from this key's Set.
            Assert.Null(prefs.TypeOf(key.Name));
            switch (key)
            {
                case IntKey i: i.Set(prefs, 1); Assert.Equal(1, i.Get(prefs)); break;
                // 0.5 has an exact binary form, so the comparison needs no tolerance.
                case FloatKey f: f.Set(prefs, 0.5f); Assert.Equal(0.5f, f.Get(prefs)); break;
                case StringKey s: s.Set(prefs, StoredKeys.Owned); Assert.Equal(StoredKeys.Owned, s.Get(prefs)); break;
            }
            // This also catches a key of a class the switch does not handle: nothing would have
            // been written, and TypeOf would still give null.
            Assert.Equal(key.Type, prefs.TypeOf(key.Name));
        }
    }

    /// <summary>
    /// The rows sit on the edges of the ranges. For CurrentGun 3 is the last valid number and 4 the
    /// first beyond it, while 0, the value a missing int key reads as, is not a valid gun.
    /// </summary>
    [Theory]
    [InlineData("CurrentGun", 0, false)]
    [InlineData("CurrentGun", 3, true)]
    [InlineData("CurrentGun", 4, false)]
    [InlineData("Langauge", 3, true)]
    [InlineData("Langauge", 4, false)]
    [InlineData("UnlockL2", 2, false)]
    public void Int_keys_know_their_valid_range(string name, int value, bool valid)
    {
        Assert.Equal(valid, StoredKeys.All.Single(k => k.Name == name).IsValid(value));
    }

    [Fact]
    public void A_value_of_another_type_is_reported_as_what_it_is()
    {
        var prefs = new PreferenceStore(null, new DebugLog());
        // Writes by name through the store, going round the typed key, to leave a string where an
        // int belongs.
        prefs.SetString(StoredKeys.CurrentGun.Name, "2");
        Assert.Equal(StoredType.String, prefs.TypeOf(StoredKeys.CurrentGun.Name));
        // The text "2" is not parsed into a number: the fallback comes back. 7 is used because it
        // can be mistaken neither for 2 nor for the missing value 0.
        Assert.Equal(7, StoredKeys.CurrentGun.Get(prefs, 7));
        // The second write replaces both value and type, and NaN still counts as a float.
        prefs.SetFloat(StoredKeys.CurrentGun.Name, float.NaN);
        Assert.Equal(StoredType.Float, prefs.TypeOf(StoredKeys.CurrentGun.Name));
    }
}
