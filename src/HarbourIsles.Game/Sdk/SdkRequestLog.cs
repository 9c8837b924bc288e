using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Game.Sdk;

/// <summary>How the backends without a native side tell a request: an information line, also kept as the latest request.</summary>
internal static class SdkRequestLog
{
    public static void Say(string line)
    {
        SdkBridge.NoteRequest(line);
        Log.Info(line);
    }
}
