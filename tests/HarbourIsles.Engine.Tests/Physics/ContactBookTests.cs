using System.Numerics;
using HarbourIsles.Engine.Physics;

namespace HarbourIsles.Engine.Tests.Physics;

public sealed class ContactBookTests
{
    /// <summary>
    /// A book driven directly with random pairs over many passes, against a plain set of pairs: the
    /// table grows, fills its probe runs and has pairs taken out of their middle, and half the
    /// touches pass a place the pair may long have left. Every pass must begin exactly the new pairs
    /// and end exactly the lost ones.
    /// </summary>
    [Fact]
    public void Pairs_begin_and_end_exactly_as_a_plain_set_of_pairs_says_through_growth_and_removals()
    {
        using var scene = new ContactScene();
        var volumes = new List<TriggerVolume>();
        for (int i = 0; i < 48; i++)
            volumes.Add(scene.Sphere($"v{i}", new Vector3(i * 100f, 0f, 0f)));
        scene.Step();
        scene.Take();

        var book = new ContactBook(scene.Engine);
        var random = new Random(5);
        var current = new HashSet<(int, int)>();
        var hints = new Dictionary<(int, int), int>();
        for (int pass = 0; pass < 400; pass++)
        {
            // Pairs last a while, and the crowd of them swells and shrinks so the table both grows and empties.
            double keep = pass % 100 < 50 ? 0.95 : 0.6;
            int fresh = pass % 100 < 50 ? 12 : 2;
            var touched = new HashSet<(int, int)>();
            foreach (var pair in current)
            {
                if (random.NextDouble() < keep)
                    touched.Add(pair);
            }
            for (int n = 0; n < fresh; n++)
            {
                int a = random.Next(volumes.Count), b = random.Next(volumes.Count);
                if (a != b)
                    touched.Add((Math.Min(a, b), Math.Max(a, b)));
            }

            book.StartPass();
            foreach (var (a, b) in touched)
            {
                var (first, second) = random.Next(2) == 0 ? (volumes[a], volumes[b]) : (volumes[b], volumes[a]);
                if (random.Next(2) == 0)
                {
                    book.Touch(first, second);
                    continue;
                }
                int hint = hints.TryGetValue((a, b), out int kept) ? kept : random.Next(-1, 200);
                if (!book.TouchAt(first.VolumeId, second.VolumeId, hint))
                    hints[(a, b)] = book.Touch(first, first.VolumeId, second, second.VolumeId);
            }
            book.EndLostContacts();
            book.BeginFoundContacts();
            book.Deliver();

            var expected = new List<string>();
            foreach (var (a, b) in current.Where(pair => !touched.Contains(pair)).OrderBy(pair => pair))
                expected.AddRange([$"v{a} end v{b}", $"v{b} end v{a}"]);
            foreach (var (a, b) in touched.Where(pair => !current.Contains(pair)).OrderBy(pair => pair))
                expected.AddRange([$"v{a} begin v{b}", $"v{b} begin v{a}"]);
            Assert.Equal(expected, scene.Take());
            Assert.Equal(touched.Count, book.Count);
            current = touched;
        }
    }
}
