/*
 * Defines tests that derived classes inherit, so different stores are held to the same behaviour.
 * Each test fills a store from Open, passes it through Reopen and checks what comes back, so a
 * value counts only if it survives a flush. Reopen may return the same instance or a new one, so
 * tests use its result from then on.
 */
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Tests.Storage;

/// <summary>Behaviour every preferences store shares; each store's test class supplies how to open and reopen one.</summary>
public abstract class PreferencesStoreContract
{
    // Keys and texts that need escaping, sit outside the BMP, differ only in case, or look like the file's own section names.
    public static readonly string[] AwkwardTexts =
    [
        "",
        "plain",
        "Plain",
        "还需要金币：5  物体名称：Field",
        "quote \" backslash \\ slash /",
        "line\nbreak\r\ttab",
        "\u0001\u001f\u007f controls",
        "😀 astral 𝄞",
        "</script>&<>'",
        "  spaced  ",
        "ints",
        "strings",
        "{\"ints\":{}}",
    ];

    /// <summary>Opens the store under test, empty.</summary>
    protected abstract IPreferencesStore Open();

    /// <summary>Flushes and returns the store as the next run of the game would see it.</summary>
    protected abstract IPreferencesStore Reopen(IPreferencesStore store);

    [Fact]
    public void Awkward_keys_and_texts_round_trip()
    {
        var store = Open();
        for (int i = 0; i < AwkwardTexts.Length; i++)
        {
            // The prefixes keep the text keys and the number keys apart, since a key holds one
            // type at a time. Values are shifted by three, so key 12 gets text 2 and a mix-up of
            // key and value shows.
            store.SetString("s:" + AwkwardTexts[i], AwkwardTexts[(i + 3) % AwkwardTexts.Length]);
            // With 13 texts the numbers run from -6 to 6, covering negatives and zero.
            store.SetInt("i:" + AwkwardTexts[i], i - 6);
        }

        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);

        var reopened = Reopen(store);
        for (int i = 0; i < AwkwardTexts.Length; i++)
        {
            Assert.Equal(AwkwardTexts[(i + 3) % AwkwardTexts.Length], reopened.GetString("s:" + AwkwardTexts[i], "missing"));
            // The default 999 lies outside the stored range, so a lost key cannot pass for a
            // stored 0.
            Assert.Equal(i - 6, reopened.GetInt("i:" + AwkwardTexts[i], 999));
        }

        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = Open();
        store.SetInt("Coins", 1);
        store.SetInt("coins", 2);

        var reopened = Reopen(store);

        Assert.Equal(1, reopened.GetInt("Coins"));
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("COINS"));
    }

    [Fact]
    public void Reading_the_other_type_gives_the_default_and_a_set_replaces_the_type()
    {
        var store = Open();
        store.SetInt("level", 7);
        store.SetString("name", "港口");
        store.SetInt("changes", 3);
        // The same key now holds a text, so the number 3 must be gone: the read below gets its
        // default 5.
        store.SetString("changes", "now text");

        var reopened = Reopen(store);

        Assert.Equal("fallback", reopened.GetString("level", "fallback"));
        Assert.Equal(-1, reopened.GetInt("name", -1));
        Assert.Equal(0, reopened.GetInt("missing"));
        Assert.Equal("", reopened.GetString("missing"));
        Assert.Equal(5, reopened.GetInt("changes", 5));
        Assert.Equal("now text", reopened.GetString("changes"));
        Assert.True(reopened.HasKey("changes"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted()
    {
        var store = Open();
        store.SetInt("keep", 1);
        store.SetString("drop", "x");
        store.DeleteKey("drop");
        // Deleting a key that was never set must pass quietly.
        store.DeleteKey("never there");

        var reopened = Reopen(store);
        Assert.True(reopened.HasKey("keep"));
        Assert.False(reopened.HasKey("drop"));

        reopened.DeleteAll();
        var emptied = Reopen(reopened);
        Assert.False(emptied.HasKey("keep"));

        // An emptied store has to stay usable, and its new value must survive another reopening.
        emptied.SetInt("after", 2);
        Assert.Equal(2, Reopen(emptied).GetInt("after"));
    }
}
