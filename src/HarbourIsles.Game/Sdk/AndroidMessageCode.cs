/*
 * Gives each request to the phone's activity its own integer, which both sides must agree on, so
 * changing a value here alone would make the activity read one request as another.
 */
namespace HarbourIsles.Game.Sdk;

/// <summary>The numbers of the messages the game sends to the phone's activity.</summary>
public static class AndroidMessageCode
{
    public const int Init = 0;
    public const int Login = 1;
    /// <summary>
    /// Codes are written out, not counted, because the run has gaps: 2 is skipped here, and 6 and 7
    /// before Exit.
    /// </summary>
    public const int ShowInters = 3;
    public const int ShowBanner = 4;
    public const int ShowReward = 5;
    public const int Exit = 8;
    public const int ShowSplash = 11;
    public const int QueryGameData = 12;
    public const int OpenForum = 13;
    public const int HideBanner = 14;
    public const int BigNativeFlag = 15;
    public const int HideBigNative = 16;
    public const int CheckBigNative = 17;
    public const int OpenMoreGame = 18;
    public const int ShowBigNative = 19;
    public const int CustomEvent = 20;
    public const int CustomEventWithValue = 21;
    public const int SwitchAccount = 22;
    public const int Logout = 23;
    public const int RegisterEvent = 24;
    public const int SetGameArchive = 25;
    public const int GetGameArchive = 26;
    public const int ShowNativeInters = 27;
    public const int Vibrate = 28;
    public const int BlockedWords = 30;
    public const int ClearGameArchive = 31;
    public const int ShowHiddenVideo = 32;
    public const int ShowFloatIcon = 34;
    public const int HideFloatIcon = 35;
    /// <summary>
    /// Highest code in use; as a const it is copied into calling assemblies when they are compiled,
    /// so those need rebuilding after a change.
    /// </summary>
    public const int MutualPush = 37;
}
