/*
 * Checks the controls panel, the stored form of a binding, and bindings at work in a level. A
 * click on an action's button makes the panel wait, and the next key or mouse button becomes the
 * binding, saved in the preferences under Bindings.StoredKey. That string also names the button
 * object, so the helpers find the caption, the colour and the stored value from one action. The
 * last test runs two hosts in turn over one folder to show that a binding outlives a restart,
 * using MenuDriver for the menu and a script for play.
 */
using Range.Game;
using Range.Headless.CommandLine;
using Range.Headless.Scripting;
using Range.Platform;
using Range.Tests.Game;
using Xunit;

namespace Range.Tests.Menu;

/// <summary>Rebinding the actions in the controls panel, and the bindings at work in play.</summary>
public class KeyBindingTests
{
    /// <summary>
    /// The controls panel takes the place of the settings panel, so a caller that wants the
    /// settings back has to close it first.
    /// </summary>
    private static void OpenControls(MenuHost m)
    {
        m.Click("SettingsBtn");
        m.Click("ControlsSettingsBtn");
        Assert.True(m.Obj("ControlsPanel").ActiveInScene);
        Assert.False(m.Obj("SettingsPanel").ActiveSelf);
    }

    private static string Caption(MenuHost m, GameAction a) => m.Obj(Bindings.StoredKey(a)).Child("Text")!.Get<TextLabel>()!.Text;
    private static Colour Fill(MenuHost m, GameAction a) => m.Obj(Bindings.StoredKey(a)).Get<Image>()!.Colour;

    [Fact]
    public void A_bind_button_waits_for_the_next_key_or_button_and_two_actions_on_one_show_as_a_conflict()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        OpenControls(m);
        Assert.Equal("R", Caption(m, GameAction.Reload));
        Assert.Equal("LEFT BUTTON", Caption(m, GameAction.Fire));
        Assert.False(m.Obj("Controls_Conflict").ActiveSelf);

        m.Click(Bindings.StoredKey(GameAction.Reload));
        Assert.Equal("PRESS A KEY...", Caption(m, GameAction.Reload));
        m.Key(Key.T);
        Assert.Equal("T", m.Prefs.GetString(Bindings.StoredKey(GameAction.Reload)));
        Assert.Equal("T", Caption(m, GameAction.Reload));

        // Escape while waiting keeps the binding and the panel.
        m.Click(Bindings.StoredKey(GameAction.Pause));
        m.Key(Key.Escape);
        Assert.Equal(Key.Escape, Bindings.Of(m.Prefs, GameAction.Pause).Key);
        Assert.True(m.Obj("ControlsPanel").ActiveSelf);

        // A click on another action's button while waiting binds the left button; it starts nothing there.
        m.Click(Bindings.StoredKey(GameAction.Screenshot));
        // Fire is on the left button by default, so this click gives Screenshot the same input and
        // creates the conflict checked below. Waiting being null shows that the click did not also
        // start a binding for Fire.
        m.Click(Bindings.StoredKey(GameAction.Fire));
        Assert.Equal("mouse-left", m.Prefs.GetString(Bindings.StoredKey(GameAction.Screenshot)));
        Assert.Null(m.Find<KeyBindingsPanel>().Waiting);
        Assert.True(Bindings.InConflict(m.Prefs, GameAction.Fire));
        Assert.Equal(Theme.Danger, Fill(m, GameAction.Fire));
        Assert.Equal(Theme.Danger, Fill(m, GameAction.Screenshot));
        Assert.NotEqual(Theme.Danger, Fill(m, GameAction.Reload));
        Assert.True(m.Obj("Controls_Conflict").ActiveSelf);
        // A replay control may share a play action's key: they are never used at once.
        Bindings.Bind(m.Prefs, GameAction.ReplayPause, InputCode.Of(Key.T));
        // Reload and ReplayPause are both on T at this point.
        Assert.False(Bindings.InConflict(m.Prefs, GameAction.Reload));

        m.Click("ControlsResetBtn");
        // Reset removes the stored keys instead of writing the defaults into them, so reading
        // falls back to the default, "R" for reload.
        Assert.False(m.Prefs.HasKey(Bindings.StoredKey(GameAction.Reload)));
        Assert.False(m.Prefs.HasKey(Bindings.StoredKey(GameAction.Screenshot)));
        Assert.Equal("R", Caption(m, GameAction.Reload));
        Assert.False(m.Obj("Controls_Conflict").ActiveSelf);

        // Nothing is waiting now, so Escape acts on the panel, closing it and bringing the
        // settings back. While a binding waited, the same key only cancelled the wait.
        m.Key(Key.Escape);
        Assert.False(m.Obj("ControlsPanel").ActiveSelf);
        Assert.True(m.Obj("SettingsPanel").ActiveSelf);
    }

    // The punctuation, keypad and page keys are keys to bind like the letters: before, the panel kept
    // waiting and took the player's next click as the binding instead.
    [Theory]
    [InlineData(Key.Semicolon, "Semicolon", ";")]
    [InlineData(Key.LeftBracket, "LeftBracket", "[")]
    [InlineData(Key.Backslash, "Backslash", "\\")]
    [InlineData(Key.Keypad4, "Keypad4", "Num 4")]
    [InlineData(Key.KeypadAdd, "KeypadAdd", "Num +")]
    [InlineData(Key.PageDown, "PageDown", "Page Down")]
    public void Punctuation_keypad_and_page_keys_can_be_bound(Key key, string stored, string caption)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        OpenControls(m);
        m.Click(Bindings.StoredKey(GameAction.Reload));
        m.Key(key);
        Assert.Null(m.Find<KeyBindingsPanel>().Waiting);
        // The stored name and the caption differ on purpose: "KeypadAdd" is saved so that it can
        // be parsed again, while "Num +" is what the player reads.
        Assert.Equal(stored, m.Prefs.GetString(Bindings.StoredKey(GameAction.Reload)));
        Assert.Equal(caption, Caption(m, GameAction.Reload));
        Assert.Equal(InputCode.Of(key), Bindings.Of(m.Prefs, GameAction.Reload));
    }

    // While a binding waits, F3, F11 and F12 are keys to bind: the debug view, full screen and the
    // screenshot (the window's, which reads them after the frame) leave them alone, the frame that binds
    // them included.
    [Theory]
    [InlineData(Key.F3, GameAction.DebugView)]
    [InlineData(Key.F11, GameAction.FullScreen)]
    [InlineData(Key.F12, GameAction.Screenshot)]
    public void A_key_pressed_for_a_binding_does_not_also_do_what_the_game_has_it_for(Key key, GameAction action)
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        OpenControls(m);
        m.Click(Bindings.StoredKey(GameAction.Reload));
        Assert.True(m.Host.Interface.TakesEveryKey);
        // The key is added by hand, and not through m.Key, so that the state can be checked in the
        // very frame that binds it, before any release.
        m.Input.Keys.Add(key);
        m.Frames();
        Assert.True(Bindings.WentDown(m.Host, action));
        // The key did go down, but the game must not see it, even though the panel has already
        // stopped taking keys by the end of this frame.
        Assert.False(Bindings.WentDownForTheGame(m.Host, action));
        Assert.False(m.Host.DebugView);
        Assert.Equal(key, Bindings.Of(m.Prefs, GameAction.Reload).Key);
        Assert.False(m.Host.Interface.TakesEveryKey);
        // An action fires when its key goes down, so the key must be up for a frame before a
        // second press can count.
        m.Input.Keys.Remove(key);
        m.Frames();

        // Once bound, the key works again for the game (for both actions: the panel shows the clash).
        m.Input.Keys.Add(key);
        m.Frames();
        Assert.True(Bindings.WentDownForTheGame(m.Host, action));
        // Of the three rows, F3 alone turns the debug view on. The first press must have left it
        // off, or this one would switch it back.
        Assert.Equal(action == GameAction.DebugView, m.Host.DebugView);
    }

    /// <summary>
    /// Parsing ignores case, as "f12" and "keypad7" show, and a lone digit stands for the digit
    /// key. The name a code gives for itself may differ from the text read, but must parse back to
    /// the same code.
    /// </summary>
    [Theory]
    [InlineData("R", Key.R)]
    [InlineData("f12", Key.F12)]
    [InlineData("7", Key.Digit7)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("Semicolon", Key.Semicolon)]
    [InlineData("keypad7", Key.Keypad7)]
    [InlineData("PageUp", Key.PageUp)]
    public void Stored_names_read_back_as_their_key(string name, Key key)
    {
        var code = InputCode.Parse(name)!.Value;
        Assert.Equal(key, code.Key);
        Assert.Equal(code, InputCode.Parse(code.Name));
    }

    /// <summary>
    /// A bad value falls back to the default instead of throwing or leaving the action without a
    /// key. "7" names a digit key, but "12" names none and so is unreadable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Banana")]
    [InlineData("12")]
    [InlineData("Count")]
    public void An_unreadable_stored_binding_is_the_default(string stored)
    {
        var prefs = new PreferenceStore(null, new DebugLog());
        prefs.SetString(Bindings.StoredKey(GameAction.Reload), stored);
        Assert.Equal(Bindings.Default(GameAction.Reload), Bindings.Of(prefs, GameAction.Reload));
    }

    [Fact]
    public void Reload_bound_to_T_survives_a_restart_T_reloads_and_R_does_not_also_from_a_script_naming_the_action()
    {
        var dir = Directory.CreateTempSubdirectory("range-bind-");
        try
        {
            // First run: the player binds reload to T in the menu.
            var input = new TestInput();
            // The block ends the first run: the host is disposed and then the log, before the
            // second run opens the same folder.
            using (var log = new DebugLog(dir.FullName))
            {
                var prefs = new PreferenceStore(dir.FullName, log);
                StoredKeys.PlayCounts.Set(prefs, 1);
                using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = input, Prefs = prefs, Log = log });
                var m = new MenuDriver(host, input);
                host.Scenes.LoadNow("Menu");
                host.RunFrames(2);
                m.Click("SettingsBtn");
                m.Click("ControlsSettingsBtn");
                m.Click(Bindings.StoredKey(GameAction.Reload));
                m.Key(Key.T);
                // Saving must finish here, because the second store reads the binding from disk.
                prefs.Flush();
            }

            // Next start: level 1 in play with a script's input.
            using var log2 = new DebugLog(dir.FullName);
            var prefs2 = new PreferenceStore(dir.FullName, log2);
            Assert.Equal("T", prefs2.GetString(Bindings.StoredKey(GameAction.Reload)));
            using var game = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, Prefs = prefs2, Log = log2 });
            // The level number is static and has to be set before the scene that reads it loads.
            MenuManager.LevelNo = 1;
            game.Scenes.LoadNow("Classic");
            game.Frame(LevelRig.Step);
            game.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
            game.RunFrames(3, LevelRig.Step);
            var gun = game.Objects.FindFirst<WeaponSet>()!.Equipped!;

            void Play(string script)
            {
                var runner = new ScriptRunner(game, ScriptParser.Parse(script), null, TextWriter.Null);
                // The runner replaces the host's input source, so each script plays on the same
                // game and gun as the one before.
                game.Options.InputSource = runner;
                Assert.Equal(0, GameRunner.RunHeadless(game, runner, 600));
            }
            gun.RoundsInClip = 1;
            Play("key R\nwait 0.1");
            Assert.False(gun.IsReloading);
            Play("key T\nwait 0.1");
            Assert.True(gun.IsReloading);

            // Runs past the end of the reload that T began. Were it still going, the last check
            // would pass without the script's "key reload" doing anything.
            game.RunSeconds(gun.ReloadTime + 0.3f, LevelRig.Step);
            gun.RoundsInClip = 1;
            // Names the action and not a key, so the script has to follow the stored binding,
            // which is T here.
            Play("key reload\nwait 0.1");
            Assert.True(gun.IsReloading);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>The menu host's clicks and key presses, on a host made here.</summary>
    private sealed class MenuDriver(GameHost host, TestInput input)
    {
        public void Click(string name)
        {
            // Finds the object even when it is inactive, but only its position is used: the press
            // goes to whatever lies there.
            input.Pointer = host.Objects.FindByNameIncludingInactive(name)!.Rect!.WorldRect.Center;
            input.Left = true;
            host.RunFrames(1);
            // Press and release each get their own frame, since a click needs the host to see both
            // states.
            input.Left = false;
            host.RunFrames(1);
        }

        public void Key(Key k)
        {
            input.Keys.Add(k);
            host.RunFrames(1);
            input.Keys.Remove(k);
            host.RunFrames(1);
        }
    }
}
