using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Items;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// The captain as the screen sees him: the player's object while it is shown, and the window
/// rectangle his figure covers (feet to hat, shoulder to shoulder), for keeping labels off him.
/// </summary>
internal static class CaptainBody
{
    /// <summary>From the feet to the top of the hat, in world units.</summary>
    public const float Height = 1.9f;

    /// <summary>Half his width, in world units, a little over his shoulders.</summary>
    public const float HalfWidth = 0.45f;

    /// <summary>The captain's object while it is there and shown; null otherwise.</summary>
    public static SceneObject? Find()
    {
        var player = PlayerStack.player;
        if (player is null || !EngineObject.Exists(player) || !player.SceneObject.IsActiveInTree)
            return null;
        return player.SceneObject;
    }

    /// <summary>The window rectangle (top-left origin) the captain covers through the main camera; false without a camera or with him behind it.</summary>
    public static bool TryGetScreenBounds(GameEngine engine, SceneObject captain, out Rectangle bounds)
    {
        bounds = default;
        var camera = engine.Find.ViewCamera;
        if (camera is null)
            return false;
        float width = engine.ScreenWidth;
        float height = engine.ScreenHeight;
        var feet = captain.Transform.Position;
        var head = feet + new Vector3(0f, Height, 0f);
        var side = feet + (camera.Transform.Right * HalfWidth);
        if (!WorldAnchor.TryProject(camera, feet, width, height, out var feetPoint)
            || !WorldAnchor.TryProject(camera, head, width, height, out var headPoint)
            || !WorldAnchor.TryProject(camera, side, width, height, out var sidePoint))
            return false;
        float halfWidth = Vector2.Distance(sidePoint, feetPoint);
        float left = MathF.Min(feetPoint.X, headPoint.X) - halfWidth;
        float right = MathF.Max(feetPoint.X, headPoint.X) + halfWidth;
        float low = MathF.Min(feetPoint.Y, headPoint.Y);
        float high = MathF.Max(feetPoint.Y, headPoint.Y);
        bounds = new Rectangle(left, height - high, right - left, high - low);
        return true;
    }
}
