using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// Pins a piece of user interface to a place in the world: a cost over an upgrade field, a count
/// over a stack, a demand icon over an island. Put it on the object that holds the subtree's root
/// <see cref="UiRect"/> (usually a child of the world object it labels). Every frame the host
/// projects the object's world position plus <see cref="Offset"/> through the main camera and draws
/// the subtree there: the root rectangle's pivot sits on the projected point, moved by its own
/// <see cref="UiRect.AnchoredPosition"/> (layout units, scaled as every rectangle), and everything under it keeps its place relative
/// to the root. The root's <see cref="UiRect.Anchor"/> plays no part, since the frame is the point.
/// <para>Without a main camera the subtree is not shown. A point behind the camera hides it while
/// <see cref="HideWhenBehindCamera"/> is set; otherwise it is drawn where the point would be seen
/// just in front of the camera. A nested anchor places its own subtree from its own point.</para>
/// <para>Button hits use the same placement (<see cref="TryGetPlacedScreenRect"/>), so a pinned
/// button is pressed where it is seen.</para>
/// </summary>
public sealed class WorldAnchor : Component
{
    // Points closer than this in front of the eye are projected as if this far, so nothing divides by zero.
    private const float NearestDepth = 0.001f;

    /// <summary>Added to the object's world position before projecting, in world units (for example one metre up).</summary>
    [Config] public Vector3 Offset;

    /// <summary>Hide the subtree while its point is behind the camera, instead of showing it mirrored to the front.</summary>
    [Config] public bool HideWhenBehindCamera = true;

    /// <summary>
    /// How much of the subtree the host shows, from 0 (clear) to 1. The host eases it down while the
    /// subtree would cover what the player must see (the player's own figure, the screen's fixed
    /// interface) and back up once it is clear; it is display state, not configuration.
    /// </summary>
    public float Visibility { get; set; } = 1f;

    /// <summary>The world point the subtree is pinned to.</summary>
    public Vector3 WorldPoint => Transform.Position + Offset;

    /// <summary>
    /// Where <paramref name="worldPoint"/> is seen through <paramref name="camera"/> on a screen of the given size,
    /// in pixels from the bottom-left corner; false (and the point as if just in front) when it lies behind the eye.
    /// </summary>
    public static bool TryProject(Camera camera, Vector3 worldPoint, float screenWidth, float screenHeight, out Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var eye = camera.Transform;
        var relative = worldPoint - eye.Position;
        float depth = Vector3.Dot(relative, eye.Forward);
        float across = Vector3.Dot(relative, eye.Right);
        float up = Vector3.Dot(relative, eye.Up);
        bool inFront = depth > NearestDepth;
        if (!inFront)
            depth = NearestDepth;

        float fieldOfView = camera.FieldOfView is > 0f and < 180f ? camera.FieldOfView : 60f;
        float halfHeight = MathF.Tan(fieldOfView * (MathF.PI / 360f)) * depth;
        float aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;
        float ndcX = across / (halfHeight * aspect);
        float ndcY = up / halfHeight;
        screenPoint = new Vector2((ndcX + 1f) * 0.5f * screenWidth, (ndcY + 1f) * 0.5f * screenHeight);
        return inFront;
    }

    /// <summary>
    /// How far the subtree under <paramref name="root"/> moves from where its rectangles would be
    /// without the anchor; false when it is not shown this frame (no main camera, or behind it while hidden).
    /// </summary>
    public bool TryGetScreenShift(UiRect root, out Vector2 shift)
    {
        ArgumentNullException.ThrowIfNull(root);
        shift = Vector2.Zero;
        var camera = Engine.Find.ViewCamera;
        if (camera is null)
            return false;
        bool inFront = TryProject(camera, WorldPoint, Engine.ScreenWidth, Engine.ScreenHeight, out var point);
        if (!inFront && HideWhenBehindCamera)
            return false;
        var unpinned = root.GetScreenRect();
        var unpinnedPivot = new Vector2(unpinned.X + (unpinned.Width * root.Pivot.X), unpinned.Y + (unpinned.Height * root.Pivot.Y));
        shift = point + (root.AnchoredPosition * UiScale.Of(Engine)) - unpinnedPivot;
        return true;
    }

    /// <summary>
    /// Where <paramref name="rect"/> is shown, counting the nearest enabled anchor on its object or above it
    /// (the anchor's object must hold a <see cref="UiRect"/>, the root); false when that anchor hides it this frame.
    /// </summary>
    public static bool TryGetPlacedScreenRect(UiRect rect, out ScreenRect placed)
    {
        ArgumentNullException.ThrowIfNull(rect);
        placed = rect.GetScreenRect();
        for (var t = rect.Transform; t is not null; t = t.Parent)
        {
            var anchor = t.SceneObject.Get<WorldAnchor>();
            if (anchor is null || !anchor.IsLive)
                continue;
            var root = t.SceneObject.Get<UiRect>();
            if (root is null)
                continue;
            if (!anchor.TryGetScreenShift(root, out var shift))
                return false;
            placed = placed with { X = placed.X + shift.X, Y = placed.Y + shift.Y };
            return true;
        }
        return true;
    }
}
