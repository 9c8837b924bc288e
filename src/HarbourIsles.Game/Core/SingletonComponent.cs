using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Core;

/// <summary>
/// Base of a scene component of which one instance is wanted. <see cref="Instance"/> finds the
/// live one, or makes one on a new object named after T; a further copy removes itself (only the
/// component, its object stays) when it is created.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    private static readonly List<T> Candidates = new();
    private static T? instance;

    // The reset generation the instance was found in; an instance of an earlier one counts as none.
    private static int instanceGeneration;

    public static T Instance
    {
        get
        {
            if (instance != null && instanceGeneration == GameProcess.Generation && EngineObject.Exists(instance.SceneObject))
                return instance;
            var engine = GameProcess.Engine
                ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs the game to run on an engine.");
            instanceGeneration = GameProcess.Generation;
            instance = FindEnabled(engine);
            if (instance is not null)
                return instance;
            Log.Error(typeof(T).Name + "is nothing");
            var created = engine.Objects.Create(typeof(T).Name).Add<T>();
            instance = created;
            return created;
        }
    }

    protected override void OnCreated() => CheckInstance();

    /// <summary>True when this component is the instance; otherwise removes this component and answers false.</summary>
    protected bool CheckInstance()
    {
        if (ReferenceEquals(Instance, this))
            return true;
        Engine.Objects.Destroy(this);
        return false;
    }

    private static T? FindEnabled(GameEngine engine)
    {
        engine.Find.All(Candidates);
        T? found = null;
        for (int i = 0; i < Candidates.Count; i++)
        {
            if (Candidates[i].Enabled)
            {
                found = Candidates[i];
                break;
            }
        }
        Candidates.Clear();
        return found;
    }
}
