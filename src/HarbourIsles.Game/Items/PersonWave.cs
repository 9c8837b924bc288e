using HarbourIsles.Engine.Animation;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Items;

/// <summary>Makes a demand point's figure wave exactly while the point's stack is taking goods in.</summary>
public sealed class PersonWave : Component
{
    /// <summary>The animation controller's boolean parameter that makes the figure wave.</summary>
    public const string PARAM = "Waving";

    /// <summary>The demand point whose stack is watched.</summary>
    [Config] internal ItemDemandComponent? _demand;

    private AnimationController? _anim;
    private ItemStack? _stack;
    private readonly Action _siphonStarted;
    private readonly Action _siphonEnded;

    public PersonWave()
    {
        _siphonStarted = Stack_SiphonStarted;
        _siphonEnded = Stack_SiphonEnded;
    }

    protected override void OnCreated()
    {
        _anim = Get<AnimationController>();
        if (_anim is null)
            Log.Error($"PersonWave on '{Name}' has no AnimationController on its object; the figure does not wave.");
        var demand = _demand;
        var stack = demand != null ? demand.stack : null;
        if (stack == null)
        {
            Log.Error($"PersonWave on '{Name}' has no demand point with a stack to watch.");
            return;
        }
        _stack = stack;
        stack.SiphonStarted += _siphonStarted;
        stack.SiphonEnded += _siphonEnded;
        if (stack.IsSiphoning)
            Wave(true);
    }

    protected override void OnDestroyed()
    {
        // The stack lives on another object and may outlive the figure.
        var stack = _stack;
        _stack = null;
        if (stack is null)
            return;
        stack.SiphonStarted -= _siphonStarted;
        stack.SiphonEnded -= _siphonEnded;
    }

    private void Stack_SiphonStarted() => Wave(true);

    private void Stack_SiphonEnded() => Wave(false);

    private void Wave(bool waving)
    {
        if (_anim != null)
            _anim.SetFlag(PARAM, waving);
    }
}
