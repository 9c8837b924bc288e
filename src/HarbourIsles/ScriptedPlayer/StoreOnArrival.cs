namespace HarbourIsles.ScriptedPlayer;

/// <summary>The saved progress a level scene finds when it loads: the chest key, the gold and the seed.</summary>
internal readonly record struct StoreOnArrival(bool HasChestKey, bool HasGold, int Gold, bool HasSeed, int Seed);
