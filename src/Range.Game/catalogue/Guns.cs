namespace Range.Game;

/// <summary>
/// One of the player's guns: its number (1 to 3), the names it shows, its price in the shop (0: owned
/// from the start), the key that says it is owned, and the weapon kit's values it plays with (damage a
/// hit, shots a second, rounds a clip, seconds a reload, spread and recoil in degrees, the field-of-view
/// factor at the sights, whether holding the trigger keeps firing).
/// </summary>
public sealed record GunDef(
    int Number,
    string Name,
    string ShopName,
    int Price,
    StringKey OwnedKey,
    float Damage,
    float FireRate,
    int ClipSize,
    float ReloadTime,
    float Spread,
    float Recoil,
    float AimZoom,
    bool Automatic);

/// <summary>The three guns: the one table of what each gun is, read by the gameplay scenes and the gun shop.</summary>
public static class Guns
{
    /// <summary>Guns 1 to 3 in order.</summary>
    public static readonly IReadOnlyList<GunDef> All = new GunDef[]
    {
        new(1, "Pistol", "PISTOL", 0, StoredKeys.G1Locked, Damage: 50f, FireRate: 3f, ClipSize: 12, ReloadTime: 1.2f, Spread: 1.0f, Recoil: 1.8f, AimZoom: 0.8f, Automatic: false),
        new(2, "Carbine", "CARBINE", 500, StoredKeys.G2Locked, Damage: 75f, FireRate: 7f, ClipSize: 30, ReloadTime: 1.8f, Spread: 0.7f, Recoil: 0.9f, AimZoom: 0.7f, Automatic: true),
        new(3, "Marksman", "MARKSMAN", 1000, StoredKeys.G3Locked, Damage: 120f, FireRate: 2.5f, ClipSize: 10, ReloadTime: 1.6f, Spread: 0.15f, Recoil: 3.2f, AimZoom: 0.4f, Automatic: false),
    };

    /// <summary>Gun 1, 2 or 3, or null for any other number.</summary>
    public static GunDef? ByNumber(int number) => number >= 1 && number <= All.Count ? All[number - 1] : null;
}
