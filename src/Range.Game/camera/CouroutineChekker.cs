using Range.Platform;

namespace Range.Game;

/// <summary>Diagnostic: shows that routines wait in game time while frame ticks run every frame.</summary>
public sealed class CouroutineChekker : Behaviour
{
    /// <inheritdoc/>
    protected override void OnCreate() => StartRoutine(Check());

    private IEnumerator<Wait> Check()
    {
        Log.Info("Coroutine  Calls Before the time");
        yield return Wait.Seconds(5);
        Log.Info("Coroutine  Calls after the time");
    }

    /// <inheritdoc/>
    protected override void Tick() => Log.Info("Update Calls");
}
