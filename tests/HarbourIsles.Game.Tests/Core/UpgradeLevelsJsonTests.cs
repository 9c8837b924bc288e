/*
 * Checks the JSON text for upgrade levels in both directions. Write must give compact text in map
 * order, and TryRead must accept null or an object of integers and refuse anything else with a
 * reason and an empty map. Where a read should succeed, its problem text is passed as the
 * assertion message.
 */
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Core;

public sealed class UpgradeLevelsJsonTests
{
    private static OrderedDictionary<string, int> Map(params (string Name, int Count)[] entries)
    {
        var map = new OrderedDictionary<string, int>();
        foreach (var (name, count) in entries)
            map.Add(name, count);
        return map;
    }

    [Fact]
    public void The_text_has_the_map_order_no_whitespace_between_tokens_and_standard_escapes()
    {
        Assert.Equal("{}", UpgradeLevelsJson.Write(Map()));
        var map = Map(
            ("Dock", 12),
            ("say\"hi\"", -3),
            ("back\\slash", 0),
            ("tab\tline\nbell\u0001", 7),
            ("港口升级", 250),
            ("125.00", int.MaxValue),
            ("Field (1)", 1));

        Assert.Equal(
            "{\"Dock\":12,\"say\\\"hi\\\"\":-3,\"back\\\\slash\":0,\"tab\\tline\\nbell\\u0001\":7,\"港口升级\":250,\"125.00\":2147483647,\"Field (1)\":1}",
            UpgradeLevelsJson.Write(map));
    }

    [Fact]
    public void Every_name_comes_back_in_its_place()
    {
        var map = Map(("z", 1), ("a", 2), ("say\"hi\"\\", 3), ("\u0000\u001f\r\b\f", 4), ("港口", 5), ("125.00", 6), ("🚢", 7));
        // Removing and adding "a" again moves it behind the ship, so the map's order differs from
        // the line above.
        map.Remove("a");
        map.Add("a", 9);

        Assert.True(UpgradeLevelsJson.TryRead(UpgradeLevelsJson.Write(map), out var read, out var problem), problem);

        Assert.Equal(map, read);
    }

    [Fact]
    public void A_name_with_a_lone_surrogate_costs_only_its_own_entry()
    {
        // U+D800 is half of a surrogate pair and cannot be encoded alone. It comes back as U+FFFD,
        // with its count of 8 and the next entry intact.
        var map = Map(("lone\ud800", 8), ("Dock", 2));

        Assert.True(UpgradeLevelsJson.TryRead(UpgradeLevelsJson.Write(map), out var read, out var problem), problem);

        Assert.Equal(Map(("lone\ufffd", 8), ("Dock", 2)), read);
    }

    [Theory]
    [InlineData("null")]
    [InlineData(" null ")]
    [InlineData("{}")]
    [InlineData("{ \"a\" : 1 }")]
    public void Json_null_or_an_object_of_integers_is_accepted(string text)
    {
        Assert.True(UpgradeLevelsJson.TryRead(text, out var read, out var problem), problem);
        // Only the last input contains the letter a, so the others are expected to give an empty
        // map.
        Assert.Equal(text.Contains('a') ? Map(("a", 1)) : Map(), read);
    }

    [Fact]
    public void A_repeated_name_keeps_its_first_place_and_its_last_value()
    {
        // The later 3 replaces the 1; a repeated name is not an error.
        Assert.True(UpgradeLevelsJson.TryRead("{\"a\":1,\"b\":2,\"a\":3}", out var read, out _));
        Assert.Equal(Map(("a", 3), ("b", 2)), read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("5")]
    [InlineData("{\"a\":1.5}")]
    [InlineData("{\"a\":\"3\"}")]
    [InlineData("{\"a\":null}")]
    [InlineData("{\"a\":{\"b\":1}}")]
    [InlineData("{\"ok\":1,\"a\":3000000000}")]
    public void Anything_else_is_refused_with_a_reason_and_an_empty_map(string text)
    {
        // In the last case 3000000000 is beyond int.MaxValue, 2147483647. The valid "ok" entry
        // read before it must be dropped too, so callers never receive half a map.
        Assert.False(UpgradeLevelsJson.TryRead(text, out var read, out var problem));
        Assert.Empty(read);
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }
}
