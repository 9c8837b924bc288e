using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests;

/// <summary>
/// A headless engine with the game's build list and sounds, the game running on it, and the game's
/// process-wide values fresh before and after: every game test
/// starts from program-start state and leaves nothing behind for the next one.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(HeadlessHostOptions? options = null)
    {
        GameProcess.ResetProcessWideState();
        options ??= new HeadlessHostOptions();
        Host = new HeadlessHost(options.BuildList is null ? options with { BuildList = GameBuild.SceneNames } : options);
        GameProcess.RunOn(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public CapturedLog Log => Host.Log;

    public IPreferencesStore Preferences => Host.Preferences;

    public InputState Input => Host.Input;

    /// <summary>
    /// Registers the game's scene builders, with a bare level (its gold manager alone) behind every
    /// level index, and loads the start scene at once, as the game's host does at start-up.
    /// </summary>
    public void StartGame()
    {
        SceneCatalog.RegisterAll(Engine);
        Fixtures.BareLevel.RegisterForEveryLevel(Engine);
        Engine.LoadSceneNow(0);
    }

    public void StepFrames(int frames) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000) => Host.StepUntil(condition, maxFrames);

    public void PointerDown(Vector2 position) => Host.PointerDown(position);

    public void PointerMove(Vector2 position) => Host.PointerMove(position);

    public void PointerUp() => Host.PointerUp();

    public void KeyDown(Key key) => Host.KeyDown(key);

    public void KeyUp(Key key) => Host.KeyUp(key);

    public void TapKey(Key key) => Host.TapKey(key);

    public void Dispose()
    {
        Host.Dispose();
        GameProcess.ResetProcessWideState();
    }
}
