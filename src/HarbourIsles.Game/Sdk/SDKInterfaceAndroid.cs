using System.Globalization;
using System.Text;
using System.Text.Json;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Native;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// Sends every request to the phone's activity as a numbered message with one text, and asks the
/// advert flags by method name. A call that fails (no activity, an unknown method, an exception on
/// the phone's side) is logged as an error and never reaches the game: a message is dropped, a flag
/// reads false and a number 0.
/// </summary>
public sealed class SDKInterfaceAndroid : SdkBackend
{
    /// <summary>The activity object, taken once when the backend is made; none in a run without an Android side.</summary>
    public readonly IAndroidActivity? jo;

    public SDKInterfaceAndroid()
        : this(GameProcess.Engine?.Native.AndroidActivity)
    {
    }

    public SDKInterfaceAndroid(IAndroidActivity? activity)
    {
        jo = activity;
    }

    public void Login() => Send(AndroidMessageCode.Login, "");

    public void Logout() => Send(AndroidMessageCode.Logout, "");

    public void ShowBanner(string msg) => Send(AndroidMessageCode.ShowBanner, msg);

    public void HideBanner() => Send(AndroidMessageCode.HideBanner, "");

    public void ShowSplash() => Send(AndroidMessageCode.ShowSplash, "");

    public void ShowInters() => Send(AndroidMessageCode.ShowInters, "");

    public void ShowReward() => Send(AndroidMessageCode.ShowReward, "");

    public void Exit() => Send(AndroidMessageCode.Exit, "");

    public void queryGameData(string Url) => Send(AndroidMessageCode.QueryGameData, Url);

    public void Openforum() => Send(AndroidMessageCode.OpenForum, "");

    public bool getBigNativeFlag() => QueryFlag("getBigNativeFlag");

    public bool getIntersFlag() => QueryFlag("getIntersFlag");

    public bool getVideoFlag() => QueryFlag("getVideoFlag");

    public void showBigNative() => Send(AndroidMessageCode.ShowBigNative, "");

    public void hideBigNative() => Send(AndroidMessageCode.HideBigNative, "");

    public void checkBigNative() => Send(AndroidMessageCode.CheckBigNative, "");

    public void OpenMoreGame() => Send(AndroidMessageCode.OpenMoreGame, "");

    public bool isSupportExit() => QueryFlag("isSupportExit");

    public void UmCustomEvent(string eventName) => Send(AndroidMessageCode.CustomEvent, eventName);

    public bool getNativeIntersFlag() => QueryFlag("getNativeIntersFlag");

    public void showNativeInters() => Send(AndroidMessageCode.ShowNativeInters, "");

    public void switchAccount() => Send(AndroidMessageCode.SwitchAccount, "");

    public void setVibrator(int vibratorTime) =>
        Send(AndroidMessageCode.Vibrate, vibratorTime.ToString(CultureInfo.InvariantCulture));

    public void UmRegisterEvent(string eventName) => Send(AndroidMessageCode.RegisterEvent, eventName);

    /// <summary>A two-part event goes out under the protocol's code for events with a value, as the name, one space and the value.</summary>
    public void UmCustomEvents(string eventName, string str) =>
        Send(AndroidMessageCode.CustomEventWithValue, eventName + " " + str);

    public void setGameArchive(string GameArchiveVersion, string data) =>
        Send(AndroidMessageCode.SetGameArchive, GameArchiveVersion + "_" + data);

    public void getGameArchive(string GameArchiveVersion) => Send(AndroidMessageCode.GetGameArchive, GameArchiveVersion);

    public void ClearGameArchive(string gameArchiveVersion) => Send(AndroidMessageCode.ClearGameArchive, gameArchiveVersion);

    public bool getHiddenVideoFlag() => QueryFlag("getHiddenVideoFlag");

    public void ShowHiddenVideo() => Send(AndroidMessageCode.ShowHiddenVideo, "");

    public void ShowFloatIcon(float posx, float posy) => Send(AndroidMessageCode.ShowFloatIcon, FloatIconText(posx, posy));

    public void HideFloatIcon() => Send(AndroidMessageCode.HideFloatIcon, "");

    public void CentermutualPush(int valueType) =>
        Send(AndroidMessageCode.MutualPush, valueType.ToString(CultureInfo.InvariantCulture));

    public void getBlockedWords(string words) => Send(AndroidMessageCode.BlockedWords, words);

    public int requestChannelValue()
    {
        const string Method = "requestChannelValue";
        if (jo is null)
            return NoActivity(Method, 0);
        try
        {
            return jo.QueryNumber(Method);
        }
        catch (Exception ex)
        {
            Log.Error($"Android query {Method} failed: {LogText.Escape(ex.Message)}");
            return 0;
        }
    }

    /// <summary>The floating icon's position as a compact JSON object, each coordinate widened to a double.</summary>
    public static string FloatIconText(float posx, float posy)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("PosX", (double)posx);
            writer.WriteNumber("PosY", (double)posy);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Send(int code, string? text)
    {
        text ??= "";
        SdkBridge.NoteRequest("code " + code.ToString(CultureInfo.InvariantCulture) + " \"" + text + "\"");
        if (jo is null)
        {
            Log.Error($"Android message {code} (\"{LogText.Escape(text)}\") not sent: no activity.");
            return;
        }
        try
        {
            jo.ReciveMessageFromStage(code, text);
        }
        catch (Exception ex)
        {
            Log.Error($"Android message {code} (\"{LogText.Escape(text)}\") failed: {LogText.Escape(ex.Message)}");
        }
    }

    private bool QueryFlag(string method)
    {
        if (jo is null)
            return NoActivity(method, false);
        try
        {
            return jo.QueryFlag(method);
        }
        catch (Exception ex)
        {
            Log.Error($"Android query {method} failed: {LogText.Escape(ex.Message)}");
            return false;
        }
    }

    private static T NoActivity<T>(string method, T answer)
    {
        Log.Error($"Android query {method} failed: no activity.");
        return answer;
    }
}
