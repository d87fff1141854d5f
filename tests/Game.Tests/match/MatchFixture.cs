using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Match;

/// <summary>Builds small level scenes: a controller, grounds with sides and balls, the floors under the cannons.</summary>
internal sealed class MatchFixture
{
    public HeadlessHost Host { get; private set; } = null!;
    public GameController Controller { get; private set; } = null!;
    public List<Ground> Grounds { get; } = new();

    /// <summary>
    /// A level with one ground per entry: (x position, claimed side or null for unclaimed, ball count).
    /// </summary>
    public static MatchFixture Level(params (float x, bool? side, int balls)[] grounds) => Level(null, grounds);

    public static MatchFixture Level(Action<Scene>? extra, params (float x, bool? side, int balls)[] grounds)
    {
        var f = new MatchFixture();
        f.Host = GameStatics.Host(s =>
        {
            int n = 0;
            foreach (var (x, side, balls) in grounds)
            {
                var o = s.CreateObject("G" + ++n);
                o.Transform.Position = new Vector3(x, 0, 0);
                var g = o.AddComponent<Ground>();
                g.isEmpty = side == null;
                g.isPlayer = side ?? false;
                for (int b = 0; b < balls; b++) g.Balls.Add(s.CreateObject($"{o.Name} ball {b}", o.Transform).AddComponent<Rigidbody>());
                f.Grounds.Add(g);
            }
            extra?.Invoke(s);
            f.Controller = s.CreateObject("Game Controller").AddComponent<GameController>();
        });
        return f;
    }
}
