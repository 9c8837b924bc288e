using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// Shows what a demand point still wants: one element per missing kind, in the point's order, each
/// counting down with every arrival and removed at zero. Between a completed demand and the next
/// one it is empty.
/// <para>When the display's object has a <see cref="UiRect"/>, the elements stand in a row centred
/// on it, <see cref="spacing"/> pixels apart in the order they were made; the row closes up when
/// one is removed.</para>
/// <para>A removed element leaves the display at once and waits, inactive, under a holder object
/// of its own until a later demand needs one: copying the template for every demand would make a
/// new object tree each time.</para>
/// </summary>
public sealed class ItemDemandUI : Component
{
    /// <summary>The original of one element: an object carrying an <see cref="ItemDemandUIElement"/>.</summary>
    [Config] public SceneObject? template;

    /// <summary>The demand point shown.</summary>
    [Config] public ItemDemandComponent? demand;

    /// <summary>The live element of every kind still missing, in the order the elements were made.</summary>
    public readonly OrderedDictionary<ItemType, ItemDemandUIElement> texts = new();

    /// <summary>Horizontal distance in pixels between the centres of neighbouring elements.</summary>
    [Config] public float spacing = 90f;

    private ItemDemandComponent? _subscribed;
    private readonly Action<ItemDemandComponent> _onDemand;
    private readonly Action<ItemType> _onDemandSatisfied;

    // Removed elements, ready for the next demand, and the inactive object that holds them meanwhile.
    private readonly Stack<ItemDemandUIElement> _spareElements = new();
    private SceneObject? _spareHolder;

    public ItemDemandUI()
    {
        _onDemand = Demand_OnDemand;
        _onDemandSatisfied = Demand_OnDemandSatisfied;
    }

    /// <summary>Makes an element for every kind the point's new demand asks for.</summary>
    public void Demand_OnDemand(ItemDemandComponent point)
    {
        if (point is null)
            return;
        var entries = point.demand;
        for (int i = 0; i < entries.Count; i++)
        {
            var (item, count) = entries.GetAt(i);
            if (count < 1)
                continue;
            var element = CreateElement();
            if (element is null)
                return;
            // An element still standing for this kind would otherwise stay on screen for good.
            if (texts.Remove(item, out var replaced) && replaced != null)
                Retire(replaced);
            texts.Add(item, element);
            element.Init(item, count);
        }
        Arrange();
    }

    /// <summary>Counts the arrived kind down; its element goes at zero. A kind without an element is ignored.</summary>
    public void Demand_OnDemandSatisfied(ItemType item)
    {
        if (item is null || !texts.TryGetValue(item, out var element))
            return;
        if (element != null && !element.Decrease())
            return;
        if (element != null)
            Retire(element);
        texts.Remove(item);
        Arrange();
    }

    protected override void OnCreated()
    {
        var point = demand;
        if (point == null)
        {
            Log.Error($"ItemDemandUI on '{Name}' has no demand point to show.");
            return;
        }
        _subscribed = point;
        point.OnDemand += _onDemand;
        point.OnDemandSatisfied += _onDemandSatisfied;
        // A display made after its point has asked would otherwise stay empty until the next demand.
        if (point.HasDemand)
            Demand_OnDemand(point);
    }

    protected override void OnDestroyed()
    {
        if (_spareHolder != null)
            Engine.Objects.Destroy(_spareHolder);
        _spareHolder = null;
        _spareElements.Clear();
        var point = _subscribed;
        _subscribed = null;
        if (point is null)
            return;
        point.OnDemand -= _onDemand;
        point.OnDemandSatisfied -= _onDemandSatisfied;
    }

    private ItemDemandUIElement? CreateElement()
    {
        while (_spareElements.Count > 0)
        {
            var spare = _spareElements.Pop();
            if (spare == null)
                continue;
            spare.Transform.SetParent(Transform, false);
            return spare;
        }
        if (template == null)
        {
            Log.Error($"ItemDemandUI on '{Name}' has no element template; the demand is not shown.");
            return null;
        }
        var copy = Engine.Objects.CopyTemplate(template, Transform);
        var element = copy.Get<ItemDemandUIElement>();
        if (element is null)
        {
            Log.Error($"ItemDemandUI on '{Name}': the element template '{template.Name}' carries no ItemDemandUIElement; the demand is not shown.");
            Engine.Objects.Destroy(copy);
            return null;
        }
        // A template kept hidden in the scene still makes visible elements.
        if (!copy.IsActivated)
            copy.Activate();
        return element;
    }

    /// <summary>Takes an element off the display and keeps it, inactive, for a later demand.</summary>
    private void Retire(ItemDemandUIElement element)
    {
        if (_spareHolder == null)
        {
            _spareHolder = Engine.Objects.Create(Name + " spare elements");
            _spareHolder.Deactivate();
        }
        element.Transform.SetParent(_spareHolder.Transform, false);
        _spareElements.Push(element);
    }

    private void Arrange()
    {
        if (Get<UiRect>() is null)
            return;
        int count = texts.Count;
        float first = -0.5f * (count - 1) * spacing;
        for (int i = 0; i < count; i++)
        {
            var element = texts.GetAt(i).Value;
            if (element == null)
                continue;
            var rect = element.Get<UiRect>();
            if (rect is not null)
                rect.AnchoredPosition = new Vector2(first + (i * spacing), rect.AnchoredPosition.Y);
        }
    }
}
