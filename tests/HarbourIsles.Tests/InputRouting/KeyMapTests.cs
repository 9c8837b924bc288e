/*
 * Checks that KeyMap translates between engine keys and window-library keys in both directions.
 * One test walks the engine enum to prove the mapping is one-to-one; the others pin single pairs
 * and codes that must give Key.None.
 */
using HarbourIsles.Engine.Input;
using HarbourIsles.InputRouting;
using Raylib_cs;

namespace HarbourIsles.Tests.InputRouting;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_window_key_and_maps_back()
    {
        var seen = new HashSet<KeyboardKey>();
        // Runs from one past None up to Count, so a key added between them is checked without a
        // change here.
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var windowKey = KeyMap.ToWindowKey(key);
            Assert.True(windowKey != KeyboardKey.Null, $"{key} has no window key.");
            Assert.True(seen.Add(windowKey), $"{key} shares {windowKey} with another key.");
            Assert.Equal(key, KeyMap.FromWindowKey((int)windowKey));
        }
    }

    [Theory]
    [InlineData(Key.W, KeyboardKey.W)]
    [InlineData(Key.D, KeyboardKey.D)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    [InlineData(Key.Space, KeyboardKey.Space)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    public void Game_keys_map_to_the_keys_of_the_same_name(Key key, KeyboardKey expected) =>
        Assert.Equal(expected, KeyMap.ToWindowKey(key));

    /// <summary>
    /// Kp5 is a real window key that no engine key uses; -1 and 100,000 lie outside the library's
    /// key codes.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData((int)KeyboardKey.Kp5)]
    [InlineData(100_000)]
    public void Unknown_window_keys_are_no_key(int windowKeyCode) =>
        Assert.Equal(Key.None, KeyMap.FromWindowKey(windowKeyCode));
}
