/*
 * Turns log output into rows of text labels in two steps joined by a small queue. Write, on
 * whatever thread logs, appends to the queue and marks it changed; OnFrame copies the queue under
 * the same lock and fills the labels from the copy. OnCreated builds the labels before registering
 * as a sink, and OnDestroyed unregisters.
 */
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Game.Sdk.TestPanels;

/// <summary>
/// The latest log lines on the screen, newest at the bottom, since the SDK test panels answer in the
/// log. It hears the log while it exists; lines may come from any thread and are shown on the next frame.
/// </summary>
public sealed class SdkLogView : Component, IFrameUpdate, ILogSink
{
    /// <summary>How many lines are shown.</summary>
    [Config] public int Lines = 16;

    [Config] public float FontSize = 15f;

    [Config] public Color TextColor = Color.FromHex("#DDE6F2");

    [Config] public Color ErrorColor = Color.FromHex("#FF8C7A");

    /// <summary>Characters shown of a long line; the rest is cut.</summary>
    [Config] public int LineLength = 70;

    /// <summary>
    /// Guards _latest and _changed, which logging threads share with the frame; _labels is used
    /// without it, so Write must not touch the labels.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly Queue<LogLine> _latest = new();
    private TextLabel[] _labels = Array.Empty<TextLabel>();
    private bool _changed;

    /// <summary>The lines shown now, oldest first.</summary>
    public IReadOnlyList<string> ShownLines
    {
        get
        {
            var shown = new List<string>();
            foreach (var label in _labels)
            {
                if (label.Text.Length > 0)
                    shown.Add(label.Text);
            }
            return shown;
        }
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            _latest.Enqueue(line);
            // Drops the oldest lines beyond Lines, taken as at least 1, so the queue stays bounded
            // even when no frame reads it.
            while (_latest.Count > Math.Max(Lines, 1))
                _latest.Dequeue();
            _changed = true;
        }
    }

    public void OnFrame()
    {
        LogLine[] lines;
        lock (_gate)
        {
            if (!_changed)
                return;
            _changed = false;
            lines = _latest.ToArray();
        }
        // Aligns the newest line with the last label. With 16 labels and 3 lines, first is 13 and
        // labels 0 to 12 go blank; with 100 lines queued for 64 labels it is -36, so label 0 shows
        // lines[36].
        int first = _labels.Length - lines.Length;
        for (int i = 0; i < _labels.Length; i++)
        {
            var label = _labels[i];
            if (i < first)
            {
                label.Text = "";
                continue;
            }
            var line = lines[i - first];
            string text = LogText.Escape(line.Text);
            // At a LineLength of 70, a longer text keeps 69 characters plus the ellipsis, 70 in
            // all.
            label.Text = text.Length <= LineLength ? text : string.Concat(text.AsSpan(0, Math.Max(LineLength - 1, 0)), "…");
            label.Color = line.Level == LogLevel.Error ? ErrorColor : TextColor;
        }
    }

    protected override void OnCreated()
    {
        var rect = Get<UiRect>();
        var size = rect?.Size ?? new Vector2(480f, 400f);
        int count = Math.Clamp(Lines, 1, 64);
        float height = size.Y / count;
        _labels = new TextLabel[count];
        for (int i = 0; i < count; i++)
        {
            var line = Engine.Objects.CreateChild(SceneObject, "Line" + i);
            var lineRect = line.Add<UiRect>();
            lineRect.Anchor = new Vector2(0f, 1f);
            lineRect.Pivot = new Vector2(0f, 1f);
            // With the fallback height of 400 and 16 rows, each row is 25 high and row 3 sits at
            // -79.
            lineRect.AnchoredPosition = new Vector2(10f, -i * height - 4f);
            lineRect.Size = new Vector2(size.X - 20f, height);
            var label = line.Add<TextLabel>();
            label.Alignment = TextAlignment.Left;
            label.FontSize = FontSize;
            label.Color = TextColor;
            label.Text = "";
            _labels[i] = label;
        }
        Log.AddSink(this);
    }

    protected override void OnDestroyed() => Log.RemoveSink(this);
}
