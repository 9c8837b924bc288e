using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// Places a user-interface object on the screen: a rectangle of <see cref="Size"/> whose
/// <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from the <see cref="Anchor"/>
/// point of the parent rectangle (the nearest <see cref="UiRect"/> above it, else the whole screen).
/// Anchor and pivot are fractions of a rectangle: (0, 0) its bottom-left, (1, 1) its top-right corner.
/// <para>Size and position are layout units: on the screen they are multiplied by the screen's
/// <see cref="UiScale"/>, so the same layout fills the same share of any screen.</para>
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
        float scale = UiScale.Of(Engine);
        float pivotX = frame.X + frame.Width * Anchor.X + AnchoredPosition.X * scale;
        float pivotY = frame.Y + frame.Height * Anchor.Y + AnchoredPosition.Y * scale;
        float width = Size.X * scale;
        float height = Size.Y * scale;
        return new ScreenRect(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height);
    }

    /// <summary>Moves the rectangle so its pivot sits on a screen point (pointer pixels), whatever the screen's scale.</summary>
    public void PlacePivotAt(Vector2 screenPoint)
    {
        var parent = FindParentRect();
        var frame = parent is null
            ? new ScreenRect(0f, 0f, Engine.ScreenWidth, Engine.ScreenHeight)
            : parent.GetScreenRect();
        var anchorPoint = new Vector2(frame.X + frame.Width * Anchor.X, frame.Y + frame.Height * Anchor.Y);
        AnchoredPosition = (screenPoint - anchorPoint) / UiScale.Of(Engine);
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
