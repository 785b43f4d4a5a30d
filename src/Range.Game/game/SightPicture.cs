using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// What the player sees at the sights: the crosshair goes once the gun is half way up (the sights take
/// over), and a scoped gun up to the eye shows the scope's round picture, black beyond its edge.
/// </summary>
public sealed class SightPicture : Behaviour
{
    /// <summary>How far towards the sights the crosshair is hidden.</summary>
    public const float CrosshairHiddenAt = 0.5f;

    public WeaponSet? Weapons;
    public SceneObject? Crosshair;
    public SceneObject? Scope;
    /// <summary>The scope's parts: centre and size as fractions of the screen's height, round ones drawn as discs.</summary>
    public readonly List<(RectPlacement Rect, Image Image, Vector2 Centre, Vector2 Size, bool Round)> Marks = new();
    private float _fittedTo = -1;

    protected override void Tick()
    {
        var w = Weapons?.Equipped;
        float aim = w?.AimAmount ?? 0f;
        bool scoped = w?.ThroughScope == true;
        if (Crosshair != null && Crosshair.ActiveSelf != aim < CrosshairHiddenAt) Crosshair.SetActive(aim < CrosshairHiddenAt);
        if (Scope == null) return;
        if (Scope.ActiveSelf != scoped) Scope.SetActive(scoped);
        if (scoped) Fit(Scope.Rect!.WorldRect.Height);
    }

    /// <summary>Sizes the scope's parts to the screen: the lens as tall as the screen, the masks beside it.</summary>
    private void Fit(float h)
    {
        if (h == _fittedTo) return;
        _fittedTo = h;
        foreach (var (rect, image, centre, size, round) in Marks)
        {
            rect.AnchoredPosition = centre * h;
            rect.SizeDelta = size * h;
            if (round) image.CornerRadius = size.X * h / 2;
        }
    }
}
