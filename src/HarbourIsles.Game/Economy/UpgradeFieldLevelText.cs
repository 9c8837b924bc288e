using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Shows on a field's card, beside its price, the level that price buys: "Lv 1" on a field nothing
/// has been paid into, "Lv 2" once the first level is bought, and so on.
/// </summary>
public sealed class UpgradeFieldLevelText : Component, IFrameUpdate
{
    /// <summary>Texts of the first levels, made once; a field rarely has more.</summary>
    private static readonly string[] SharedTexts = CreateTexts(16);

    /// <summary>The field whose level is shown.</summary>
    [Config] internal UpgradeField? _field;

    /// <summary>The label the level is shown on.</summary>
    [Config] internal TextLabel? _text;

    private int _shownLevel = -1;
    private bool _reportedMissingSetup;

    /// <summary>The text for a field at <paramref name="level"/> (levels reached so far).</summary>
    public static string TextFor(int level)
    {
        int next = level < 0 ? 1 : level + 1;
        return next < SharedTexts.Length ? SharedTexts[next] : LevelText(next);
    }

    // Read every frame rather than on the field's rise, since the level is also written directly (the boat reward) and a replay may run before this card exists.
    void IFrameUpdate.OnFrame() => Refresh();

    protected override void OnFirstRun() => Refresh();

    private void Refresh()
    {
        if (_field == null || _text == null)
        {
            if (!_reportedMissingSetup)
            {
                _reportedMissingSetup = true;
                Log.Error($"UpgradeFieldLevelText on '{Name}' has no field or no label; the card shows no level.");
            }
            return;
        }
        int level = _field.Level;
        if (level == _shownLevel)
            return;
        _shownLevel = level;
        _text.Text = TextFor(level);
    }

    private static string[] CreateTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
            texts[i] = LevelText(i);
        return texts;
    }

    private static string LevelText(int level) => "Lv " + NumberText.Of(level);
}
