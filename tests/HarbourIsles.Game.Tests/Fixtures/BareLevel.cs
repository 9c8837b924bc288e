using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>A level scene with nothing but its gold manager, for tests of what the shell saves and loads across levels.</summary>
public static class BareLevel
{
    /// <summary>Registers the bare level for every level index of the engine's build list.</summary>
    public static void RegisterForEveryLevel(GameEngine engine)
    {
        for (int index = 1; index < engine.Scenes.SceneCount; index++)
            engine.Scenes.RegisterBuilder(index, Build);
    }

    private static void Build(Scene scene) => scene.CreateObject("GameManager").Add<GameManager>();
}
