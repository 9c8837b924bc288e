namespace HarbourIsles.Engine.Particles;

/// <summary>
/// The particle emitters of one engine: every emitter that is enabled on an active object, stepped
/// once per frame on game time. The host walks them with <see cref="EmitterCount"/> and
/// <see cref="GetEmitter"/> and draws each one's <see cref="ParticleEmitter.Particles"/>.
/// The order of the list carries no meaning and changes as emitters come and go.
/// </summary>
public sealed class ParticleSimulation
{
    private readonly List<ParticleEmitter> _emitters = new();

    public int EmitterCount => _emitters.Count;

    /// <summary>Live particles of all listed emitters together.</summary>
    public int ParticleCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _emitters.Count; i++)
                total += _emitters[i].ParticleCount;
            return total;
        }
    }

    public ParticleEmitter GetEmitter(int index) => _emitters[index];

    internal void Register(ParticleEmitter emitter)
    {
        if (emitter.SystemSlot >= 0)
            return;
        emitter.SystemSlot = _emitters.Count;
        _emitters.Add(emitter);
    }

    internal void Unregister(ParticleEmitter emitter)
    {
        int slot = emitter.SystemSlot;
        if (slot < 0)
            return;

        // Moving the last emitter into the gap keeps removal constant-time.
        int last = _emitters.Count - 1;
        var moved = _emitters[last];
        _emitters[slot] = moved;
        moved.SystemSlot = slot;
        _emitters.RemoveAt(last);
        emitter.SystemSlot = -1;
    }

    /// <summary>Advances every listed emitter by <paramref name="deltaSeconds"/> of game time.</summary>
    internal void Step(float deltaSeconds)
    {
        for (int i = 0; i < _emitters.Count; i++)
            _emitters[i].Simulate(deltaSeconds);
    }
}
