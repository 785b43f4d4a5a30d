using Range.Platform;

namespace Range.Game;

/// <summary>
/// Puts the language components into the scenes. The set-ups fill in the components' label fields as
/// they make the labels, and captions of a screen's own get their text when they are made (the
/// <see cref="LocalText"/> forms of the <see cref="Ui"/> builders); what is left here is adding the
/// component last, so that its creation hook writes after every other component's own texts.
/// </summary>
public static class SceneTexts
{
    /// <summary>Adds the language component of the loading, menu or gun-shop scene, its labels already set.</summary>
    public static LanguagesScript AddLanguages(SceneBuilder b, SceneObject canvas, LanguagesScript script)
        => b.Create("LanguagesScript", canvas).Add(script);

    /// <summary>
    /// The scene "Guns": only English shows the score keeper's earnings as a bare number after a caption;
    /// the other languages' label carries its own prefix and takes the caption's room too.
    /// </summary>
    public static LanguagesScript AddGunsLanguages(SceneBuilder b, SceneObject canvas, LanguagesScript script, TextLabel scoreText)
    {
        if (LanguageIndex.TryRead(b.Host.Prefs, out var lang) && lang != LanguageIndex.English)
        {
            scoreText.Owner.Rect!.Centered(At.Left(210, -20).Sized(380, 48));
            scoreText.Align = TextAlign.Left;
        }
        return AddLanguages(b, canvas, script);
    }

    /// <summary>A level scene: the briefing component, its labels already set.</summary>
    public static MissionDescription AddBriefing(SceneBuilder b, SceneObject canvas, MissionDescription md)
        => b.Create("MissionDescription", canvas).Add(md);
}
