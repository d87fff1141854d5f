using System.Globalization;
using System.Text;

namespace CannonClash.Bench.War;

/// <summary>
/// A level made for the benchmark, never shipped: the shared arena and pools, four grounds 18 x 18 (two per side,
/// facing each other across a 3-unit gap) and no walls. Written into a copy of the content folder.
/// </summary>
internal static class WarLevel
{
    public const float GroundScale = 4f;
    public const float HalfGap = 10.5f;
    public const float SideOffset = 9.5f;

    /// <summary>The centres of the four grounds: the first two are the player's.</summary>
    public static readonly (float X, float Z)[] Centres =
    [
        (-SideOffset, -HalfGap), (SideOffset, -HalfGap), (-SideOffset, HalfGap), (SideOffset, HalfGap),
    ];

    /// <summary>Copies <paramref name="content"/> to a temporary folder whose build is the generated level only.</summary>
    public static string Write(string content)
    {
        string dir = Path.Combine(Path.GetTempPath(), "cannonclash-war-bench-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [ \"scenes/War.json\" ] }");
        File.WriteAllText(Path.Combine(dir, "scenes", "War.json"), Scene());
        return dir;
    }

    private static string Scene()
    {
        var grounds = new StringBuilder();
        var parents = new StringBuilder();
        for (int i = 0; i < Centres.Length; i++)
        {
            var (x, z) = Centres[i];
            string name = "G" + (i + 1);
            grounds.Append(CultureInfo.InvariantCulture,
                $"{{ \"prefab\": \"prefabs/Ground\", \"name\": \"{name}\", \"position\": [{x}, 0, {z}], \"scale\": [{GroundScale}, 1, {GroundScale}], " +
                $"\"components\": [ {{ \"type\": \"Ground\", \"alan\": 1, \"ballParent\": {{ \"ref\": \"Ball Parents/Ball Parent : {name}\" }} }} ] }},\n");
            parents.Append(CultureInfo.InvariantCulture,
                $"{{ \"name\": \"Ball Parent : {name}\", \"components\": [ {{ \"type\": \"BallCollisionParent\", \"ground\": {{ \"ref\": \"Grounds/{name}\" }} }} ] }},\n");
        }
        return $$"""
            {
              "objects": [
                { "prefab": "prefabs/Arena" },
                { "prefab": "prefabs/Pools" },
                { "name": "Grounds", "children": [ {{grounds}} ] },
                { "name": "Ball Parents", "children": [ {{parents}} ] },
              ],
            }
            """;
    }
}
