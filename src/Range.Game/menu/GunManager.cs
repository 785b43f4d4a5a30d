using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>The gun shop's controller: buying guns 2 and 3, equipping a gun, the highlight frame.</summary>
public sealed class GunManager : Behaviour
{
    /// <summary>The equipped gun, 1 to 3.</summary>
    public static int GunNo = 1;

    /// <summary>Prices of guns 2 and 3.</summary>
    public static readonly int PriceG2 = Guns.All[1].Price, PriceG3 = Guns.All[2].Price;

    /// <summary>The scene's score keeper.</summary>
    public ScoreManager? scoreManager;
    private int score;
    /// <summary>Copy of the earnings, refreshed every frame.</summary>
    public int TotalScore;
    private int dollar;
    /// <summary>The shop's own labels (price paid this visit); left unset in the shop's scene.</summary>
    public TextLabel? scoreText, dollarText;
    /// <summary>The shop's music.</summary>
    public AudioSource? musicSource;
    /// <summary>The three gun displays.</summary>
    public SceneObject? gun1, gun2, gun3;
    /// <summary>Highlight frame.</summary>
    public SceneObject? selectedGunObject;
    /// <summary>Gun 2's lock label, buy and equip buttons, and panels.</summary>
    public SceneObject? LockText, BuyButton, EquipButton, NotEnough, Successfull;
    /// <summary>Gun 3's lock label, buy and equip buttons, and panels.</summary>
    public SceneObject? LockTextG3, BuyButtonG3, EquipButtonG3, NotEnoughG3, SuccessfullG3;

    /// <summary>Price paid in this visit (0 before any purchase).</summary>
    public int PaidThisVisit => score;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        scoreManager = FindFirst<ScoreManager>();
        StoredKeys.G1Locked.Set(Prefs, StoredKeys.Owned);
        AdsManager.Instance?.ShowBanner();
        if (musicSource != null) musicSource.Volume = StoredKeys.CurVol.Get(Prefs);
        Host.Audio.MasterVolume = StoredKeys.Sound.Get(Prefs);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        // Escape leaves the shop, unless it closed a notice over it (the notice takes it).
        if (Input.WentDown(Key.Escape) && !Host.Interface.TookKey(Key.Escape)) Scenes.Load("Menu");
        TotalScore = ScoreManager.score;
        dollar = score / 30 - score / 3000 * 100;
        if (scoreText != null) scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        if (dollarText != null) dollarText.Text = "$" + dollar.ToString(CultureInfo.InvariantCulture);
        bool g2 = Owned(StoredKeys.G2Locked);
        LockText?.SetActive(!g2);
        BuyButton?.SetActive(!g2);
        EquipButton?.SetActive(g2);
        bool g3 = Owned(StoredKeys.G3Locked);
        LockTextG3?.SetActive(!g3);
        BuyButtonG3?.SetActive(!g3);
        EquipButtonG3?.SetActive(g3);
    }

    private bool Owned(StringKey key) => key.Get(Prefs) == StoredKeys.Owned;

    /// <summary>Buys gun 2.</summary>
    public void BuyG2() => Buy(PriceG2, NotEnough, Successfull, StoredKeys.G2Locked);
    /// <summary>Buys gun 3.</summary>
    public void BuyG3() => Buy(PriceG3, NotEnoughG3, SuccessfullG3, StoredKeys.G3Locked);

    private void Buy(int price, SceneObject? notEnough, SceneObject? done, StringKey key)
    {
        // A gun already owned is never charged again (two presses within one frame would otherwise pay twice).
        if (Owned(key)) return;
        if (ScoreManager.score < price)
        {
            notEnough?.SetActive(true);
            return;
        }
        done?.SetActive(true);
        score = price;
        // The gun is the player's before the price comes off: the charge saves at once, and that save
        // must hold the gun too, or a game killed before the frame's own save kept the price and lost it.
        key.Set(Prefs, StoredKeys.Owned);
        Charge(price);
    }

    private void Charge(int price)
    {
        if (scoreManager != null) scoreManager.MinusScore(price);
        else
        {
            // No score keeper in the scene: charge the earnings and store them the same way it would.
            ScoreManager.score = ScoreManager.Changed(ScoreManager.score, -(long)price);
            StoredKeys.HightScore.Set(Prefs, ScoreManager.score);
            Prefs.Flush();
        }
    }

    public void GunOne() => Equip(1);
    public void GunTwo() => Equip(2);
    public void GunThree() => Equip(3);

    private void Equip(int n)
    {
        Arm(Prefs, n);
        GameManager.NextLevel = true;
    }

    /// <summary>Makes gun <paramref name="n"/> the equipped one, now and in later runs.</summary>
    public static void Arm(PreferenceStore prefs, int n)
    {
        GunNo = n;
        StoredKeys.CurrentGun.Set(prefs, n);
    }

    /// <summary>
    /// As the game opens the player's data: a stored gun the player has not bought (the file edited by
    /// hand) gives way to gun 1, and that is stored, so the gun shop and the next level agree on it.
    /// A number that is no gun at all is left to the level, which plays gun 1 for it. Runs before
    /// <c>--gun</c> arms a tester's gun, owned or not.
    /// </summary>
    public static void KeepToAnOwnedGun(PreferenceStore prefs, DebugLog log)
    {
        int n = StoredKeys.CurrentGun.Get(prefs, 1);
        if (n is not (2 or 3) || StoredKeys.GunOwned(n).Get(prefs) == StoredKeys.Owned) return;
        log.Error($"{StoredKeys.CurrentGun.Name} {n} is a gun not bought ({StoredKeys.GunOwned(n).Name} is not \"{StoredKeys.Owned}\"): gun 1 equipped");
        Arm(prefs, 1);
    }

    /// <summary>Moves the highlight frame onto gun 1, 2 or 3.</summary>
    public void HighlightSelectedGun(int gunIndex)
    {
        var target = gunIndex switch { 1 => gun1, 2 => gun2, 3 => gun3, _ => null };
        if (target == null || selectedGunObject == null) return;
        selectedGunObject.SetParent(target);
        if (selectedGunObject.Rect != null && target.Rect != null) selectedGunObject.Rect.WorldPivot = target.Rect.WorldPivot;
        else selectedGunObject.Transform.Position = target.Transform.Position;
    }

    /// <summary>Does nothing: the loading screen leaves the shop.</summary>
    public void Back() { }
}
