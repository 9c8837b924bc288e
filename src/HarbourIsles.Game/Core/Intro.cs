using System.Collections;
using HarbourIsles.Engine.Cameras;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Core;

/// <summary>
/// Frames the level's opening camera flight: the interface objects stay hidden while the camera
/// path on this object plays, and the main camera's field of view widens or narrows from 60 degrees
/// to its configured value over the path's duration, on real time so both run while the level is
/// frozen. When the path stops the interface is shown and this object goes, though not before the
/// field of view has reached its value: the two ends are independent, and cutting the widening short
/// would leave the camera at a field of view the level was never set up for.
/// </summary>
public sealed class Intro : Component
{
    private const float StartFieldOfView = 60f;

    /// <summary>Hidden when the intro starts and shown when it ends, in list order.</summary>
    [Config] internal List<SceneObject?> _onFinishActivate = new();

    /// <summary>The camera path on this object.</summary>
    internal CameraPath? _path;

    /// <summary>The main camera, whose field of view the intro animates.</summary>
    internal Camera? _main;

    /// <summary>The main camera's field of view as configured, recorded when the intro starts.</summary>
    internal float _targetFov;

    private readonly Action _onPathStopped;
    private bool _finished;
    private bool _fieldOfViewSettled;

    public Intro()
    {
        _onPathStopped = Path_Stopped;
    }

    /// <summary>The finish step, once the path reports that it stopped: the interface comes back.</summary>
    public void Path_Stopped()
    {
        if (_finished)
            return;
        _finished = true;
        if (_path is not null)
            _path.Stopped -= _onPathStopped;
        for (int i = 0; i < _onFinishActivate.Count; i++)
        {
            var shown = _onFinishActivate[i];
            if (shown != null)
                shown.Activate();
        }
        if (_fieldOfViewSettled)
            Engine.Objects.Destroy(SceneObject);
    }

    protected override void OnFirstRun()
    {
        _path = Get<CameraPath>();
        if (_path is null)
            Log.Error($"Intro on '{Name}' has no CameraPath on its object; there is no flight to wait for.");
        else
            _path.Stopped += _onPathStopped;

        _main = Engine.Find.ViewCamera;
        if (_main is not null)
            _targetFov = _main.FieldOfView;
        else
            Log.Error($"Intro on '{Name}' found no main camera; the field of view is left alone.");

        for (int i = 0; i < _onFinishActivate.Count; i++)
        {
            var hidden = _onFinishActivate[i];
            if (hidden != null)
                hidden.Deactivate();
        }

        if (_main is not null)
            StartRoutine(FieldOfViewRoutine(_path?.Duration ?? 0f));
        else
            _fieldOfViewSettled = true;

        // A path that is missing, or that already gave up before this first run, will never call back.
        if (_path is null || (_path.HasStopped && !_path.IsPlaying))
            Path_Stopped();
    }

    protected override void OnDisabled()
    {
        // Routines end with the object; a field of view cut off mid-way would stay wrong for the whole level.
        if (!_fieldOfViewSettled)
            SettleFieldOfView();
    }

    private IEnumerator FieldOfViewRoutine(float duration)
    {
        if (!float.IsFinite(duration))
            duration = 0f;
        float t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            if (_main != null)
                _main.FieldOfView = StartFieldOfView + ((_targetFov - StartFieldOfView) * Math.Clamp(t / duration, 0f, 1f));
            yield return null;
        }
        SettleFieldOfView();
        if (_finished)
            Engine.Objects.Destroy(SceneObject);
    }

    private void SettleFieldOfView()
    {
        _fieldOfViewSettled = true;
        if (_main != null)
            _main.FieldOfView = _targetFov;
    }
}
