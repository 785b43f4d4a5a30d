using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// A test that opens the real window. Without a display (no DISPLAY or WAYLAND_DISPLAY) it is skipped
/// and says why; with RANGE_REQUIRE_WINDOW=1 (set by .ci/run) it is never skipped, so a missing display fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The skip reason shown by the test run.</summary>
    public const string NoDisplay = "No display (DISPLAY is not set): window test skipped. Run under xvfb-run, as .ci/run does.";

    public WindowFactAttribute()
    {
        if (!HasDisplay && !Required) Skip = NoDisplay;
    }

    /// <summary>True when a display server is there to open windows on.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>True when window tests must run (CI).</summary>
    public static bool Required => Environment.GetEnvironmentVariable("RANGE_REQUIRE_WINDOW") == "1";
}

/// <summary>A window test with cases; skipped without a display as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.Required) Skip = WindowFactAttribute.NoDisplay;
    }
}
