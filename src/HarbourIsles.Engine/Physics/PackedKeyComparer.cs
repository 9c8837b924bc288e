namespace HarbourIsles.Engine.Physics;

/// <summary>
/// Hashes contact keys, two volume ids packed into one long. The default hash of a long folds its
/// halves together with XOR, which sends many pairs of ids to the same bucket; a multiplicative
/// mix spreads them out.
/// </summary>
internal sealed class PackedKeyComparer : IEqualityComparer<long>
{
    public static readonly PackedKeyComparer Instance = new();

    private PackedKeyComparer()
    {
    }

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
