/*
 * Checks how a button passes a click to its listeners: in which order, under which conditions, and
 * what happens when one throws. The listeners write to a shared journal, and each test compares it
 * with the expected calls after Click returns.
 */
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    private Button MakeButton() => _host.Engine.Objects.Create("BtnClose").Add<Button>();

    [Fact]
    public void Listeners_run_in_subscription_order_and_changes_during_a_click_apply_to_the_next()
    {
        var button = MakeButton();
        // Kept in a variable because removing a listener needs an equal delegate; a second lambda
        // with the same text would not match.
        Action second = () => _journal.Add("second");
        button.Clicked += () => _journal.Add("first");
        button.Clicked += second;
        button.AddClickListener(() =>
        {
            _journal.Add("third");
            button.Clicked -= second;
            button.Clicked += () => _journal.Add("late");
        });

        Assert.True(button.Click());
        Assert.Equal(new[] { "first", "second", "third" }, _journal);

        _journal.Clear();
        // The third listener runs again here and adds another "late", which must wait as well, so
        // the journal holds just one.
        button.Click();
        Assert.Equal(new[] { "first", "third", "late" }, _journal);

        button.RemoveAllClickListeners();
        _journal.Clear();
        // Click reports whether the button accepted the press, not whether anyone listened, so it
        // is true with no listeners left.
        Assert.True(button.Click());
        Assert.Empty(_journal);
    }

    public static TheoryData<string, Action<Button>> RefusingCases => new()
    {
        { "not interactable", b => b.Interactable = false },
        { "disabled", b => b.Enabled = false },
        { "inactive object", b => b.SceneObject.Deactivate() },
    };

    [Theory]
    [MemberData(nameof(RefusingCases))]
    public void A_button_that_cannot_be_pressed_ignores_clicks(string because, Action<Button> refuse)
    {
        var button = MakeButton();
        button.Clicked += () => _journal.Add("clicked");
        refuse(button);

        Assert.False(button.Click(), because);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_failing_listener_is_logged_with_the_buttons_name_and_the_others_still_run()
    {
        // With this policy the exception is logged and does not leave Click, which still returns
        // true.
        _host.Engine.ExceptionPolicy = ComponentExceptionPolicy.Log;
        var button = MakeButton();
        button.Clicked += () => throw new InvalidOperationException("boom");
        button.Clicked += () => _journal.Add("after");

        Assert.True(button.Click());

        Assert.Equal(new[] { "after" }, _journal);
        var error = Assert.Single(_host.Log.Lines);
        Assert.Contains("'BtnClose'", error.Text);
        Assert.Contains("boom", error.Text);
    }
}
