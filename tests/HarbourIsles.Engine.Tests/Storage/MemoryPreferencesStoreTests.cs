/*
 * Runs the shared store contract against the in-memory store and adds a check of its flush
 * counter.
 */
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Tests.Storage;

public sealed class MemoryPreferencesStoreTests : PreferencesStoreContract
{
    protected override IPreferencesStore Open() => new MemoryPreferencesStore();

    protected override IPreferencesStore Reopen(IPreferencesStore store)
    {
        // Nothing outlives the instance, so the flushed store itself plays the next run.
        store.Flush();
        return store;
    }

    [Fact]
    public void Flushes_are_counted_and_clear_the_pending_changes()
    {
        var store = new MemoryPreferencesStore();
        store.SetInt("coins", 5);
        Assert.True(store.HasUnflushedChanges);

        store.Flush();
        // Counted although nothing is pending.
        store.Flush();

        Assert.Equal(2, store.FlushCount);
        Assert.False(store.HasUnflushedChanges);
    }
}
