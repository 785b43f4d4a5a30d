using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>What the shop shows of each gun: its name and its statistics as bars (0 to 1) drawn from the weapon kit's values.</summary>
public static class GunCatalogue
{
    /// <summary>One gun's bars.</summary>
    public readonly record struct Stats(string Name, float Accuracy, float Damage, float Reload, float FireRate, int ClipSize)
    {
        /// <summary>The clip size as a bar (30 rounds fill it).</summary>
        public float ClipBar => Math.Clamp(ClipSize / 30f, 0f, 1f);
    }

    /// <summary>Bars of gun 1, 2 or 3 (gun 1 for anything else): each value against the best of the three.</summary>
    public static Stats For(int gunNo)
    {
        var g = Guns.ByNumber(gunNo) ?? Guns.All[0];
        float maxDamage = 0, maxRate = 0, minReload = float.MaxValue, minSpread = float.MaxValue;
        foreach (var k in Guns.All)
        {
            maxDamage = MathF.Max(maxDamage, k.Damage);
            maxRate = MathF.Max(maxRate, k.FireRate);
            minReload = MathF.Min(minReload, k.ReloadTime);
            minSpread = MathF.Min(minSpread, k.Spread);
        }
        // Less spread is more accurate and a shorter reload is better; keep every bar visibly filled.
        static float Bar(float v) => Math.Clamp(0.12f + 0.88f * v, 0f, 1f);
        return new Stats(g.ShopName,
            Bar(MathF.Sqrt(minSpread / g.Spread)),
            Bar(g.Damage / maxDamage),
            Bar(minReload / g.ReloadTime),
            Bar(g.FireRate / maxRate),
            g.ClipSize);
    }
}

/// <summary>Shows the selected gun's model on the shop's stand, turning slowly.</summary>
public sealed class GunShowcase : Behaviour
{
    /// <summary>The three display models (gun 1 to 3).</summary>
    public SceneObject?[] Models = new SceneObject?[3];
    /// <summary>Degrees per second the stand turns.</summary>
    public float TurnSpeed = 14f;
    /// <summary>The gun on show, 1 to 3.</summary>
    public int Shown { get; private set; } = 1;

    /// <summary>Puts gun 1, 2 or 3 on the stand.</summary>
    public void Show(int gunNo)
    {
        if (gunNo is < 1 or > 3) return;
        Shown = gunNo;
        for (int i = 0; i < Models.Length; i++) Models[i]?.SetActive(i == gunNo - 1);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        // Stands still while the player drags the view.
        if (!Input.IsHeld(PointerButton.Left)) Transform.RotateLocal(System.Numerics.Vector3.UnitY, TurnSpeed * Time.UnscaledDeltaTime);
    }
}

/// <summary>Starts the music of its object's audio source when the scene opens.</summary>
public sealed class MusicPlayer : Behaviour
{
    /// <inheritdoc/>
    protected override void OnCreate() => Get<AudioSource>()?.Play();
}
