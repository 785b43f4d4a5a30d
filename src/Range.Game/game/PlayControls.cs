using Range.Platform;

namespace Range.Game;

/// <summary>
/// Desktop handling of a run: the pointer is captured only while playing and freed on every panel,
/// the pause binding (Escape unless rebound) in play presses the pause button (it or Escape on the pause panel resumes), and losing the window's
/// focus in play pauses the run and shows the pause panel (no ad for that).
/// </summary>
public sealed class PlayControls : Behaviour
{
    /// <summary>The level controller.</summary>
    public GameManager? Manager;
    /// <summary>The pause button of the in-play interface.</summary>
    public Button? PauseButton;
    /// <summary>The pause panel's resume button.</summary>
    public Button? ResumeButton;
    /// <summary>Panels that free the pointer while shown (briefing, pause, end panels, rate prompt, loading).</summary>
    public SceneObject?[] Panels = Array.Empty<SceneObject?>();

    /// <summary>True while the run is being played (no panel, time running).</summary>
    public bool InPlay
    {
        get
        {
            if (Manager?.GamePlay == null || Time.TimeScale <= 0 || !Manager.GamePlay.ActiveInScene) return false;
            for (int i = 0; i < Panels.Length; i++)
                if (Panels[i] is { } p && p.ActiveInScene) return false;
            return true;
        }
    }

    protected override void Tick()
    {
        bool play = InPlay;
        var input = Input;
        // Held until now: by play, or by an ad closed over the pause panel, which hands the pointer back.
        bool held = input.PointerCaptured;
        if (play && !input.HasFocus)
        {
            Manager!.GamePaused?.SetActive(true);
            Time.TimeScale = 0;
            play = false;
        }
        else if (play && Bindings.WentDown(Host, GameAction.Pause))
        {
            PauseButton?.Click();
            play = InPlay;
        }
        else if (!play && (input.WentDown(Key.Escape) || Bindings.WentDown(Host, GameAction.Pause)) && Manager?.GamePaused != null && Manager.GamePaused.ActiveInScene)
        {
            ResumeButton?.Click();
        }
        // The pointer let go over the pause panel goes onto RESUME: at the window's centre it sat on RESTART,
        // where a click still meant as a shot would have thrown the run away. (The window leaves it where it
        // is when the player is in another window.)
        if (!play && held && Manager?.GamePaused is { ActiveInScene: true } && ResumeButton?.Owner.Rect is { } resume)
        {
            // Where the panel will stand once placed for the window (it is placed at its first tick).
            for (var o = ResumeButton.Owner.Parent; o != null; o = o.Parent) o.Get<WindowShapeLayout>()?.LayOutNow();
            input.FreePointerAt = CanvasScaler.CanvasToWindow(resume.WorldRect.Center, input.WindowSize);
        }
        input.PointerCaptured = play;
    }

    protected override void OnRemoved() => Input.PointerCaptured = false;
}
