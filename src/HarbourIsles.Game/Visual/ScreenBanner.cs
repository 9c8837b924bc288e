using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// A message across the screen for a moment ("Island 2 open!"): it fades in while it swells past
/// its size and settles, stays, then fades out and switches its object off. Its object carries the
/// banner's <see cref="UiRect"/> and <see cref="PanelOpacity"/>; showing it again while it is up starts it over with the new text.
/// </summary>
public sealed class ScreenBanner : Component, IFrameUpdate
{
    /// <summary>The message.</summary>
    [Config] internal TextLabel? _label;

    /// <summary>Seconds the banner is up, fades included.</summary>
    [Config] internal float _duration = 2.2f;

    /// <summary>Seconds of fading in, and of fading out.</summary>
    [Config] internal float _fadeSeconds = 0.25f;

    /// <summary>How much larger than its own size the banner is when it appears (0.25 = 25 %).</summary>
    [Config] internal float _swell = 0.25f;

    private PanelOpacity? _opacity;
    private UiRect? _rect;
    private Vector2 _size;
    private float _fontSize;
    private float _age;
    private bool _showing;

    /// <summary>Whether the banner is up.</summary>
    public bool IsShowing => _showing;

    /// <summary>What it says (or last said).</summary>
    public string Text => _label?.Text ?? "";

    /// <summary>How opaque it is now, 0..1.</summary>
    public float Opacity => _opacity?.Alpha ?? 1f;

    /// <summary>Shows <paramref name="text"/> from the start of the banner's time.</summary>
    public void Show(string text)
    {
        if (_label != null)
            _label.Text = text;
        _age = 0f;
        _showing = true;
        if (!SceneObject.IsActivated)
            SceneObject.Activate();
        Apply();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!_showing)
            return;
        _age += Time.FrameDeltaTime;
        if (_age >= _duration)
        {
            _showing = false;
            Resize(0f);
            SceneObject.Deactivate();
            return;
        }
        Apply();
    }

    protected override void OnCreated()
    {
        _opacity = Get<PanelOpacity>();
        _rect = Get<UiRect>();
        // The sizes of the scene are the sizes the swell settles to.
        _size = _rect != null ? _rect.Size : Vector2.Zero;
        _fontSize = _label != null ? _label.FontSize : 0f;
        if (_label == null)
            Log.Error($"ScreenBanner on '{Name}' has no label; its messages are not seen.");
        // The banner waits, switched off, for its first message.
        if (!_showing)
            SceneObject.Deactivate();
    }

    private void Apply()
    {
        float fade = Math.Max(_fadeSeconds, 0.0001f);
        float opacity = Math.Min(1f, Math.Min(_age / fade, (_duration - _age) / fade));
        if (_opacity != null)
            _opacity.Alpha = opacity;
        // Swells at once and settles over the fade-in and as long again.
        float settle = Math.Clamp(_age / (2f * fade), 0f, 1f);
        float growth = _swell * (1f - settle) * (1f - settle);
        Resize(growth);
    }

    // Screen rectangles do not scale with their transform, so the swell grows the panel and its letters.
    private void Resize(float growth)
    {
        if (_rect != null)
            _rect.Size = _size * (1f + growth);
        if (_label != null && _fontSize > 0f)
            _label.FontSize = _fontSize * (1f + growth);
    }
}
