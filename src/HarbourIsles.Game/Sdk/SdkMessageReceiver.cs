using System.Globalization;
using System.Text.Json;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// Turns the Android side's messages into listener calls. Each message is a JSON object with a
/// "type" (a number or a string of digits) and a "msg" text, delivered to the object "OrbReceive".
/// A message that cannot be read, or a listener that throws, ends that one delivery with an error
/// line; the receiver keeps no state between messages and stays ready for the next one.
/// </summary>
public sealed class SdkMessageReceiver : Component
{
    public const string OBJECT_NAME = "OrbReceive";

    /// <summary>The longest message text an error line quotes; the rest is cut so one bad message cannot flood the log.</summary>
    private const int QuotedLength = 200;

    private static SdkMessageReceiver? _instance;

    /// <summary>The receiver, made on first need on an object kept across scene loads.</summary>
    internal static SdkMessageReceiver EnsureExists()
    {
        if (EngineObject.Exists(_instance) && ReferenceEquals(_instance.Engine, GameProcess.Engine))
            return _instance;
        var engine = GameProcess.Engine
            ?? throw new InvalidOperationException("The SDK message receiver needs the game to run on an engine.");
        var receiverObject = engine.Objects.Create(OBJECT_NAME);
        _instance = receiverObject.Add<SdkMessageReceiver>();
        engine.Scenes.KeepAcrossLoads(receiverObject);
        return _instance;
    }

    internal static void ForgetInstance() => _instance = null;

    /// <summary>Reads one message of the Android side and calls the listener its type names.</summary>
    public void recieveMessageFromAndroid(string json)
    {
        SdkBridge.NoteAnswer(json is null ? "" : json.Length <= QuotedLength ? json : json[..QuotedLength] + "…");
        if (!TryRead(json, out int type, out string msg))
            return;
        try
        {
            Dispatch(type, msg);
        }
        catch (Exception ex)
        {
            Log.Error($"SDK message of type {type} ended with an error in its listener: {LogText.Escape(ex.Message)}");
        }
    }

    private static void Dispatch(int type, string msg)
    {
        // Compared as unsigned, so a negative type is one of those that do nothing.
        switch ((uint)type)
        {
            case 0:
                Log.Info("Stage InitSDKSuccessful ================================= TIDEKIT =============================== 调用成功");
                SdkBridge.initSucceededListener?.Invoke();
                break;
            case 1:
                Log.Info("Stage InitSDKFail ================================= TIDEKIT =============================== 调用失败");
                SdkBridge.initFailedListener?.Invoke();
                break;
            case 2:
                Log.Info("Stage LoginSuccess=================================TIDEKIT===============================调用成功");
                var loginSucceeded = SdkBridge.loginSucceededListener;
                if (loginSucceeded is not null)
                {
                    loginSucceeded();
                    SdkBridge.loggedIn = true;
                }
                break;
            case 3:
                Log.Info("Stage LoginFail====================================TIDEKIT===============================调用失败");
                SdkBridge.loginFailedListener?.Invoke();
                break;
            case 7:
                SdkBridge.rewardVideoListener?.Invoke(msg);
                Log.Info("插屏关闭的回调：" + LogText.Escape(msg));
                SdkBridge.intersClosedListener?.Invoke(msg);
                break;
            case 8:
                SdkBridge.resourceListener?.Invoke(msg);
                break;
            case 9:
                SdkBridge.loggedOutListener?.Invoke();
                break;
            case 10:
                SdkBridge.accountSwitchedListener?.Invoke();
                break;
            case 12:
                Log.Info("msg::::::::::存档" + LogText.Escape(msg));
                SdkBridge.archiveListener?.Invoke(msg);
                break;
            case 13:
                if (TryReadBlockedWords(msg, out bool succeeded, out bool containsBlocked))
                    SdkBridge.blockedWordsListener?.Invoke(succeeded, containsBlocked);
                break;
        }
    }

    private static bool TryRead(string? json, out int type, out string msg)
    {
        type = 0;
        msg = "";
        if (json is null)
        {
            Log.Error("SDK message dropped: no text.");
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Refuse(json, "it is not a JSON object");
            if (!root.TryGetProperty("type", out var typeValue))
                return Refuse(json, "it has no \"type\"");
            if (!root.TryGetProperty("msg", out var msgValue))
                return Refuse(json, "it has no \"msg\"");
            if (!int.TryParse(AsText(typeValue), NumberStyles.Integer, CultureInfo.InvariantCulture, out type))
                return Refuse(json, "its \"type\" is not a decimal 32-bit integer");
            msg = AsText(msgValue);
            return true;
        }
        catch (JsonException ex)
        {
            return Refuse(json, "it is not valid JSON (" + ex.Message + ")");
        }
    }

    /// <summary>A member's value as text: a string's characters, nothing for null, otherwise the JSON as written.</summary>
    private static string AsText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => value.GetRawText(),
    };

    /// <summary>"request succeeded_contains a blocked word", each a boolean in any letter case; further pieces are ignored.</summary>
    private static bool TryReadBlockedWords(string msg, out bool succeeded, out bool containsBlocked)
    {
        succeeded = false;
        containsBlocked = false;
        var pieces = msg.Split('_');
        if (pieces.Length < 2 || !bool.TryParse(pieces[0].Trim(), out succeeded) || !bool.TryParse(pieces[1].Trim(), out containsBlocked))
        {
            Log.Error($"SDK blocked-words reply \"{Quote(msg)}\" dropped: it is not two booleans joined by \"_\".");
            return false;
        }
        return true;
    }

    private static bool Refuse(string json, string reason)
    {
        Log.Error($"SDK message \"{Quote(json)}\" dropped: {LogText.Escape(reason)}.");
        return false;
    }

    private static string Quote(string text) =>
        LogText.Escape(text.Length <= QuotedLength ? text : string.Concat(text.AsSpan(0, QuotedLength), "…"));
}
