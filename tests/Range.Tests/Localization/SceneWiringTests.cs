using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Localization;

/// <summary>The real scenes, in every language: every label the texts need is there and gets its text.</summary>
public class SceneWiringTests
{
    private static GameHost Load(string scene, int language, int levelNo = 1)
    {
        var host = LocalizationFixture.NewHost(language);
        MenuManager.LevelNo = levelNo;
        host.Scenes.LoadNow(scene);
        host.RunFrames(2);
        return host;
    }

    [Theory]
    [InlineData("Classic", 0)]
    [InlineData("Classic", 1)]
    [InlineData("Modern", 2)]
    [InlineData("Modern", 3)]
    public void A_level_scene_writes_all_25_labels(string scene, int language)
    {
        using var host = Load(scene, language, levelNo: 222);
        var md = host.Objects.FindFirst<MissionDescription>();
        Assert.NotNull(md);
        Assert.DoesNotContain(host.Log.Snapshot(), l => l.Text.StartsWith("MissionDescription:", StringComparison.Ordinal));
        foreach (var c in MissionDescription.Captions) Assert.Equal(c.Text[language], c.Get(md)!.Text);
        MissionTexts.TryGet(222, out var briefing);
        Assert.Equal(briefing.Title[language], md.TargetDes!.Text);
        Assert.Equal(briefing.Description(language), md.description!.Text);
    }

    [Fact]
    public void The_level_scenes_own_titles_follow_the_language_too()
    {
        using var host = Load("Classic", 2, levelNo: 4);
        Assert.Equal("MISIÓN FALLIDA", host.Objects.FindByNameIncludingInactive("GameOverTitle")!.Get<TextLabel>()!.Text);
        Assert.Equal("NIVEL COMPLETADO", host.Objects.FindByNameIncludingInactive("LevelCompleteTitle")!.Get<TextLabel>()!.Text);
    }
}
