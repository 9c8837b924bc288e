using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// Test double of a demand point: it counts the items its stack takes in and pays
/// <see cref="Payment"/> gold through the gold manager for every <see cref="ItemsPerPayment"/> of them.
/// </summary>
internal sealed class GoldReceiver : Component
{
    public const int ItemsPerPayment = 3;
    public const int Payment = 10;

    /// <summary>The receiving stack, set before the receiver is created.</summary>
    public ItemStack? Stack;

    public int Received { get; private set; }

    protected override void OnCreated() => Stack!.OnAdd += Stack_OnAdd;

    protected override void OnDestroyed()
    {
        if (Stack != null)
            Stack.OnAdd -= Stack_OnAdd;
    }

    private void Stack_OnAdd(ItemType kind)
    {
        Received++;
        if (Received % ItemsPerPayment == 0)
            GameManager.Instance!.AddGold(Transform, Payment);
    }
}
