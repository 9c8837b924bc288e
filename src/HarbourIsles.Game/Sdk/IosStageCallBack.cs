using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// The incoming side of the iOS bridge: the object "OSEvent", to which the iOS side sends its
/// answers as one-string messages. A successful login is remembered under "Logo".
/// </summary>
public sealed class IosStageCallBack : Component
{
    public const string OBJECT_NAME = "OSEvent";

    public const string PREFS_LOGO_KEY = "Logo";

    private static IosStageCallBack? _instance;

    public event Action? OnLoginSuccessful;

    public event Action? OnLoginFailed;

    public static IosStageCallBack? Instance => EngineObject.Exists(_instance) ? _instance : null;

    /// <summary>The answer object, made if there is none yet.</summary>
    public static IosStageCallBack InitCallback()
    {
        if (EngineObject.Exists(_instance) && ReferenceEquals(_instance.Engine, GameProcess.Engine))
            return _instance;
        var engine = GameProcess.Engine
            ?? throw new InvalidOperationException("The iOS answer object needs the game to run on an engine.");
        var callbackObject = engine.Objects.Create(OBJECT_NAME);
        _instance = callbackObject.Add<IosStageCallBack>();
        engine.Scenes.KeepAcrossLoads(callbackObject);
        return _instance;
    }

    public void LogoInCallBack(string msg)
    {
        SdkBridge.NoteAnswer("LogoInCallBack(" + msg + ")");
        if (msg == "200")
        {
            Log.Info("回调登录成功");
            Engine.Preferences.SetInt(PREFS_LOGO_KEY, 100);
            Engine.Preferences.Flush();
            ShowOnLoginSuccessful();
        }
        else
        {
            Log.Info("回调登录失败");
            ShowOnLoginFailed();
        }
    }

    public void LogoOutCallBack(string msg)
    {
        SdkBridge.NoteAnswer("LogoOutCallBack(" + msg + ")");
        Engine.Preferences.SetInt(PREFS_LOGO_KEY, 0);
        Engine.Preferences.Flush();
        Log.Info("回调登出");
    }

    /// <summary>Any answer to a video counts as watched: the pending rewarded video's success runs.</summary>
    public void ShowVideoCallBack(string msg)
    {
        SdkBridge.NoteAnswer("ShowVideoCallBack(" + msg + ")");
        SdkBridge.rewardVideoListener?.Invoke("1");
        Log.Info("播放激励视频回调");
    }

    public void GameCenterCallBack(string msg)
    {
        SdkBridge.NoteAnswer("GameCenterCallBack(" + msg + ")");
        Log.Info(msg == "0" ? "失败" : "成功");
    }

    public void ShowOnLoginSuccessful() => OnLoginSuccessful?.Invoke();

    public void ShowOnLoginFailed() => OnLoginFailed?.Invoke();

    public bool IsLogin() => true;

    internal static void ForgetInstance() => _instance = null;

    protected override void OnCreated() => Engine.Scenes.KeepAcrossLoads(SceneObject);
}
