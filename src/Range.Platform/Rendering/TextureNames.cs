namespace Range.Platform;

/// <summary>
/// The names of the textures the window paints: what a mesh's or an image's <c>Texture</c> may hold.
/// Any other name has no picture and draws as its colour alone.
/// </summary>
public static class TextureNames
{
    public const string Wood = "wood";
    public const string Concrete = "concrete";
    public const string Grass = "grass";
    public const string Gravel = "gravel";
    public const string Sand = "sand";
    public const string Metal = "metal";
    public const string Brick = "brick";
    public const string Paper = "paper";
    public const string Bullseye = "bullseye";
    /// <summary>The bullseye in the colour palettes for red-green and for blue-yellow colour blindness.</summary>
    public const string BullseyeRedGreen = "bullseye-red-green";
    public const string BullseyeBlueYellow = "bullseye-blue-yellow";
    public const string Silhouette = "silhouette";
    public const string Hostage = "hostage";
    public const string Camo = "camo";
    public const string BottleGlass = "bottle-glass";
    public const string Noise = "noise";
    public const string Puff = "puff";
    public const string Scope = "scope";

    /// <summary>Every texture name.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Wood, Concrete, Grass, Gravel, Sand, Metal, Brick, Paper, Bullseye, BullseyeRedGreen, BullseyeBlueYellow, Silhouette, Hostage, Camo, BottleGlass, Noise, Puff, Scope,
    };

    /// <summary>Whether a texture of this name is painted.</summary>
    public static bool IsKnown(string name) => All.Contains(name, StringComparer.Ordinal);
}
