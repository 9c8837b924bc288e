using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The level component: asks for the banner advert when the level first runs and, each time the
/// boat reward is granted (<see cref="ClientEventType.MaxUpgrade"/>), completes the upgrade fields
/// the level lists for it.
/// </summary>
public sealed class MyLevel : Component, IClientEventListener
{
    /// <summary>The fields the boat reward completes, in order.</summary>
    [Config] public List<UpgradeField> UpGradeList = new();

    private bool _registered;

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        if (type == ClientEventType.MaxUpgrade)
            MaxUpGrade();
    }

    /// <summary>Puts every listed field at level 1 and finishes it, also a field finished before.</summary>
    public void MaxUpGrade()
    {
        if (UpGradeList is null)
            return;
        for (int i = 0; i < UpGradeList.Count; i++)
        {
            var field = UpGradeList[i];
            if (field == null)
            {
                Log.Error($"MyLevel on '{Name}': upgrade field {i} of its list is missing; the boat reward skips it.");
                continue;
            }
            field.MaxUpgradel();
        }
    }

    protected override void OnFirstRun()
    {
        GlobalObject<EventManager>.Instance.RegisterClientEventListener(ClientEventType.MaxUpgrade, this);
        _registered = true;
        SDKManager.Instance.ShowBanner("0");
    }

    protected override void OnDestroyed()
    {
        // The bus outlives the scene and must never call a level component that is gone.
        if (_registered)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(ClientEventType.MaxUpgrade, this);
        _registered = false;
    }
}
