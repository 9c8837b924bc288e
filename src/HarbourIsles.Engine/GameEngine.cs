using System.Numerics;
using System.Runtime.ExceptionServices;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Native;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Engine.Time;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine;

/// <summary>
/// One running game world: scenes, time, input, routines and the services components reach
/// through their object. The host (a window or the headless runner) feeds input, calls
/// <see cref="Step"/> once per frame and draws what the engine holds.
/// <para>The frame, in its one order (<see cref="Step"/>):</para>
/// <list type="number">
/// <item>time advances (the real frame time, cut to <see cref="GameTime.MaximumFrameDelta"/>) and input is snapshotted;</item>
/// <item>messages from outside are delivered;</item>
/// <item>first-run callbacks of components enabled since the last frame;</item>
/// <item>physics steps: 0..n fixed steps from scaled time (none at time scale 0), each calling every
/// physics-step component, then the navigation agents (paths followed, velocities taken; see
/// <see cref="NavigationSystem"/>), then the contact pass of the trigger volumes (contact ends, then
/// contact begins; see <see cref="PhysicsWorld"/>), then the step's listeners;</item>
/// <item>first-run callbacks again, for components that appeared during the physics steps;</item>
/// <item>every-frame callbacks;</item>
/// <item>timed routines, then delayed calls and timed destroys;</item>
/// <item>tweens advance, then the frame listeners, then particle emitters advance on the frame's game time;</item>
/// <item>late-frame callbacks;</item>
/// <item>deferred destroys, then a requested scene load;</item>
/// <item>the host draws (not part of <see cref="Step"/>).</item>
/// </list>
/// </summary>
public sealed class GameEngine
{
    private int _nextInstanceId = 1;

    public GameEngine(GameEngineOptions? options = null)
    {
        options ??= new GameEngineOptions();
        Time = new GameTime();
        Input = new InputState();
        Lifecycle = new ComponentLifecycle(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Tweens = new Tweens.TweenSystem(this);
        Messages = new MessageDelivery(this);
        Scenes = new SceneLoader(this, options.BuildList ?? GameEngineOptions.SingleScene);
        Objects = new ObjectFactory(this, Scenes, Lifecycle, Time);
        Find = new SceneQueries(Scenes);
        Preferences = options.Preferences ?? new MemoryPreferencesStore();
        Random = options.RandomSeed is int seed ? new RandomGenerator(seed) : new RandomGenerator();
        ExceptionPolicy = options.ExceptionPolicy;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
    }

    public GameTime Time { get; }

    public InputState Input { get; }

    public SceneLoader Scenes { get; }

    /// <summary>Creates, copies and destroys objects.</summary>
    public ObjectFactory Objects { get; }

    /// <summary>Finds objects, components and the main camera in the loaded scenes.</summary>
    public SceneQueries Find { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCallScheduler DelayedCalls { get; }

    public Tweens.TweenSystem Tweens { get; }

    public MessageDelivery Messages { get; }

    /// <summary>The trigger volumes of the world and the contacts between them.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Walkable and water surfaces built from the navigation areas, and the agents moving on them.</summary>
    public NavigationSystem Navigation { get; }

    /// <summary>The persistent key-value preferences store that holds saved progress.</summary>
    public IPreferencesStore Preferences { get; }

    /// <summary>The one shared, seedable random generator of the game.</summary>
    public RandomGenerator Random { get; }

    public ImmediateGui Gui { get; } = new();

    /// <summary>Sound: the clip library, one-shot requests for the host and a record of what played.</summary>
    public Audio.AudioSystem Audio { get; } = new();

    /// <summary>The camera paths playing now, for whatever else moves a camera to hold still meanwhile.</summary>
    public Cameras.CameraPathRegistry CameraPaths { get; } = new();

    /// <summary>The enabled particle emitters, stepped once per frame; the host draws their particles.</summary>
    public Particles.ParticleSimulation Particles { get; } = new();

    /// <summary>What happens to an exception thrown by a component: logged (the game goes on) or rethrown (tests).</summary>
    public ComponentExceptionPolicy ExceptionPolicy { get; set; }

    /// <summary>Width of the render area in pixels.</summary>
    public int ScreenWidth { get; set; }

    /// <summary>Height of the render area in pixels.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>The platform the run stands for, its network and the native sides the game's bridges talk to.</summary>
    public NativeSides Native { get; } = new();

    public bool IsSuspended { get; private set; }

    /// <summary>Set when the game asked to quit; the host then closes and calls <see cref="Quit"/>.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>How often the game asked to release unused assets (nothing is cached yet, so it only counts).</summary>
    public int UnusedAssetReleases { get; private set; }

    /// <summary>Called at the end of every physics step, after the physics-step components and the contact pass.</summary>
    public event Action? PhysicsStepped;

    /// <summary>Called once per frame after routines, delayed calls and tweens, before particles and late callbacks.</summary>
    public event Action? FrameSystems;

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>Components with an every-frame callback that are enabled now.</summary>
    public int FrameCallbackCount => Lifecycle.Frame.LiveCount;

    public Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>Runs one frame; see the class summary for its order. Does nothing while suspended or after quitting.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (IsSuspended || HasQuit)
            return;
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        Messages.DeliverPending();
        Lifecycle.RunFirstRuns();
        RunPhysicsSteps();
        Lifecycle.RunFirstRuns();
        Walk(Lifecycle.Frame, CallbackKind.Frame);
        Routines.Tick();
        DelayedCalls.Tick();
        Objects.RunTimedDestroys();
        Tweens.Advance();
        FrameSystems?.Invoke();
        Particles.Step(Time.FrameDeltaTime);
        Walk(Lifecycle.LateFrame, CallbackKind.LateFrame);
        Lifecycle.ProcessDestroys();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>Loads a scene at once, outside the frame (the host's start-up).</summary>
    public void LoadSceneNow(int buildIndex) => Scenes.LoadNow(buildIndex);

    /// <summary>Collects the overlay boxes of every overlay drawer; the host draws <see cref="Gui"/> afterwards.</summary>
    public void RunImmediateGuiPass()
    {
        Gui.BeginPass();
        Walk(Lifecycle.ImmediateGui, CallbackKind.ImmediateGui);
    }

    /// <summary>The application goes to the background: components hear it and the simulation stops advancing.</summary>
    public void Suspend()
    {
        if (IsSuspended || HasQuit)
            return;
        IsSuspended = true;
        Input.ReleaseAll();
        Lifecycle.Broadcast(ApplicationCallbacks.Suspended, "suspended");
    }

    /// <summary>The application comes back: components hear it and the simulation advances again.</summary>
    public void Resume()
    {
        if (!IsSuspended || HasQuit)
            return;
        IsSuspended = false;
        Lifecycle.Broadcast(ApplicationCallbacks.Resumed, "resumed");
    }

    /// <summary>Asks the host to close the application.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Quits: every component hears it, then every object, kept ones included, is destroyed.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        Lifecycle.Broadcast(ApplicationCallbacks.Quitting, "quitting");
        Lifecycle.ProcessDestroys();
        for (int s = 0; s < Scenes.LoadedSceneCount; s++)
            Lifecycle.DestroyRootsOf(Scenes.GetLoadedScene(s));
        Lifecycle.ProcessDestroys();
        HasQuit = true;
    }

    /// <summary>Releases assets that nothing refers to any more.</summary>
    public void ReleaseUnusedAssets() => UnusedAssetReleases++;

    internal int NextInstanceId() => _nextInstanceId++;

    internal void ReportComponentException(Component? component, string phase, Exception exception)
    {
        string where = component is null ? "engine" : $"'{component.SceneObject.Name}' ({component.GetType().Name})";
        Log.Error($"Exception in {phase} of {where}: {exception}");
        if (ExceptionPolicy == ComponentExceptionPolicy.Rethrow)
            ExceptionDispatchInfo.Capture(exception).Throw();
    }

    private void RunPhysicsSteps()
    {
        double step = Time.FixedDeltaTime;
        if (step <= 0)
            return;
        while (Time.PhysicsAccumulator + 1e-9 >= step)
        {
            Time.PhysicsAccumulator -= step;
            Time.BeginPhysicsStep(Time.TimeExact - Time.PhysicsAccumulator - step);
            try
            {
                Walk(Lifecycle.PhysicsStep, CallbackKind.PhysicsStep);
                Navigation.StepAgents(Time.FixedDeltaTime);
                Physics.RunContactPass();
                PhysicsStepped?.Invoke();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
    }

    private void Walk(CallbackList list, CallbackKind kind)
    {
        list.BeginWalk();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is null || !c.IsLive || !c.IsStarted)
                    continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Frame:
                            ((IFrameUpdate)c).OnFrame();
                            break;
                        case CallbackKind.PhysicsStep:
                            ((IPhysicsStep)c).OnPhysicsStep();
                            break;
                        case CallbackKind.LateFrame:
                            ((ILateFrameUpdate)c).OnLateFrame();
                            break;
                        case CallbackKind.ImmediateGui:
                            ((IImmediateGuiDrawer)c).OnImmediateGui(Gui);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    ReportComponentException(c, kind == CallbackKind.ImmediateGui ? "overlay" : kind.ToString(), ex);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }
}
