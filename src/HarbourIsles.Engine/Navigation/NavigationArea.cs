using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// Marks ground or water in the scene: a circle or rectangle in the object's XZ plane, placed,
/// turned and scaled by the object's transform. Areas of one kind form a surface; a carving area
/// cuts its outline out of that surface instead (islands carve the water, rocks carve the land).
/// Only active, enabled areas count. Enabling, disabling or destroying an area rebuilds its surface
/// when next needed; after moving an area or changing its fields call
/// <see cref="NavigationSystem.MarkDirty"/>, because surfaces are not re-read every frame.
/// </summary>
public sealed class NavigationArea : Component
{
    [Config] public NavigationAreaKind Kind = NavigationAreaKind.Walkable;
    [Config] public NavigationAreaShape Shape = NavigationAreaShape.Rectangle;

    /// <summary>Radius of a circle, in the object's units.</summary>
    [Config] public float Radius = 5f;

    /// <summary>Width (local X) and depth (local Z) of a rectangle, in the object's units.</summary>
    [Config] public Vector2 Size = new(10f, 10f);

    /// <summary>True: removes its outline from the surface of its kind instead of adding to it.</summary>
    [Config] public bool Carve;

    /// <summary>The kind the area was registered under, so a later change of <see cref="Kind"/> still unregisters it cleanly.</summary>
    internal NavigationAreaKind RegisteredKind { get; private set; }

    protected internal override void OnEnabled()
    {
        RegisteredKind = Kind;
        Engine.Navigation.AddArea(this);
    }

    protected internal override void OnDisabled()
    {
        Engine.Navigation.RemoveArea(this);
    }
}
