using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Physics;

public sealed class VolumeOverlapTests : IDisposable
{
    private static readonly Quaternion QuarterTurnAboutY = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2f);
    private static readonly Quaternion EighthTurnAboutY = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 4f);
    private static readonly Vector3 Cube2 = new(2f, 2f, 2f);

    private readonly ContactScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Each case places two volumes; the flag says whether they overlap.</summary>
    private static readonly Dictionary<string, (Func<ContactScene, (TriggerVolume, TriggerVolume)> Build, bool Overlap)> Cases = new()
    {
        ["spheres 1.9 apart"] = (s => (s.Sphere("a", Vector3.Zero, 1f), s.Sphere("b", new(1.9f, 0f, 0f), 1f)), true),
        ["spheres just touching"] = (s => (s.Sphere("a", Vector3.Zero, 1f), s.Sphere("b", new(0f, 2f, 0f), 1f)), true),
        ["spheres 2.1 apart"] = (s => (s.Sphere("a", Vector3.Zero, 1f), s.Sphere("b", new(2.1f, 0f, 0f), 1f)), false),
        ["sphere radius scaled by its largest axis"] = (s => (Scaled(s.Sphere("a", Vector3.Zero), new(1f, 3f, 1f)), s.Sphere("b", new(1.9f, 0f, 0f))), true),
        ["sphere centre offset turns with its object, hit"] = (s => (Offset(s.Sphere("a", Vector3.Zero), QuarterTurnAboutY), s.Sphere("b", new(0f, 0f, -2f))), true),
        ["sphere centre offset turns with its object, miss"] = (s => (Offset(s.Sphere("a", Vector3.Zero), QuarterTurnAboutY), s.Sphere("b", new(2f, 0f, 0f))), false),

        ["sphere at a box face"] = (s => (s.Box("box", Vector3.Zero, Cube2), s.Sphere("b", new(1.4f, 0f, 0f))), true),
        ["sphere off a box face"] = (s => (s.Box("box", Vector3.Zero, Cube2), s.Sphere("b", new(1.6f, 0f, 0f))), false),
        ["sphere at a box edge"] = (s => (s.Box("box", Vector3.Zero, Cube2), s.Sphere("b", new(1.3f, 1.3f, 0f))), true),
        // Inside the box's bounds but past its rounded-off edge: only the closest-point test sees the gap.
        ["sphere off a box edge"] = (s => (s.Box("box", Vector3.Zero, Cube2), s.Sphere("b", new(1.4f, 1.4f, 0f))), false),
        ["sphere at the corner of a turned box"] = (s => (s.Box("box", Vector3.Zero, Cube2, EighthTurnAboutY), s.Sphere("b", new(1.8f, 0f, 0f))), true),
        ["sphere off the face of a turned box"] = (s => (s.Box("box", Vector3.Zero, Cube2, EighthTurnAboutY), s.Sphere("b", new(1.2f, 0f, 1.2f), 0.3f)), false),
        ["sphere at a box stretched by its scale"] = (s => (Scaled(s.Box("box", Vector3.Zero, Vector3.One), new(4f, 1f, 1f)), s.Sphere("b", new(2.3f, 0f, 0f))), true),
        ["sphere off a box stretched by its scale"] = (s => (Scaled(s.Box("box", Vector3.Zero, Vector3.One), new(4f, 1f, 1f)), s.Sphere("b", new(2.6f, 0f, 0f))), false),
        ["sphere at a box under a scaled parent"] = (s => (UnderScaledParent(s), s.Sphere("b", new(3.4f, 0f, 0f))), true),
        ["sphere off a box under a scaled parent"] = (s => (UnderScaledParent(s), s.Sphere("b", new(3.6f, 0f, 0f))), false),

        ["boxes 1.9 apart"] = (s => (s.Box("a", Vector3.Zero, Cube2), s.Box("b", new(1.9f, 0f, 0f), Cube2)), true),
        ["boxes 2.1 apart"] = (s => (s.Box("a", Vector3.Zero, Cube2), s.Box("b", new(2.1f, 0f, 0f), Cube2)), false),
        ["turned box corner into a face"] = (s => (s.Box("a", Vector3.Zero, Cube2), s.Box("b", new(2.3f, 0f, 0f), Cube2, EighthTurnAboutY)), true),
        ["turned boxes face to face, close"] = (s => (s.Box("a", Vector3.Zero, Cube2, EighthTurnAboutY), s.Box("b", new(1.3f, 0f, 1.3f), Cube2, EighthTurnAboutY)), true),
        // Their world bounds overlap; a face axis separates them.
        ["turned boxes face to face, apart"] = (s => (s.Box("a", Vector3.Zero, Cube2, EighthTurnAboutY), s.Box("b", new(1.6f, 0f, 1.6f), Cube2, EighthTurnAboutY)), false),
        ["crossed edges, touching"] = (s => CrossedEdges(s, 2.7f), true),
        // Only the cross product of the two edges separates them.
        ["crossed edges, apart"] = (s => CrossedEdges(s, 3.0f), false),
    };

    public static TheoryData<string> CaseNames
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (var name in Cases.Keys)
                names.Add(name);
            return names;
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Volumes_are_in_contact_exactly_when_their_world_shapes_overlap(string name)
    {
        var (build, overlap) = Cases[name];
        var (a, b) = build(_scene);
        _scene.Step();
        Assert.Equal(overlap, a.Contacts.Contains(b));
        Assert.Equal(overlap, b.Contacts.Contains(a));
    }

    [Fact]
    public void Crossed_edges_apart_are_not_already_told_apart_by_their_world_bounds()
    {
        // Keeps the case above honest: with overlapping bounds only the nine edge axes can separate them.
        var (a, b) = CrossedEdges(_scene, 3.0f);
        Assert.True(a.Bounds.Intersects(b.Bounds));
    }

    private static SphereVolume Scaled(SphereVolume volume, Vector3 scale)
    {
        volume.Transform.LocalScale = scale;
        return volume;
    }

    private static BoxVolume Scaled(BoxVolume volume, Vector3 scale)
    {
        volume.Transform.LocalScale = scale;
        return volume;
    }

    private static SphereVolume Offset(SphereVolume volume, Quaternion rotation)
    {
        volume.Center = new Vector3(2f, 0f, 0f);
        volume.Transform.LocalRotation = rotation;
        return volume;
    }

    /// <summary>A unit box one unit right of a parent stretched twice along X: in the world it spans x 1..3.</summary>
    private static BoxVolume UnderScaledParent(ContactScene scene)
    {
        var parent = scene.Engine.Objects.Create("parent");
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var child = scene.Engine.Objects.CreateChild(parent, "box");
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        return child.Add<BoxVolume>();
    }

    /// <summary>
    /// Two cubes of edge 2, one turned about Z and one about X by 45°, so an edge of one lies across an
    /// edge of the other <paramref name="distance"/> apart; the whole pair is then tilted about X so
    /// that no world axis separates them. They touch while the distance is at most 2√2.
    /// </summary>
    private static (TriggerVolume, TriggerVolume) CrossedEdges(ContactScene scene, float distance)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 40f * MathF.PI / 180f);
        var aboutZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var aboutX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        var a = scene.Box("a", Vector3.Zero, Cube2, Quaternion.Concatenate(aboutZ, tilt));
        var b = scene.Box("b", Vector3.Transform(new Vector3(0f, distance, 0f), tilt), Cube2, Quaternion.Concatenate(aboutX, tilt));
        return (a, b);
    }
}
