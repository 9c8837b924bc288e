using System.Globalization;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The application shell: the first component of the game, kept across every scene load. It opens
/// the saved level, holds the upgrade map for the whole process, saves progress when the
/// application is suspended or resumed and keeps only the level when it quits. It also paces the
/// interstitials that satisfied demands ask for: at least 40 seconds of running game time apart.
/// </summary>
public sealed class App : Component, IFrameUpdate, IClientEventListener
{
    /// <summary>Seconds of running game time that must pass between interstitials asked for by satisfied demands.</summary>
    public const float INTERS_GAP = 40f;

    public const string PREFS_SCENE_KEY = "scene";
    public const string PREFS_UPGRADES_KEY = "upgrades";

    /// <summary>Seconds of game time since the last interstitial request.</summary>
    public float timer = INTERS_GAP;

    /// <summary>Whether the next satisfied demand may show an interstitial.</summary>
    public bool CanShowInters = true;

    /// <summary>Build index of the level to open.</summary>
    [Config] public int scene = 1;

    /// <summary>Opens <see cref="scene"/> as configured instead of the saved level.</summary>
    [Config] public bool IsTest;

    private bool _registered;

    /// <summary>The live shell: the first one created in this process.</summary>
    public static App? Instance { get; private set; }

    /// <summary>Gold units paid into each upgrade field, by field id, in the order the fields were first paid.</summary>
    public OrderedDictionary<string, int> upgradeLevels { get; private set; } = new();

    /// <summary>The level the shell opens for a saved build index in a build of <paramref name="sceneCount"/> scenes.</summary>
    public static int ChooseSavedScene(int savedScene, int sceneCount)
    {
        // 0 is the start scene itself and a negative index can only come from a damaged store; both open the first level.
        if (savedScene < 1)
            return 1;
        if (savedScene < 3)
            return savedScene;
        return Math.Min(savedScene, sceneCount - 1);
    }

    internal static void ForgetInstance() => Instance = null;

    protected override void OnCreated()
    {
        if (Instance != null)
            return;
        Instance = this;
        Engine.Scenes.KeepAcrossLoads(SceneObject);

        var preferences = Engine.Preferences;
        if (!IsTest)
            scene = preferences.HasKey(PREFS_SCENE_KEY) ? ChooseSavedScene(preferences.GetInt(PREFS_SCENE_KEY), Engine.Scenes.SceneCount) : 1;

        if (preferences.HasKey(PREFS_UPGRADES_KEY))
        {
            string saved = preferences.GetString(PREFS_UPGRADES_KEY);
            if (UpgradeLevelsJson.TryRead(saved, out var loaded, out string? problem))
                upgradeLevels = loaded;
            else
                Log.Error($"The saved upgrade progress \"{saved}\" could not be read ({problem}); starting with no upgrades.");
            Log.Info(saved);
        }

        Log.Info(scene.ToString(CultureInfo.InvariantCulture));
        Engine.Scenes.LoadScene(scene);
    }

    public void OnFrame()
    {
        timer += Time.FrameDeltaTime;
        if (timer >= INTERS_GAP && !CanShowInters)
            CanShowInters = true;
    }

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        switch (type)
        {
            case ClientEventType.ShowRewardInters:
                if (!CanShowInters)
                    return;
                RequestInterstitial();
                break;
            case ClientEventType.ShowInters2:
                RequestInterstitial();
                break;
        }
    }

    protected override void OnFirstRun()
    {
        // A copy that did not take over must not ask for interstitials as well.
        if (!IsLiveShell)
            return;
        var bus = GlobalObject<EventManager>.Instance;
        bus.RegisterClientEventListener(ClientEventType.ShowRewardInters, this);
        bus.RegisterClientEventListener(ClientEventType.ShowInters2, this);
        _registered = true;
    }

    protected override void OnSuspended() => Save();

    protected override void OnResumed() => Save();

    protected override void OnQuitting() => Clear();

    protected override void OnDestroyed()
    {
        if (_registered)
        {
            var bus = GlobalObject<EventManager>.Instance;
            bus.UnRegisterClientEventListener(ClientEventType.ShowRewardInters, this);
            bus.UnRegisterClientEventListener(ClientEventType.ShowInters2, this);
            _registered = false;
        }
        Clear();
    }

    private void RequestInterstitial()
    {
        SDKManager.Instance.ShowInters(null, null);
        CanShowInters = false;
        timer = 0f;
    }

    /// <summary>Keeps gold, upgrade payments and level, so a suspended game comes back as it was.</summary>
    private void Save()
    {
        if (!IsLiveShell)
            return;
        var preferences = Engine.Preferences;
        var goldManager = GameManager.Instance;
        if (goldManager != null)
            preferences.SetInt(GameManager.PREFS_GOLD_KEY, goldManager.Gold);
        preferences.SetString(PREFS_UPGRADES_KEY, UpgradeLevelsJson.Write(upgradeLevels));
        SaveLevel(preferences);
        preferences.Flush();
    }

    /// <summary>Keeps only the level: a game that quits restarts it with no gold and no upgrades.</summary>
    private void Clear()
    {
        if (!IsLiveShell)
            return;
        IPreferencesStore preferences = Engine.Preferences;
        if (GameManager.Instance != null)
            preferences.SetInt(GameManager.PREFS_GOLD_KEY, 0);
        SaveLevel(preferences);
        preferences.DeleteKey(PREFS_UPGRADES_KEY);
        preferences.Flush();
    }

    /// <summary>
    /// Keeps the level to reopen: the one being opened while its load waits for the end of the frame
    /// (a game ended before its first frame would otherwise save the start scene and lose its level),
    /// else the active scene, unless that scene failed to build: a broken level must not become the
    /// level every later start opens again.
    /// </summary>
    private void SaveLevel(IPreferencesStore preferences)
    {
        var scenes = Engine.Scenes;
        if (scenes.RequestedIndex >= 0)
        {
            preferences.SetInt(PREFS_SCENE_KEY, scenes.RequestedIndex);
            return;
        }
        if (scenes.LastLoadError is not null)
            return;
        preferences.SetInt(PREFS_SCENE_KEY, scenes.ActiveSceneIndex);
    }

    // A copy that did not take over must not touch the saved progress when its scene goes away.
    private bool IsLiveShell => ReferenceEquals(Instance, this);
}
