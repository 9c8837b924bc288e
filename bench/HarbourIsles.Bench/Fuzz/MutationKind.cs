namespace HarbourIsles.Bench.Fuzz;

/// <summary>The ways <see cref="InputMutator"/> damages a file.</summary>
internal enum MutationKind
{
    Truncation,
    ByteFlips,
    WrongType,
    HugeNumber,
    DeepNesting,
    KeyDamage,
}
