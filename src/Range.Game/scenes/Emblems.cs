/*
 * Draws a target face, a paper silhouette, a bottle and a coin from plain Image components with
 * rounded corners. Each public method creates a root that carries a rectangle but no picture,
 * places it by anchor and position, and adds the parts with Disc and Box from back to front.
 * Measures are mostly fractions of the one size passed in, so a picture scales as a whole. The
 * caller gets the root and can move or hide the picture through it.
 */
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Small pictures for the menus, made of rounded rectangles so they need no texture.</summary>
public static class Emblems
{
    /// <summary>
    /// Outermost ring first, which is also the drawing order. The step of 0.19 in Target suits five
    /// rings: a sixth would shrink to 0.05 of the size, as small as the centre dot, and a seventh
    /// would be negative.
    /// </summary>
    private static readonly Colour[] TargetRings =
    {
        new(236, 232, 222), new(34, 34, 38), new(44, 118, 214), new(206, 52, 46), new(248, 196, 40),
    };

    /// <summary>
    /// A square with a corner radius of half its side, which makes a circle of diameter d. The
    /// position counts from the middle of the parent. Raycasts are off so the picture does not take
    /// clicks meant for what lies behind.
    /// </summary>
    private static SceneObject Disc(SceneBuilder b, SceneObject parent, string name, Vector2 pos, float d, Colour c)
    {
        var o = b.Create(name, parent);
        o.AddRect().Centered(At.Center(pos).Sized(d, d));
        o.Add(new Image { Colour = c, CornerRadius = d / 2, RaycastTarget = false });
        return o;
    }

    /// <summary>
    /// Here the corner radius is in units, not a fraction, so callers that want it to scale pass a
    /// share of the height.
    /// </summary>
    private static SceneObject Box(SceneBuilder b, SceneObject parent, string name, Vector2 pos, Vector2 size, Colour c, float corner)
    {
        var o = b.Create(name, parent);
        o.AddRect().Centered(At.Center(pos).Sized(size));
        o.Add(new Image { Colour = c, CornerRadius = corner, RaycastTarget = false });
        return o;
    }

    /// <summary>A target face of five rings, <paramref name="size"/> across.</summary>
    public static SceneObject Target(SceneBuilder b, SceneObject parent, string name, Vector2 anchor, Vector2 pos, float size, float alpha = 1f)
    {
        var root = b.Create(name, parent);
        root.AddRect().Centered(At.Anchor(anchor, pos).Sized(size, size));
        for (int i = 0; i < TargetRings.Length; i++)
        {
            // With a size of 100 the diameters are 100, 81, 62, 43 and 24, and the centre dot is
            // 5.
            float d = size * (1f - i * 0.19f);
            // Rings are full discs stacked on each other, so an alpha below 1 lets the larger ones
            // show through the smaller.
            Disc(b, root, "Ring" + i, Vector2.Zero, d, TargetRings[i].WithAlpha(alpha));
        }
        Disc(b, root, "Centre", Vector2.Zero, size * 0.05f, new Colour(30, 30, 30).WithAlpha(alpha));
        return root;
    }

    /// <summary>A man-shaped paper target.</summary>
    public static SceneObject Silhouette(SceneBuilder b, SceneObject parent, string name, Vector2 anchor, Vector2 pos, float height, float alpha = 1f)
    {
        var root = b.Create(name, parent);
        root.AddRect().Centered(At.Anchor(anchor, pos).Sized(height * 0.7f, height));
        var ink = new Colour(40, 42, 48).WithAlpha(alpha);
        // For a height of 100 the head covers -47 to -21, the neck -23 to -15 and the torso -15 to
        // 43, so no gap shows between them.
        Disc(b, root, "Head", new(0, -height * 0.34f), height * 0.26f, ink);
        Box(b, root, "Neck", new(0, -height * 0.19f), new(height * 0.1f, height * 0.08f), ink, 2);
        Box(b, root, "Torso", new(0, height * 0.14f), new(height * 0.62f, height * 0.58f), ink, height * 0.16f);
        Disc(b, root, "Ring", new(0, height * 0.08f), height * 0.22f, new Colour(236, 232, 222).WithAlpha(alpha * 0.9f));
        Disc(b, root, "Heart", new(0, height * 0.08f), height * 0.1f, new Colour(206, 52, 46).WithAlpha(alpha));
        return root;
    }

    /// <summary>A glass bottle.</summary>
    public static SceneObject Bottle(SceneBuilder b, SceneObject parent, string name, Vector2 anchor, Vector2 pos, float height)
    {
        var root = b.Create(name, parent);
        root.AddRect().Centered(At.Anchor(anchor, pos).Sized(height * 0.4f, height));
        var glass = new Colour(70, 160, 90, 230);
        // For a height of 100 the body covers -15 to 47, the shoulder -23 to -11, the neck -45 to
        // -21 and the cap -48.5 to -43.5. The overlaps close the joints.
        Box(b, root, "Body", new(0, height * 0.16f), new(height * 0.34f, height * 0.62f), glass, height * 0.08f);
        Box(b, root, "Shoulder", new(0, -height * 0.17f), new(height * 0.24f, height * 0.12f), glass, height * 0.06f);
        Box(b, root, "Neck", new(0, -height * 0.33f), new(height * 0.11f, height * 0.24f), glass, 3);
        Box(b, root, "Cap", new(0, -height * 0.46f), new(height * 0.13f, height * 0.05f), new Colour(200, 170, 60), 2);
        Box(b, root, "Label", new(0, height * 0.18f), new(height * 0.34f, height * 0.18f), new Colour(236, 226, 200, 235), 2);
        Box(b, root, "Shine", new(-height * 0.1f, height * 0.05f), new(height * 0.04f, height * 0.4f), new Colour(255, 255, 255, 90), 2);
        return root;
    }

    /// <summary>A gold coin for the bonus levels: plenty of bullets and time to collect earnings with.</summary>
    public static SceneObject Coin(SceneBuilder b, SceneObject parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var root = b.Create(name, parent);
        root.AddRect().Centered(At.Anchor(anchor, pos).Sized(size, size));
        Disc(b, root, "Glow", Vector2.Zero, size, Theme.Accent.WithAlpha(0.25f));
        Disc(b, root, "Core", Vector2.Zero, size * 0.7f, Theme.Accent);
        Disc(b, root, "Inner", Vector2.Zero, size * 0.5f, Theme.AccentDark);
        var lbl = b.Create("Mark", root);
        // Fills the whole coin, so centred text lands in its middle.
        lbl.AddRect().Stretch();
        lbl.Add(new TextLabel { Text = "$", FontSize = size * 0.4f, Colour = Theme.Text, Align = TextAlign.Center });
        return root;
    }
}
