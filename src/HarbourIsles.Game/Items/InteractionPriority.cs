namespace HarbourIsles.Game.Items;

/// <summary>
/// Rank of a stack in transfers: a stack takes only from touching stacks of strictly lower rank.
/// Sources give, carriers carry, sinks take; only the order matters.
/// </summary>
public enum InteractionPriority
{
    Give = 0,
    Carry = 1,
    Take = 2,
}
