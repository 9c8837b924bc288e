using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Game.Visual;

/// <summary>The flying arc of coins and items into their new parent, and the in-place list shuffle.</summary>
public static class Extensions
{
    private const float FlightSeconds = 0.5f;
    private const float ControlPointSide = 3f;
    private const float LowestArc = 3f;
    private const float HighestArc = 6f;

    /// <summary>
    /// Flies an object, already parented to the frame it flies in, along an arc from its local
    /// position to <paramref name="localDestination"/> in 0.5 s of game time (it stands still while
    /// the game is frozen), then calls <paramref name="onArrive"/> with it. The shared generator is
    /// re-seeded with the object's instance id, so a pooled object always draws the same arc and the
    /// draws that follow a flight continue from that seed. Pass a cached delegate: it becomes the
    /// tween's completion callback as it is, so a flight makes no closure.
    /// </summary>
    public static void Fly(this SceneObject obj, Vector3 localDestination, Action<SceneObject>? onArrive)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var engine = obj.Engine;
        var random = engine.Random;
        random.Reseed(obj.InstanceId);
        float h1 = random.Between(LowestArc, HighestArc);
        float h2 = random.Between(LowestArc, HighestArc);
        var flight = engine.Tweens.MoveLocalAlongPath(
            obj.Transform,
            new Vector3(-ControlPointSide, h2, 0f),
            new Vector3(ControlPointSide, h1, 0f),
            localDestination,
            FlightSeconds).Eased(EaseType.Linear);
        if (onArrive is not null)
            flight.WhenDone(onArrive);
    }

    /// <summary>
    /// Shuffles the list in place with draws from <paramref name="random"/> (the game passes its engine's
    /// shared generator), so seeding it first makes the order reproducible. Lists of fewer than two
    /// elements draw nothing.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, RandomGenerator random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        int count = list.Count;
        if (count < 2)
            return;
        for (int k = 0; k < count - 1; k++)
        {
            int j = random.Between(k, count);
            (list[k], list[j]) = (list[j], list[k]);
        }
    }
}
