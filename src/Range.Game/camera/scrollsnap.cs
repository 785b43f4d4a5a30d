using Range.Platform;

namespace Range.Game;

/// <summary>Reports which level object sits exactly on the marker's x position (a strip diagnostic).</summary>
public sealed class scrollsnap : Behaviour
{
    /// <summary>The level objects to watch.</summary>
    public SceneObject?[] Level = Array.Empty<SceneObject?>();
    /// <summary>The marker.</summary>
    public SceneObject? Temp;

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Temp == null) return;
        float x = WorldX(Temp);
        for (int i = 0; i < Level.Length; i++)
        {
            var o = Level[i];
            if (o == null || !o.ActiveSelf) continue;
            if (WorldX(o) == x) Log.Info(o.Name);
        }
    }

    private static float WorldX(SceneObject o) => o.Rect != null ? o.Rect.WorldPivot.X : o.Transform.Position.X;
}
