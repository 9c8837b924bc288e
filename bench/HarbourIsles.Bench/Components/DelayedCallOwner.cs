using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Components;

/// <summary>Schedules one delayed call that counts when it fires; the delayed-call case checks that none fired.</summary>
public sealed class DelayedCallOwner : Component
{
    private readonly Action _fire;

    public DelayedCallOwner()
    {
        _fire = Fire;
    }

    public long Fired { get; private set; }

    /// <summary>Schedules the call; the delegate is made once, so scheduling allocates only the scheduler's entry.</summary>
    public void Schedule(float seconds) => CallAfter(seconds, _fire);

    private void Fire() => Fired++;
}
