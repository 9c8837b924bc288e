/*
 * Exercises how ScreenButtonRouter divides mouse and touch input between on-screen buttons and the
 * engine. Each test builds widgets in a headless engine and plays frames through MouseFrame or
 * TouchFrame, which feed the router first and step the host after, so the host's input shows what
 * the router let through. MouseFrame also adds to the frame tallies held in fields. They run on
 * through a whole test and start at zero because xUnit creates a new instance for each case.
 */
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.InputRouting;

namespace HarbourIsles.Tests.InputRouting;

public sealed class ScreenButtonRouterTests : IDisposable
{
    /// <summary>
    /// The centre of the rectangle the tests give their buttons, x 100 to 200 and y 100 to 150.
    /// OffButton lies outside it, and outside the 400 by 400 cover too.
    /// </summary>
    private static readonly Vector2 OnButton = new(150f, 125f);
    private static readonly Vector2 OffButton = new(600f, 400f);

    private readonly HeadlessHost _host = new();
    private readonly ScreenButtonRouter _router;
    private int _engineHeldFrames;
    private int _engineWentDownFrames;
    private int _capturedFrames;

    public ScreenButtonRouterTests()
    {
        _router = new ScreenButtonRouter(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null slide means the pointer stays put and the test plays one frame fewer. The last value
    /// is true just where the press begins off the button, wherever it is released.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?, Vector2, int, bool> MouseGestures => new()
    {
        // name, press at, slide to, release at, clicks, the engine sees the press
        { "press and release on the button", OnButton, null, OnButton, 1, false },
        { "slide within the button", OnButton, OnButton + new Vector2(30f, 10f), OnButton + new Vector2(30f, 10f), 1, false },
        { "slide off and release elsewhere", OnButton, OffButton, OffButton, 0, false },
        { "slide off and back on", OnButton, OffButton, OnButton, 1, false },
        { "press elsewhere, release on the button", OffButton, OnButton, OnButton, 0, true },
        { "press and release elsewhere", OffButton, null, OffButton, 0, true },
    };

    [Theory]
    [MemberData(nameof(MouseGestures))]
    public void A_press_that_begins_on_a_button_is_the_buttons_and_clicks_when_released_on_it(
        string gesture, Vector2 pressAt, Vector2? slideTo, Vector2 releaseAt, int expectedClicks, bool engineSeesPress)
    {
        var clicks = AddButton(_host.Engine.Objects.Create("Play"), new ScreenRect(100f, 100f, 100f, 50f));

        MouseFrame(pressAt, wentDown: true, held: true);
        // Holding on without a new press edge shows whether the engine is kept from the held state
        // as well as from the press itself.
        MouseFrame(pressAt, wentDown: false, held: true);
        if (slideTo is Vector2 slide)
            MouseFrame(slide, wentDown: false, held: true);
        MouseFrame(releaseAt, wentDown: false, held: false);
        // An idle frame after the release: a capture flag that lingered or a second click would
        // show up in the counts below.
        MouseFrame(releaseAt, wentDown: false, held: false);

        // Compares by hand so that a failure names the gesture.
        Assert.True(expectedClicks == clicks.Count, gesture);
        Assert.Equal(engineSeesPress ? 1 : 0, _engineWentDownFrames);
        Assert.Equal(engineSeesPress, _engineHeldFrames > 0);

        // The flag covers every frame of a button's press, its release included, and nothing after.
        int pressFrames = slideTo is null ? 3 : 4;
        // Without a slide the frames are press, hold and release, so 3; a slide makes it 4. The
        // idle frame at the end must not count.
        Assert.Equal(engineSeesPress ? 0 : pressFrames, _capturedFrames);
        Assert.False(_router.IsCapturing);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_clicks_and_is_flagged_for_one_frame()
    {
        var clicks = AddButton(_host.Engine.Objects.Create("Play"), new ScreenRect(100f, 100f, 100f, 50f));

        // Press and release fall within one frame, so the button is already up when its press is
        // first reported. The router has to click from the edge alone.
        MouseFrame(OnButton, wentDown: true, held: false);
        MouseFrame(OnButton, wentDown: false, held: false);

        Assert.Single(clicks);
        Assert.Equal(0, _engineWentDownFrames);
        Assert.Equal(1, _capturedFrames);
    }

    [Fact]
    public void The_topmost_widget_under_the_pointer_decides_which_button_if_any_takes_the_press()
    {
        var engine = _host.Engine;
        var area = new ScreenRect(100f, 100f, 100f, 50f);
        var backClicks = AddButton(engine.Objects.Create("Back"), area);
        var front = engine.Objects.Create("Front");
        var frontClicks = AddButton(front, area);
        var cover = engine.Objects.Create("Cover");
        // Covers 0 to 400 both ways, so OnButton is inside it. It has an Image but no Button, and
        // being created last it is drawn over the other two.
        AddRect(cover, new ScreenRect(0f, 0f, 400f, 400f)).SceneObject.Add<Image>();

        // A plain image drawn over both buttons keeps them from the press, which goes to the engine.
        Click(OnButton);
        // These tuples are running totals for back clicks, front clicks and presses seen by the
        // engine, so each step raises exactly one of the three numbers.
        Assert.Equal((0, 0, 1), (backClicks.Count, frontClicks.Count, _engineWentDownFrames));

        // Without it the later button, drawn on top, takes the press alone.
        cover.Deactivate();
        Click(OnButton);
        Assert.Equal((0, 1, 1), (backClicks.Count, frontClicks.Count, _engineWentDownFrames));

        // A button that is not interactable does not pass the press down to the one under it.
        front.Get<Button>()!.Interactable = false;
        Click(OnButton);
        // The disabled button still shields the one below, and its press goes on to the engine:
        // the third number rises from 1 to 2.
        Assert.Equal((0, 1, 2), (backClicks.Count, frontClicks.Count, _engineWentDownFrames));

        // Once inactive, the front button no longer shields the back one, which takes the press
        // for the first time.
        front.Deactivate();
        Click(OnButton);
        Assert.Equal((1, 1, 2), (backClicks.Count, frontClicks.Count, _engineWentDownFrames));
    }

    [Fact]
    public void A_press_on_a_buttons_icon_or_label_belongs_to_the_button()
    {
        var engine = _host.Engine;
        var button = engine.Objects.Create("Buy");
        var clicks = AddButton(button, new ScreenRect(100f, 100f, 100f, 50f));
        var icon = engine.Objects.CreateChild(button, "Icon");
        AddRect(icon, new ScreenRect(0f, 0f, 40f, 40f)).SceneObject.Add<Image>();
        var label = engine.Objects.CreateChild(button, "Label");
        AddRect(label, new ScreenRect(0f, 0f, 100f, 50f)).SceneObject.Add<TextLabel>().Text = "Buy";

        // The first click, at (110, 110), lies over both the icon, which spans 100 to 140 each
        // way, and the label; the second lies over the label alone. Neither child has a Button, so
        // the press must be credited to the parent.
        Click(new Vector2(110f, 110f));
        Click(new Vector2(190f, 140f));

        Assert.Equal(2, clicks.Count);
        Assert.Equal(0, _engineWentDownFrames);
    }

    [Fact]
    public void Widgets_without_a_screen_rectangle_take_no_press()
    {
        var bare = _host.Engine.Objects.Create("Bare");
        var clicks = new List<int>();
        // Has both an image and a button but no UiRect, so there is no area for the pointer to hit
        // and the press must reach the engine.
        bare.Add<Image>();
        bare.Add<Button>().AddClickListener(() => clicks.Add(1));

        Click(OnButton);

        Assert.Empty(clicks);
        Assert.Equal(1, _engineWentDownFrames);
    }

    [Fact]
    public void A_press_let_go_by_suspension_or_on_a_destroyed_button_clicks_nothing()
    {
        var engine = _host.Engine;
        var button = engine.Objects.Create("Play");
        var clicks = AddButton(button, new ScreenRect(100f, 100f, 100f, 50f));

        MouseFrame(OnButton, wentDown: true, held: true);
        // Cancel drops the press while the mouse is still down, so the release that follows over
        // the same button must not click.
        _router.Cancel();
        MouseFrame(OnButton, wentDown: false, held: false);

        MouseFrame(OnButton, wentDown: true, held: true);
        engine.Objects.Destroy(button);
        // The mouse is still held where the button used to be. The count below shows that the
        // engine is not handed a late press for it.
        MouseFrame(OnButton, wentDown: false, held: true);
        MouseFrame(OnButton, wentDown: false, held: false);

        Assert.Empty(clicks);
        Assert.Equal(0, _engineWentDownFrames);
    }

    [Fact]
    public void The_first_touch_on_a_button_is_kept_from_the_engine_while_other_fingers_pass()
    {
        var clicks = AddButton(_host.Engine.Objects.Create("Play"), new ScreenRect(100f, 100f, 100f, 50f));
        var input = _host.Input;

        TouchFrame(new Touch(1, OnButton, TouchPhase.Began));
        Assert.Equal(0, input.TouchCount);
        Assert.True(input.PointerCapturedByUi);

        // A second finger steers as usual, even when it lands on the button.
        TouchFrame(new Touch(1, OnButton, TouchPhase.Stationary), new Touch(2, OnButton, TouchPhase.Began));
        // Finger 1 is withheld, so finger 2 moves up to index 0 in what the engine sees.
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(2, input.GetTouch(0).Id);

        // The captured finger now comes second in the list, so it has to be filtered by id and not
        // by position. Its Ended phase is withheld as well.
        TouchFrame(new Touch(2, OffButton, TouchPhase.Moved), new Touch(1, OnButton, TouchPhase.Ended));
        Assert.Equal([2], TouchIds());
        Assert.Single(clicks);

        // Finger 2 began on the button while finger 1 owned it, so its end neither clicks nor
        // keeps the capture flag set.
        TouchFrame(new Touch(2, OffButton, TouchPhase.Ended));
        Assert.False(input.PointerCapturedByUi);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_touch_that_ends_off_its_button_or_begins_elsewhere_clicks_nothing()
    {
        var clicks = AddButton(_host.Engine.Objects.Create("Play"), new ScreenRect(100f, 100f, 100f, 50f));

        TouchFrame(new Touch(1, OnButton, TouchPhase.Began));
        TouchFrame(new Touch(1, OffButton, TouchPhase.Moved));
        TouchFrame(new Touch(1, OffButton, TouchPhase.Ended));

        TouchFrame(new Touch(3, OffButton, TouchPhase.Began));
        Assert.Equal([3], TouchIds());
        // Ownership is settled where a touch begins: this one started off the button, so the
        // engine also gets its end, although that falls on the button.
        TouchFrame(new Touch(3, OnButton, TouchPhase.Ended));
        Assert.Equal([3], TouchIds());

        Assert.Empty(clicks);
    }

    private void Click(Vector2 position)
    {
        MouseFrame(position, wentDown: true, held: true);
        MouseFrame(position, wentDown: false, held: false);
    }

    /// <summary>
    /// Plays one mouse frame. The router must be fed before the step, and the tallies are taken
    /// after it, which relies on the press edge still being readable then.
    /// </summary>
    private void MouseFrame(Vector2 position, bool wentDown, bool held)
    {
        _host.Input.SetPointer(position);
        _router.Feed(_host.Input, position, wentDown, held, []);
        _host.StepFrames(1);
        var input = _host.Input;
        if (input.IsMouseButtonHeld(0))
            _engineHeldFrames++;
        if (input.MouseButtonWentDown(0))
            _engineWentDownFrames++;
        if (input.PointerCapturedByUi)
            _capturedFrames++;
    }

    private void TouchFrame(params Touch[] touches)
    {
        // The mouse is parked off the button and unpressed, so touches alone decide the outcome.
        _router.Feed(_host.Input, OffButton, mouseWentDown: false, mouseHeld: false, touches);
        _host.StepFrames(1);
    }

    private int[] TouchIds()
    {
        var ids = new int[_host.Input.TouchCount];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = _host.Input.GetTouch(i).Id;
        return ids;
    }

    /// <summary>Gives the object a screen rectangle at <paramref name="area"/>, measured from its parent's bottom-left corner.</summary>
    private static UiRect AddRect(SceneObject sceneObject, ScreenRect area)
    {
        var rect = sceneObject.Add<UiRect>();
        // With anchor and pivot both at zero, the position is the offset between the two
        // bottom-left corners, so the area's X and Y serve unchanged.
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(area.X, area.Y);
        rect.Size = new Vector2(area.Width, area.Height);
        return rect;
    }

    /// <summary>Makes the object an image button at <paramref name="area"/>; the list grows by one on every click.</summary>
    private static List<int> AddButton(SceneObject sceneObject, ScreenRect area)
    {
        AddRect(sceneObject, area);
        sceneObject.Add<Image>();
        var clicks = new List<int>();
        // The listener writes to the same list the caller receives, so clicks show up there as
        // later frames run.
        sceneObject.Add<Button>().AddClickListener(() => clicks.Add(sceneObject.Engine.Time.FrameCount));
        return clicks;
    }
}
