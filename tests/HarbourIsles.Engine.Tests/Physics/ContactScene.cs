/*
 * Builds small physics scenes for tests and records the contacts heard in them. Sphere and Box
 * both go through Place to create and position an object, then add the volume and finally a probe.
 * All probes made here share one journal, so its lines keep the order of contacts across objects.
 * A test places volumes, calls Step, then reads the lines with Take; Dispose shuts the host down.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Physics;

/// <summary>
/// A headless engine whose every frame runs exactly one physics step, with helpers that make
/// objects carrying one volume and one <see cref="ContactProbe"/> writing to <see cref="Journal"/>.
/// </summary>
internal sealed class ContactScene : IDisposable
{
    public ContactScene(HeadlessHostOptions? options = null)
    {
        // A frame of 0.02 s is as long as one physics step. Options passed in replace this default
        // whole, so a caller must set FrameDelta itself to keep one step per frame.
        Host = new HeadlessHost(options ?? new HeadlessHostOptions { FrameDelta = 0.02f });
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public List<string> Journal { get; } = new();

    public SphereVolume Sphere(string name, Vector3 position, float radius = 0.5f, bool isStatic = false, SceneObject? parent = null)
    {
        var sceneObject = Place(name, position, parent);
        var volume = sceneObject.Add<SphereVolume>();
        volume.Radius = radius;
        volume.IsStatic = isStatic;
        AddProbe(sceneObject);
        return volume;
    }

    public BoxVolume Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool isStatic = false)
    {
        var sceneObject = Place(name, position, null);
        sceneObject.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var volume = sceneObject.Add<BoxVolume>();
        volume.Size = size;
        volume.IsStatic = isStatic;
        AddProbe(sceneObject);
        return volume;
    }

    /// <summary>
    /// An object may get a second probe; the label follows the name in its lines, so with label "2"
    /// object a writes "a2 begin b".
    /// </summary>
    public ContactProbe AddProbe(SceneObject sceneObject, string label = "")
    {
        var probe = sceneObject.Add<ContactProbe>();
        probe.Journal = Journal;
        probe.Label = label;
        return probe;
    }

    /// <summary>Runs <paramref name="steps"/> frames, one physics step each.</summary>
    public void Step(int steps = 1) => Host.StepFrames(steps);

    /// <summary>The journal so far, emptied.</summary>
    public string[] Take()
    {
        // Copies before clearing, because the probes keep writing to this same list.
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }

    public void Dispose() => Host.Dispose();

    private SceneObject Place(string name, Vector3 position, SceneObject? parent)
    {
        var sceneObject = parent is null ? Engine.Objects.Create(name) : Engine.Objects.CreateChild(parent, name);
        sceneObject.Transform.Position = position;
        return sceneObject;
    }
}
