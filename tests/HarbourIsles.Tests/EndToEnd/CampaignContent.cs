using System.Text.Json;
using System.Text.Json.Nodes;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.EndToEnd;

/// <summary>
/// A copy of the game's content folder for campaign runs, in which every level file that has no level
/// end yet gets the harbour exit on the far shore of its last island (the jetty pointing out to sea,
/// revealed by that island's quota), so a level can be played through before its file brings its own
/// way out. Files with a level end are left as they are.
/// </summary>
internal static class CampaignContent
{
    /// <summary>The walkable radius of the island ground template at scale 1.</summary>
    private const float IslandWalkRadius = 9.2f;

    /// <summary>How far inside the island's walkable edge the exit's root stands, so its jetty joins the island.</summary>
    private const float ShoreInset = 0.7f;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Copies the content folder into <paramref name="folder"/>; the names of the level files that were given an exit.</summary>
    public static IReadOnlyList<string> CopyWithExits(string folder)
    {
        string source = GameSession.FindContentFolder() ?? throw new DirectoryNotFoundException("The game's content folder was not found.");
        CopyFolder(source, folder);
        var given = new List<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(folder, "scenes"), "Level*.scene.json"))
        {
            var scene = JsonNode.Parse(File.ReadAllText(file), documentOptions: ReadOptions)!.AsObject();
            var objects = scene["objects"]!.AsArray();
            if (HasLevelEnd(objects) || LastIsland(objects) is not { } island)
                continue;
            objects.Add(ExitAt(island));
            File.WriteAllText(file, scene.ToJsonString());
            given.Add(Path.GetFileName(file));
        }
        return given;
    }

    private static bool HasLevelEnd(JsonArray objects) => objects.ToJsonString().Contains("\"LevelEnd\"", StringComparison.Ordinal);

    /// <summary>The island of the highest building id: its id, centre and walkable radius.</summary>
    private static (int BuildingId, float X, float Z, float Radius)? LastIsland(JsonArray objects)
    {
        (int, float, float, float)? last = null;
        foreach (var node in objects)
        {
            if (node is not JsonObject island || island["components"] is not JsonArray components)
                continue;
            foreach (var component in components)
            {
                if ((string?)component!["type"] != "NeedyIsLand")
                    continue;
                int id = (int)component["fields"]!["BuildingId"]!;
                var position = island["position"]?.AsArray();
                float x = position is null ? 0f : (float)position[0]!;
                float z = position is null ? 0f : (float)position[2]!;
                if (last is null || id > last.Value.Item1)
                    last = (id, x, z, IslandWalkRadius * GroundScale(island));
            }
        }
        return last;
    }

    private static float GroundScale(JsonObject island)
    {
        if (island["children"] is not JsonArray children)
            return 1f;
        foreach (var child in children)
        {
            if ((string?)child!["instance"] != "IslandGround")
                continue;
            var scale = child["scale"];
            return scale is JsonArray parts ? (float)parts[0]! : scale is null ? 1f : (float)scale;
        }
        return 1f;
    }

    /// <summary>The exit on the island's shore facing away from the home island, opened by the island's quota.</summary>
    private static JsonObject ExitAt((int BuildingId, float X, float Z, float Radius) island)
    {
        float length = MathF.Max(MathF.Sqrt((island.X * island.X) + (island.Z * island.Z)), 1e-3f);
        float dx = island.X / length;
        float dz = island.Z / length;
        float reach = island.Radius - ShoreInset;
        float yaw = MathF.Atan2(dx, dz) * (180f / MathF.PI);
        return new JsonObject
        {
            ["instance"] = "HarbourExit",
            ["position"] = new JsonArray(island.X + (dx * reach), 0, island.Z + (dz * reach)),
            ["rotation"] = new JsonArray(0, MathF.Round(yaw, 1), 0),
            ["fields"] = new JsonObject { ["LevelEnd"] = new JsonObject { ["BuildingId"] = island.BuildingId + 1 } },
        };
    }

    private static void CopyFolder(string source, string target)
    {
        Directory.CreateDirectory(target);
        foreach (string file in Directory.GetFiles(source))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        foreach (string folder in Directory.GetDirectories(source))
            CopyFolder(folder, Path.Combine(target, Path.GetFileName(folder)));
    }

    /// <summary>For messages: the names, or "none".</summary>
    public static string Describe(IReadOnlyList<string> names) =>
        names.Count == 0 ? "none" : string.Join(", ", names);
}
