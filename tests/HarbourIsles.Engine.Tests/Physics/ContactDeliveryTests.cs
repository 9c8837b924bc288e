/*
 * Pins down who hears of a contact's begin and end, in which order and how often. Each test places
 * volumes in a ContactScene, steps it and compares the lines that the probes wrote with an exact
 * list, so extra or misplaced events fail as well as missing ones. Take hands over the lines
 * written since the last call and empties the journal, so each comparison covers only what
 * happened in between. The tests cover plain overlaps, static volumes, sides that go away between
 * steps, and handlers that change the scene or throw while contacts are being delivered.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Physics;

public sealed class ContactDeliveryTests : IDisposable
{
    /// <summary>
    /// Out of reach of the default spheres placed around the origin.
    /// </summary>
    private static readonly Vector3 Far = new(50f, 0f, 0f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty scene and journal and disposes of its own.
    /// </summary>
    private readonly ContactScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Contact_begins_and_ends_once_per_overlap_on_every_component_of_both_objects_in_a_fixed_order()
    {
        var a = _scene.Sphere("A", Vector3.Zero);
        var b = _scene.Sphere("B", Far);
        _scene.AddProbe(a.SceneObject, "2");
        _scene.AddProbe(b.SceneObject, "2");
        _scene.AddProbe(b.SceneObject, " disabled").Enabled = false;
        _scene.Step();
        Assert.Empty(_scene.Take());

        b.Transform.Position = new Vector3(0.8f, 0f, 0f);
        // Five steps with the volumes at rest must still give a single begin per listener; the
        // disabled probe on B is missing from the list because it hears nothing.
        _scene.Step(5);
        Assert.Equal(new[] { "A begin B", "A2 begin B", "B begin A", "B2 begin A" }, _scene.Take());
        Assert.Same(b, Assert.Single(a.Contacts));
        Assert.Same(a, Assert.Single(b.Contacts));

        b.Transform.Position = Far;
        _scene.Step(5);
        Assert.Equal(new[] { "A end B", "A2 end B", "B end A", "B2 end A" }, _scene.Take());
        Assert.Empty(a.Contacts);
        Assert.Empty(b.Contacts);

        // A jump straight through between two steps is never seen; coming back is a new contact.
        b.Transform.Position = new Vector3(-50f, 0f, 0f);
        _scene.Step();
        b.Transform.Position = Vector3.Zero;
        _scene.Step();
        Assert.Equal(new[] { "A begin B", "A2 begin B", "B begin A", "B2 begin A" }, _scene.Take());
    }

    [Fact]
    public void Ends_come_before_begins_and_pairs_go_in_order_of_the_volumes_enabling()
    {
        // C is created first but enabled last, so it comes second in each of its pairs.
        var c = _scene.Engine.Objects.Create("C");
        // Deactivating the object before its volume is added puts off the volume's enabling until
        // the activation below, after A and B.
        c.Deactivate();
        var cVolume = c.Add<SphereVolume>();
        _scene.AddProbe(c);
        var a = _scene.Sphere("A", Vector3.Zero);
        var b = _scene.Sphere("B", new Vector3(0.5f, 0f, 0f));
        _scene.Step();
        Assert.Equal(new[] { "A begin B", "B begin A" }, _scene.Take());

        c.Transform.Position = new Vector3(0.25f, 0f, 0f);
        c.Activate();
        // B is now 1.1 from A, which is out of touch, but 0.85 from C, so one step has both an end
        // and two begins to put in order.
        b.Transform.Position = new Vector3(1.1f, 0f, 0f);
        _scene.Step();
        Assert.Equal(new[] { "A end B", "B end A", "A begin C", "C begin A", "B begin C", "C begin B" }, _scene.Take());
        Assert.Equal(new TriggerVolume[] { a, b }, cVolume.Contacts);
    }

    [Fact]
    public void Volumes_on_one_object_never_touch_each_other_but_each_touches_others()
    {
        var a = _scene.Sphere("A", Vector3.Zero);
        a.SceneObject.Add<BoxVolume>();
        _scene.Step(3);
        Assert.Empty(_scene.Take());

        _scene.Sphere("B", new Vector3(0.3f, 0f, 0f));
        _scene.Step();
        // One pair per volume of A: the sphere, then the box.
        Assert.Equal(new[] { "A begin B", "B begin A", "A begin B", "B begin A" }, _scene.Take());
        Assert.Equal(2, _scene.Engine.Physics.ContactCount);
    }

    [Fact]
    public void Static_volumes_are_found_by_moving_ones_and_by_each_other()
    {
        var field = _scene.Box("Field", Vector3.Zero, new Vector3(4f, 1f, 4f), isStatic: true);
        _scene.Sphere("Mark", new Vector3(1.5f, 0f, 1.5f), isStatic: true);
        // The walker's path along z = 0 passes the mark at a distance of 1.5, too far to touch it,
        // so it meets only the field.
        var walker = _scene.Sphere("Walker", new Vector3(-10f, 0f, 0f));
        _scene.Step();
        Assert.Equal(new[] { "Field begin Mark", "Mark begin Field" }, _scene.Take());

        for (int x = -10; x <= 10; x++)
        {
            walker.Transform.Position = new Vector3(x, 0f, 0f);
            _scene.Step();
        }
        Assert.Equal(new[] { "Field begin Walker", "Walker begin Field", "Field end Walker", "Walker end Field" }, _scene.Take());
        Assert.Equal(new[] { "Mark" }, Names(field.Contacts));

        // Two statics at rest against each other stay in contact without being reported again.
        _scene.Step(100);
        Assert.Empty(_scene.Take());
    }

    public static TheoryData<string, string> GoingAwayCases => new()
    {
        { "A", "disable volume" }, { "B", "disable volume" },
        { "A", "deactivate object" }, { "B", "deactivate object" },
        { "A", "deactivate parent" }, { "B", "deactivate parent" },
        { "A", "destroy volume" }, { "B", "destroy volume" },
        { "A", "destroy object" }, { "B", "destroy object" },
    };

    [Theory]
    [MemberData(nameof(GoingAwayCases))]
    public void A_side_going_away_ends_the_contact_at_once_and_only_the_side_that_stays_hears_it(string side, string how)
    {
        var holderA = _scene.Engine.Objects.Create("holder A");
        var holderB = _scene.Engine.Objects.Create("holder B");
        var a = _scene.Sphere("A", Vector3.Zero, parent: holderA);
        var b = _scene.Sphere("B", new Vector3(0.5f, 0f, 0f), parent: holderB);
        _scene.Step();
        _scene.Take();

        // A was enabled first and so comes first in the pair; running each way of leaving for both
        // sides shows that the order of the lines follows the pair and not who left.
        var (leaving, staying) = side == "A" ? (a, b) : (b, a);
        // If only the volume goes, its object and probe are still active and hear the end too; if
        // the object goes, its probe goes with it.
        bool objectStays = how is "disable volume" or "destroy volume";
        switch (how)
        {
            case "disable volume":
                leaving.Enabled = false;
                break;
            case "deactivate object":
                leaving.SceneObject.Deactivate();
                break;
            case "deactivate parent":
                leaving.Transform.Parent!.SceneObject.Deactivate();
                break;
            case "destroy volume":
                // Destroying is put off, so a step is needed before the journal is read; the
                // disabling and deactivating cases end the contact at once, without any step.
                _scene.Engine.Objects.Destroy(leaving);
                _scene.Step();
                break;
            case "destroy object":
                _scene.Engine.Objects.Destroy(leaving.SceneObject);
                _scene.Step();
                break;
        }

        string stayingHears = $"{staying.Name} end {leaving.Name}";
        string leavingHears = $"{leaving.Name} end {staying.Name}";
        var expected = !objectStays ? new[] { stayingHears }
            : side == "A" ? new[] { leavingHears, stayingHears } : new[] { stayingHears, leavingHears };
        Assert.Equal(expected, _scene.Take());
        Assert.Empty(staying.Contacts);
        Assert.Empty(leaving.Contacts);
        Assert.Equal(0, _scene.Engine.Physics.ContactCount);

        // The end was already told when the side left, so later steps must not find the pair lost
        // and report it a second time.
        _scene.Step(3);
        Assert.Empty(_scene.Take());
    }

    [Fact]
    public void A_volume_enabled_again_begins_its_contact_again_once()
    {
        var a = _scene.Sphere("A", Vector3.Zero);
        _scene.Sphere("B", Vector3.Zero);
        _scene.Step();
        // The contact ends inside this assignment, so enabling the volume again before any step
        // cannot hide the end. A still comes first in the new begin, although B has by now been
        // enabled for longer.
        a.Enabled = false;
        a.Enabled = true;
        _scene.Step(3);
        Assert.Equal(new[] { "A begin B", "B begin A", "A end B", "B end A", "A begin B", "B begin A" }, _scene.Take());
    }

    public static TheoryData<string, string[]> HandlerCases => new()
    {
        // Destroying waits for the end of the frame, so B still hears the begin.
        { "destroy other", new[] { "A begin B", "B begin A", "A end B" } },
        // B is gone before its turn: it hears nothing, A hears the end right after its handler.
        { "deactivate other", new[] { "A begin B", "A end B" } },
        { "disable other volume", new[] { "A begin B", "A end B" } },
        // A leaves during its own begin: B never heard of the contact, so nobody is told of its end.
        { "deactivate own object", new[] { "A begin B" } },
    };

    [Theory]
    [MemberData(nameof(HandlerCases))]
    public void A_begin_handler_may_take_objects_away_and_every_side_hears_a_consistent_story(string action, string[] expected)
    {
        var a = _scene.Sphere("A", Vector3.Zero);
        // B starts out of reach, so the contact begins only after the handler is in place. A comes
        // first in the pair, so its handler runs before B has been told anything.
        var b = _scene.Sphere("B", Far);
        var probe = a.Get<ContactProbe>()!;
        probe.WhenBegun = other =>
        {
            switch (action)
            {
                case "destroy other":
                    _scene.Engine.Objects.Destroy(other.SceneObject);
                    break;
                case "deactivate other":
                    other.SceneObject.Deactivate();
                    break;
                case "disable other volume":
                    other.Enabled = false;
                    break;
                case "deactivate own object":
                    probe.SceneObject.Deactivate();
                    break;
            }
        };
        _scene.Step();
        b.Transform.Position = Vector3.Zero;
        // Further steps give a postponed destruction time to happen and would reveal any end or
        // begin told twice.
        _scene.Step(4);

        Assert.Equal(expected, _scene.Take());
        Assert.Empty(a.Contacts);
        Assert.Empty(b.Contacts);
        Assert.Equal(0, _scene.Engine.Physics.ContactCount);
    }

    [Fact]
    public void A_volume_enabled_by_a_handler_begins_at_the_next_step_exactly_once()
    {
        var a = _scene.Sphere("A", Vector3.Zero);
        var c = _scene.Sphere("C", Vector3.Zero);
        c.Enabled = false;
        var b = _scene.Sphere("B", Far);
        // C already overlaps both volumes when it is enabled, but the current step's contacts have
        // been found by then. The handler runs again when A meets C, where enabling C changes
        // nothing.
        a.Get<ContactProbe>()!.WhenBegun = _ => c.Enabled = true;
        _scene.Step();
        b.Transform.Position = Vector3.Zero;
        _scene.Step();
        Assert.Equal(new[] { "A begin B", "B begin A" }, _scene.Take());

        _scene.Step(3);
        // C was first enabled before B and keeps that place although it was enabled again later,
        // so it precedes B in their pair.
        Assert.Equal(new[] { "A begin C", "C begin A", "C begin B", "B begin C" }, _scene.Take());
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_object_and_the_others_still_hear_the_contact()
    {
        // This test needs its own scene because the exception policy is given through the host
        // options when the scene is made.
        using var scene = new ContactScene(new HeadlessHostOptions { FrameDelta = 0.02f, ExceptionPolicy = ComponentExceptionPolicy.Log });
        var a = scene.Sphere("A", Vector3.Zero);
        scene.Sphere("B", Vector3.Zero);
        a.SceneObject.Get<ContactProbe>()!.WhenBegun = _ => throw new InvalidOperationException("broken handler");
        scene.AddProbe(a.SceneObject, "2");
        scene.Step(2);

        // The probe writes its line before it calls the handler, so the begin that throws is still
        // in the journal.
        Assert.Equal(new[] { "A begin B", "A2 begin B", "B begin A" }, scene.Take());
        // Exactly one entry after two steps shows that the failed begin is not delivered again.
        var error = Assert.Single(scene.Host.Log.Texts, t => t.Contains("broken handler"));
        Assert.Contains("contact begin of 'A'", error);
    }

    private static string[] Names(IReadOnlyList<TriggerVolume> volumes)
    {
        var names = new string[volumes.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = volumes[i].Name;
        return names;
    }
}
