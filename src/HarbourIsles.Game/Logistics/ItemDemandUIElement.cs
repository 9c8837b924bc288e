using System.Globalization;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Logistics;

/// <summary>One entry of a demand display: a kind's icon and how many of it are still missing.</summary>
public sealed class ItemDemandUIElement : Component
{
    /// <summary>Shows the missing count.</summary>
    [Config] internal TextLabel? _text;

    /// <summary>Shows the kind's icon.</summary>
    [Config] internal Image? _image;

    /// <summary>The kind shown.</summary>
    public ItemType? item { get; private set; }

    /// <summary>Items of that kind still missing.</summary>
    public int amount { get; private set; }

    /// <summary>Shows <paramref name="item"/>'s icon and <paramref name="amount"/>.</summary>
    public void Init(ItemType item, int amount)
    {
        this.item = item;
        this.amount = amount;
        if (_image != null)
            _image.Sprite = item?.icon;
        ShowAmount();
    }

    /// <summary>Counts one item less; true when nothing of the kind is missing any more.</summary>
    public bool Decrease()
    {
        amount--;
        ShowAmount();
        return amount <= 0;
    }

    private void ShowAmount()
    {
        if (_text != null)
            _text.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
