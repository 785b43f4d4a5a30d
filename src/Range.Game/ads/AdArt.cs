/*
 * Builds one of three pictures under a frame object, chosen by the creative number. The chosen
 * scene method calls Part once per shape, and each call makes a child of the frame holding one
 * flat or gradient image. Positions are fractions of the frame with y growing downwards, and later
 * parts cover earlier ones, so the order of calls is the depth order. No state is kept between
 * calls.
 */
using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The picture of a house ad, made of flat shapes placed by fractions of a square frame, so the same
/// art reads in a banner's thumbnail and across a full-screen ad.
/// </summary>
internal static class AdArt
{
    /// <summary>
    /// Far larger than half a part's side, so a rounded part relies on Image limiting the radius to
    /// its size.
    /// </summary>
    private const float Round = 100000f;

    /// <summary>Builds the art of a creative into <paramref name="frame"/> (clipped to it).</summary>
    public static void Build(SceneBuilder b, SceneObject frame, int creative)
    {
        // Some parts reach outside 0 to 1 and need this mask to cut them; a mask already on the
        // frame is kept.
        if (frame.Get<RectMask>() == null) frame.Add(new RectMask());
        // The remainder keeps the sign in C#, so 3 is added to bring negatives into 0 to 2: -2
        // gives 1, the beach, and 4 gives 1 too.
        switch (((creative % 3) + 3) % 3)
        {
            case 0: Farm(b, frame); break;
            case 1: Beach(b, frame); break;
            default: Jungle(b, frame); break;
        }
    }

    private static void Part(SceneBuilder b, SceneObject parent, string name, float x0, float y0, float x1, float y1, Colour c, bool round = false, Colour? bottom = null)
    {
        var o = b.Create(name, parent);
        var r = o.AddRect();
        r.AnchorMin = new Vector2(x0, y0);
        r.AnchorMax = new Vector2(x1, y1);
        // Nothing is added to the span between the anchors, so the part scales with the frame:
        // 0.62 to 0.86 of 200 pixels is 48.
        r.SizeDelta = Vector2.Zero;
        o.Add(new Image { Colour = c, GradientBottom = bottom, CornerRadius = round ? Round : 0, RaycastTarget = false });
    }

    private static void Farm(SceneBuilder b, SceneObject f)
    {
        Part(b, f, "Sky", 0, 0, 1, 1, new Colour(110, 180, 236), bottom: new Colour(206, 234, 250));
        Part(b, f, "Sun", 0.62f, 0.1f, 0.86f, 0.34f, new Colour(255, 214, 70), true);
        // A 1.3 by 1.3 round centred below the frame at y 1.17, so only its top shows as a hill.
        Part(b, f, "FarHill", -0.4f, 0.52f, 0.9f, 1.82f, new Colour(104, 178, 84), true);
        Part(b, f, "NearHill", 0.25f, 0.62f, 1.5f, 1.87f, new Colour(64, 142, 60), true);
        Part(b, f, "Roof", 0.14f, 0.42f, 0.46f, 0.5f, new Colour(110, 34, 28));
        Part(b, f, "Barn", 0.17f, 0.5f, 0.43f, 0.76f, new Colour(192, 54, 42));
        Part(b, f, "Door", 0.25f, 0.6f, 0.35f, 0.76f, new Colour(250, 232, 200));
        Part(b, f, "Field", 0, 0.86f, 1, 1, new Colour(214, 178, 70), bottom: new Colour(170, 130, 44));
    }

    private static void Beach(SceneBuilder b, SceneObject f)
    {
        Part(b, f, "Sky", 0, 0, 1, 0.56f, new Colour(255, 150, 84), bottom: new Colour(255, 218, 150));
        Part(b, f, "Sun", 0.36f, 0.22f, 0.64f, 0.5f, new Colour(255, 242, 196), true);
        Part(b, f, "Sea", 0, 0.5f, 1, 0.66f, new Colour(24, 136, 176), bottom: new Colour(16, 96, 140));
        Part(b, f, "Sand", 0, 0.66f, 1, 1, new Colour(244, 214, 154), bottom: new Colour(214, 172, 110));
        // Reaches down to 0.7, where the body, starting at 0.66 and drawn later, hides its lower
        // edge.
        Part(b, f, "Cabin", 0.32f, 0.56f, 0.64f, 0.7f, new Colour(228, 58, 54), true);
        Part(b, f, "Window", 0.38f, 0.585f, 0.58f, 0.665f, new Colour(186, 226, 244), true);
        Part(b, f, "Body", 0.16f, 0.66f, 0.84f, 0.8f, new Colour(204, 30, 40), true);
        Part(b, f, "Stripe", 0.22f, 0.71f, 0.78f, 0.74f, new Colour(255, 255, 255));
        Part(b, f, "WheelBack", 0.22f, 0.74f, 0.36f, 0.88f, new Colour(30, 30, 34), true);
        Part(b, f, "WheelFront", 0.64f, 0.74f, 0.78f, 0.88f, new Colour(30, 30, 34), true);
    }

    private static void Jungle(SceneBuilder b, SceneObject f)
    {
        Part(b, f, "Shade", 0, 0, 1, 1, new Colour(40, 86, 46), bottom: new Colour(12, 34, 20));
        Part(b, f, "LeafA", -0.25f, -0.2f, 0.35f, 0.4f, new Colour(62, 130, 60), true);
        Part(b, f, "LeafB", 0.7f, -0.15f, 1.25f, 0.4f, new Colour(52, 116, 54), true);
        Part(b, f, "LeafC", -0.2f, 0.72f, 0.3f, 1.22f, new Colour(48, 108, 50), true);
        Part(b, f, "LeafD", 0.74f, 0.7f, 1.2f, 1.16f, new Colour(70, 140, 64), true);
        // Must run from largest to smallest, as each ring covers the middle of the one before,
        // with one colour per radius in rings.
        float[] radii = { 0.34f, 0.27f, 0.2f, 0.13f, 0.06f };
        Colour[] rings = { new(240, 236, 224), new(196, 40, 36), new(240, 236, 224), new(196, 40, 36), new(248, 206, 54) };
        for (int i = 0; i < radii.Length; i++)
            Part(b, f, "Ring" + i, 0.5f - radii[i], 0.5f - radii[i], 0.5f + radii[i], 0.5f + radii[i], rings[i], true);
        Part(b, f, "CrossV", 0.494f, 0.08f, 0.506f, 0.92f, new Colour(16, 16, 16, 220));
        Part(b, f, "CrossH", 0.08f, 0.494f, 0.92f, 0.506f, new Colour(16, 16, 16, 220));
    }
}
