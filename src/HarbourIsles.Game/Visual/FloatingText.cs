using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// A short text pinned over a place in the world that pops in, rises and fades out, then switches
/// its object off: the "+25" over a market that has just paid. Its object carries the
/// <see cref="WorldAnchor"/> and <see cref="PanelOpacity"/> of the text; a <see cref="FloatingTextPool"/>
/// owns it and starts it again and again, so showing one allocates nothing.
/// </summary>
public sealed class FloatingText : Component, IFrameUpdate
{
    /// <summary>The text itself.</summary>
    [Config] internal TextLabel? _label;

    /// <summary>A dark copy of the text just behind it, so it reads over sand and sea alike; optional.</summary>
    [Config] internal TextLabel? _shadow;

    /// <summary>The rectangle of a backing behind the text, made as wide as the text; optional.</summary>
    [Config] internal UiRect? _back;

    /// <summary>Width of one letter of the backing's text as a share of the letter height (the font's digits and capitals are about this wide).</summary>
    [Config] internal float _letterWidth = 0.6f;

    /// <summary>Room the backing leaves on both sides of the text together, in pixels.</summary>
    [Config] internal float _backPadding = 26f;

    /// <summary>Seconds from appearing to gone.</summary>
    [Config] internal float _lifetime = 1.2f;

    /// <summary>World units the text rises over its life.</summary>
    [Config] internal float _rise = 1.5f;

    /// <summary>Share of its life the text stays fully opaque before it fades.</summary>
    [Config] internal float _holdShare = 0.45f;

    /// <summary>Seconds the text takes to shrink from its popped size to its own size.</summary>
    [Config] internal float _popSeconds = 0.15f;

    /// <summary>How much larger than its own size the text appears (0.4 = 40 %).</summary>
    [Config] internal float _popGrowth = 0.4f;

    private WorldAnchor? _anchor;
    private PanelOpacity? _opacity;
    private Transform? _follow;
    private Vector3 _place;
    private Vector3 _offset;
    private float _age;
    private float _labelSize;
    private float _shadowSize;
    private Vector2 _backSize;
    private bool _showing;

    /// <summary>Counts the times it was shown, so a caller can tell whether it still shows what the caller put up.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Whether the text is on its way up; false once it has faded (or before it was first shown).</summary>
    public bool IsShowing => _showing;

    /// <summary>Seconds since it was last shown.</summary>
    public float Age => _age;

    /// <summary>What it shows.</summary>
    public string Text => _label?.Text ?? "";

    /// <summary>What it follows while it rises; none when it stays where it appeared.</summary>
    public Transform? Following => _follow;

    /// <summary>The point it rises from this frame (before the rise).</summary>
    public Vector3 Place => _follow is not null && EngineObject.Exists(_follow.SceneObject) ? _follow.Position : _place;

    /// <summary>How opaque it is now, 0..1.</summary>
    public float Opacity => _opacity?.Alpha ?? 1f;

    /// <summary>
    /// Shows <paramref name="text"/> in <paramref name="color"/> at <paramref name="offset"/> above
    /// <paramref name="follow"/> (or above <paramref name="place"/> when it follows nothing), from the start of its life.
    /// </summary>
    public void Show(Transform? follow, Vector3 place, Vector3 offset, string text, Color color)
    {
        _follow = follow;
        _place = follow?.Position ?? place;
        _offset = offset;
        _age = 0f;
        _showing = true;
        ShowCount++;
        if (_label != null)
        {
            _label.Text = text;
            _label.Color = color;
        }
        if (_shadow != null)
            _shadow.Text = text;
        if (!SceneObject.IsActivated)
            SceneObject.Activate();
        FitBack(text);
        Apply();
    }

    /// <summary>Changes the text without starting its life again (a payout that adds to one just shown).</summary>
    public void ChangeText(string text)
    {
        if (_label != null)
            _label.Text = text;
        if (_shadow != null)
            _shadow.Text = text;
        FitBack(text);
    }

    /// <summary>Ends it at once: its object switches off.</summary>
    public void Hide()
    {
        _showing = false;
        _follow = null;
        if (SceneObject.IsActivated)
            SceneObject.Deactivate();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!_showing)
            return;
        _age += Time.FrameDeltaTime;
        if (_age >= _lifetime)
        {
            Hide();
            return;
        }
        Apply();
    }

    protected override void OnCreated()
    {
        _anchor = Get<WorldAnchor>();
        _opacity = Get<PanelOpacity>();
        // The sizes of the template are the sizes the pop settles to.
        _labelSize = _label != null ? _label.FontSize : 0f;
        _shadowSize = _shadow != null ? _shadow.FontSize : 0f;
        _backSize = _back != null ? _back.Size : Vector2.Zero;
    }

    // The host measures text only when it draws, so the backing is sized from the number of letters.
    private void FitBack(string text)
    {
        if (_back == null || _labelSize <= 0f)
            return;
        _backSize.X = (text.Length * _labelSize * _letterWidth) + _backPadding;
    }

    private void Apply()
    {
        float life = _lifetime > 0f ? Math.Clamp(_age / _lifetime, 0f, 1f) : 1f;
        if (_follow is not null && EngineObject.Exists(_follow.SceneObject))
            _place = _follow.Position;
        else
            _follow = null;
        Transform.Position = _place;

        // Quick at first, then slowing: the text leaps off the place and drifts.
        float eased = 1f - ((1f - life) * (1f - life));
        if (_anchor != null)
            _anchor.Offset = _offset + new Vector3(0f, _rise * eased, 0f);

        float hold = Math.Clamp(_holdShare, 0f, 0.99f);
        if (_opacity != null)
            _opacity.Alpha = life <= hold ? 1f : 1f - ((life - hold) / (1f - hold));

        float pop = _popSeconds > 0f && _age < _popSeconds ? _popGrowth * (1f - (_age / _popSeconds)) : 0f;
        if (_label != null && _labelSize > 0f)
            _label.FontSize = _labelSize * (1f + pop);
        if (_shadow != null && _shadowSize > 0f)
            _shadow.FontSize = _shadowSize * (1f + pop);
        if (_back != null)
            _back.Size = _backSize * (1f + pop);
    }
}
