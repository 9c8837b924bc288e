/*
 * Each OnAdd from the ItemStack on the same object refills a countdown and starts the idle
 * emitters; the frame step runs the countdown down and stops them when it expires.
 */
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Items;

/// <summary>
/// Runs the stack's particle emitters from the first arrival until 1 s after the latest one, so a
/// stream of arrivals keeps them going without restarting them.
/// </summary>
public sealed class ItemStackParticlePlayer : Component, IFrameUpdate
{
    private const float EmissionSeconds = 1f;

    /// <summary>The emitters to run.</summary>
    [Config] internal List<ParticleEmitter> _particles = new();

    /// <summary>
    /// Seconds left until the emitters stop; zero or below means no countdown is running.
    /// </summary>
    private float _playingTime;
    private ItemStack? _stack;
    private Action<ItemType>? _onAdd;

    void IFrameUpdate.OnFrame()
    {
        if (_playingTime <= 0f)
            return;
        _playingTime -= Time.DeltaTime;
        // Passed only on the frame that crosses zero, so Stop runs once per countdown: 0.01 less
        // 0.016 gives -0.006, and the next frame returns at the first check.
        if (_playingTime > 0f)
            return;
        for (int i = 0; i < _particles.Count; i++)
        {
            var emitter = _particles[i];
            if (emitter != null)
                emitter.Stop();
        }
    }

    protected override void OnFirstRun()
    {
        _stack = Get<ItemStack>();
        if (_stack == null)
        {
            Log.Error($"ItemStackParticlePlayer on '{Name}' has no ItemStack on its object.");
            return;
        }
        _onAdd = Stack_OnAdd;
        _stack.OnAdd += _onAdd;
    }

    protected override void OnDestroyed()
    {
        // A plain reference test, so the handler is also detached from a stack already destroyed.
        if (_stack is not null && _onAdd is not null)
            _stack.OnAdd -= _onAdd;
    }

    private void Stack_OnAdd(ItemType item)
    {
        // Set, not added: an arrival with 0.3 s left gives 1 s, not 1.3 s.
        _playingTime = EmissionSeconds;
        for (int i = 0; i < _particles.Count; i++)
        {
            var emitter = _particles[i];
            if (emitter != null && !emitter.IsPlaying)
                emitter.Play();
        }
    }
}
