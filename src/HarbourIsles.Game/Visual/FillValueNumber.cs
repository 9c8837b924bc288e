using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Visual;

/// <summary>Shows an image's fill as a whole percentage ("0" to "100") on the text label of its own object.</summary>
public sealed class FillValueNumber : Component, IFrameUpdate
{
    /// <summary>The image whose fill amount is shown.</summary>
    [Config] public Image? TargetImage;

    private TextLabel? _label;
    private bool _reportedMissingPart;

    /// <summary>The number shown for a fill amount: fill × 100 rounded to the nearest whole number, halves to even, exactly as "F0" formats it.</summary>
    internal static int PercentOf(float fillAmount) =>
        (int)Math.Round((double)(fillAmount * 100f), MidpointRounding.ToEven);

    public void OnFrame()
    {
        if (_label == null)
            _label = Get<TextLabel>();
        if (TargetImage == null || _label == null)
        {
            ReportMissingPartOnce();
            return;
        }
        // The label formats a new text only when the number changes, so a steady bar allocates nothing.
        _label.ShowInteger(PercentOf(TargetImage.FillAmount));
    }

    private void ReportMissingPartOnce()
    {
        if (_reportedMissingPart)
            return;
        _reportedMissingPart = true;
        string missing = TargetImage == null ? "target image" : "text label";
        Log.Error($"FillValueNumber on '{Name}' has no {missing}; its number is not shown.");
    }
}
