/*
 * Accepts an event whose first argument is an integer and ignores further ones; otherwise it logs
 * an error and returns false with index 0, which can also be a genuine value.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>Reads the page index that <see cref="ClientEventType.ShowPagePanel"/> carries.</summary>
internal static class TestPageIndex
{
    public static bool TryRead(ClientEventArgs param, out int index)
    {
        if (param.Count >= 1 && param[0].Kind == ClientEventArgKind.Integer)
        {
            index = param[0].AsInt();
            return true;
        }
        Log.Error($"ShowPagePanel carries {param}, not a page index.");
        index = 0;
        return false;
    }
}
