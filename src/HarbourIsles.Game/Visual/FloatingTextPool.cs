using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// A fixed set of <see cref="FloatingText"/> copies made from one template when the pool is created,
/// kept as switched-off children of the pool's object. Showing a text takes a copy that is not in
/// use, or the oldest one when all are, so the set never grows and a pop-up allocates nothing.
/// </summary>
public sealed class FloatingTextPool : Component
{
    /// <summary>The pop-up to copy; its root carries the <see cref="FloatingText"/>.</summary>
    [Config] internal SceneObject? _template;

    /// <summary>Copies made; more texts than this at once reuse the oldest.</summary>
    [Config, ConfigRange(0, 1000)] internal int _size = 12;

    private readonly List<FloatingText> _texts = new();

    /// <summary>The copies, in the order they were made.</summary>
    public IReadOnlyList<FloatingText> Texts => _texts;

    /// <summary>Copies showing now.</summary>
    public int ShowingCount
    {
        get
        {
            int showing = 0;
            for (int i = 0; i < _texts.Count; i++)
            {
                if (_texts[i].IsShowing)
                    showing++;
            }
            return showing;
        }
    }

    /// <summary>Shows <paramref name="text"/> at <paramref name="offset"/> above <paramref name="follow"/>, which it follows while it rises; none when the pool has no copies.</summary>
    public FloatingText? Show(Transform follow, Vector3 offset, string text, Color color) =>
        Show(follow, follow.Position, offset, text, color);

    /// <summary>Shows <paramref name="text"/> at <paramref name="offset"/> above the world point <paramref name="place"/>; none when the pool has no copies.</summary>
    public FloatingText? Show(Vector3 place, Vector3 offset, string text, Color color) =>
        Show(null, place, offset, text, color);

    protected override void OnCreated()
    {
        if (_template == null)
        {
            Log.Error($"FloatingTextPool on '{Name}' has no template; no pop-ups are shown.");
            return;
        }
        int size = Math.Max(_size, 0);
        _texts.Capacity = size;
        Transform.EnsureChildCapacity(Transform.ChildCount + size);
        for (int i = 0; i < size; i++)
        {
            var copy = Engine.Objects.CopyTemplate(_template, Transform);
            var text = copy.Get<FloatingText>();
            if (text is null)
            {
                Log.Error($"FloatingTextPool on '{Name}': its template '{_template.Name}' has no FloatingText; no pop-ups are shown.");
                Engine.Objects.Destroy(copy);
                _texts.Clear();
                return;
            }
            _texts.Add(text);
            // Made active, so every copy is set up now and not at the first payout, then put away.
            copy.Deactivate();
        }
    }

    private FloatingText? Show(Transform? follow, Vector3 place, Vector3 offset, string text, Color color)
    {
        FloatingText? chosen = null;
        for (int i = 0; i < _texts.Count; i++)
        {
            var candidate = _texts[i];
            if (!candidate.IsShowing)
            {
                chosen = candidate;
                break;
            }
            if (chosen is null || candidate.Age > chosen.Age)
                chosen = candidate;
        }
        chosen?.Show(follow, place, offset, text, color);
        return chosen;
    }
}
