namespace HarbourIsles.InputRouting;

/// <summary>
/// Keeps presses that were already down when the game paused out of the game after it goes on: while
/// the game stands still each channel is latched with its state, and a latched channel reads up until
/// the key, button or finger is let go once, then passes again. So a
/// drag held through a focus loss or the pause menu does not carry on by itself, and the key that
/// closed the menu does not reach the game. Channels are numbered by the caller.
/// </summary>
internal sealed class HeldInputGate
{
    private readonly bool[] _closed;

    public HeldInputGate(int channels)
    {
        _closed = new bool[channels];
    }

    /// <summary>Called while the game stands still: a channel <paramref name="down"/> now stays out until it is released.</summary>
    public void Latch(int channel, bool down) => _closed[channel] = down;

    /// <summary>What the game may see of a channel that is <paramref name="down"/> now.</summary>
    public bool Pass(int channel, bool down)
    {
        if (!down)
        {
            _closed[channel] = false;
            return false;
        }
        return !_closed[channel];
    }
}
