using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// A treasure chest: it wiggles every 5 s to catch the eye, offers its gold (drawn from 50 to 150)
/// through the chest panel whenever the player walks into it, and pays out once when the panel grants
/// it. An opened chest writes "chest", so the level's chests stay gone until the next level is started.
/// </summary>
public sealed class ChestGold : Component, IClientEventListener
{
    /// <summary>Key whose presence means this level's chest has been opened; one key serves every chest of a level.</summary>
    public const string PREFS_KEY = "chest";

    private const int LowestAmount = 50;
    private const int HighestAmount = 150;
    private const float WiggleAngle = 10f;
    private const float WiggleStepSeconds = 0.2f;
    private const float FirstWiggleDelay = 0.5f;
    private const float ShakeIntervalSeconds = 5f;
    private const float DisappearDelaySeconds = 1f;
    private const float ShrinkSeconds = 1f;
    private const float DestroyAfterShrinkSeconds = 10f;

    // The angle each wiggle step turns to, 0.2 s apart, starting 0.5 s after the shake.
    private static readonly float[] WiggleAngles = { WiggleAngle, -WiggleAngle, WiggleAngle, -WiggleAngle, 0f };

    /// <summary>The chest's lid.</summary>
    [Config] public ChestTop? _top;

    /// <summary>The gold in the chest, drawn when the chest first runs.</summary>
    internal int _amount;

    /// <summary>True once the chest has paid out.</summary>
    internal bool _activated;

    /// <summary>Keeps the chest in the level even when the level's chest was opened before.</summary>
    [Config] public bool _debug;

    // Delayed calls made once, so the endless shake loop allocates nothing.
    private readonly Action _shake;
    private readonly Action _disappear;
    private bool _registered;

    public ChestGold()
    {
        _shake = Shake;
        _disappear = Disappear;
    }

    /// <summary>Wiggles the chest once (unless the player holds its lid shut) and calls itself again 5 s later.</summary>
    public void Shake()
    {
        if (_top == null || !_top.close)
        {
            var tweens = Engine.Tweens;
            for (int i = 0; i < WiggleAngles.Length; i++)
            {
                tweens.RotateLocalAxisTo(Transform, EulerAxis.Z, WiggleAngles[i], WiggleStepSeconds)
                    .Delayed(FirstWiggleDelay + (i * WiggleStepSeconds))
                    .Eased(EaseType.InOutSine);
            }
        }
        CallAfter(ShakeIntervalSeconds, _shake);
    }

    /// <summary>
    /// Pays the chest's gold: marks the level's chest as opened, keeps the lid down, bounces, shrinks
    /// away 1 s later, and sends the coins from the chest to the player. A chest that has paid once
    /// pays nothing more, so a second grant for it (a repeated reward code, say) changes nothing.
    /// </summary>
    public void Reward()
    {
        if (_activated)
            return;
        Engine.Preferences.SetInt(PREFS_KEY, 0);
        if (_top != null)
            _top.activated = true;
        _activated = true;
        TweenEffects.Bounce(Transform);
        CallAfter(DisappearDelaySeconds, _disappear);
        var manager = GameManager.Instance;
        if (manager != null)
            manager.AddGold(Transform, _amount, GoldSource.Chest);
        else
            Log.Error($"ChestGold on '{Name}' paid out with no gold manager in the level; its {_amount} gold is lost.");
    }

    /// <summary>Shrinks the chest to nothing over 1 s and removes it 10 s later.</summary>
    public void Disappear()
    {
        Engine.Tweens.ScaleTo(Transform, Vector3.Zero, ShrinkSeconds).Eased(EaseType.InCubic);
        Engine.Objects.DestroyAfter(SceneObject, DestroyAfterShrinkSeconds);
    }

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type != ClientEventType.GiveOutReward || param.Count == 0 || param[0].Kind != ClientEventArgKind.SceneObject)
            return;
        if (ReferenceEquals(param[0].AsSceneObject(), SceneObject))
            Reward();
    }

    protected override void OnCreated()
    {
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.GiveOutReward, this);
        _registered = true;
    }

    protected override void OnFirstRun()
    {
        if (_top == null)
            Log.Error($"ChestGold on '{Name}' has no lid; it wiggles whoever stands at it.");
        if (!Engine.Preferences.HasKey(PREFS_KEY) || _debug)
            Shake();
        else
            Engine.Objects.Destroy(SceneObject);
        _amount = Engine.Random.Between(LowestAmount, HighestAmount + 1);
    }

    protected override void OnContactBegin(TriggerVolume other)
    {
        if (_activated || !PlayerContact.IsPlayer(other))
            return;
        GlobalObject<EventManager>.Instance.DispatchClientEvent(
            ClientEventType.OpenChestPanel,
            ClientEventArgs.Of(_amount, SceneObject));
    }

    protected override void OnDestroyed()
    {
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.GiveOutReward, this);
        _registered = false;
    }
}
