/*
 * Builds a throwaway content folder holding one generated level for a given number of soldiers.
 * Write copies the content, splits the wanted fill over the grounds and derives every length from
 * the side of one ground. Ground and Walls build new prefabs from that side, while Arena and the
 * pools are edited from the copied JSON and saved under Scale names, which the new scene refers
 * to. The scene must be listed in build.json before its level index can be worked out. The caller
 * owns the returned folder, and PlayedWar.Run deletes it when its wars are over.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CannonClash.Bench.War;

/// <summary>
/// A level made for the played-war benchmark, never shipped: a copy of the content folder whose build gains one level
/// at the end, with square grounds whose fill counts add up to about N soldiers (split between the sides by whoever
/// claims which ground), each ground big enough to hold its crowd in one layer and ringed by its block walls, in an
/// arena scaled to fit them: four grounds while every fill stays within the game's limit of 1000 per ground, otherwise
/// as many more columns of two as keep it there (eight grounds of about 520 at 4000).
/// </summary>
internal static class PlayedLevel
{
    /// <summary>About 4 % of the clone attempts make no ball: the fills ask for that much more.</summary>
    private const double CloneLoss = 1.04;

    private const int MaxFill = 1000;

    /// <summary>
    /// Lets Read accept comments and trailing commas. Comments are dropped in parsing, so a file
    /// that is read and saved again loses them.
    /// </summary>
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    /// <summary>Copies <paramref name="content"/> and adds the level; returns the folder and the level's index (for the stored "Level_").</summary>
    public static (string Directory, int Level) Write(string content, int total)
    {
        // The process id and total keep parallel runs and different sizes apart. A second call
        // with the same total in one process deletes the first folder, so callers pass each size
        // once.
        string dir = Path.Combine(Path.GetTempPath(), $"cannonclash-played-war-{Environment.ProcessId}-{total}");
        // File.Copy below throws when its target exists, so a leftover folder has to go first.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        int wanted = (int)Math.Round(total * CloneLoss);
        int columns = 2;
        while (wanted / (columns * 2) > MaxFill) columns += 2;
        int count = columns * 2;
        // Integer division drops the remainder, so the fills can add up to at most count - 1 fewer
        // than wanted.
        int per = wanted / count;
        double side = Math.Max(4.5, Math.Round(Math.Sqrt(per * 0.45), 2)); // about 0.45 m^2 per ball of diameter 0.6
        double pitch = side + 3;                                               // centre to centre
        // The 1.5 on each side of z = 0 leaves a gap of 3 between the two rows, the same as pitch
        // leaves between columns.
        double c = side / 2 + 1.5;                                              // row centres at z = +-c
        // Centre of the outermost column, plus half a ground, plus a margin of 2.5. With side 15.3
        // and four columns that is 27.45 + 7.65 + 2.5 = 37.6.
        double halfX = (columns - 1) * pitch / 2 + side / 2 + 2.5;
        double cannonZ = c + side / 2 + 3.5;
        double halfZ = cannonZ + 2.5;
        // Camera scale, held at 1 or more so that small crowds keep the base distance. At 4000
        // soldiers the width decides: 37.6 / 12 is about 3.13, against 22.8 / 15.25 for the depth.
        double k = Math.Max(1.0, Math.Max(halfZ / 15.25, halfX / 12));

        Save(dir, "prefabs/ScaleGround.json", Ground(side));
        Save(dir, "prefabs/ScaleWalls.json", Walls(side));
        Save(dir, "prefabs/ScaleArena.json", Arena(Read(dir, "prefabs/Arena.json"), halfX, halfZ, cannonZ, c, k));
        var pools = Read(dir, "prefabs/Pools.json");
        // Relies on the pool being the first component of the object named "Ball Pool".
        foreach (var o in Walk(pools))
            if ((string?)o["name"] == "Ball Pool") o["components"]![0]!["Count"] = Math.Max(120, total + 60);
        Save(dir, "prefabs/ScalePools.json", pools);

        var spots = new List<(string Name, double X, double Z)>();
        // Columns are centred on x = 0: four of them sit at -1.5, -0.5, 0.5 and 1.5 times pitch.
        // Row 0 lies at -c, on the player cannon's side.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < columns; col++)
                spots.Add(($"G{spots.Count + 1}", (col - (columns - 1) / 2.0) * pitch, row == 0 ? -c : c));
        var grounds = new JsonArray();
        var parents = new JsonArray();
        var walls = new JsonArray();
        foreach (var (name, x, z) in spots)
        {
            // Ground and ball parent refer to each other by path, so the names here must match
            // those of the parents and of the "Grounds" and "Ball Parents" containers below.
            grounds.Add(new JsonObject
            {
                ["prefab"] = "prefabs/ScaleGround", ["name"] = name, ["position"] = Vec(x, 0, z),
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "Ground", ["alan"] = per,
                    ["ballParent"] = new JsonObject { ["ref"] = "Ball Parents/Ball Parent : " + name },
                }),
            });
            parents.Add(new JsonObject
            {
                ["name"] = "Ball Parent : " + name,
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "BallCollisionParent", ["ground"] = new JsonObject { ["ref"] = "Grounds/" + name },
                }),
            });
            walls.Add(new JsonObject { ["prefab"] = "prefabs/ScaleWalls", ["name"] = "Walls " + name, ["position"] = Vec(x, 0, z) });
        }
        var level = new JsonObject
        {
            ["objects"] = new JsonArray(
                new JsonObject { ["prefab"] = "prefabs/ScaleArena" },
                new JsonObject { ["prefab"] = "prefabs/ScalePools" },
                new JsonObject { ["name"] = "Grounds", ["children"] = grounds },
                new JsonObject { ["name"] = "Ball Parents", ["children"] = parents },
                new JsonObject { ["name"] = "Block Wall Parent", ["children"] = walls },
                new JsonObject { ["prefab"] = "prefabs/AimHint" }),
        };
        Save(dir, "scenes/Scale.json", level);

        var build = Read(dir, "build.json");
        var scenes = build["scenes"]!.AsArray();
        scenes.Add("scenes/Scale.json");
        Save(dir, "build.json", build);
        // With six scenes after the add, the new one has index 5 and the level returned is 4.
        return (dir, scenes.Count - 2); // the start-up scene comes first and loads the stored level + 1
    }

    private static JsonObject Ground(double side) => new()
    {
        ["name"] = "Ground",
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "Ground", ["alan"] = 10, ["maxVelocity"] = 2.5, ["point"] = new JsonObject { ["ref"] = "Ground/Point" },
        }),
        ["children"] = new JsonArray(
            new JsonObject
            {
                ["name"] = "Floor", ["position"] = Vec(0, -0.08, 0), ["scale"] = Vec(side, 0.2, side),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "BoxCollider", ["Size"] = Vec(1, 1, 1) },
                    Mesh("materials/ground_floor")),
            },
            new JsonObject
            {
                ["name"] = "Zone", ["position"] = Vec(0, 0.4, 0),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = Vec(side, 0.8, side) }),
            },
            new JsonObject { ["name"] = "Point" }),
    };

    /// <summary>
    /// North and south walls run 0.5 longer to fill the corners, and east and west are 0.5 shorter
    /// to fit between them. Each wall is centred on the ground's edge, so it takes 0.25 from the
    /// floor inside.
    /// </summary>
    private static JsonObject Walls(double side)
    {
        double h = side / 2;
        JsonObject Wall(string name, JsonArray pos, JsonArray scale) => new()
        {
            ["name"] = name, ["tag"] = "Wall", ["position"] = pos, ["scale"] = scale,
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider" }, Mesh("materials/wall")),
        };
        return new JsonObject
        {
            ["name"] = "Walls",
            ["children"] = new JsonArray(
                Wall("Wall N", Vec(0, 0.4, h), Vec(side + 0.5, 0.8, 0.5)),
                Wall("Wall S", Vec(0, 0.4, -h), Vec(side + 0.5, 0.8, 0.5)),
                Wall("Wall E", Vec(h, 0.4, 0), Vec(0.5, 0.8, side - 0.5)),
                Wall("Wall W", Vec(-h, 0.4, 0), Vec(0.5, 0.8, side - 0.5))),
        };
    }

    /// <summary>The shipped arena stretched to the grounds: camera, field, fences, cannons and targets moved out.</summary>
    private static JsonNode Arena(JsonNode arena, double halfX, double halfZ, double cannonZ, double c, double k)
    {
        // Changes the given tree in place. Objects that match no case keep their position and
        // scale.
        foreach (var o in Walk(arena))
        {
            string name = (string?)o["name"] ?? "";
            string prefab = (string?)o["prefab"] ?? "";
            JsonArray? position = name switch
            {
                "Main Camera" => Vec(0, 33 * k, -22 * k),
                "Fence West" => Vec(-halfX - 0.25, 0.6, 0),
                "Fence East" => Vec(halfX + 0.25, 0.6, 0),
                "Fence North" => Vec(0, 0.6, halfZ + 0.25),
                "Fence South" => Vec(0, 0.6, -halfZ - 0.25),
                "Cube (3)" => Vec(0, -0.2, -cannonZ),
                "Cube (2)" => Vec(0, -0.2, cannonZ),
                "Player Target" => Vec(0, 0.05, -c),
                "Enemy Target" => Vec(0, 0.05, c),
                "Victory Effect" => Vec(0, 2.1, -cannonZ + 1.8),
                _ when name.StartsWith("Post ", StringComparison.Ordinal) =>
                    Vec((name[5..].Contains('W') ? -1 : 1) * (halfX + 0.25), 0.7, (name[5..].Contains('S') ? -1 : 1) * (halfZ + 0.25)),
                _ when prefab == "prefabs/PlayerCannon" => Vec(0, 0, -cannonZ),
                _ when prefab == "prefabs/EnemyCannon" => Vec(0, 0, cannonZ),
                _ => null,
            };
            if (position != null) o["position"] = position;
            // Fences are 0.5 thick and centred 0.25 outside the half extents, so their inner faces
            // lie exactly on halfX and halfZ, and the extra 1 on the field reaches their outer
            // faces.
            JsonArray? scale = name switch
            {
                "Field" => Vec(2 * halfX + 1, 1, 2 * halfZ + 1),
                "Backdrop" => Vec(Math.Max(90, 2 * halfX + 40), 1, Math.Max(110, 2 * halfZ + 40)),
                "Fence West" or "Fence East" => Vec(0.5, 1.2, 2 * halfZ + 1),
                "Fence North" or "Fence South" => Vec(2 * halfX + 1, 1.2, 0.5),
                _ => null,
            };
            if (scale != null) o["scale"] = scale;
            // Walk reads the children only after this body has run, so the removed stripes are not
            // visited.
            if (name == "Stripes") o["children"] = new JsonArray();
        }
        return arena;
    }

    /// <summary>
    /// Yields a node before its descendants. The ToList snapshot lets a caller change a children
    /// array during the walk.
    /// </summary>
    private static IEnumerable<JsonNode> Walk(JsonNode node)
    {
        yield return node;
        if (node["children"] is JsonArray children)
            foreach (var child in children.ToList())
                foreach (var n in Walk(child!)) yield return n;
    }

    private static JsonObject Mesh(string material) => new()
    {
        ["type"] = "MeshRenderer", ["Mesh"] = "Cube", ["Materials"] = new JsonArray(new JsonObject { ["asset"] = material }),
    };

    /// <summary>
    /// Returns a new array on each call, which matters because a JsonNode can have only one parent.
    /// </summary>
    private static JsonArray Vec(double x, double y, double z) => new(Round(x), Round(y), Round(z));

    private static double Round(double v) => Math.Round(v, 4);

    /// <summary>
    /// Malformed JSON throws from Parse; a file holding just the literal null gives a null node and
    /// ends in InvalidDataException.
    /// </summary>
    private static JsonNode Read(string dir, string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(dir, file)), documentOptions: Reading) ?? throw new InvalidDataException(file);

    /// <summary>
    /// Overwrites an existing file but creates no folder, so prefabs and scenes must already have
    /// come over with the copy.
    /// </summary>
    private static void Save(string dir, string file, JsonNode node) =>
        File.WriteAllText(Path.Combine(dir, file), node.ToJsonString(Writing), System.Text.Encoding.UTF8);
}
