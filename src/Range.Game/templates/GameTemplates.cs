using Range.Platform;

namespace Range.Game;

/// <summary>Registers every template of the game by resource name.</summary>
public static class GameTemplates
{
    /// <summary>Registers the templates.</summary>
    public static void Register(TemplateLibrary library)
    {
        SoldierScenery.RegisterTemplates(library);
        TargetTemplates.Register(library);
    }
}
