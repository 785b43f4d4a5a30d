/*
 * Gives the localization tests a host and two kinds of bare scene, one for LanguagesScript and one
 * for MissionDescription. Each loader registers a builder under the scene name asked for, makes
 * one label per field, wires the component, loads the scene and runs one frame, so the texts have
 * been written when it returns. A test must therefore set the language, level number and scores
 * before it calls a loader. The Text helpers then read a label back by its field name.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;

namespace Range.Tests.Localization;

/// <summary>Small scenes of bare labels, one for each of the components' fields, each showing "authored".</summary>
internal static class LocalizationFixture
{
    /// <summary>
    /// Stands for "not written", so it must stay different from every text the game can put on a
    /// label.
    /// </summary>
    public const string Authored = "authored";

    /// <summary>
    /// A null language leaves the key unset, as on a first run. A number is stored as it is, even
    /// one outside 0 to 3, so that tests can try bad indexes.
    /// </summary>
    public static GameHost NewHost(int? language = null)
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        if (language != null) host.Prefs.SetInt(LanguageIndex.Key, language.Value);
        return host;
    }

    /// <summary>Loads a scene of the given name holding one label per field of all three groups and a wired <see cref="LanguagesScript"/>.</summary>
    public static LanguagesScript LoadLabelScene(GameHost host, string scene)
    {
        // Filled in by the builder, which runs during LoadNow; that is why the return below may
        // treat it as set.
        LanguagesScript? script = null;
        host.Scenes.Register(scene, b =>
        {
            var canvas = Ui.Canvas(b, "Canvas");
            var s = new LanguagesScript();
            foreach (var row in LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows))
                row.Set(s, Ui.Label(b, canvas, row.Field, Authored, At.Center().Sized(400, 60)));
            s.DropDownLabel = Ui.Label(b, canvas, "DropDownLabel", Authored, At.Center().Sized(400, 60));
            // The component joins the scene only after its labels are wired, so it finds them when
            // it starts.
            script = b.Create("Languages").Add(s);
        });
        host.Scenes.LoadNow(scene);
        host.RunFrames(1);
        return script!;
    }

    /// <summary>Loads a level-like scene with the 25 briefing and caption labels and a wired <see cref="MissionDescription"/>.</summary>
    public static MissionDescription LoadMissionScene(GameHost host, string scene = "Classic")
    {
        MissionDescription? md = null;
        host.Scenes.Register(scene, b =>
        {
            var canvas = Ui.Canvas(b, "Canvas");
            var m = new MissionDescription();
            foreach (var name in MissionFields)
                m.Wire(name, Ui.Label(b, canvas, name, Authored, At.Center().Sized(400, 60)));
            md = b.Create("Mission").Add(m);
        });
        host.Scenes.LoadNow(scene);
        host.RunFrames(1);
        return md!;
    }

    /// <summary>
    /// The title and description are not in the Captions table, as their text depends on the level,
    /// so they are put in front by hand.
    /// </summary>
    public static IEnumerable<string> MissionFields =>
        new[] { "TargetDes", "description" }.Concat(MissionDescription.Captions.Select(c => c.Field));

    public static string Text(this LanguagesScript s, string field) => Row(field).Get(s)!.Text;

    /// <summary>
    /// Single throws when no row or more than one has the name, so field names must be unique
    /// across the three groups and a misspelt name fails the test at once.
    /// </summary>
    public static LanguagesScript.LabelRow Row(string field) =>
        LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows).Single(r => r.Field == field);

    public static string Text(this MissionDescription m, string field) => field switch
    {
        "TargetDes" => m.TargetDes!.Text,
        "description" => m.description!.Text,
        _ => MissionDescription.Captions.Single(c => c.Field == field).Get(m)!.Text,
    };
}
