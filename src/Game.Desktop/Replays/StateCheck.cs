using System.Globalization;
using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// The state of a run at one frame, as a replay keeps it every <see cref="Interval"/> frames, so that a replay that
/// goes its own way is caught at the first check after it departs, with what departed: the scene, whose turn it is,
/// the shots of both sides, the grounds (claims and crowds) and the positions of every body of the scene.
/// </summary>
/// <remarks>
/// A check line reads <c># FRAME scene=N turn=player shots=PF/PC/EF/EC grounds=COUNT:HASH bodies=COUNT:HASH</c>;
/// the hashes (8 hex digits) are taken over the exact bits of the values, so any change shows.
/// </remarks>
public sealed record StateCheck(int Frame, int Scene, string Turn, string Shots, string Grounds, string Bodies)
{
    /// <summary>Frames between two checks of a recording.</summary>
    public const int Interval = 30;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The state of <paramref name="engine"/> now (call it at the end of a frame), with <paramref name="bodies"/> as
    /// a scratch list. Allocates only the few strings of the check.
    /// </summary>
    public static StateCheck Of(Engine engine, List<Rigidbody> bodies)
    {
        using var scope = engine.Enter();
        var state = GameState.Of(engine);
        var match = state.Match is { IsDestroyed: false } m ? m : null;
        string turn = match == null ? "none" : match.warTurn ? "war" : match.playerTurn ? "player" : "enemy";
        string shots = string.Create(Invariant, $"{state.PlayerFired}/{state.PlayerClaimed}/{state.EnemyFired}/{state.EnemyClaimed}");

        uint grounds = FnvStart;
        int groundCount = 0;
        if (match != null)
        {
            foreach (var g in match.Grounds)
            {
                groundCount++;
                grounds = Mix(grounds, g.isEmpty ? 1 : 0);
                grounds = Mix(grounds, g.isPlayer ? 1 : 0);
                grounds = Mix(grounds, BitConverter.SingleToInt32Bits(g.alan));
                grounds = Mix(grounds, g.Balls.Count);
            }
        }

        uint hash = FnvStart;
        bodies.Clear();
        engine.Scenes.ActiveScene?.FindComponents(bodies);
        foreach (var body in bodies)
        {
            var p = body.Position;
            hash = Mix(hash, BitConverter.SingleToInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToInt32Bits(p.Y));
            hash = Mix(hash, BitConverter.SingleToInt32Bits(p.Z));
        }
        int bodyCount = bodies.Count;
        bodies.Clear();
        return new StateCheck(engine.Time.FrameCount, engine.Scenes.ActiveSceneIndex, turn, shots,
            string.Create(Invariant, $"{groundCount}:{grounds:x8}"), string.Create(Invariant, $"{bodyCount}:{hash:x8}"));
    }

    /// <summary>The check as its replay line.</summary>
    public string ToLine() =>
        string.Create(Invariant, $"# {Frame} scene={Scene} turn={Turn} shots={Shots} grounds={Grounds} bodies={Bodies}");

    /// <summary>Reads a check line; null when it is not one (the reader then names the line as damaged).</summary>
    public static StateCheck? Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 7 || parts[0] != "#" || !int.TryParse(parts[1], NumberStyles.None, Invariant, out int frame) || frame <= 0) return null;
        string? Value(string part, string key) => part.StartsWith(key + "=", StringComparison.Ordinal) && part.Length > key.Length + 1 ? part[(key.Length + 1)..] : null;
        if (Value(parts[2], "scene") is not { } sceneText || !int.TryParse(sceneText, NumberStyles.AllowLeadingSign, Invariant, out int scene)) return null;
        if (Value(parts[3], "turn") is not { } turn || Value(parts[4], "shots") is not { } shots
            || Value(parts[5], "grounds") is not { } grounds || Value(parts[6], "bodies") is not { } bodyHash) return null;
        return new StateCheck(frame, scene, turn, shots, grounds, bodyHash);
    }

    /// <summary>What differs between this recorded check and <paramref name="actual"/>, e.g. "bodies 12:0a1b2c3d, now 12:99aa00ff".</summary>
    public string Differences(StateCheck actual)
    {
        var parts = new List<string>();
        void Compare(string name, string recorded, string now)
        {
            if (recorded != now) parts.Add($"{name} {recorded}, now {now}");
        }
        Compare("scene", Scene.ToString(Invariant), actual.Scene.ToString(Invariant));
        Compare("turn", Turn, actual.Turn);
        Compare("shots", Shots, actual.Shots);
        Compare("grounds", Grounds, actual.Grounds);
        Compare("bodies", Bodies, actual.Bodies);
        return parts.Count == 0 ? "nothing" : string.Join("; ", parts);
    }

    private const uint FnvStart = 2166136261u;

    /// <summary>One step of 32-bit FNV-1a over the four bytes of <paramref name="v"/>.</summary>
    private static uint Mix(uint hash, int v)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(v >> (8 * i));
            hash *= 16777619u;
        }
        return hash;
    }
}
