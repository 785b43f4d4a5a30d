/*
 * Checks that FrameCapSetting.Follow carries the stored frame cap to the window, and assigns it
 * only when it differs. A fake window counts the assignments, so a needless one shows even when
 * the value stays the same.
 */
using Range.Game;
using Range.Headless.CommandLine;
using Range.Platform;
using Xunit;

namespace Range.Tests.Headless;

public class FrameCapSettingTests
{
    private sealed class FakeWindow : IGameWindow
    {
        /// <summary>
        /// Counts each assignment to FrameCap, including one made in an object initializer.
        /// </summary>
        public int Sets;
        private int _cap;
        public IInputSource Input => throw new NotSupportedException();
        public bool ShouldClose => false;
        public int FrameCap { get => _cap; set { _cap = value; Sets++; } }
        public void Attach(GameHost host) { }
        public void DrawFrame(GameHost host) { }
        public void SaveScreenshot(string path) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Null leaves the key unset, which gives 0. The value 77 shows that an unsupported number also
    /// falls back to 0, while -1 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    [InlineData(-1, -1)]
    [InlineData(77, 0)]
    public void The_stored_cap_reaches_the_window(int? stored, int expected)
    {
        var prefs = new PreferenceStore(null, new DebugLog());
        if (stored is int s) StoredKeys.FrameCap.Set(prefs, s);
        // Starts from a cap that no row expects, so a result of 0 proves that Follow assigned it.
        var window = new FakeWindow { FrameCap = 999 };
        FrameCapSetting.Follow(window, prefs);
        Assert.Equal(expected, window.FrameCap);
    }

    [Fact]
    public void An_unchanged_cap_is_not_set_again_and_a_change_applies_at_once()
    {
        var prefs = new PreferenceStore(null, new DebugLog());
        StoredKeys.FrameCap.Set(prefs, 120);
        var window = new FakeWindow();
        Assert.True(FrameCapSetting.Follow(window, prefs));
        int sets = window.Sets;
        Assert.False(FrameCapSetting.Follow(window, prefs));
        Assert.Equal(sets, window.Sets);
        StoredKeys.FrameCap.Set(prefs, 240);
        Assert.True(FrameCapSetting.Follow(window, prefs));
        Assert.Equal(240, window.FrameCap);
    }
}
