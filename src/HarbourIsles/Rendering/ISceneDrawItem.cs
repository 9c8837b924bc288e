using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Rendering;

/// <summary>A kind of draw item that <see cref="SceneDrawCollector"/> gathers: the kind knows what of it an object shows.</summary>
internal interface ISceneDrawItem<TSelf> where TSelf : struct, ISceneDrawItem<TSelf>
{
    /// <summary>Adds the items <paramref name="sceneObject"/> shows this frame, if any; the collector has checked that the object is active.</summary>
    static abstract void AddFrom(SceneObject sceneObject, List<TSelf> items);
}
