using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>A loading screen: counts a paced percentage, then starts loading the next scene.</summary>
public sealed class Loading : Behaviour
{
    /// <summary>Label showing the count and "%".</summary>
    public SceneObject? TextIndicator;
    /// <summary>Shown while counting.</summary>
    public SceneObject? Loadingtext;
    /// <summary>Shown once the load has started.</summary>
    public SceneObject? OpeningText;
    /// <summary>The bar (range 0 to 100).</summary>
    public Slider? loadingBarSlider;
    /// <summary>The bar's drawn fill, kept level with the slider (a slider's own track is a thin line).</summary>
    public Image? BarFill;
    /// <summary>Added to the count on each frame tick.</summary>
    public float Speed = 3.5f;
    /// <summary>True while counting.</summary>
    public bool isSceneLoaded;
    /// <summary>The count.</summary>
    public float currentAmmount;
    /// <summary>Carried by the scene set-up.</summary>
    public SceneObject? LoadingBar, Center;

    /// <summary>The scene a level number opens (the level's, or the gun shop's for 20); null for a number that names none.</summary>
    public static string? SceneForLevel(int levelNo) => Levels.SceneFor(levelNo);

    /// <summary>Chooses a level (or the gun shop) and opens its scene straight away, as the menu's loading screen would after the choice.</summary>
    public static void OpenDirectly(SceneLoader scenes, int levelNo)
    {
        MenuManager.LevelNo = levelNo;
        if (SceneForLevel(levelNo) is { } scene) scenes.Load(scene);
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        isSceneLoaded = true;
        currentAmmount = 0;
    }

    /// <inheritdoc/>
    protected override void Tick() => LoadingSCene();

    /// <summary>One step of the screen.</summary>
    public void LoadingSCene()
    {
        if (!isSceneLoaded) return;
        if (currentAmmount < 97)
        {
            currentAmmount += Speed;
            var label = TextIndicator?.Get<TextLabel>();
            if (label != null) label.Text = ((int)currentAmmount).ToString(CultureInfo.InvariantCulture) + "%";
            Loadingtext?.SetActive(true);
            OpeningText?.SetActive(false);
            loadingBarSlider?.SetWithoutNotify(currentAmmount);
            if (BarFill != null) BarFill.FillAmount = Math.Clamp(currentAmmount / 100f, 0f, 1f);
            return;
        }
        isSceneLoaded = false;
        switch (Scenes.ActiveName)
        {
            case "Loading":
            case "Guns":
                Scenes.LoadAsync("Menu");
                break;
            case "Menu":
                var next = SceneForLevel(MenuManager.LevelNo);
                if (next == "Guns") AdsManager.Instance?.HideBanner();
                if (next != null) Scenes.LoadAsync(next);
                break;
        }
        Loadingtext?.SetActive(false);
        OpeningText?.SetActive(true);
    }
}
