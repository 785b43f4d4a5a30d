using Range.Platform;

namespace Range.Game;

/// <summary>
/// The controls panel: one button per action showing what it is bound to. Clicking one waits for the
/// next key or mouse button and binds it (Escape cancels); actions of one kind sharing an input show in
/// red; RESET TO DEFAULTS puts every action back. Each change is stored at once.
/// </summary>
public sealed class KeyBindingsPanel : Behaviour
{
    /// <summary>The bind buttons, in the order of <see cref="Bindings.All"/>.</summary>
    public Button?[] BindButtons = Array.Empty<Button?>();
    public Button? ResetButton;
    /// <summary>Shown while two actions share an input.</summary>
    public TextLabel? ConflictHint;
    /// <summary>Where Escape or OK goes back to (the settings panel).</summary>
    public SceneObject? ReturnTo;

    private int _waiting = -1;
    private bool _buttonsUp, _swallowClick;
    private int _shownLanguage = -2;
    private readonly string[] _shown = new string[Bindings.All.Length];

    /// <summary>The action waiting for its new input, or null.</summary>
    public GameAction? Waiting => _waiting < 0 ? null : Bindings.All[_waiting];

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        for (int i = 0; i < BindButtons.Length; i++)
        {
            int index = i;
            BindButtons[i]?.OnClick(() => StartBinding(index));
        }
        ResetButton?.OnClick(ResetAll);
        Refresh(force: true);
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _waiting = -1;
        Host.Interface.TakeEveryKey(null);
    }

    /// <summary>Waits for the next input for an action.</summary>
    public void StartBinding(int index)
    {
        // The release of a mouse button just bound lands on whatever it was over: it starts nothing.
        if (_swallowClick) { _swallowClick = false; return; }
        _waiting = index;
        // Until the key comes, F11, F12 and the rest are keys to bind, not the window's own.
        Host.Interface.TakeEveryKey(this);
        // The click that started it is still down: a mouse button counts once every button is up.
        _buttonsUp = false;
        Refresh(force: true);
    }

    /// <summary>Every action back on its default.</summary>
    public void ResetAll()
    {
        _waiting = -1;
        Bindings.ResetAll(Prefs);
        Refresh(force: true);
    }

    /// <summary>Closes the panel and shows the one it came from.</summary>
    public void Close()
    {
        _waiting = -1;
        Owner.SetActive(false);
        ReturnTo?.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        var input = Input;
        bool anyHeld = input.IsHeld(PointerButton.Left) || input.IsHeld(PointerButton.Right) || input.IsHeld(PointerButton.Middle);
        if (_swallowClick && !anyHeld && !input.WentUp(PointerButton.Left)) _swallowClick = false;
        if (_waiting >= 0)
        {
            if (input.WentDown(Key.Escape)) { StopWaiting(Key.Escape); _waiting = -1; Refresh(force: true); return; }
            if (Captured() is { } code)
            {
                Bindings.Bind(Prefs, Bindings.All[_waiting], code);
                StopWaiting(code.Button == null ? code.Key : null);
                _swallowClick = code.Button != null;
                _waiting = -1;
                Refresh(force: true);
            }
            return;
        }
        if (input.WentDown(Key.Escape) && !Dropdown.AnyOpen(Host) && !Host.Interface.TookKey(Key.Escape)) { Close(); return; }
        Refresh(force: false);
    }

    // The key that ended the wait was this panel's, in this frame too: the window does not act on it.
    private void StopWaiting(Key? taken)
    {
        Host.Interface.TakeEveryKey(null);
        if (taken is { } key) Host.Interface.Took(key);
    }

    private InputCode? Captured()
    {
        var input = Input;
        for (var k = Key.Escape; k < Key.Count; k++)
            if (input.WentDown(k)) return InputCode.Of(k);
        bool anyHeld = input.IsHeld(PointerButton.Left) || input.IsHeld(PointerButton.Right) || input.IsHeld(PointerButton.Middle);
        if (!_buttonsUp) { _buttonsUp = !anyHeld; return null; }
        foreach (var b in new[] { PointerButton.Left, PointerButton.Right, PointerButton.Middle })
            if (input.WentDown(b)) return InputCode.Of(b);
        return null;
    }

    private void Refresh(bool force)
    {
        int lang = LanguageIndex.Read(Prefs);
        if (!LanguageIndex.IsValid(lang)) lang = LanguageIndex.English;
        bool changed = force || lang != _shownLanguage;
        for (int i = 0; i < Bindings.All.Length && !changed; i++)
            changed = Bindings.Of(Prefs, Bindings.All[i]).Name != _shown[i];
        if (!changed) return;
        _shownLanguage = lang;
        bool anyConflict = false;
        for (int i = 0; i < Bindings.All.Length; i++)
        {
            var action = Bindings.All[i];
            var code = Bindings.Of(Prefs, action);
            _shown[i] = code.Name;
            if (i >= BindButtons.Length || BindButtons[i] is not { } button) continue;
            bool conflict = Bindings.InConflict(Prefs, action);
            anyConflict |= conflict;
            var caption = button.Owner.Child("Text")?.Get<TextLabel>();
            if (caption != null) caption.Text = i == _waiting ? ControlTexts.PressAKey[lang] : ControlTexts.Shown(code, lang);
            var img = button.Owner.Get<Image>();
            if (img != null) img.Colour = i == _waiting ? Theme.Accent : conflict ? Theme.Danger : Theme.PanelLight;
        }
        if (ConflictHint != null) ConflictHint.Owner.SetActive(anyConflict);
    }
}
