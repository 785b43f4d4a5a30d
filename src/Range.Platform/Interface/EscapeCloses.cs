namespace Range.Platform;

/// <summary>
/// Makes its object a dialog that Escape closes. While it is shown and the last such dialog drawn, Escape
/// presses <see cref="Cancel"/> (its close, cancel or OK button) as a click would, and the key counts as
/// taken (<see cref="InterfaceSystem.TookKey"/>), so the screen under the dialog leaves it alone: Escape
/// closes the dialogs one at a time, topmost first, before the screen's own Escape (back, leave) acts.
/// A dialog whose cancel button is not there yet (an ad still counting down) takes Escape and does nothing.
/// </summary>
public sealed class EscapeCloses : Component
{
    /// <summary>The button Escape presses.</summary>
    public Button? Cancel;
}
