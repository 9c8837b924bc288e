/*
 * Turns an operation name from a test table into a real call on a backend, so that a theory can
 * cover many methods with one body. The arguments are constants here, and the expected texts in
 * the tables are derived from them; changing one side alone breaks the matching row.
 */
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>Calls a backend operation by its name with the fixed arguments the backend tables are written for.</summary>
internal static class BackendCalls
{
    /// <summary>
    /// Accepts the base type, so the same names can drive any backend derived from it. Matching is
    /// exact and case-sensitive, which matters for near twins such as UmCustomEvent and
    /// UmCustomEvents.
    /// </summary>
    public static void Call(SdkBackend backend, string operation)
    {
        switch (operation)
        {
            case "Login": backend.Login(); break;
            case "Logout": backend.Logout(); break;
            case "ShowBanner": backend.ShowBanner("0"); break;
            case "HideBanner": backend.HideBanner(); break;
            case "ShowSplash": backend.ShowSplash(); break;
            case "ShowInters": backend.ShowInters(); break;
            case "ShowReward": backend.ShowReward(); break;
            case "Exit": backend.Exit(); break;
            case "queryGameData": backend.queryGameData("1.0.1"); break;
            case "Openforum": backend.Openforum(); break;
            case "showBigNative": backend.showBigNative(); break;
            case "hideBigNative": backend.hideBigNative(); break;
            case "checkBigNative": backend.checkBigNative(); break;
            case "OpenMoreGame": backend.OpenMoreGame(); break;
            case "UmCustomEvent": backend.UmCustomEvent("eventname"); break;
            case "showNativeInters": backend.showNativeInters(); break;
            case "switchAccount": backend.switchAccount(); break;
            // A negative number shows that the sign survives the conversion to text.
            case "setVibrator": backend.setVibrator(-40); break;
            case "UmRegisterEvent": backend.UmRegisterEvent("signup"); break;
            case "UmCustomEvents": backend.UmCustomEvents("coin", "100"); break;
            // The value contains an underscore itself, the same character that joins it to the key
            // in the Android message.
            case "setGameArchive": backend.setGameArchive("1", "a_b"); break;
            case "getGameArchive": backend.getGameArchive("1"); break;
            case "ClearGameArchive": backend.ClearGameArchive("1"); break;
            case "ShowHiddenVideo": backend.ShowHiddenVideo(); break;
            // Both floats are exact in binary, so their text stays short.
            case "ShowFloatIcon": backend.ShowFloatIcon(0.5f, 2f); break;
            case "HideFloatIcon": backend.HideFloatIcon(); break;
            case "CentermutualPush": backend.CentermutualPush(1); break;
            case "getBlockedWords": backend.getBlockedWords("sb"); break;
            // A misspelt or newly added name fails loudly here instead of passing as a call that
            // did nothing.
            default: throw new ArgumentException("unknown operation " + operation);
        }
    }
}
