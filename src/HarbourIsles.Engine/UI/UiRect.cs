using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// Places a user-interface object on the screen: a rectangle of <see cref="Size"/> pixels whose
/// <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> pixels away from the <see cref="Anchor"/>
/// point of the parent rectangle (the nearest <see cref="UiRect"/> above it, else the whole screen).
/// Anchor and pivot are fractions of a rectangle: (0, 0) its bottom-left, (1, 1) its top-right corner.
/// </summary>
public sealed class UiRect : Component
{
    [Config] public Vector2 Anchor = new(0.5f, 0.5f);

    [Config] public Vector2 Pivot = new(0.5f, 0.5f);

    [Config] public Vector2 AnchoredPosition;

    [Config] public Vector2 Size = new(100f, 100f);

    /// <summary>Where the rectangle is on the screen now.</summary>
    public ScreenRect GetScreenRect()
    {
        var parent = FindParentRect();
        var frame = parent is null
            ? new ScreenRect(0f, 0f, Engine.ScreenWidth, Engine.ScreenHeight)
            : parent.GetScreenRect();
        float pivotX = frame.X + frame.Width * Anchor.X + AnchoredPosition.X;
        float pivotY = frame.Y + frame.Height * Anchor.Y + AnchoredPosition.Y;
        return new ScreenRect(pivotX - Size.X * Pivot.X, pivotY - Size.Y * Pivot.Y, Size.X, Size.Y);
    }

    /// <summary>True when the screen point (pointer pixels) lies on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point) => GetScreenRect().Contains(point);

    private UiRect? FindParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.SceneObject.Get<UiRect>();
            if (rect is not null)
                return rect;
        }
        return null;
    }
}
