/*
 * Feeds hand-written values, with no window or device, to three parts of the input handling: the
 * gamepad mapping, the detector of clicks too quick for the window library, and the gate that
 * holds back a button kept down through a pause. Apart from the stick-to-key check, which is
 * static, they remember earlier calls, so the order of calls in a test is part of the case.
 */
using HarbourIsles.Engine.Input;
using HarbourIsles.InputRouting;

namespace HarbourIsles.Tests.InputRouting;

public sealed class GamepadAndClickTests
{
    /// <summary>
    /// Stick x, stick y and the keys expected to be held. Negative y is up, so (0.7, -0.7) holds W
    /// and D, while (0.2, -0.2) is too small a push to hold either.
    /// </summary>
    public static TheoryData<float, float, string> Sticks => new()
    {
        { 0f, 0f, "" },
        { 0.2f, -0.2f, "" },
        { 0f, -1f, "W" },
        { 0f, 0.6f, "S" },
        { -0.9f, 0.1f, "A" },
        { 0.7f, -0.7f, "WD" },
        { -0.5f, 0.5f, "AS" },
        // 20° off straight up: still only up.
        { 0.34f, -0.94f, "W" },
        { float.NaN, 0f, "" },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_left_stick_holds_the_direction_keys_the_keyboard_steers_with(float x, float y, string keys)
    {
        string held = "";
        // The order of this array fixes the spelling of the expected strings: down and left reads
        // "AS", not "SA".
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D })
        {
            if (GamepadMapping.Holds(key, x, y))
                held += key.ToString();
        }
        Assert.Equal(keys, held);
        Assert.False(GamepadMapping.Holds(Key.Space, x, y));
    }

    [Fact]
    public void In_the_menu_the_stick_steps_once_per_push_and_the_d_pad_steps_every_press()
    {
        // A single mapping serves all the readings, because it has to remember whether the stick
        // is still pushed.
        var mapping = new GamepadMapping();

        Assert.Equal(Key.Down, mapping.MenuStep(new GamepadReading(true, StickY: 0.9f)));
        Assert.Equal(Key.None, mapping.MenuStep(new GamepadReading(true, StickY: 0.95f)));
        // The centred reading ends the first push, which is what lets a later one step again.
        Assert.Equal(Key.None, mapping.MenuStep(new GamepadReading(true)));
        Assert.Equal(Key.Up, mapping.MenuStep(new GamepadReading(true, StickY: -0.9f)));
        // Going from up to right without a centred reading in between still steps, since the
        // direction is a new one.
        Assert.Equal(Key.Right, mapping.MenuStep(new GamepadReading(true, StickX: 0.9f, StickY: 0.1f)));
        Assert.Equal(Key.Left, mapping.MenuStep(new GamepadReading(true, LeftPressed: true)));
        Assert.Equal(Key.Left, mapping.MenuStep(new GamepadReading(true, LeftPressed: true)));
    }

    /// <summary>Frames of (listener presses, listener releases, window library saw the button, pointer on the window) and the click expected.</summary>
    public static TheoryData<string, (int, int, bool, bool)[], bool[]> Clicks => new()
    {
        // Press and release between two frames: the window library never shows it; counted a frame later.
        { "quick click", [(1, 1, false, true), (0, 0, false, true), (0, 0, false, true)], [false, true, false] },
        { "quick click split over two listener reads", [(1, 0, false, true), (0, 1, false, true), (0, 0, false, true)], [false, true, false] },
        // The window library shows the press: it is an ordinary click and must not count twice.
        { "slow click", [(1, 0, false, true), (0, 0, true, true), (0, 1, true, true), (0, 0, false, true)], [false, false, false, false] },
        { "press arriving late for the window library", [(1, 1, false, true), (0, 0, true, true), (0, 0, false, true)], [false, false, false] },
        { "quick click off the window", [(1, 1, false, false), (0, 0, false, false)], [false, false] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_the_window_library_missed_is_found_once_and_an_ordinary_one_is_not_doubled(string name, (int, int, bool, bool)[] frames, bool[] expected)
    {
        // The same detector sees all the frames of a case, since its answer depends on earlier
        // ones. The "press arriving late" case shows why a quick click is not reported at once:
        // the window library may still show the press in the next frame.
        var detector = new QuickClickDetector();
        var found = new bool[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            var (presses, releases, seen, onWindow) = frames[i];
            found[i] = detector.Update(presses, releases, seen, onWindow);
        }
        Assert.True(expected.SequenceEqual(found), $"{name}: {string.Join(",", found)}");
    }

    [Fact]
    public void A_press_held_through_a_pause_stays_out_of_the_game_until_it_is_let_go()
    {
        // Two inputs are gated: input 0 is down when latched and input 1 is up, so only input 0 is
        // held back.
        var gate = new HeldInputGate(2);
        gate.Latch(0, true);
        gate.Latch(1, false);

        Assert.False(gate.Pass(0, true));
        Assert.True(gate.Pass(1, true));
        // Passing the released state lifts the hold, so the next press of input 0 gets through.
        Assert.False(gate.Pass(0, false));
        Assert.True(gate.Pass(0, true));

        // Let go during the pause: nothing is held back.
        gate.Latch(0, true);
        // Latching again as up replaces the earlier latch, so no release has to pass through the
        // gate first.
        gate.Latch(0, false);
        Assert.True(gate.Pass(0, true));
    }
}
