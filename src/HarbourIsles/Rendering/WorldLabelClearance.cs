using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// Keeps world-pinned labels off what the player must see. A label over the captain is faded to a
/// ghost of itself, so the captain reads through it; a label that would run under the screen's own
/// interface (the gold counter, the title, an open panel) fades out altogether, since the interface
/// is drawn over it. The captain's own labels (his load) never fade for him. Changes are eased over
/// <see cref="FadeSeconds"/> of real time, so a label does not blink as the captain brushes past it.
/// </summary>
internal static class WorldLabelClearance
{
    /// <summary>What shows of a label the captain stands under.</summary>
    public const float OverCaptainVisibility = 0.25f;

    /// <summary>Real seconds a fade from shown to clear (or back) takes.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>Interface widgets fainter than this are taken for touch catchers, not something to keep clear of.</summary>
    public const float LeastBlockingAlpha = 0.1f;

    /// <summary>
    /// Eases every group's <see cref="Engine.UI.WorldAnchor.Visibility"/> one frame (real time) toward
    /// what it should be with the captain (null when there is none) and the interface's parts where they are now.
    /// </summary>
    public static void Apply(GameEngine engine, SceneObject? captain, List<WorldLabelGroup> groups, ReadOnlySpan<Rectangle> interfaceParts)
    {
        if (groups.Count == 0)
            return;
        Rectangle captainBounds = default;
        bool captainSeen = captain is not null && CaptainBody.TryGetScreenBounds(engine, captain, out captainBounds);
        float delta = engine.Time.UnscaledDeltaTime;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.HasBounds)
                continue;
            var anchor = group.Anchor;
            bool onCaptain = captain is not null && anchor.Transform.IsChildOf(captain.Transform);
            float target = TargetFor(group.Bounds, onCaptain, captainSeen, captainBounds, interfaceParts);
            anchor.Visibility = Ease(anchor.Visibility, target, delta);
        }
    }

    /// <summary>How much of a label at <paramref name="label"/> should show (window rectangles, top-left origin).</summary>
    public static float TargetFor(Rectangle label, bool pinnedToCaptain, bool captainSeen, Rectangle captain, ReadOnlySpan<Rectangle> interfaceParts)
    {
        for (int i = 0; i < interfaceParts.Length; i++)
        {
            if (Overlap(label, interfaceParts[i]))
                return 0f;
        }
        if (captainSeen && !pinnedToCaptain && Overlap(label, captain))
            return OverCaptainVisibility;
        return 1f;
    }

    /// <summary>Moves a visibility toward its target at the fade's pace.</summary>
    public static float Ease(float current, float target, float deltaSeconds)
    {
        if (float.IsNaN(current))
            return target;
        float step = MathF.Max(deltaSeconds, 0f) / FadeSeconds;
        return current < target ? MathF.Min(target, current + step) : MathF.Max(target, current - step);
    }

    /// <summary>True when the two rectangles share more than an edge.</summary>
    public static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
