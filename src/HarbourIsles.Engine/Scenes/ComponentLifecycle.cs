namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// Runs the component callbacks that follow from adding components, activating and deactivating
/// objects, enabling components and destroying things; keeps the per-frame callback lists.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly GameEngine _engine;
    private List<Component> _firstRunQueue = new();
    private List<Component> _firstRunBatch = new();
    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private readonly ApplicationListeners _applicationListeners = new();
    private readonly List<Component> _broadcast = new();

    public ComponentLifecycle(GameEngine engine)
    {
        _engine = engine;
    }

    public CallbackList Frame { get; } = new(CallbackKind.Frame);
    public CallbackList PhysicsStep { get; } = new(CallbackKind.PhysicsStep);
    public CallbackList LateFrame { get; } = new(CallbackKind.LateFrame);
    public CallbackList ImmediateGui { get; } = new(CallbackKind.ImmediateGui);

    /// <summary>Called when an object stops being active in the hierarchy, after its components' disable callbacks.</summary>
    public event Action<SceneObject>? ObjectDeactivated;

    /// <summary>Called when a component stops being enabled and active, after its disable callback.</summary>
    public event Action<Component>? ComponentDisabled;

    public int PendingFirstRuns => _firstRunQueue.Count;

    /// <summary>Created components whose type has its own suspended, resumed or quitting callback.</summary>
    public int ApplicationListenerCount => _applicationListeners.Count;

    public void OnComponentAdded(Component component)
    {
        var owner = component.SceneObject;
        if (!owner.IsActiveInTree)
            return;
        Create(component);
        if (component.Enabled && owner.IsActiveInTree && !component.IsDestroyed)
            Enable(component);
    }

    public void OnObjectActivated(SceneObject sceneObject)
    {
        for (int i = 0; i < sceneObject.ComponentCount; i++)
        {
            if (!sceneObject.IsActiveInTree)
                return;
            var c = sceneObject.ComponentAt(i);
            if (c.IsDestroyed)
                continue;
            if (!c.IsCreated)
                Create(c);
            if (c.Enabled && !c.IsEnabledLive && sceneObject.IsActiveInTree && !c.IsDestroyed)
                Enable(c);
        }
    }

    public void OnObjectDeactivated(SceneObject sceneObject)
    {
        for (int i = 0; i < sceneObject.ComponentCount; i++)
        {
            var c = sceneObject.ComponentAt(i);
            if (c.IsEnabledLive)
                Disable(c);
            if (c.Slots.RoutineCount > 0)
                _engine.Routines.StopAllOwnedBy(c);
        }
        ObjectDeactivated?.Invoke(sceneObject);
    }

    public void OnEnabledChanged(Component component)
    {
        if (component.IsDestroyed)
            return;
        var owner = component.SceneObject;
        if (component.Enabled)
        {
            if (owner.IsActiveInTree && component.IsCreated && !component.IsEnabledLive)
                Enable(component);
        }
        else if (component.IsEnabledLive)
        {
            Disable(component);
        }
    }

    /// <summary>Runs the first-run callback of every component enabled since the last call.</summary>
    public void RunFirstRuns()
    {
        while (_firstRunQueue.Count > 0)
        {
            (_firstRunQueue, _firstRunBatch) = (_firstRunBatch, _firstRunQueue);
            for (int i = 0; i < _firstRunBatch.Count; i++)
            {
                var c = _firstRunBatch[i];
                c.IsQueuedForFirstRun = false;
                if (!c.IsLive || c.IsStarted)
                    continue;
                c.IsStarted = true;
                try
                {
                    c.OnFirstRun();
                }
                catch (Exception ex)
                {
                    _engine.ReportComponentException(c, "first run", ex);
                }
            }
            _firstRunBatch.Clear();
        }
    }

    /// <summary>
    /// Calls one application callback on every created component of an active object in the loaded
    /// scenes, in hierarchy order, skipping any that were destroyed or deactivated by an earlier one.
    /// Components whose type leaves the callback empty are not called: nothing could tell.
    /// </summary>
    public void Broadcast(ApplicationCallbacks which, string phase)
    {
        _applicationListeners.Collect(which, _engine.Scenes, _broadcast);
        if (_broadcast.Count == 0)
            return;
        // A callback may broadcast again (quit while suspending), so walk a copy of the list.
        var listeners = _broadcast.ToArray();
        _broadcast.Clear();
        foreach (var c in listeners)
        {
            if (c.IsDestroyed || !c.SceneObject.IsActiveInTree)
                continue;
            try
            {
                switch (which)
                {
                    case ApplicationCallbacks.Suspended:
                        c.OnSuspended();
                        break;
                    case ApplicationCallbacks.Resumed:
                        c.OnResumed();
                        break;
                    case ApplicationCallbacks.Quitting:
                        c.OnQuitting();
                        break;
                }
            }
            catch (Exception ex)
            {
                _engine.ReportComponentException(c, phase, ex);
            }
        }
    }

    /// <summary>
    /// Destroys the top-level objects of a scene that is being torn down (a level unloading, the
    /// game quitting), last first, each as <see cref="DestroyObjectNow"/> does. Objects that
    /// callbacks add meanwhile are left alone.
    /// </summary>
    public void DestroyRootsOf(Scene scene)
    {
        var roots = scene.RootObjects.ToArray();
        if (roots.Length == 0)
            return;
        // Held as during a walk, the callback lists only leave holes while everyone leaves and are
        // closed once at the end, instead of being closed again and again over the survivors.
        HoldCallbackLists();
        try
        {
            for (int i = roots.Length - 1; i >= 0; i--)
                DestroyObjectNow(roots[i]);
        }
        finally
        {
            ReleaseCallbackLists();
        }
    }

    public void RequestDestroy(EngineObject target)
    {
        if (target.IsDestroyed || target.IsDestroyRequested)
            return;
        target.IsDestroyRequested = true;
        _pendingDestroys.Add(target);
    }

    /// <summary>Carries out the destroys requested so far; destroys requested meanwhile wait for the next call.</summary>
    public void ProcessDestroys()
    {
        while (_pendingDestroys.Count > 0)
        {
            _destroyBatch.AddRange(_pendingDestroys);
            _pendingDestroys.Clear();
            // Out of the pending list now: a request made while this batch runs waits for the next one.
            for (int i = 0; i < _destroyBatch.Count; i++)
                _destroyBatch[i].IsDestroyRequested = false;
            for (int i = 0; i < _destroyBatch.Count; i++)
            {
                switch (_destroyBatch[i])
                {
                    case SceneObject o:
                        DestroyObjectNow(o);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }
            _destroyBatch.Clear();
        }
    }

    public void DestroyObjectNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
            return;
        // Disable callbacks run for the whole tree before any destroy callback, so a component
        // tearing down in its disable callback still sees its neighbours alive.
        if (sceneObject.IsActivated && sceneObject.IsActiveInTree)
        {
            sceneObject.SetActivatedSilently(false);
            sceneObject.RefreshActivity();
            sceneObject.SetActivatedSilently(true);
        }
        DestroyTree(sceneObject);
        var parent = sceneObject.Transform.Parent;
        if (parent is not null)
            sceneObject.Transform.RemoveFromParentList();
        else
            sceneObject.Scene?.RemoveRoot(sceneObject);
    }

    public void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.IsEnabledLive)
            Disable(component);
        FinishComponent(component);
        component.SceneObject.RemoveComponentEntry(component);
    }

    private void HoldCallbackLists()
    {
        Frame.BeginWalk();
        PhysicsStep.BeginWalk();
        LateFrame.BeginWalk();
        ImmediateGui.BeginWalk();
    }

    private void ReleaseCallbackLists()
    {
        Frame.EndWalk();
        PhysicsStep.EndWalk();
        LateFrame.EndWalk();
        ImmediateGui.EndWalk();
    }

    private void DestroyTree(SceneObject sceneObject)
    {
        for (int i = 0; i < sceneObject.ComponentCount; i++)
            FinishComponent(sceneObject.ComponentAt(i));
        var transform = sceneObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            DestroyTree(transform.GetChild(i).SceneObject);
        sceneObject.MarkGone();
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.IsEnabledLive)
            Disable(c);
        if (c.Slots.RoutineCount > 0)
            _engine.Routines.StopAllOwnedBy(c);
        _engine.DelayedCalls.CancelAll(c);
        bool wasCreated = c.IsCreated;
        c.IsDestroyed = true;
        if (!wasCreated)
            return;
        _applicationListeners.OnDestroyed(c);
        try
        {
            c.OnDestroyed();
        }
        catch (Exception ex)
        {
            _engine.ReportComponentException(c, "destroyed", ex);
        }
    }

    private void Create(Component c)
    {
        c.IsCreated = true;
        _applicationListeners.OnCreated(c);
        try
        {
            c.OnCreated();
        }
        catch (Exception ex)
        {
            _engine.ReportComponentException(c, "created", ex);
        }
    }

    private void Enable(Component c)
    {
        c.IsEnabledLive = true;
        if (c is IFrameUpdate)
            Frame.Add(c);
        if (c is IPhysicsStep)
            PhysicsStep.Add(c);
        if (c is ILateFrameUpdate)
            LateFrame.Add(c);
        if (c is UI.IImmediateGuiDrawer)
            ImmediateGui.Add(c);
        if (!c.IsStarted && !c.IsQueuedForFirstRun)
        {
            c.IsQueuedForFirstRun = true;
            _firstRunQueue.Add(c);
        }
        try
        {
            c.OnEnabled();
        }
        catch (Exception ex)
        {
            _engine.ReportComponentException(c, "enabled", ex);
        }
    }

    private void Disable(Component c)
    {
        c.IsEnabledLive = false;
        Frame.Remove(c);
        PhysicsStep.Remove(c);
        LateFrame.Remove(c);
        ImmediateGui.Remove(c);
        try
        {
            c.OnDisabled();
        }
        catch (Exception ex)
        {
            _engine.ReportComponentException(c, "disabled", ex);
        }
        ComponentDisabled?.Invoke(c);
    }
}
