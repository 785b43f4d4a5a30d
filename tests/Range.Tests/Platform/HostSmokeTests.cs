/*
 * Loads each scene named below into a fresh game host and runs 30 frames, so an exception while
 * building, starting or ticking fails the case of that scene.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

public class HostSmokeTests
{
    [Theory]
    [InlineData("Loading")]
    [InlineData("Menu")]
    [InlineData("Guns")]
    [InlineData("Classic")]
    [InlineData("Modern")]
    public void Every_scene_builds_and_runs_frames_without_an_exception(string scene)
    {
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        host.Scenes.LoadNow(scene);
        host.RunFrames(30);
        Assert.Equal(scene, host.Scenes.ActiveName);
        Assert.Equal(0, host.ExceptionCount);
    }
}
