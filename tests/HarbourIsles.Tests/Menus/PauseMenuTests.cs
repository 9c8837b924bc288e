/*
 * Drives PauseMenu with hand-made MenuInput values, one Update per frame, and checks the returned
 * action along with focus, volume, sound and page. PauseMenuLayout turns a window size into
 * rectangles, and the tests take their pointer positions from the same layout they pass to Update.
 * The constructor opens the menu and spends one frame on the resting pointer, so each test starts
 * with the focus on the first row. The last test checks the layout alone.
 */
using System.Numerics;
using HarbourIsles.Menus;

namespace HarbourIsles.Tests.Menus;

public sealed class PauseMenuTests
{
    private static readonly PauseMenuLayout Layout = new(1280, 720, KeyHelp.Desktop.Count);

    private readonly PauseMenu _menu = new();

    public PauseMenuTests()
    {
        _menu.Open();
        // The first frame only notes where the pointer rests.
        _menu.Update(new MenuInput(Pointer: Vector2.Zero), Layout);
    }

    [Fact]
    public void Keys_move_the_focus_round_the_rows_and_confirm_chooses_the_focused_one()
    {
        Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Up: true), Layout));
        // The focus starts on the first row, so one step up wraps round to the last, which is
        // Quit.
        Assert.Equal(PauseMenuItem.Quit, PauseMenu.Items[_menu.Focused]);
        Assert.Equal(PauseMenuAction.Quit, _menu.Update(new MenuInput(Confirm: true), Layout));

        // The first Down wraps from Quit to the first row and the second reaches Sound, so the
        // menu still takes keys after Quit was chosen.
        _menu.Update(new MenuInput(Down: true), Layout);
        _menu.Update(new MenuInput(Down: true), Layout);
        Assert.Equal(PauseMenuItem.Sound, PauseMenu.Items[_menu.Focused]);
        Assert.Equal(PauseMenuAction.SoundChanged, _menu.Update(new MenuInput(Confirm: true), Layout));
        Assert.False(_menu.SoundOn);
        Assert.Equal("Sound: off", _menu.Label(PauseMenuItem.Sound));

        Assert.Equal(PauseMenuAction.Resume, _menu.Update(new MenuInput(Back: true), Layout));
        Assert.False(_menu.IsOpen);
    }

    [Fact]
    public void Left_and_right_step_the_volume_in_tenths_within_its_range_only_on_the_volume_row()
    {
        // Less than one step below the top: 0.95 plus a tenth would be 1.05, so the step further
        // down must stop at 1.
        _menu.Volume = 0.95f;
        // The focus is still on the first row, where Right must leave the volume alone.
        Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Right: true), Layout));
        Assert.Equal(0.95f, _menu.Volume);

        _menu.Update(new MenuInput(Down: true), Layout);
        _menu.Update(new MenuInput(Down: true), Layout);
        Assert.Equal(PauseMenuAction.VolumeChanged, _menu.Update(new MenuInput(Right: true), Layout));
        Assert.Equal(1f, _menu.Volume);
        // Already at the top, so nothing changes and the menu must not report a change.
        Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Right: true), Layout));
        Assert.Equal(PauseMenuAction.VolumeChanged, _menu.Update(new MenuInput(Left: true), Layout));
        // Tenths have no exact float form, hence the tolerance.
        Assert.Equal(0.9f, _menu.Volume, 1e-6f);
        Assert.Equal("Volume 90%", _menu.Label(PauseMenuItem.Volume));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_chooses_the_row_it_is_released_on_even_when_press_and_release_fall_in_one_frame(bool oneFrame)
    {
        // Casting the item to a row number relies on the enum values following the order of
        // PauseMenu.Items.
        var quit = Centre(Layout.Row((int)PauseMenuItem.Quit));
        PauseMenuAction action;
        if (oneFrame)
        {
            // The press edge comes with the button already up, which must count as a whole click.
            action = _menu.Update(new MenuInput(Pointer: quit, PointerWentDown: true, PointerHeld: false), Layout);
        }
        else
        {
            Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Pointer: quit, PointerWentDown: true, PointerHeld: true), Layout));
            // There is no release flag in the input: the menu learns of the release because
            // PointerHeld was true in the frame before and is now false.
            action = _menu.Update(new MenuInput(Pointer: quit), Layout);
        }

        Assert.Equal(PauseMenuAction.Quit, action);
        Assert.Equal(PauseMenuItem.Quit, PauseMenu.Items[_menu.Focused]);
    }

    [Fact]
    public void A_press_that_slides_off_its_row_chooses_nothing()
    {
        var resume = Centre(Layout.Row((int)PauseMenuItem.Resume));
        _menu.Update(new MenuInput(Pointer: resume, PointerWentDown: true, PointerHeld: true), Layout);

        // Let go at (5, 5), away from the row that was pressed, so Resume is not chosen and the
        // menu stays open.
        Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Pointer: new Vector2(5f, 5f)), Layout));
        Assert.True(_menu.IsOpen);
    }

    [Fact]
    public void A_press_on_the_slider_sets_the_volume_where_it_lands_and_follows_the_drag()
    {
        var track = Layout.VolumeTrack;
        float y = track.Y + (track.Height / 2f);
        // A quarter of the way along the track must give 0.25 on the very frame of the press,
        // before any drag.
        Assert.Equal(PauseMenuAction.VolumeChanged, _menu.Update(new MenuInput(Pointer: new Vector2(track.X + (track.Width / 4f), y), PointerWentDown: true, PointerHeld: true), Layout));
        Assert.Equal(0.25f, _menu.Volume, 1e-6f);

        // Dragged past the end and let go: full, and letting go of a drag chooses nothing.
        _menu.Update(new MenuInput(Pointer: new Vector2(track.Right + 200f, y), PointerHeld: true), Layout);
        Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Pointer: new Vector2(track.Right + 200f, y)), Layout));
        Assert.Equal(1f, _menu.Volume);
        Assert.True(_menu.IsOpen);
    }

    [Fact]
    public void The_keys_page_opens_from_its_row_and_back_returns_to_the_rows_without_closing()
    {
        var keys = Centre(Layout.Row((int)PauseMenuItem.Keys));
        // PointerHeld is left false, so this one frame is a complete click.
        _menu.Update(new MenuInput(Pointer: keys, PointerWentDown: true), Layout);
        Assert.True(_menu.ShowsKeys);

        var back = Centre(Layout.KeysBack);
        _menu.Update(new MenuInput(Pointer: back, PointerWentDown: true), Layout);
        Assert.False(_menu.ShowsKeys);

        _menu.OpenKeys();
        // On the rows Back closes the menu and returns Resume; on the keys page it only leaves the
        // page, so the action is None.
        Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Back: true), Layout));
        Assert.False(_menu.ShowsKeys);
        Assert.True(_menu.IsOpen);
    }

    [Fact]
    public void Under_mute_from_the_command_line_the_sound_switch_shows_off_and_does_not_move()
    {
        _menu.SoundForcedOff = true;
        _menu.Update(new MenuInput(Down: true), Layout);

        Assert.Equal(PauseMenuAction.None, _menu.Update(new MenuInput(Confirm: true), Layout));
        // The mute overrides the switch without changing it: SoundOn keeps the player's own
        // setting and only the label says off.
        Assert.True(_menu.SoundOn);
        Assert.Equal("Sound: off (--mute)", _menu.Label(PauseMenuItem.Sound));
    }

    /// <summary>
    /// Each expected scale is the smaller of height / 720 and width / 920. At 800 by 800 that is
    /// 800 / 920, about 0.87, since the height alone would allow 1.11.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(800, 800, 800f / 920f)]
    [InlineData(480, 900, 480f / 920f)]
    public void The_layout_scales_with_the_window_height_unless_the_window_is_too_narrow_and_stays_inside_it(int width, int height, float scale)
    {
        var layout = new PauseMenuLayout(width, height, KeyHelp.Phone.Count);

        Assert.Equal(scale, layout.Scale, 1e-4f);
        foreach (var rect in new[] { layout.Panel, layout.KeysPanel, layout.PauseButton, layout.Row(PauseMenu.Items.Length - 1) })
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Right <= width && rect.Bottom <= height, $"{rect} leaves a {width}x{height} window.");
        // A point in the window's corner is on no row, which ItemAt reports as -1.
        Assert.Equal(-1, layout.ItemAt(new Vector2(1f, 1f)));
        Assert.Equal(3, layout.ItemAt(Centre(layout.Row(3))));
    }

    private static Vector2 Centre(MenuRect rect) => new(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
}
