/*
 * Checks that messages sent by object and method name are queued and delivered by a later frame,
 * or dropped with a logged reason. Each test sends through the engine's Messages, steps the
 * headless host one frame, then reads the Receiver component or the log.
 */
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Native;

public sealed class MessageDeliveryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Messages_reach_the_named_object_on_the_next_frame_from_any_thread()
    {
        var receiver = _host.Engine.Objects.Create("Receiver").Add<Receiver>();
        var thread = new Thread(() => _host.Engine.Messages.Send("Receiver", "OnResult", "{\"code\":1}"));
        thread.Start();
        // Joining makes sure the send has finished, so the empty list below shows that delivery
        // waits for a frame.
        thread.Join();
        Assert.Empty(receiver.Received);
        _host.StepFrames(1);
        Assert.Equal(new[] { "{\"code\":1}" }, receiver.Received);
    }

    [Theory]
    [InlineData("Nobody", "OnResult", "no active object")]
    [InlineData("Receiver", "Missing", "no component")]
    public void Undeliverable_messages_are_dropped_with_an_error_line(string target, string method, string reason)
    {
        // The object exists in both cases, so one fails on the target name and the other on the
        // method name.
        _host.Engine.Objects.Create("Receiver").Add<Receiver>();
        _host.Engine.Messages.Send(target, method, "x");
        _host.StepFrames(1);
        Assert.Contains(_host.Log.Texts, t => t.Contains(target + "." + method) && t.Contains(reason));
    }

    internal sealed class Receiver : Component
    {
        public List<string> Received { get; } = new();

        public void OnResult(string text) => Received.Add(text);
    }
}
