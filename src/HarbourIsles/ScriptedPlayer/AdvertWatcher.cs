using HarbourIsles.Devices;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Treats adverts as a patient player does: while one is on the screen the captain stands still; an
/// advert is looked at for a moment, a video is watched for longer (never skipped), and then each is
/// closed with its own close button.
/// </summary>
internal sealed class AdvertWatcher
{
    /// <summary>Real seconds an interstitial, banner or panel stays before it is closed.</summary>
    public const float LookSeconds = 1.2f;

    /// <summary>Real seconds a stand-in video is watched before it is closed for its reward.</summary>
    public const float VideoSeconds = 3f;

    private readonly GameEngine _engine;
    private readonly ProgressLog _log;
    private readonly List<MockAdvertCanvas> _canvases = new();
    private SceneObject? _watched;
    private float _watchedSince;

    private readonly PhoneScreen? _phone;

    public AdvertWatcher(GameEngine engine, ProgressLog log, PhoneScreen? phone = null)
    {
        _engine = engine;
        _log = log;
        _phone = phone;
    }

    /// <summary>Finds the level's stand-in adverts, hidden ones included.</summary>
    public void Take()
    {
        _canvases.Clear();
        _watched = null;
        _engine.Find.All(_canvases, includeInactive: true);
    }

    /// <summary>Watches or closes the advert on the screen; false when there is none and play goes on.</summary>
    public bool Attend()
    {
        if (_phone is not null && AttendPhone(_phone))
            return true;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (IsShowing(canvas))
                return Watch(canvas.SceneObject, canvas.BtnClose, canvas is UiCanvas_RewardVideo ? VideoSeconds : LookSeconds);
        }
        _watched = null;
        return false;
    }

    /// <summary>The phone's video is watched to its end (never skipped); its other overlays are looked at, then closed.</summary>
    private bool AttendPhone(PhoneScreen phone)
    {
        var overlays = phone.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (!overlay.IsShowing)
                continue;
            if (overlay.IsVideo || overlay.CloseButton is null)
            {
                _watched = overlay.Root;
                return true;
            }
            return Watch(overlay.Root, overlay.CloseButton, LookSeconds);
        }
        return false;
    }

    private static bool IsShowing(Component component) => component != null && component.SceneObject.IsActiveInTree;

    private bool Watch(SceneObject advert, Button? close, float seconds)
    {
        float now = _engine.Time.UnscaledTime;
        if (!ReferenceEquals(_watched, advert))
        {
            _watched = advert;
            _watchedSince = now;
        }
        if (now - _watchedSince < seconds || close is null)
            return true;
        if (close.Click())
            _log.ClosedAdvert(advert.Name);
        _watched = null;
        return true;
    }
}
