/*
 * Stands in for the phone activity. Messages go into Sent in order, and queries are answered from
 * Flags and ChannelValue, both of which a test may change. A query for an unknown name throws, as
 * does everything once FailsEverything is set.
 */
using HarbourIsles.Engine.Native;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>A phone activity that records every message and answers the queries it is given; any other query throws.</summary>
internal sealed class RecordingActivity : IAndroidActivity
{
    public List<(int Code, string Text)> Sent { get; } = new();

    public Dictionary<string, bool> Flags { get; } = new()
    {
        ["getVideoFlag"] = true,
        ["getIntersFlag"] = true,
        ["getBigNativeFlag"] = true,
        ["getNativeIntersFlag"] = true,
        ["getHiddenVideoFlag"] = true,
        ["isSupportExit"] = true,
    };

    public int ChannelValue { get; set; } = 7;

    public bool FailsEverything { get; set; }

    public IEnumerable<int> Codes => Sent.Select(m => m.Code);

    public void ReciveMessageFromStage(int code, string text)
    {
        // Checked before recording, so a message that fails leaves no trace in Sent.
        if (FailsEverything)
            throw new InvalidOperationException("the activity is gone");
        Sent.Add((code, text));
    }

    public bool QueryFlag(string methodName)
    {
        // Removing a name from Flags makes its query throw, while setting it to false still gives
        // an ordinary answer.
        if (FailsEverything || !Flags.TryGetValue(methodName, out bool value))
            throw new MissingMethodException("no method " + methodName);
        return value;
    }

    public int QueryNumber(string methodName)
    {
        if (FailsEverything || methodName != "requestChannelValue")
            throw new MissingMethodException("no method " + methodName);
        return ChannelValue;
    }
}
