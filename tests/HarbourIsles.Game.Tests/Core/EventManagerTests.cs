/*
 * Pins the calling rules of the client event bus: newest registration first, one call per listener
 * and event, and defined results when listeners register, unregister or dispatch again in the
 * middle of a dispatch. RecordingListener objects write "name:event" into one shared journal, so
 * the order of calls across listeners can be compared as a list of strings. A listener's Reaction
 * runs after its journal entry, which is how a test changes the registrations from inside a
 * dispatch.
 */
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Core;

public sealed class EventManagerTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up again on each use, so no test holds on to a bus that belongs to an earlier host.
    /// </summary>
    private static EventManager Bus => GlobalObject<EventManager>.Instance;

    private RecordingListener Listener(string name) => new(name, _journal);

    /// <summary>
    /// Clears the journal, dispatches once without arguments and returns a copy, so the Clear of a
    /// later call cannot empty an array already handed out.
    /// </summary>
    private string[] Calls(ClientEventType type)
    {
        _journal.Clear();
        Bus.DispatchClientEvent(type);
        return _journal.ToArray();
    }

    [Fact]
    public void Listeners_are_called_from_the_most_recently_registered_with_one_shared_argument_list()
    {
        var a = Listener("A");
        var b = Listener("B");
        var c = Listener("C");
        foreach (var listener in new[] { a, b, c })
            Bus.RegisterClientEventListener(ClientEventType.OpenChestPanel, listener);
        var chest = _host.Engine.Objects.Create("Chest");

        Bus.DispatchClientEvent(ClientEventType.OpenChestPanel, ClientEventArgs.Of(120, chest));

        Assert.Equal(new[] { "C:OpenChestPanel", "B:OpenChestPanel", "A:OpenChestPanel" }, _journal);
        foreach (var listener in new[] { a, b, c })
        {
            var param = Assert.Single(listener.Received);
            Assert.Equal(120, param[0].AsInt());
            Assert.Same(chest, param[1].AsSceneObject());
        }
    }

    /// <summary>
    /// Listeners register as A, B, C, D and are therefore called D, C, B, A. A listener removed
    /// before its turn is skipped, as C is in "several removed", while one added during the
    /// dispatch waits for the next and then comes first, as E does.
    /// </summary>
    [Theory]
    [InlineData("self-unregister", "D C B A", "B A")]
    [InlineData("several removed", "D B A", "B A")]
    [InlineData("earlier one removed", "D C B", "D C B")]
    [InlineData("added during dispatch", "D C B A", "E D C B A")]
    [InlineData("nested dispatch removes one", "D D C B C B", "D C B")]
    public void Changes_during_a_dispatch_call_nobody_twice_and_nobody_new(string change, string firstDispatch, string secondDispatch)
    {
        const ClientEventType type = ClientEventType.NextBuilding;
        var a = Listener("A");
        var b = Listener("B");
        var c = Listener("C");
        var d = Listener("D");
        foreach (var listener in new[] { a, b, c, d })
            Bus.RegisterClientEventListener(type, listener);
        switch (change)
        {
            case "self-unregister":
                d.Reaction = (t, _) => Bus.UnRegisterClientEventListener(t, d);
                c.Reaction = (t, _) => Bus.UnRegisterClientEventListener(t, c);
                break;
            case "several removed":
                d.Reaction = (t, _) =>
                {
                    Bus.UnRegisterClientEventListener(t, c);
                    Bus.UnRegisterClientEventListener(t, d);
                };
                break;
            case "earlier one removed":
                c.Reaction = (t, _) => Bus.UnRegisterClientEventListener(t, a);
                break;
            case "added during dispatch":
                var e = Listener("E");
                d.Reaction = (t, _) => Bus.RegisterClientEventListener(t, e);
                break;
            case "nested dispatch removes one":
                // The flag lets D dispatch again only once; otherwise each nested call would start
                // another without end. The outer D is followed by a whole nested round, D C B, in
                // which B removes A. The outer round then resumes with C and B and skips A, giving
                // "D D C B C B".
                bool nested = false;
                d.Reaction = (t, _) =>
                {
                    if (nested)
                        return;
                    nested = true;
                    Bus.DispatchClientEvent(t);
                };
                b.Reaction = (t, _) => Bus.UnRegisterClientEventListener(t, a);
                break;
        }

        string[] Expected(string names) => Array.ConvertAll(names.Split(' '), n => $"{n}:{type}");
        Assert.Equal(Expected(firstDispatch), Calls(type));
        // With the reactions gone, the second dispatch shows only which registrations the first
        // one left behind.
        foreach (var listener in new[] { a, b, c, d })
            listener.Reaction = null;
        Assert.Equal(Expected(secondDispatch), Calls(type));
    }

    [Fact]
    public void A_listener_of_two_values_hears_each_once_and_tells_them_apart()
    {
        var shell = Listener("Shell");
        // The same object is registered under two events, so the event type passed to the handler
        // is what tells the calls apart.
        Bus.RegisterClientEventListener(ClientEventType.ShowRewardInters, shell);
        Bus.RegisterClientEventListener(ClientEventType.ShowInters2, shell);

        Assert.Equal(new[] { "Shell:ShowRewardInters" }, Calls(ClientEventType.ShowRewardInters));
        Assert.Equal(new[] { "Shell:ShowInters2" }, Calls(ClientEventType.ShowInters2));
        Assert.Empty(Calls(ClientEventType.OpenInters));
    }

    [Fact]
    public void A_second_registration_is_refused_with_the_member_name_and_one_unregistration_removes_it()
    {
        var panel = Listener("Panel");
        Bus.RegisterClientEventListener(ClientEventType.HidenBigNative, panel);
        Bus.RegisterClientEventListener(ClientEventType.HidenBigNative, panel);

        // The name in the message comes from the listener's ToString, which RecordingListener
        // overrides to return its name.
        Assert.True(_host.Log.Contains("The listener(Panel) has been registered for Client Event(HidenBigNative)."));
        Assert.Single(Calls(ClientEventType.HidenBigNative));

        // One removal must be enough: had the refused registration been stored as well, a call
        // would remain here.
        Bus.UnRegisterClientEventListener(ClientEventType.HidenBigNative, panel);
        Assert.Empty(Calls(ClientEventType.HidenBigNative));
    }

    [Fact]
    public void Unknown_unregistrations_and_dispatches_nobody_listens_to_are_silent()
    {
        var stray = Listener("Stray");
        // Tried both before the event has a listener and after another one has joined; the second
        // removal must leave Banner in place.
        Bus.UnRegisterClientEventListener(ClientEventType.OpenBanner, stray);
        Bus.RegisterClientEventListener(ClientEventType.OpenBanner, Listener("Banner"));
        Bus.UnRegisterClientEventListener(ClientEventType.OpenBanner, stray);

        Assert.Empty(Calls(ClientEventType.HiddenBanner));
        Assert.Equal(new[] { "Banner:OpenBanner" }, Calls(ClientEventType.OpenBanner));
        Assert.Empty(_host.Log.Texts);
    }
}
