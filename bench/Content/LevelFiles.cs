/*
 * Builds the input of the scene-loading benchmark on disk: two materials, one ball prefab, a build
 * list and two scene files. Write creates the folders and fixed files, then calls Level once for
 * each scene form, and Level assembles the JSON as text. Object names, reference paths and asset
 * paths must agree across these strings, since the compiler checks none of them. Nothing is
 * random, so the level depends only on the constants.
 */
using System.Globalization;
using System.Text;

namespace CannonClash.Bench.Content;

/// <summary>
/// Writes a content folder with a level of <see cref="ObjectCount"/> objects: grounds, each with a point, a ball
/// container and a crowd of balls with a body, collider, behaviour, colour, list and material. The same level is
/// written twice: with every ball spelled out, and with every ball placed from a prefab with an override.
/// </summary>
internal static class LevelFiles
{
    public const int ObjectCount = 2000;
    public const int Grounds = 100;
    /// <summary>
    /// Both scene paths are relative to the content folder and must stay const, because the
    /// benchmark's Params attribute takes them.
    /// </summary>
    public const string Plain = "scenes/plain.json";
    public const string Prefabs = "scenes/prefabs.json";

    /// <summary>
    /// Overwrites files already there and returns the folder it was given; deleting it is left to
    /// the caller.
    /// </summary>
    public static string Write(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "prefabs"));
        Directory.CreateDirectory(Path.Combine(folder, "materials"));
        File.WriteAllText(Path.Combine(folder, "materials/player.json"), "{ \"Color\": \"#3366FF\" }");
        File.WriteAllText(Path.Combine(folder, "materials/enemy.json"), "{ \"Color\": \"#FF3333\" }");
        // Scenes refer to this as prefabs/ball, without the extension.
        File.WriteAllText(Path.Combine(folder, "prefabs/ball.json"), """
            {
              "name": "Ball",
              "components": [
                { "type": "Rigidbody", "Mass": 1, "Constraints": "FreezeRotation" },
                { "type": "SphereCollider", "Radius": 0.75 },
                { "type": "BenchBall", "side": "Player", "strength": 1, "tint": "#3366FF", "Damages": [1, 2, 3, 4], "look": { "asset": "materials/player" } }
              ]
            }
            """);
        File.WriteAllText(Path.Combine(folder, "build.json"), $"{{ \"scenes\": [\"{Plain}\", \"{Prefabs}\"] }}");
        File.WriteAllText(Path.Combine(folder, Plain), Level(prefabs: false));
        File.WriteAllText(Path.Combine(folder, Prefabs), Level(prefabs: true));
        return folder;
    }

    private static string Level(bool prefabs)
    {
        var s = new StringBuilder();
        // Two objects are the Level and Grounds parents, and each ground takes three: itself,
        // Point and Balls. That leaves 2000 - 2 - 300 = 1698 balls.
        int balls = ObjectCount - 2 - Grounds * 3;
        s.Append("{\n  \"objects\": [\n    { \"name\": \"Level\", \"children\": [\n      { \"name\": \"Grounds\", \"children\": [\n");
        int made = 0;
        for (int g = 0; g < Grounds; g++)
        {
            // The first grounds take the remainder, one ball each: 1698 / 100 is 16 with 98 left,
            // so grounds 0 to 97 get 17 balls and the last two get 16.
            int here = balls / Grounds + (g < balls % Grounds ? 1 : 0);
            string path = $"Level/Grounds/Ground {g}";
            bool player = g % 2 == 0;
            // These paths must match the names written below. Three references are within reach of
            // every ground, as the smallest crowd has 16 balls.
            string crowd = string.Join(", ", Enumerable.Range(0, 3).Select(b => "{ \"ref\": \"" + path + "/Balls/Ball " + b + "\" }"));
            // With two dollar signs, single braces are JSON and double braces hold values. Grounds
            // stand 12 apart in rows of ten, so ground 23 is at [36, 0, 24]. The blank last line
            // keeps a newline before the first ball.
            s.Append(CultureInfo.InvariantCulture, $$"""
                        {
                          "name": "Ground {{g}}", "tag": "Ground", "position": [{{g % 10 * 12}}, 0, {{g / 10 * 12}}], "rotation": [0, {{g * 7 % 360}}, 0],
                          "components": [
                            { "type": "BenchGround", "isPlayer": {{(player ? "true" : "false")}}, "alan": {{10 + g % 7}}.5, "maxVelocity": 2.5, "isEmpty": false,
                              "point": { "ref": "{{path}}/Point" }, "ballParent": { "ref": "{{path}}/Balls" },
                              "Balls": [{{crowd}}] },
                            { "type": "BoxCollider", "Size": [10, 0.5, 10], "Center": { "x": 0, "y": -0.25, "z": 0 } }
                          ],
                          "children": [
                            { "name": "Point", "position": [0, 1, 0] },
                            { "name": "Balls", "children": [

                """);
            for (int b = 0; b < here; b++)
            {
                // The fraction is joined on as text after the integer: ball 7 gives 7 % 5 - 2 = 0
                // and 7 / 5 - 2 = -1, hence [0.5, 0.75, -1.25].
                string pos = $"[{b % 5 - 2}.5, 0.75, {b / 5 - 2}.25]";
                string side = player ? "Player" : "Enemy";
                string mat = player ? "materials/player" : "materials/enemy";
                string colour = player ? "#3366FF" : "#FF3333";
                // The prefab form writes only side, tint and look and leaves strength to the
                // prefab; the plain form cycles strength from 1 to 3. Both end in a comma even
                // after the last ball, so the reader must accept trailing commas.
                if (prefabs)
                    s.Append(CultureInfo.InvariantCulture, $$"""
                                  { "prefab": "prefabs/ball", "name": "Ball {{b}}", "position": {{pos}}, "components": [ { "type": "BenchBall", "side": "{{side}}", "tint": "{{colour}}", "look": { "asset": "{{mat}}" } } ] },

                        """);
                else
                    s.Append(CultureInfo.InvariantCulture, $$"""
                                  { "name": "Ball {{b}}", "tag": "{{side}}", "position": {{pos}}, "scale": 1,
                                    "components": [
                                      { "type": "Rigidbody", "Mass": 1, "Constraints": "FreezeRotation" },
                                      { "type": "SphereCollider", "Radius": 0.75 },
                                      { "type": "BenchBall", "side": "{{side}}", "strength": {{1 + b % 3}}, "offset": [0, 0.5, 0], "tint": "{{colour}}", "Damages": [1, 2, 3, 4], "look": { "asset": "{{mat}}" } }
                                    ] },

                        """);
                made++;
            }
            s.Append("          ] }\n        ] },\n");
        }
        s.Append("      ] }\n    ] }\n  ]\n}\n");
        // Throws before the text is returned, so a split that misses the total never reaches the
        // scene file.
        if (made != balls) throw new InvalidOperationException("ball count mismatch");
        return s.ToString();
    }
}
