using HarbourIsles.Engine.UI;

namespace HarbourIsles.Rendering;

/// <summary>
/// The encoded text of every label drawn, one entry per label. Entries of labels that were not
/// drawn in a pass (hidden or destroyed) are dropped when the pass ends, so the cache holds only
/// what is on screen; in a steady frame nothing is encoded and nothing allocated.
/// </summary>
internal sealed class LabelTextCache
{
    private readonly Dictionary<TextLabel, CachedLabelText> _entries = new();
    private int _pass = 1;
    private int _usedThisPass;

    public int Count => _entries.Count;

    /// <summary>The label's current text, encoded; valid until the label's next call in a later pass.</summary>
    public CachedLabelText Get(TextLabel label)
    {
        if (!_entries.TryGetValue(label, out var entry))
        {
            entry = new CachedLabelText();
            _entries.Add(label, entry);
        }
        if (entry.LastUsedPass != _pass)
        {
            entry.LastUsedPass = _pass;
            _usedThisPass++;
        }
        entry.Encode(label.Text ?? string.Empty);
        return entry;
    }

    public void EndPass()
    {
        if (_entries.Count > _usedThisPass)
        {
            foreach (var (label, entry) in _entries)
            {
                if (entry.LastUsedPass != _pass)
                    _entries.Remove(label);
            }
        }
        _pass++;
        _usedThisPass = 0;
    }
}
