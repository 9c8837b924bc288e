/*
 * Assembles JSON-like text from a type literal and a msg literal, leaves one of them out at times,
 * then may cut the result short or overwrite characters in it. Every choice is drawn from the
 * caller's generator, so adding or reordering a draw changes the messages a given seed produces.
 */
using System.Text;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Bench.Sdk;

/// <summary>Makes messages the phone might send, good and bad: every type, wrong kinds, truncations, mutations, huge texts.</summary>
/// <remarks>Shared by the receiver's test and its bench, so both run the same messages.</remarks>
internal static class SdkMessageFuzzer
{
    /// <summary>
    /// Raw JSON fragments, pasted in without quoting: 7 and "7" differ in kind, and 2147483648 is
    /// one above the largest int.
    /// </summary>
    private static readonly string[] Types = { "0", "1", "2", "3", "4", "7", "8", "9", "10", "11", "12", "13", "-1", "2147483648", "\"7\"", "\"x\"", "7.5", "null", "true", "[]", "{}" };

    private static readonly string[] Texts = { "\"1\"", "\"0\"", "\"106\"", "\"True_False\"", "\"true\"", "\"{\\\"gameArchive\\\":\\\"x\\\"}\"", "1", "null", "[1]", "\"a\\nb\"", "\"_\"" };

    public static string Next(RandomGenerator random)
    {
        string type = Types[random.Between(0, Types.Length)];
        string text = random.Between(0, 20) == 0 ? "\"" + new string('x', random.Between(10_000, 200_000)) + "\"" : Texts[random.Between(0, Texts.Length)];
        string message = random.Between(0, 6) switch
        {
            0 => "{\"msg\":" + text + "}",
            1 => "{\"type\":" + type + "}",
            _ => "{\"type\":" + type + ",\"msg\":" + text + "}",
        };
        // A quarter are cut to a strict prefix, possibly empty, a quarter are mutated and half
        // stay whole.
        return random.Between(0, 4) switch
        {
            0 => message[..random.Between(0, message.Length)],
            1 => Mutate(message, random),
            _ => message,
        };
    }

    private static string Mutate(string message, RandomGenerator random)
    {
        // Overwrites one to three characters in place, so the length stays the same.
        var builder = new StringBuilder(message);
        int changes = random.Between(1, 4);
        for (int i = 0; i < changes && builder.Length > 0; i++)
            builder[random.Between(0, builder.Length)] = (char)random.Between(0, 128);
        return builder.ToString();
    }
}
