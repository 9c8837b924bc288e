using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Items;

/// <summary>
/// The player's side of the economy, next to the player's <see cref="ItemStack"/>: it makes that
/// stack accept the carriable kinds, publishes the player in <see cref="player"/>, starts paying
/// into an upgrade field 0.4 s after the player steps onto it (so walking across one spends
/// nothing), and swells a nearby highlight object as the player closes in on it.
/// </summary>
public sealed class PlayerStack : Component, IPhysicsStep
{
    private const float SpendDelaySeconds = 0.4f;

    /// <summary>The newest player; other parts compare contacts with its object and reach its stack.</summary>
    public static PlayerStack? player;

    /// <summary>The player's stack, on the same object.</summary>
    public ItemStack? stack;

    /// <summary>Tag of the highlight objects that swell as the player approaches.</summary>
    [Config] internal string _bounceVisualTag = "";

    /// <summary>The kinds the player's stack accepts.</summary>
    [Config] internal List<ItemType> _carriableItems = new();

    private Vector3 _cachedScale;
    private float _cachedDistance;
    private Transform? _closeStack;
    private WaitGameSeconds? _spendDelay;
    private SpendDelay _spendDelayRoutine;
    private RoutineHandle _startSpend;
    private UpgradeField? _upgradeField;

    private Transform? CloseStack
    {
        get => _closeStack;
        set
        {
            if (ReferenceEquals(value, _closeStack))
                return;
            if (_closeStack is not null && EngineObject.Exists(_closeStack.SceneObject))
                _closeStack.LocalScale = _cachedScale;
            _closeStack = value;
            if (value is not null)
            {
                _cachedDistance = Vector3.Distance(Transform.Position, value.Position);
                _cachedScale = value.LocalScale;
            }
        }
    }

    private UpgradeField? UpgradeField
    {
        get => _upgradeField == null ? null : _upgradeField;
        set
        {
            // A destroyed field counts as none, on either side of the comparison.
            var next = value == null ? null : value;
            if (ReferenceEquals(next, UpgradeField))
                return;
            if (!_startSpend.IsNone)
            {
                StopRoutine(_startSpend);
                _startSpend = RoutineHandle.None;
            }
            var current = UpgradeField;
            if (current is not null)
                current.Spending = false;
            _upgradeField = next;
            if (next is not null)
                _startSpend = StartSpend();
        }
    }

    public PlayerStack()
    {
        _spendDelayRoutine = new SpendDelay(this);
    }

    /// <summary>Forgets the player (process-wide reset).</summary>
    internal static void ForgetPlayer() => player = null;

    void IPhysicsStep.OnPhysicsStep()
    {
        var highlight = _closeStack;
        if (highlight is null)
            return;
        if (!EngineObject.Exists(highlight.SceneObject))
        {
            _closeStack = null;
            return;
        }
        float distance = Vector3.Distance(Transform.Position, highlight.Position);
        // Taken at no distance at all, the highlight has nowhere to grow towards and keeps its size.
        float closeness = _cachedDistance > 0f ? Math.Clamp(1f - (distance / _cachedDistance), 0f, 1f) : 0f;
        highlight.LocalScale = _cachedScale * (1f + closeness);
    }

    protected override void OnCreated()
    {
        StageTool.RewardRate = 1;
        player = this;
        stack = Get<ItemStack>();
        _spendDelay = new WaitGameSeconds(SpendDelaySeconds);
        if (stack == null)
        {
            Log.Error($"PlayerStack on '{Name}' has no ItemStack on its object; the player carries nothing.");
            return;
        }
        if (_carriableItems is null)
            return;
        for (int i = 0; i < _carriableItems.Count; i++)
        {
            if (_carriableItems[i] is { } kind)
                stack.lookingFor.Add(kind);
        }
    }

    protected override void OnContactBegin(TriggerVolume other)
    {
        var sceneObject = other.SceneObject;
        if (IsHighlight(sceneObject) && (_closeStack is null || !EngineObject.Exists(_closeStack.SceneObject) || !_closeStack.SceneObject.IsActiveInTree))
        {
            CloseStack = other.Transform;
            return;
        }
        if (sceneObject.HasTag(UpgradeField.TAG))
            UpgradeField = sceneObject.Get<UpgradeField>();
    }

    protected override void OnContactEnd(TriggerVolume other)
    {
        if (_closeStack is not null && ReferenceEquals(other.Transform, _closeStack))
        {
            CloseStack = null;
            return;
        }
        var field = UpgradeField;
        if (field is not null && ReferenceEquals(other.SceneObject, field.SceneObject))
            UpgradeField = null;
    }

    private bool IsHighlight(SceneObject sceneObject) =>
        !string.IsNullOrEmpty(_bounceVisualTag) && sceneObject.HasTag(_bounceVisualTag);

    /// <summary>Waits the spend delay, then switches the field stood on to spending.</summary>
    private RoutineHandle StartSpend()
    {
        // The player steps onto fields all the time, so the one routine object is started again once its last run is over.
        var routine = _spendDelayRoutine.IsFree(Engine.Routines) ? _spendDelayRoutine : new SpendDelay(this);
        _spendDelayRoutine = routine;
        routine.SetUp();
        return routine.StartFor(this);
    }

    private void SpendDelayOver()
    {
        _startSpend = RoutineHandle.None;
        var field = UpgradeField;
        if (field is not null)
            field.Spending = true;
    }

    /// <summary>The steps of <see cref="StartSpend"/>: wait the delay, then start spending.</summary>
    private sealed class SpendDelay : ReusableRoutine
    {
        private readonly PlayerStack _player;
        private bool _waited;
        private bool _done;

        public SpendDelay(PlayerStack player) => _player = player;

        public void SetUp()
        {
            _waited = false;
            _done = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (_done)
                return false;
            if (!_waited)
            {
                _waited = true;
                Current = _player._spendDelay;
                return true;
            }
            _done = true;
            Current = null;
            _player.SpendDelayOver();
            return false;
        }
    }
}
