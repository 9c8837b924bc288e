/*
 * Checks the spatial-hash broadphase against the plain all-pairs one, and checks how contact
 * finding allocates and copes with awkward input. Each comparison test plays one seeded scenario
 * twice, once per broadphase, and compares the two journals line by line, so a missing, extra or
 * reordered contact fails. That holds only while both runs draw the same random numbers in the
 * same order, so past the settings made at its start a scenario must not depend on the broadphase.
 * The allocation tests silence the probes' journals, warm the scene up, then read the allocation
 * counter around further steps. The remaining tests cover positions that are not finite and
 * changes of the cell size.
 */
using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tests.Physics;

public sealed class BroadphaseTests
{
    /// <summary>
    /// The cell sizes are chosen against Wander's field of 40 by 40 and its largest volumes of size
    /// 8: at 0.25 such a volume spans 32 cells along a side, while at 200 the whole field is
    /// narrower than one cell.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)] // large volumes cover too many cells and are tested against everything
    [InlineData(3f, false)]
    [InlineData(3f, true)] // the moving volumes taken row by row, as in a large world
    [InlineData(200f, false)] // everything in a handful of cells
    public void The_spatial_hash_reports_the_same_contacts_in_the_same_order_as_testing_all_pairs(float cellSize, bool rowByRow)
    {
        // The reference run takes no row flag, so the two cases with cell size 3 share one
        // expected journal and differ only in the order in which the hash visits its volumes.
        var reference = Wander(BroadphaseKind.AllPairs, cellSize);
        var hashed = Wander(BroadphaseKind.SpatialHash, cellSize, rowByRow);
        // Two empty journals would be equal too, so the comparison below proves something only if
        // the scene produced plenty of contacts.
        Assert.True(reference.Count > 200, $"only {reference.Count} contact lines; the scene does not exercise the broadphase");
        Assert.Equal(reference, hashed);
    }

    /// <summary>
    /// Scatter scales its large volumes and its far jump with the cell size, so both cases span the
    /// same number of cells; the positions and small sizes do not scale.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    public void Far_jumps_negative_places_and_volumes_of_no_or_enormous_size_meet_the_same_contacts_as_testing_all_pairs(float cellSize)
    {
        var reference = Scatter(BroadphaseKind.AllPairs, cellSize);
        var hashed = Scatter(BroadphaseKind.SpatialHash, cellSize);
        Assert.True(reference.Count > 200, $"only {reference.Count} contact lines; the scene does not exercise the broadphase");
        Assert.Equal(reference, hashed);
    }

    /// <summary>
    /// Sparse fixes its own cell size, so the only thing varied here is the order in which the
    /// moving volumes are taken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_few_moving_volumes_among_many_statics_filed_in_fewer_places_than_the_cells_meet_the_same_contacts_as_testing_all_pairs(bool rowByRow)
    {
        var reference = Sparse(BroadphaseKind.AllPairs);
        var hashed = Sparse(BroadphaseKind.SpatialHash, rowByRow);
        Assert.True(reference.Count > 200, $"only {reference.Count} contact lines; the scene does not exercise the broadphase");
        Assert.Equal(reference, hashed);
    }

    /// <summary>
    /// Churn moves a volume by at most 0.25 per axis and step, so crossing a cell along one axis
    /// takes at least 8 steps at cell size 2 and at least 40 at cell size 10. What was gathered
    /// near a volume is thereby reused for different lengths of time.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    public void Statics_coming_and_going_and_moving_volumes_changing_places_in_the_lists_meet_the_same_contacts_as_testing_all_pairs(float cellSize)
    {
        var reference = Churn(BroadphaseKind.AllPairs, cellSize);
        var hashed = Churn(BroadphaseKind.SpatialHash, cellSize);
        Assert.True(reference.Count > 200, $"only {reference.Count} contact lines; the scene does not exercise the broadphase");
        Assert.Equal(reference, hashed);
    }

    /// <summary>
    /// Forty walkers swing together through a row of statics, so the same contacts begin and end
    /// over and over. After a warm-up the allocation counter must not move at all, and the count of
    /// ends proves that contacts really did come and go meanwhile.
    /// </summary>
    [Fact]
    public void Contacts_that_keep_beginning_and_ending_allocate_nothing_once_warmed_up()
    {
        using var scene = new ContactScene();
        var walkers = new List<TriggerVolume>();
        for (int i = 0; i < 40; i++)
        {
            // The columns are 3 apart, so the first walker, whose ends are counted below, can
            // reach only the static of its own column.
            var position = new Vector3(i * 3f, 0f, 0f);
            walkers.Add(i % 2 == 0 ? scene.Sphere($"w{i}", position) : scene.Box($"w{i}", position, Vector3.One, Quaternion.CreateFromAxisAngle(Axes.Up, i)));
            scene.Sphere($"s{i}", position + new Vector3(0f, 0f, 3f), 1f, isStatic: true);
        }
        // Counting only: journal lines would be the allocation.
        var probes = new List<ContactProbe>();
        scene.Engine.Find.All(probes);
        foreach (var probe in probes)
            probe.Journal = null;
        var walkerProbe = walkers[0].Get<ContactProbe>()!;

        // One swing in and out of the static row takes 100 steps.
        void Swing(int steps, ref int step)
        {
            // The step number is carried by reference from call to call, so the second call goes
            // on in the same phase of the sine instead of jumping back to its start.
            for (int i = 0; i < steps; i++, step++)
            {
                // Z runs between -1 and 7 around the statics at 3 and passes them at steps 0, 50,
                // 100 and so on. At the far points a walker is 4 away from its static, so each
                // pass ends its contact before the next one begins.
                float z = 3f + 4f * MathF.Sin(step * MathF.PI / 50f);
                for (int w = 0; w < walkers.Count; w++)
                    walkers[w].Transform.Position = new Vector3(w * 3f, 0f, z);
                scene.Engine.Step(0.02f);
            }
        }

        int stepCount = 0;
        // Two whole swings of warm-up let every contact begin and end before anything is measured.
        Swing(200, ref stepCount);
        // Read after step 199, when the walker is back at its static and touching it. The measured
        // 400 steps finish in the same phase, so no contact is cut in half and the difference is a
        // whole number of passes.
        int endsBefore = walkerProbe.Ends;
        // The counter covers the calling thread only, so it sees what the steps allocate on this
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Swing(400, ref stepCount);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Four swings through the static row, each passing it twice.
        Assert.Equal(endsBefore + 8, walkerProbe.Ends);
    }

    /// <summary>
    /// Unlike the swinging row, this crowd never repeats itself, so exactly zero cannot be
    /// demanded; the test sets a small bound on the bytes instead.
    /// </summary>
    [Fact]
    public void A_crowd_wandering_among_statics_makes_no_arrays_again_and_again()
    {
        using var scene = new ContactScene();
        var random = new Random(3);
        for (int i = 0; i < 600; i++)
            scene.Sphere($"s{i}", new Vector3(Next(random, 0f, 200f), 0f, Next(random, 0f, 200f)), Next(random, 0.5f, 2f), isStatic: true);
        var walkers = new List<TriggerVolume>();
        var headings = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            walkers.Add(scene.Sphere($"w{i}", new Vector3(Next(random, 0f, 200f), 0f, Next(random, 0f, 200f)), Next(random, 0.5f, 2f)));
            headings.Add(Next(random, 0f, MathF.Tau));
        }
        var probes = new List<ContactProbe>();
        scene.Engine.Find.All(probes);
        foreach (var probe in probes)
            probe.Journal = null;

        // Each walker drifts on, turning a little: the statics near it change all the time, and
        // how many are near the crowd as a whole goes up and down without repeating.
        void Wander(int steps)
        {
            for (int step = 0; step < steps; step++)
            {
                for (int w = 0; w < walkers.Count; w++)
                {
                    // A heading changes by at most 0.3 radians per step and the stride is 0.4, so
                    // a walker curves slowly through the statics rather than trembling on the
                    // spot.
                    headings[w] += Next(random, -0.3f, 0.3f);
                    var position = walkers[w].Transform.Position + new Vector3(MathF.Cos(headings[w]), 0f, MathF.Sin(headings[w])) * 0.4f;
                    // Clamping pins a walker to the border until its heading turns inward again,
                    // which keeps the crowd's density from thinning out over the 2,500 steps.
                    walkers[w].Transform.Position = Vector3.Clamp(position, Vector3.Zero, new Vector3(200f, 0f, 200f));
                }
                scene.Engine.Step(0.02f);
            }
        }

        // The warm-up is longer than the measured run, so the lists have mostly reached their size
        // before counting starts.
        Wander(1_500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Wander(1_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A list may still grow once when the crowd reaches a number it never had; an array of the
        // kept statics made anew whenever their number rises a little would be a hundred times this.
        Assert.True(allocated < 4_096, $"{allocated:N0} bytes allocated over 1,000 steps");
        // This is the number of contacts after the last step alone, not a sum over the run; it
        // shows that the crowd was still among the statics at the end.
        Assert.True(scene.Engine.Physics.ContactCount > 20, "the walkers hardly touch anything; the scene does not exercise the statics");
    }

    [Fact]
    public void A_first_trip_between_volumes_placed_apart_allocates_nothing()
    {
        using var scene = new ContactScene();
        // A ship between two docks six cells apart, as a level places them: nothing static, nothing visited yet in between.
        var ship = scene.Sphere("Ship", Vector3.Zero);
        scene.Sphere("Home", new Vector3(0f, 0f, 1f));
        var far = scene.Sphere("Far", new Vector3(60f, 0f, -1f));
        var probes = new List<ContactProbe>();
        scene.Engine.Find.All(probes);
        foreach (var probe in probes)
            probe.Journal = null;
        // Ship and Home are 1 apart and touch here, so the process has a contact to end when the
        // ship moves off.
        scene.Step();
        // Casting off ends the first contact of the process, whose sorting sets itself up once.
        ship.Transform.Position = new Vector3(0.5f, 0f, 0f);
        scene.Step();
        var farProbe = far.Get<ContactProbe>()!;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The ship advances 0.5 per step and reaches x = 60 only at step 120, where it is 1 from
        // Far and touches it. At step 119 it is still about 1.12 away, so the single begin falls
        // on the last measured step.
        for (int step = 2; step <= 120; step++)
        {
            ship.Transform.Position = new Vector3(step * 0.5f, 0f, 0f);
            scene.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, farProbe.Begins);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_volume_moved_to_no_finite_place_touches_nothing_until_it_comes_back()
    {
        using var scene = new ContactScene();
        var a = scene.Sphere("A", Vector3.Zero);
        scene.Sphere("B", Vector3.Zero);
        // The island is so large that any ordinary position nearby would touch it; an empty
        // contact list below therefore means that the volume was left out altogether, not merely
        // that it had moved off B.
        scene.Sphere("Island", Vector3.Zero, 1e9f, isStatic: true);
        scene.Step();
        Assert.Equal(2, a.Contacts.Count);

        a.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        scene.Step();
        Assert.Empty(a.Contacts);
        // The volume goes straight from one non-finite place to another, so it has to stay out
        // without a finite position in between to reset it.
        a.Transform.Position = new Vector3(float.PositiveInfinity, 0f, 0f);
        scene.Step();
        Assert.Empty(a.Contacts);

        a.Transform.Position = Vector3.Zero;
        scene.Step();
        Assert.Equal(2, a.Contacts.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_cell_size_that_is_not_a_positive_length_is_refused(float size)
    {
        using var scene = new ContactScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Engine.Physics.CellSize = size);
        // The old value must survive the failed assignment, so the setter has to check the size
        // before it stores it.
        Assert.Equal(PhysicsWorld.DefaultCellSize, scene.Engine.Physics.CellSize);
    }

    /// <summary>
    /// The contact must outlive the change of cell size, and the static field must still be found
    /// under the new cells although it never moves to be filed again by itself.
    /// </summary>
    [Fact]
    public void Changing_the_cell_size_keeps_static_volumes_findable_without_ending_their_contacts()
    {
        using var scene = new ContactScene();
        scene.Box("Field", new Vector3(40f, 0f, 40f), new Vector3(6f, 1f, 6f), isStatic: true);
        var walker = scene.Sphere("Walker", new Vector3(40f, 0f, 40f));
        scene.Step();
        // Empties the journal of the first begin, so the lines compared at the end start with the
        // change of cell size.
        scene.Take();

        scene.Engine.Physics.CellSize = 1.5f;
        scene.Step();
        walker.Transform.Position = new Vector3(0f, 0f, 0f);
        scene.Step();
        // The walker returns 2 away from the field's centre on both axes, more than one new cell
        // of 1.5, so it meets the field through another cell than the one it began in.
        walker.Transform.Position = new Vector3(42f, 0f, 38f);
        scene.Step();
        // The list holds no line from the step right after the change: an end and a new begin
        // there would show up in front of these four.
        Assert.Equal(new[] { "Field end Walker", "Walker end Field", "Field begin Walker", "Walker begin Field" }, scene.Take());
    }

    /// <summary>
    /// A seeded crowd of spheres and turned boxes of very different sizes wanders over a field of
    /// static ones; now and then a volume is disabled, an object deactivated or sent nowhere and back.
    /// </summary>
    private static List<string> Wander(BroadphaseKind broadphase, float cellSize, bool rowByRow = false)
    {
        using var scene = new ContactScene();
        scene.Engine.Physics.Broadphase = broadphase;
        scene.Engine.Physics.CellSize = cellSize;
        // A threshold of zero makes even this small scene take the row-by-row path.
        if (rowByRow)
            scene.Engine.Physics.Pairs.RowOrderAboveCells = 0;
        var random = new Random(7);
        var moving = new List<TriggerVolume>();
        for (int i = 0; i < 120; i++)
        {
            // Odd numbers are static and even ones move, giving 60 of each; both kinds are mixed
            // in the order of creation, which also fixes the order of the journal.
            bool isStatic = i % 2 == 1;
            var position = new Vector3(Next(random, 0f, 40f), Next(random, -1f, 1f), Next(random, 0f, 40f));
            float size = i % 17 == 0 ? 8f : Next(random, 0.3f, 2.5f);
            TriggerVolume volume = i % 3 == 0
                ? scene.Box($"v{i}", position, new Vector3(size, Next(random, 0.5f, 2f), size * 0.5f),
                    Quaternion.CreateFromYawPitchRoll(Next(random, 0f, 6f), Next(random, 0f, 1f), 0f), isStatic)
                : scene.Sphere($"v{i}", position, size * 0.5f, isStatic);
            if (!isStatic)
                moving.Add(volume);
        }
        var velocities = new Vector3[moving.Count];
        for (int i = 0; i < velocities.Length; i++)
            velocities[i] = new Vector3(Next(random, -0.6f, 0.6f), 0f, Next(random, -0.6f, 0.6f));

        TriggerVolume? sentAway = null;
        // Each step moves the volumes, then applies at most one disturbance, then steps the
        // engine, so a disturbance is seen by the very step it is made in.
        for (int step = 0; step < 300; step++)
        {
            for (int i = 0; i < moving.Count; i++)
            {
                var transform = moving[i].Transform;
                var position = transform.Position + velocities[i];
                // Only the velocity is turned; the position just past the border is still
                // assigned. A volume may thus lie outside the field by up to one step's move
                // before it comes back, which puts some volumes at small negative coordinates.
                if (position.X < 0f || position.X > 40f)
                    velocities[i].X = -velocities[i].X;
                if (position.Z < 0f || position.Z > 40f)
                    velocities[i].Z = -velocities[i].Z;
                transform.Position = position;
            }
            var picked = moving[(step * 37) % moving.Count];
            switch (step % 25)
            {
                case 3:
                    picked.Enabled = !picked.Enabled;
                    break;
                case 11:
                    picked.SceneObject.IsActivated = !picked.SceneObject.IsActivated;
                    break;
                case 17:
                    sentAway = picked;
                    // NaN plus a velocity stays NaN and both border checks are false for it, so
                    // the volume remains nowhere, with its velocity unharmed, through steps 17 to
                    // 19 of each round of 25.
                    picked.Transform.Position = new Vector3(float.NaN, 0f, 0f);
                    break;
                case 20:
                    // Step 17 of the round always comes before step 20, so the reference is set by
                    // now.
                    sentAway!.Transform.Position = new Vector3(20f, 0f, 20f);
                    break;
            }
            scene.Step();
        }
        return scene.Journal;
    }

    /// <summary>
    /// A seeded crowd around the origin, half of it below zero, among statics of every size: points
    /// of no size, volumes spanning dozens of cells, and one larger than the grid could hold. Now and
    /// then a volume jumps thousands of cells away (onto cells that wrap onto the crowd's) and back.
    /// </summary>
    private static List<string> Scatter(BroadphaseKind broadphase, float cellSize)
    {
        using var scene = new ContactScene();
        scene.Engine.Physics.Broadphase = broadphase;
        scene.Engine.Physics.CellSize = cellSize;
        var random = new Random(19);
        // The last two sizes are given in cells, so they span 12 and 40 cells at either cell size;
        // the zeros make spheres that are single points.
        float[] sizes = [0f, 0f, 0.5f, 1.5f, 3f, 12f * cellSize, 40f * cellSize];
        for (int i = 0; i < 40; i++)
        {
            var position = new Vector3(Next(random, -60f, 30f), Next(random, -1f, 1f), Next(random, -60f, 30f));
            float size = sizes[i % sizes.Length];
            if (i % 2 == 0)
                scene.Sphere($"s{i}", position, size * 0.5f, isStatic: true);
            else
                scene.Box($"s{i}", position, new Vector3(size, 1f, size * 0.3f), Quaternion.CreateFromAxisAngle(Axes.Up, i), isStatic: true);
        }
        // The radius of 5,000 cells covers the whole crowd but not the jump below: 4,096 cells one
        // way and 8,192 the other is about 9,159 cells away, so a jumper leaves the sea and ends
        // that contact.
        scene.Sphere("whole sea", new Vector3(-15f, 0f, -15f), 5_000f * cellSize, isStatic: true);

        var moving = new List<TriggerVolume>();
        for (int i = 0; i < 60; i++)
        {
            var position = new Vector3(Next(random, -60f, 30f), Next(random, -1f, 1f), Next(random, -60f, 30f));
            // The zero is tested first, so number 0, which both tests match, becomes a volume of
            // no size; 13, 26, 39 and 52 become 20 cells wide.
            float size = i % 9 == 0 ? 0f : i % 13 == 0 ? 20f * cellSize : Next(random, 0.2f, 3f);
            moving.Add(i % 3 == 0
                ? scene.Box($"m{i}", position, new Vector3(size, 1f, size), Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.7f))
                : scene.Sphere($"m{i}", position, size * 0.5f));
        }
        var velocities = new Vector3[moving.Count];
        for (int i = 0; i < velocities.Length; i++)
            velocities[i] = new Vector3(Next(random, -1.5f, 1.5f), 0f, Next(random, -1.5f, 1.5f));

        for (int step = 0; step < 200; step++)
        {
            for (int i = 0; i < moving.Count; i++)
            {
                var transform = moving[i].Transform;
                var position = transform.Position + velocities[i];
                if (position.X < -60f || position.X > 30f)
                    velocities[i].X = -velocities[i].X;
                if (position.Z < -60f || position.Z > 30f)
                    velocities[i].Z = -velocities[i].Z;
                transform.Position = position;
            }
            var jumper = moving[(step * 7) % moving.Count].Transform;
            switch (step % 10)
            {
                case 2:
                    // Exactly a multiple of a large power of two cells away: lands on the same grid cells.
                    jumper.Position += new Vector3(4096f * cellSize, 0f, -8192f * cellSize);
                    break;
                case 5:
                    // Neighbouring floats are 2 apart at this distance, wider than a whole cell of
                    // size 1, so the cell numbers are huge and the positions coarse.
                    jumper.Position = new Vector3(-3e7f, 0f, 2e6f);
                    break;
                case 7:
                    // These draws happen while the scene runs, but they depend on the step number
                    // alone, so both broadphases consume the same random sequence.
                    jumper.Position = new Vector3(Next(random, -60f, 30f), 0f, Next(random, -60f, 30f));
                    break;
            }
            scene.Step();
        }
        return scene.Journal;
    }

    /// <summary>
    /// A slow crowd among statics, so what each moving volume found near it is kept for several
    /// steps, while statics are disabled and enabled again, new statics appear next to moving
    /// volumes, and moving volumes leave and come back (the last of the list taking the slot of the
    /// one that left) or are destroyed.
    /// </summary>
    private static List<string> Churn(BroadphaseKind broadphase, float cellSize)
    {
        using var scene = new ContactScene();
        scene.Engine.Physics.Broadphase = broadphase;
        scene.Engine.Physics.CellSize = cellSize;
        var random = new Random(31);
        var statics = new List<TriggerVolume>();
        for (int i = 0; i < 80; i++)
        {
            var position = new Vector3(Next(random, 0f, 30f), Next(random, -1f, 1f), Next(random, 0f, 30f));
            statics.Add(i % 2 == 0
                ? scene.Sphere($"s{i}", position, Next(random, 0.3f, 1.5f), isStatic: true)
                : scene.Box($"s{i}", position, new Vector3(Next(random, 0.5f, 3f), 1f, Next(random, 0.5f, 3f)), Quaternion.CreateFromAxisAngle(Axes.Up, i), isStatic: true));
        }
        var moving = new List<TriggerVolume>();
        for (int i = 0; i < 40; i++)
        {
            var position = new Vector3(Next(random, 0f, 30f), Next(random, -1f, 1f), Next(random, 0f, 30f));
            moving.Add(i % 3 == 0
                ? scene.Box($"m{i}", position, new Vector3(1.5f, 1f, 0.8f), Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.4f))
                : scene.Sphere($"m{i}", position, Next(random, 0.3f, 1.2f)));
        }
        var velocities = new Vector3[moving.Count];
        // The velocities stay matched to list positions, not to volumes: when a volume is removed
        // below, those after it move on with their neighbour's velocity, alike in both runs.
        for (int i = 0; i < velocities.Length; i++)
            velocities[i] = new Vector3(Next(random, -0.25f, 0.25f), 0f, Next(random, -0.25f, 0.25f));

        TriggerVolume? away = null;
        for (int step = 0; step < 300; step++)
        {
            for (int i = 0; i < moving.Count; i++)
            {
                var transform = moving[i].Transform;
                var position = transform.Position + velocities[i];
                if (position.X < 0f || position.X > 30f)
                    velocities[i].X = -velocities[i].X;
                if (position.Z < 0f || position.Z > 30f)
                    velocities[i].Z = -velocities[i].Z;
                transform.Position = position;
            }
            var mover = moving[(step * 13) % moving.Count];
            switch (step % 12)
            {
                case 1:
                    var toggled = statics[(step * 7) % statics.Count];
                    toggled.Enabled = !toggled.Enabled;
                    break;
                case 4:
                    // Right where a moving volume is, so it has to notice a static it did not gather.
                    statics.Add(scene.Sphere($"new{step}", mover.Transform.Position + new Vector3(0.5f, 0f, 0f), 0.6f, isStatic: true));
                    break;
                // The mover is disabled in one step and enabled in the next, so exactly one engine
                // step passes without it.
                case 6:
                    away = mover;
                    away.Enabled = false;
                    break;
                case 7:
                    away!.Enabled = true;
                    break;
                // Only every fifth round of 12 destroys a mover, at steps 9, 69, 129, 189 and 249,
                // so 35 of the 40 are left at the end.
                case 9 when step % 60 == 9:
                    // Taking the volume out of the list first keeps the movement loop from
                    // touching the transform of a destroyed object in later steps.
                    moving.Remove(mover);
                    scene.Engine.Objects.Destroy(mover.SceneObject);
                    break;
            }
            scene.Step();
        }
        return scene.Journal;
    }

    /// <summary>
    /// A wide field of small statics, enough for a grid of more cells than the hundred moving volumes
    /// are filed in, so cells far apart share the moving volumes' places; the movers cross the whole
    /// field, meeting statics and each other.
    /// </summary>
    private static List<string> Sparse(BroadphaseKind broadphase, bool rowByRow = false)
    {
        const float area = 120f;
        using var scene = new ContactScene();
        scene.Engine.Physics.Broadphase = broadphase;
        // With cells of 1 the field of 120 by 120 covers 14,400 cells, against only 100 moving
        // volumes.
        scene.Engine.Physics.CellSize = 1f;
        if (rowByRow)
            scene.Engine.Physics.Pairs.RowOrderAboveCells = 0;
        var random = new Random(31);
        for (int i = 0; i < 1_500; i++)
        {
            var position = new Vector3(Next(random, 0f, area), Next(random, -1f, 1f), Next(random, 0f, area));
            if (i % 2 == 0)
                scene.Sphere($"s{i}", position, Next(random, 0.1f, 0.6f), isStatic: true);
            else
                scene.Box($"s{i}", position, new Vector3(Next(random, 0.2f, 1.5f), 1f, 0.4f), Quaternion.CreateFromAxisAngle(Axes.Up, i), isStatic: true);
        }
        var moving = new List<TriggerVolume>();
        for (int i = 0; i < 100; i++)
        {
            var position = new Vector3(Next(random, 0f, area), Next(random, -1f, 1f), Next(random, 0f, area));
            float size = Next(random, 1f, 5f);
            moving.Add(i % 3 == 0
                ? scene.Box($"m{i}", position, new Vector3(size, 1f, size * 0.5f), Quaternion.CreateFromAxisAngle(Axes.Up, i * 0.7f))
                : scene.Sphere($"m{i}", position, size * 0.5f));
        }
        var velocities = new Vector3[moving.Count];
        for (int i = 0; i < velocities.Length; i++)
            velocities[i] = new Vector3(Next(random, -1.5f, 1.5f), 0f, Next(random, -1.5f, 1.5f));

        // At up to 1.5 per axis and step, a volume can travel 225 units along an axis in 150
        // steps, nearly twice the width of the field.
        for (int step = 0; step < 150; step++)
        {
            for (int i = 0; i < moving.Count; i++)
            {
                var transform = moving[i].Transform;
                var position = transform.Position + velocities[i];
                if (position.X < 0f || position.X > area)
                    velocities[i].X = -velocities[i].X;
                if (position.Z < 0f || position.Z > area)
                    velocities[i].Z = -velocities[i].Z;
                transform.Position = position;
            }
            scene.Step();
        }
        return scene.Journal;
    }

    /// <summary>
    /// Takes exactly one number from the generator per call, whatever the range, so the scenarios
    /// stay in step with each other as long as they make the same calls.
    /// </summary>
    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
