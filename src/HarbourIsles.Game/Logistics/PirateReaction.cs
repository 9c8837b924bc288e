using System.Numerics;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// Makes the moment a pirate stops a ship or the captain plain to see: a red word pops up over its
/// victim, a splash of spray goes up between them and the pirate's hull jolts. The sword sound is
/// the pirate's own. Pop-ups come from the level's <see cref="FloatingTextPool"/>.
/// </summary>
public sealed class PirateReaction : Component
{
    public const string BOARDED_TEXT = "Boarded!";

    /// <summary>The pirate whose boardings are shown; the one on this object when left out.</summary>
    [Config] internal DummyPirate? _pirate;

    /// <summary>The part of the pirate that jolts (its look, so its agent is left alone); optional.</summary>
    [Config] internal Transform? _look;

    /// <summary>The spray, moved between the pirate and its victim and played once; optional.</summary>
    [Config] internal ParticleEmitter? _splash;

    /// <summary>How far above the victim the word starts, in world units.</summary>
    [Config] internal Vector3 _offset = new(0f, 3f, 0f);

    [Config] internal Color _color = Color.FromHex("#FF5A4E");

    /// <summary>How high the hull jolts, in world units.</summary>
    [Config] internal float _joltHeight = 0.35f;

    [Config] internal float _joltSeconds = 0.5f;

    /// <summary>Where the word comes from; the level's first pool when left out.</summary>
    [Config] internal FloatingTextPool? _pool;

    private readonly Action<SceneObject> _onBoarded;
    private DummyPirate? _watched;

    public PirateReaction()
    {
        _onBoarded = Pirate_Boarded;
    }

    protected override void OnCreated()
    {
        _watched = _pirate != null ? _pirate : Get<DummyPirate>();
        if (_watched != null)
            _watched.Boarded += _onBoarded;
    }

    protected override void OnFirstRun()
    {
        if (_pool == null)
            _pool = Engine.Find.First<FloatingTextPool>();
        if (_splash != null)
            _splash.Stop();
    }

    protected override void OnDestroyed()
    {
        if (_watched is not null)
            _watched.Boarded -= _onBoarded;
        _watched = null;
    }

    private void Pirate_Boarded(SceneObject victim)
    {
        if (!IsLive)
            return;
        var victimBody = victim.Transform;
        if (_pool != null)
            _pool.Show(victimBody, _offset, BOARDED_TEXT, _color);
        if (_splash != null)
        {
            _splash.Transform.Position = Vector3.Lerp(Transform.Position, victimBody.Position, 0.5f);
            _splash.Stop();
            _splash.Play();
        }
        if (_look is not null && EngineObject.Exists(_look.SceneObject))
            Engine.Tweens.PunchLocalY(_look, _joltHeight, _joltSeconds);
    }
}
