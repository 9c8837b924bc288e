using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Visual;

/// <summary>Colours the image of its object with one of a configured list of colours, chosen by index.</summary>
public sealed class ImageColorSwap : Component
{
    /// <summary>The colours to choose from.</summary>
    [Config] internal Color[] _colors = Array.Empty<Color>();

    /// <summary>Index of the colour shown when the component first runs.</summary>
    [Config] internal int _startColor;

    private Image? _image;

    /// <summary>
    /// Colours the image with the colour at <paramref name="color"/>. An index outside the list, or an
    /// object without an image, is reported and leaves the colour as it is.
    /// </summary>
    public void SetColor(int color)
    {
        // Controls may call this before the first run, so the image is looked up here too.
        if (_image == null)
            _image = Get<Image>();
        if (_image == null)
        {
            Log.Error($"ImageColorSwap on '{Name}' has no image to colour.");
            return;
        }
        int count = _colors?.Length ?? 0;
        if ((uint)color >= (uint)count)
        {
            Log.Error($"ImageColorSwap on '{Name}' has no colour {color} (it has {count}); the colour stays.");
            return;
        }
        _image.Color = _colors![color];
    }

    protected override void OnFirstRun()
    {
        _image = Get<Image>();
        SetColor(_startColor);
    }
}
