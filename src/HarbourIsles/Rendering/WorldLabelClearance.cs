using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>
/// Keeps world-pinned labels off what the player must see. A label over the captain is faded to a
/// ghost of itself, so the captain reads through it; a label that would run under the screen's own
/// interface (the gold counter, the title, an open panel) fades out altogether, since the interface
/// is drawn over it. The captain's own labels (his load) never fade for him; instead they step out
/// from under another label they would cover (a field's card as he walks past it), to above his
/// head or else just below that label. Fading is eased over
/// <see cref="FadeSeconds"/> of real time, so a label does not blink as the captain brushes past it.
/// </summary>
internal static class WorldLabelClearance
{
    /// <summary>What shows of a label the captain stands under.</summary>
    public const float OverCaptainVisibility = 0.25f;

    /// <summary>Real seconds a fade from shown to clear (or back) takes.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>Interface widgets fainter than this (the stick's rings, touch catchers) are see-through: labels need not keep clear of them.</summary>
    public const float LeastBlockingAlpha = 0.6f;

    /// <summary>Layout units between the captain's label and what it steps aside for.</summary>
    public const float Gap = 4f;

    // Labels fainter than this (already fading for the captain) are not worth stepping aside for.
    private const float LeastSolidVisibility = 0.5f;

    /// <summary>
    /// Places the captain's labels clear of the others, then eases every group's
    /// <see cref="Engine.UI.WorldAnchor.Visibility"/> one frame (real time) toward what it should be with
    /// the captain (null when there is none) and the interface's parts where they are now.
    /// </summary>
    public static void Apply(GameEngine engine, SceneObject? captain, List<WorldLabelGroup> groups, ReadOnlySpan<Rectangle> interfaceParts)
    {
        if (groups.Count == 0)
            return;
        Rectangle captainBounds = default;
        bool captainSeen = captain is not null && CaptainBody.TryGetScreenBounds(engine, captain, out captainBounds);
        float delta = engine.Time.UnscaledDeltaTime;
        if (captain is not null)
        {
            for (int g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                group.OnCaptain = group.Anchor.Transform.IsChildOf(captain.Transform);
                groups[g] = group;
            }
            if (captainSeen)
            {
                float gap = Gap * UiScale.Of(engine);
                for (int g = 0; g < groups.Count; g++)
                {
                    if (groups[g].OnCaptain && groups[g].HasBounds)
                        StepAside(groups, g, captainBounds, gap);
                }
            }
        }
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.HasBounds)
                continue;
            float target = TargetFor(group.Bounds, group.OnCaptain, captainSeen, captainBounds, interfaceParts);
            group.Anchor.Visibility = Ease(group.Anchor.Visibility, target, delta);
        }
    }

    /// <summary>
    /// Moves one of the captain's groups off the labels it would cover: where it is if it covers none,
    /// else above his head, else just below the lowest label it covers, whichever is clear first.
    /// </summary>
    private static void StepAside(List<WorldLabelGroup> groups, int index, Rectangle captain, float gap)
    {
        var bounds = groups[index].Bounds;
        int covered = FirstSolidUnder(groups, bounds);
        if (covered < 0)
            return;
        float lowest = groups[covered].Bounds.Y + groups[covered].Bounds.Height;
        for (int g = covered + 1; g < groups.Count; g++)
        {
            if (IsSolidOther(groups, g) && Overlap(bounds, groups[g].Bounds))
                lowest = MathF.Max(lowest, groups[g].Bounds.Y + groups[g].Bounds.Height);
        }
        var overHead = new Vector2(0f, captain.Y - gap - (bounds.Y + bounds.Height));
        var underLabel = new Vector2(0f, lowest + gap - bounds.Y);
        var move = FirstSolidUnder(groups, Moved(bounds, overHead)) < 0 ? overHead : underLabel;
        var group = groups[index];
        group.MoveBy(move);
        groups[index] = group;
    }

    private static int FirstSolidUnder(List<WorldLabelGroup> groups, Rectangle bounds)
    {
        for (int g = 0; g < groups.Count; g++)
        {
            if (IsSolidOther(groups, g) && Overlap(bounds, groups[g].Bounds))
                return g;
        }
        return -1;
    }

    private static bool IsSolidOther(List<WorldLabelGroup> groups, int g) =>
        !groups[g].OnCaptain && groups[g].HasBounds && groups[g].Anchor.Visibility >= LeastSolidVisibility;

    private static Rectangle Moved(Rectangle bounds, Vector2 by) => bounds with { X = bounds.X + by.X, Y = bounds.Y + by.Y };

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
