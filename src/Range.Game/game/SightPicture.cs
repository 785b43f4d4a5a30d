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
    public RectPlacement? Lens, LeftMask, RightMask;

    protected override void Tick()
    {
        var w = Weapons?.Equipped;
        float aim = w?.AimAmount ?? 0f;
        bool scoped = w?.ThroughScope == true;
        if (Crosshair != null && Crosshair.ActiveSelf != aim < CrosshairHiddenAt) Crosshair.SetActive(aim < CrosshairHiddenAt);
        if (Scope == null) return;
        if (Scope.ActiveSelf != scoped) Scope.SetActive(scoped);
        if (scoped) Fit(Scope.Rect!.WorldRect);
    }

    /// <summary>The lens is a square as tall as the screen; the masks cover the rest of its width.</summary>
    private void Fit(UiRect area)
    {
        float h = area.Height, side = MathF.Max(area.Width, h);
        if (Lens != null) Lens.SizeDelta = new Vector2(h, h);
        if (LeftMask != null) { LeftMask.SizeDelta = new Vector2(side, h + 2); LeftMask.AnchoredPosition = new Vector2(-(h + side) / 2 + 1, 0); }
        if (RightMask != null) { RightMask.SizeDelta = new Vector2(side, h + 2); RightMask.AnchoredPosition = new Vector2((h + side) / 2 - 1, 0); }
    }
}
