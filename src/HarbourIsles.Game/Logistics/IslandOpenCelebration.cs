using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// Celebrates an island opening: when a demand point announces the next building and a locked
/// island has that id, a burst of particles goes up over the island, a fanfare plays and a banner
/// says "Island N open!". The last announcement of a level, which opens the way out instead, gets
/// the same over the exit with "The way out is open!". Each id is celebrated once; the repeats that
/// every later completed demand announces are ignored.
/// </summary>
public sealed class IslandOpenCelebration : Component, IClientEventListener
{
    public const string FANFARE_SOUND = "Fanfare";
    public const string WAY_OUT_TEXT = "The way out is open!";

    /// <summary>The banner that names the island.</summary>
    [Config] internal ScreenBanner? _banner;

    /// <summary>The burst, moved over the island that opens and played once.</summary>
    [Config] internal ParticleEmitter? _burst;

    /// <summary>How far above the island's centre the burst goes off.</summary>
    [Config] internal float _burstHeight = 2.5f;

    private readonly List<int> _celebrated = new();
    private readonly List<NeedyIsLand> _islands = new();
    private readonly List<LevelEnd> _exits = new();
    private bool _registered;

    /// <summary>The building ids celebrated so far, in order.</summary>
    public IReadOnlyList<int> Celebrated => _celebrated;

    /// <summary>The banner text for island <paramref name="buildingId"/>.</summary>
    public static string IslandText(int buildingId) =>
        string.Create(CultureInfo.InvariantCulture, $"Island {buildingId} open!");

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type != ClientEventType.NextBuilding || param.Count == 0 || param[0].Kind != ClientEventArgKind.Integer)
            return;
        int id = param[0].AsInt();
        if (_celebrated.Contains(id))
            return;

        // Rare (once per island), so the scene is searched when it happens rather than kept in step.
        var island = FindIsland(id);
        if (island is not null)
        {
            if (island.BuildingId == 1)
                return;
            _celebrated.Add(id);
            Celebrate(island.Transform.Position, IslandText(id));
            return;
        }
        var exit = FindExit(id);
        if (exit is not null)
        {
            _celebrated.Add(id);
            var target = exit.ObjTarget != null ? exit.ObjTarget.Transform : exit.Transform;
            Celebrate(target.Position, WAY_OUT_TEXT);
        }
    }

    protected override void OnFirstRun()
    {
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.NextBuilding, this);
        _registered = true;
        if (_burst != null)
            _burst.Stop();
    }

    protected override void OnDestroyed()
    {
        // The bus outlives the scene and must never call a celebration that is gone.
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.NextBuilding, this);
        _registered = false;
    }

    private void Celebrate(Vector3 place, string text)
    {
        if (_burst != null)
        {
            _burst.Transform.Position = place + new Vector3(0f, _burstHeight, 0f);
            _burst.Stop();
            _burst.Play();
        }
        var sounds = SFXManager.Instance;
        if (sounds != null)
            sounds.PlaySfx(FANFARE_SOUND);
        if (_banner != null)
            _banner.Show(text);
        else
            Log.Error($"IslandOpenCelebration on '{Name}' has no banner; \"{text}\" is not shown.");
    }

    private NeedyIsLand? FindIsland(int id)
    {
        Engine.Find.All(_islands, includeInactive: true);
        NeedyIsLand? found = null;
        for (int i = 0; i < _islands.Count && found is null; i++)
        {
            if (_islands[i].BuildingId == id)
                found = _islands[i];
        }
        _islands.Clear();
        return found;
    }

    private LevelEnd? FindExit(int id)
    {
        Engine.Find.All(_exits, includeInactive: true);
        LevelEnd? found = null;
        for (int i = 0; i < _exits.Count && found is null; i++)
        {
            if (_exits[i].BuildingId == id)
                found = _exits[i];
        }
        _exits.Clear();
        return found;
    }
}
