/*
 * Tests how TouchTracker turns each frame's bare finger ids and positions into touches with
 * phases. Every call of Frame runs one Begin, Add and Finish cycle on the same tracker, so a phase
 * depends on what the calls before it reported.
 */
using System.Numerics;
using HarbourIsles.Engine.Input;
using HarbourIsles.InputRouting;

namespace HarbourIsles.Tests.InputRouting;

public class TouchTrackerTests
{
    [Fact]
    public void Fingers_begin_stay_move_and_end_once_at_their_last_position()
    {
        var tracker = new TouchTracker();

        Assert.Equal([new Touch(1, new(10, 10), TouchPhase.Began)], Frame(tracker, (1, new(10, 10))));
        Assert.Equal(
            [new Touch(1, new(10, 10), TouchPhase.Stationary), new Touch(7, new(50, 60), TouchPhase.Began)],
            Frame(tracker, (1, new(10, 10)), (7, new(50, 60))));
        // Finger 7 is missing from this frame, so it is reported once more, as Ended at its last
        // place (50, 60). Finger 1 went from x 10 to 12 and is Moved.
        Assert.Equal(
            [new Touch(1, new(12, 10), TouchPhase.Moved), new Touch(7, new(50, 60), TouchPhase.Ended)],
            Frame(tracker, (1, new(12, 10))));
        Assert.Equal([new Touch(1, new(12, 10), TouchPhase.Ended)], Frame(tracker));
        Assert.Empty(Frame(tracker));

        // An id that comes back after ending is a new finger.
        Assert.Equal([new Touch(7, new(1, 1), TouchPhase.Began)], Frame(tracker, (7, new(1, 1))));
    }

    [Fact]
    public void Repeated_ids_and_fingers_beyond_the_limit_are_ignored()
    {
        var tracker = new TouchTracker();
        // With a limit of ten this makes 13 entries with ids 0, 0, 2 to 12. The repeat takes up no
        // place, so id 10 still fits and 11 and 12 fall away.
        var fingers = new (int, Vector2)[TouchTracker.MaxTouches + 3];
        for (int i = 0; i < fingers.Length; i++)
            fingers[i] = (i, new Vector2(i, i));
        fingers[1] = (0, new Vector2(99, 99));

        var touches = Frame(tracker, fingers);

        // The repeat of id 0 is dropped and the first ten distinct fingers are kept.
        Assert.Equal([0, 2, 3, 4, 5, 6, 7, 8, 9, 10], Array.ConvertAll(touches, touch => touch.Id));
        Assert.Equal(new Vector2(0, 0), touches[0].Position);
        Assert.All(touches, touch => Assert.Equal(TouchPhase.Began, touch.Phase));
    }

    private static Touch[] Frame(TouchTracker tracker, params (int Id, Vector2 Position)[] fingers)
    {
        tracker.Begin();
        foreach (var (id, position) in fingers)
            tracker.Add(id, position);
        return tracker.Finish().ToArray();
    }
}
