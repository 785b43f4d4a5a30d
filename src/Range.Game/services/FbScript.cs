using Range.Platform;

namespace Range.Game;

/// <summary>A component without effect: it sends nothing; its one operation pauses or runs the game, and nothing calls it.</summary>
public sealed class FbScript : Behaviour
{
    protected override void OnCreate() { }

    protected override void OnStart() { }

    /// <summary>Does nothing.</summary>
    public void InitCallback() { }

    /// <summary>Runs the game when it is shown and pauses it when it is hidden.</summary>
    public void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}
