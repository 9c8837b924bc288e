using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Sdk;

/// <summary>
/// Runs once when the game starts: puts the game's listeners for SDK initialisation and login into
/// their slots and asks the facade, once per process, for its splash.
/// </summary>
public sealed class FirstIn : Component
{
    public static FirstIn? Instance { get; private set; }

    internal static void ForgetInstance() => Instance = null;

    protected override void OnCreated()
    {
        if (Instance != null)
            Engine.Objects.Destroy(SceneObject);
        else
        {
            Instance = this;
            Engine.Scenes.KeepAcrossLoads(SceneObject);
        }

        SdkBridge.loginSucceededListener = static () =>
        {
            Log.Info("登录成功,进入游戏...");
            SdkBridge.loggedIn = true;
        };
        SdkBridge.loginFailedListener = static () => Log.Error("登录失败！");
        SdkBridge.initSucceededListener = static () => Log.Info("初始化成功，登录游戏");
        SdkBridge.initFailedListener = static () => Log.Info("SDK初始化失败！");

        if (!SdkBridge.loggedIn && !SdkBridge.loginPrompted)
        {
            SdkBridge.loginPrompted = true;
            SDKManager.Instance.ShowSplash();
        }
    }
}
