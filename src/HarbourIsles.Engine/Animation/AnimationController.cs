using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Animation;

/// <summary>
/// Holds an object's named boolean animation flags ("Greeting") and plays the configured
/// <see cref="Motions"/> while their flags are true. Visual components that show the state
/// some other way listen to <see cref="FlagChanged"/>.
/// <para>A motion starts from the target's pose at the moment its flag turns true and puts the
/// target back in that pose when the flag turns false or the controller is disabled.</para>
/// </summary>
public sealed class AnimationController : Component, IFrameUpdate
{
    /// <summary>Movements keyed by a flag; may be empty when only the flags matter.</summary>
    [Config] public List<FlagMotion> Motions = new();

    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private MotionState[] _states = Array.Empty<MotionState>();

    /// <summary>Called with the name and new value whenever a flag's value changes, in subscription order.</summary>
    public event Action<string, bool>? FlagChanged;

    /// <summary>Flags set so far.</summary>
    public int FlagCount => _flags.Count;

    /// <summary>Sets a flag, creating it on first use; observers hear only real changes (a new flag set to false is none).</summary>
    public void SetFlag(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_flags.TryGetValue(name, out bool old))
        {
            if (old == value)
                return;
            _flags[name] = value;
        }
        else
        {
            _flags.Add(name, value);
            if (!value)
                return;
        }
        FlagChanged?.Invoke(name, value);
    }

    /// <summary>The flag's value; false for a name never set.</summary>
    public bool GetFlag(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _flags.TryGetValue(name, out bool value) && value;
    }

    /// <summary>Whether the flag has been set at least once.</summary>
    public bool HasFlag(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _flags.ContainsKey(name);
    }

    /// <summary>Whether the motion at <paramref name="index"/> of <see cref="Motions"/> is moving its target now.</summary>
    public bool IsMotionPlaying(int index) => (uint)index < (uint)_states.Length && _states[index].Playing;

    void IFrameUpdate.OnFrame()
    {
        var motions = Motions;
        int count = motions is null ? 0 : motions.Count;
        if (_states.Length < count)
            Array.Resize(ref _states, count);
        float delta = Time.DeltaTime;
        for (int i = 0; i < _states.Length; i++)
        {
            ref MotionState state = ref _states[i];
            var motion = i < count ? motions![i] : null;
            var target = motion?.Target;
            bool wanted = motion is not null && target is not null && EngineObject.Exists(target.SceneObject)
                && GetFlag(motion.Flag ?? "");
            if (state.Playing && (!wanted || !ReferenceEquals(state.Target, target)))
                Rest(ref state);
            if (!wanted)
                continue;
            if (!state.Playing)
            {
                state.Playing = true;
                state.Elapsed = 0f;
                state.Target = target;
                state.RestPosition = target!.LocalPosition;
                state.RestRotation = target.LocalRotation;
            }
            Pose(motion!, ref state, delta);
        }
    }

    protected internal override void OnDisabled()
    {
        for (int i = 0; i < _states.Length; i++)
        {
            if (_states[i].Playing)
                Rest(ref _states[i]);
        }
    }

    private static void Pose(FlagMotion motion, ref MotionState state, float delta)
    {
        float period = motion.Period;
        float swing = 0f;
        if (period > 0f && float.IsFinite(period))
        {
            // Keeping the elapsed time within one period keeps the phase precise over long sessions.
            state.Elapsed = (state.Elapsed + delta) % period;
            swing = motion.Amplitude * MathF.Sin(2f * MathF.PI * state.Elapsed / period);
        }
        var target = state.Target!;
        if (motion.Kind == FlagMotionKind.Sway)
            target.LocalRotation = state.RestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing * (MathF.PI / 180f));
        else
            target.LocalPosition = state.RestPosition + new Vector3(0f, swing, 0f);
    }

    private static void Rest(ref MotionState state)
    {
        var target = state.Target;
        if (target is not null && EngineObject.Exists(target.SceneObject))
        {
            target.LocalPosition = state.RestPosition;
            target.LocalRotation = state.RestRotation;
        }
        state = default;
    }

    private struct MotionState
    {
        public bool Playing;
        public float Elapsed;
        public Transform? Target;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
    }
}
