using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Items;

/// <summary>
/// Lowers its object (a hull, say) as a stack fills, from where it first stood down to
/// <see cref="maxPos"/> when the stack is full, with a short springy dip on every change.
/// </summary>
public sealed class StackYPosition : Component
{
    private const float SinkPerScale = 0.05f;
    private const float DipAmplitude = -0.4f;
    private const float DipSeconds = 2f;

    /// <summary>The stack whose fill it follows.</summary>
    [Config] internal ItemStack? _stack;

    /// <summary>The local position when the component first ran (the empty stack's place).</summary>
    public Vector3 startPos;

    /// <summary>The local position for a full stack.</summary>
    public Vector3 maxPos;

    private Action<ItemType>? _onAdd;
    private Action? _onRemove;

    protected override void OnFirstRun()
    {
        var transform = Transform;
        startPos = transform.LocalPosition;
        maxPos = startPos - (transform.Up * transform.LocalScale.Y * SinkPerScale);
        if (_stack == null)
        {
            Log.Error($"StackYPosition on '{Name}' has no stack to follow.");
            return;
        }
        _onAdd = Stack_OnAdd;
        _onRemove = Stack_OnRemove;
        _stack.OnAdd += _onAdd;
        _stack.OnRemove += _onRemove;
    }

    protected override void OnDestroyed()
    {
        if (_stack is null)
            return;
        if (_onAdd is not null)
            _stack.OnAdd -= _onAdd;
        if (_onRemove is not null)
            _stack.OnRemove -= _onRemove;
    }

    private void Stack_OnAdd(ItemType item) => Follow();

    private void Stack_OnRemove() => Follow();

    private void Follow()
    {
        if (_stack == null)
            return;
        var transform = Transform;
        Engine.Tweens.CancelAll(transform);
        transform.LocalPosition = startPos + ((maxPos - startPos) * FillRatio(_stack));
        Engine.Tweens.PunchLocalY(transform, DipAmplitude, DipSeconds);
    }

    private static float FillRatio(ItemStack stack)
    {
        int total = stack.TotalCapacity;
        // A stack of capacity 0 is always full.
        if (total == 0)
            return 1f;
        return Math.Clamp(stack.CurrentCapacity / (float)total, 0f, 1f);
    }
}
