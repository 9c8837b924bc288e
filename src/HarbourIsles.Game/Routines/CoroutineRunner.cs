using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Routines;

/// <summary>
/// The hidden component every routine of <see cref="CoroutineHelper"/> runs on. Its object is made
/// on first use, kept across scene loads, and made again if something destroyed it.
/// </summary>
public sealed class CoroutineRunner : Component
{
    public const string OBJECT_NAME = "[CoroutineRunner]";

    private static CoroutineRunner? mInstance;

    /// <summary>The runner, created on first use while the application runs; none while it does not.</summary>
    public static CoroutineRunner? Instance
    {
        get
        {
            var engine = GameProcess.Engine;
            if (engine is not null && !engine.HasQuit && Existing is null)
                mInstance = Create(engine);
            return Existing;
        }
    }

    /// <summary>The live runner of the engine the game runs on, without making one.</summary>
    internal static CoroutineRunner? Existing
    {
        get
        {
            var runner = mInstance;
            // A runner left over from an earlier engine is as good as destroyed for the one the game runs on.
            if (!EngineObject.Exists(runner) || !ReferenceEquals(runner.Engine, GameProcess.Engine))
                return null;
            return runner;
        }
    }

    internal static void Forget() => mInstance = null;

    private static CoroutineRunner Create(GameEngine engine)
    {
        var runnerObject = engine.Objects.Create(OBJECT_NAME);
        var runner = runnerObject.Add<CoroutineRunner>();
        engine.Scenes.KeepAcrossLoads(runnerObject);
        return runner;
    }
}
