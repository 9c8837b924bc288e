/*
 * Runs the inherited preferences store contract against the file-backed store, in a temporary
 * directory owned by the test instance.
 */
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Tests.Storage;

public sealed class FilePreferencesStoreContractTests : PreferencesStoreContract, IDisposable
{
    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    protected override IPreferencesStore Open() => new FilePreferencesStore(_temp.Path);

    protected override IPreferencesStore Reopen(IPreferencesStore store)
    {
        // Flushed first, because the new store shares only the directory with the old one.
        store.Flush();
        return new FilePreferencesStore(_temp.Path);
    }
}
