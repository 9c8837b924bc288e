using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// Makes a whole panel (its object and everything below it) see-through: the host multiplies
/// <see cref="Alpha"/> into every image and label of the subtree, nested panels multiplying in turn.
/// </summary>
public sealed class PanelOpacity : Component
{
    [Config] private float _alpha = 1f;

    /// <summary>0 invisible .. 1 opaque: values outside are clamped and NaN reads as 0.</summary>
    public float Alpha
    {
        get => ClampUnit(_alpha);
        set => _alpha = ClampUnit(value);
    }

    /// <summary>The opacity an object is drawn with: the product of the enabled panels on it and above it.</summary>
    public static float EffectiveAlphaOf(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        float alpha = 1f;
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var panel = t.SceneObject.Get<PanelOpacity>();
            if (panel is not null && panel.Enabled)
                alpha *= panel.Alpha;
        }
        return alpha;
    }

    private static float ClampUnit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
