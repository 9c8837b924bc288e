using System.Numerics;
using HarbourIsles.Engine.Animation;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// A scripted pirate: after a start delay it chases its target while the player has 80 gold or
/// less, stops every stack-carrying object it bumps into (and itself), and once the player is
/// richer sails home at speed 15 for good, ignoring contacts from then on. Turning home it lets its
/// catch go: every agent it stopped gets back the speed it had, so no cargo ship stays dead in the
/// water for the rest of the level.
/// </summary>
public sealed class DummyPirate : Component, IFrameUpdate
{
    public const string TREASURE_SOUND = "Treasure";
    public const string SWORD_SOUND = "Sword";
    public const string WAVING_PARAMETER = "Waving";

    /// <summary>The most gold at which the pirate still chases.</summary>
    private const int ChaseGoldLimit = 80;

    private const float HomewardSpeed = 15f;

    [Config] internal NavigationAgent? _agent;

    /// <summary>What the pirate chases.</summary>
    [Config] internal Transform? _chase;

    private Vector3 _home;

    /// <summary>The pirate's own stack; kept for the scene, the pirate's behaviour does not use it.</summary>
    [Config] internal ItemStack? _stack;

    /// <summary>Seconds of game time from the first frame until the pirate moves.</summary>
    [Config] internal float _startDelay = 1f;

    private bool _started;
    private bool _saidTreasure;

    // The agents the pirate stopped and the speeds they had, given back when it turns home.
    private readonly List<(NavigationAgent Agent, float Speed)> _caught = new();
    private readonly List<AnimationController> _wavingAnimations = new();
    private bool _reportedMissingSetup;

    /// <summary>Called with the stack-carrying object the pirate has just stopped, after it is stopped.</summary>
    public event Action<SceneObject>? Boarded;

    /// <summary>Whether the start delay has passed.</summary>
    public bool Started => _started;

    /// <summary>Whether the pirate has turned for home.</summary>
    public bool SaidTreasure => _saidTreasure;

    /// <summary>Where the pirate was at its first frame.</summary>
    public Vector3 Home => _home;

    public void SetStarted()
    {
        PlaySound(TREASURE_SOUND);
        _started = true;
    }

    void IFrameUpdate.OnFrame()
    {
        if (!_started)
            return;
        var manager = GameManager.Instance;
        if (_agent == null || manager == null)
        {
            ReportMissingSetup();
            return;
        }
        // Once homeward the pirate stays homeward, even when the player's gold drops again by spending.
        if (!_saidTreasure && manager.Gold <= ChaseGoldLimit)
        {
            if (_chase is not null && EngineObject.Exists(_chase.SceneObject))
                _agent.SetDestination(_chase.Position);
            return;
        }
        if (!_saidTreasure)
        {
            _saidTreasure = true;
            _agent.Speed = HomewardSpeed;
            ReleaseCatch();
        }
        _agent.SetDestination(_home);
    }

    protected override void OnFirstRun()
    {
        _home = Transform.Position;
        CallAfter(_startDelay, SetStarted);
    }

    protected override void OnContactBegin(TriggerVolume other)
    {
        if (other == null || _saidTreasure)
            return;
        var otherObject = other.SceneObject;
        if (!otherObject.HasTag(ItemStack.TAG))
            return;
        PlaySound(SWORD_SOUND);
        var otherAgent = otherObject.Get<NavigationAgent>();
        if (otherAgent != null)
        {
            if (!IsCaught(otherAgent))
                _caught.Add((otherAgent, otherAgent.Speed));
            otherAgent.Speed = 0f;
        }
        var animation = otherObject.FindBelow<AnimationController>();
        if (animation != null)
        {
            animation.SetFlag(WAVING_PARAMETER, true);
            if (!_wavingAnimations.Contains(animation))
                _wavingAnimations.Add(animation);
        }
        if (_agent != null)
            _agent.Speed = 0f;
        Boarded?.Invoke(otherObject);
    }

    /// <summary>
    /// Gives every stopped agent its speed back, unless something else has set it since (an upgrade,
    /// another pirate letting go), and stops the waving.
    /// </summary>
    private void ReleaseCatch()
    {
        foreach (var (agent, speed) in _caught)
        {
            if (EngineObject.Exists(agent) && agent.Speed == 0f)
                agent.Speed = speed;
        }
        foreach (var animation in _wavingAnimations)
        {
            if (EngineObject.Exists(animation))
                animation.SetFlag(WAVING_PARAMETER, false);
        }
        _caught.Clear();
        _wavingAnimations.Clear();
    }

    private bool IsCaught(NavigationAgent agent)
    {
        foreach (var (caught, _) in _caught)
        {
            if (ReferenceEquals(caught, agent))
                return true;
        }
        return false;
    }

    private void ReportMissingSetup()
    {
        if (_reportedMissingSetup)
            return;
        _reportedMissingSetup = true;
        Log.Error($"DummyPirate on '{Name}' has no navigation agent or there is no gold manager; it stays where it is.");
    }

    private static void PlaySound(string name)
    {
        var sounds = SFXManager.Instance;
        if (sounds != null)
            sounds.PlaySfx(name);
    }
}
