using Range.Platform;

namespace Range.Game;

/// <summary>Set-up of the scene "Menu".</summary>
public static class MenuScene
{
    /// <summary>Builds the scene.</summary>
    public static void Build(SceneBuilder b)
    {
        b.Scene.Environment.Background = new Colour(16, 20, 30);
        var canvas = Ui.Canvas(b, "Canvas");
        Ui.FullPanel(b, canvas, "Background", new Colour(20, 26, 38));
        Ui.Label(b, canvas, "Title", "Menu", Ui.Center, new(0, -200), new(1200, 160), 96, Theme.Accent);
    }
}
