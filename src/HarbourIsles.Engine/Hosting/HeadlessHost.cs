using System.Numerics;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Hosting;

/// <summary>
/// Runs an engine without a window: fixed frame steps, in-memory preferences unless given a store,
/// injected pointer and keys, log lines captured. Tests make one per test; exceptions thrown by
/// components are rethrown so faults fail loudly.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameDelta = 1f / 60f;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        FrameDelta = options.FrameDelta;
        Log = new CapturedLog();
        Logging.Log.AddSink(Log);
        Preferences = options.Preferences ?? new MemoryPreferencesStore();
        Engine = new GameEngine(new GameEngineOptions
        {
            BuildList = options.BuildList,
            Preferences = Preferences,
            RandomSeed = options.RandomSeed,
            ExceptionPolicy = options.ExceptionPolicy,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
    }

    public GameEngine Engine { get; }

    public IPreferencesStore Preferences { get; }

    /// <summary>Every log line written while the host lives.</summary>
    public CapturedLog Log { get; }

    /// <summary>Real seconds per stepped frame.</summary>
    public float FrameDelta { get; set; }

    public InputState Input => Engine.Input;

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(FrameDelta);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-4);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.Step(FrameDelta);
        }
        return condition();
    }

    public void PointerDown(Vector2 position)
    {
        Input.SetPointer(position);
        Input.SetMouseButton(0, true);
    }

    public void PointerMove(Vector2 position) => Input.SetPointer(position);

    public void PointerUp() => Input.SetMouseButton(0, false);

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Presses a key for exactly one frame.</summary>
    public void TapKey(Key key)
    {
        Input.SetKey(key, true);
        Engine.Step(FrameDelta);
        Input.SetKey(key, false);
    }

    public void Dispose()
    {
        Logging.Log.RemoveSink(Log);
    }
}
