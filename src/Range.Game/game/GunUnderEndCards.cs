using Range.Platform;

namespace Range.Game;

/// <summary>
/// Puts the gun in hand away while a level's end card (failed, complete, last level) is up: drawn in
/// front of everything in the world, it would otherwise show through the shade around the card and
/// reach out below it on a low window. It comes back when the card goes (CONTINUE on the failure card).
/// </summary>
public sealed class GunUnderEndCards : Behaviour
{
    /// <summary>The node holding the guns' models.</summary>
    public SceneObject? Holder;
    /// <summary>The end cards' full-screen panels.</summary>
    public SceneObject?[] Cards = Array.Empty<SceneObject?>();

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Holder == null) return;
        bool card = false;
        foreach (var c in Cards) card |= c is { ActiveInScene: true };
        if (Holder.ActiveSelf == card) Holder.SetActive(!card);
    }
}
