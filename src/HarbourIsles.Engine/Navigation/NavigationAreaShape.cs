namespace HarbourIsles.Engine.Navigation;

/// <summary>The outline of an area in its object's XZ plane.</summary>
public enum NavigationAreaShape
{
    /// <summary>A disc of <see cref="NavigationArea.Radius"/> (an ellipse under a non-uniform scale).</summary>
    Circle = 0,

    /// <summary>A rectangle of <see cref="NavigationArea.Size"/>, centred on the object.</summary>
    Rectangle = 1,
}
