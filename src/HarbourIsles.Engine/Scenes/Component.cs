using System.Collections;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Time;

namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object.
/// <para>Lifecycle, in the order the engine calls it:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the object is active (at once when added to an
/// active object; for a loaded scene or a copied template, after the whole tree has been assembled).</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes enabled on an active object (right after
/// <see cref="OnCreated"/> the first time).</item>
/// <item><see cref="OnFirstRun"/>: once, before the component's first physics step or frame callback.</item>
/// <item>Every physics step (<see cref="IPhysicsStep"/>), every frame (<see cref="IFrameUpdate"/>), late in
/// the frame (<see cref="ILateFrameUpdate"/>): opt-in through those interfaces, only while enabled and active.</item>
/// <item><see cref="OnContactBegin"/> / <see cref="OnContactEnd"/>: when a trigger volume on this object
/// starts or stops touching another one.</item>
/// <item><see cref="OnSuspended"/> / <see cref="OnResumed"/>: the application was suspended or resumed.</item>
/// <item><see cref="OnQuitting"/>: the application is about to quit (before everything is destroyed).</item>
/// <item><see cref="OnDisabled"/>: each time it stops being enabled and active; its routines stop with the object's deactivation.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which it or its object was destroyed,
/// if <see cref="OnCreated"/> ran. It is never called again after that.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public GameTime Time => SceneObject.Engine.Time;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_sceneObject is not null)
                Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, created and not destroyed.</summary>
    public bool IsLive => IsEnabledLive && !IsDestroyed;

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsEnabledLive { get; set; }
    internal bool IsQueuedForFirstRun { get; set; }
    internal SchedulerSlots Slots = SchedulerSlots.Unscheduled;

    public T? Get<T>() where T : class => SceneObject.Get<T>();

    public T? FindBelow<T>(bool includeInactive = false) where T : class =>
        SceneObject.FindBelow<T>(includeInactive);

    public T? FindAbove<T>() where T : class => SceneObject.FindAbove<T>();

    /// <summary>
    /// Starts a timed routine owned by this component; its first step runs at once. It stops when
    /// the object is deactivated or destroyed. See <see cref="RoutineScheduler"/> for the yield values.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => Engine.Routines.StopAllOwnedBy(this);

    /// <summary>Pauses a routine where it waits; it takes no steps until resumed.</summary>
    public void PauseRoutine(RoutineHandle handle) => Engine.Routines.Pause(handle);

    /// <summary>Resumes a paused routine and runs its next step at once, as if its current wait had ended.</summary>
    public void ResumeRoutine(RoutineHandle handle) => Engine.Routines.Resume(handle);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component is destroyed first.</summary>
    public void CallAfter(float seconds, Action action) => Engine.DelayedCalls.Schedule(this, seconds, action);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelDelayedCalls() => Engine.DelayedCalls.CancelAll(this);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstRun()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnSuspended()
    {
    }

    protected internal virtual void OnResumed()
    {
    }

    protected internal virtual void OnQuitting()
    {
    }

    /// <summary>A trigger volume of this object started touching <paramref name="other"/>.</summary>
    protected internal virtual void OnContactBegin(TriggerVolume other)
    {
    }

    /// <summary>A trigger volume of this object stopped touching <paramref name="other"/> (also when either side went away).</summary>
    protected internal virtual void OnContactEnd(TriggerVolume other)
    {
    }

    internal void Bind(SceneObject sceneObject)
    {
        if (_sceneObject is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'.");
        _sceneObject = sceneObject;
        InstanceId = sceneObject.Engine.NextInstanceId();
    }
}
