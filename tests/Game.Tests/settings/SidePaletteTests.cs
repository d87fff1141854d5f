using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Settings;

/// <summary>
/// The colour-blind palette: the two sides stay apart under simulated protanopia, deuteranopia and tritanopia, and
/// switching it in a match recolours every side colour there is (and puts each back when switched off).
/// </summary>
public sealed class SidePaletteTests : GameStateTest
{
    /// <summary>The least CIE76 distance the colour-blind look keeps in every vision, normal and the three simulated.</summary>
    private const float Apart = 25;

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new FormatException(text);

    private static readonly Deficiency?[] Visions = [null, Deficiency.Protanopia, Deficiency.Deuteranopia, Deficiency.Tritanopia];

    /// <summary>The colours of every grass the shipped levels lay under the platforms.</summary>
    private static readonly Lazy<Color[]> Grass = new(() => Directory
        .GetFiles(Path.Combine(RealContentRun.ContentDirectory(), "materials"), "grass*.json")
        .Select(f => Hex(System.Text.RegularExpressions.Regex.Match(File.ReadAllText(f), "\"Color\":\\s*\"(#[0-9A-Fa-f]{6})\"").Groups[1].Value))
        .ToArray());

    /// <summary>Each thing a player tells apart on the field: the player's colour and the enemy's usual one beside it.</summary>
    public static TheoryData<string, string, string> SideBySide() => new()
    {
        { "balls, crowds, soldiers, balance bar, turn pill", "#2F7DFF", "#FF3B3B" },
        { "the pad under the cannon whose turn it is", "#4C95FF", "#FF5C4D" },
        { "the crowd counts over the platforms", "#7DB4FF", "#FF8080" },
    };

    /// <summary>The nearest the enemy's colour comes, in any vision, to the player's colour or to a grass.</summary>
    private static (float Distance, string Where) WorstCase(Color player, Color enemy)
    {
        var worst = (Distance: float.MaxValue, Where: "");
        foreach (var vision in Visions)
        {
            string seen = vision?.ToString() ?? "normal vision";
            float d = ColourVision.SeenApart(player, enemy, vision);
            if (d < worst.Distance) worst = (d, $"the player's colour, {seen}");
            foreach (var grass in Grass.Value)
            {
                d = ColourVision.SeenApart(grass, enemy, vision);
                if (d < worst.Distance) worst = (d, $"grass {grass}, {seen}");
            }
        }
        return worst;
    }

    [Theory]
    [MemberData(nameof(SideBySide))]
    public void TheTwoSidesStayApartFromEachOtherAndTheGrassUnderEachSimulatedDeficiency(string what, string player, string enemy)
    {
        Assert.NotEmpty(Grass.Value);
        var usual = Hex(enemy);
        var blind = SidePalette.Map(usual, colourBlind: true);
        Assert.NotEqual(usual, blind);
        Assert.Equal(usual, SidePalette.Map(blind, colourBlind: false));
        var (got, where) = WorstCase(Hex(player), blind);
        var (had, whereBefore) = WorstCase(Hex(player), usual);
        Assert.True(got >= Apart, $"{what}: ΔE {got:0.0} from {where}");
        // the usual look is the one that fails (red into the grass for a green-blind eye); the palette must do far better
        Assert.True(got >= 2 * had, $"{what}: ΔE {got:0.0} ({where}) against {had:0.0} ({whereBefore}) in the usual look");
    }

    [Fact]
    public void TheSimulationMergesWhatTheDeficiencyMerges()
    {
        // a red and a green of equal lightness: far apart in normal vision, all but one colour to a green-blind eye
        var red = Hex("#D03030");
        var green = Hex("#5A8A2A");
        Assert.True(ColourVision.SeenApart(red, green, null) > 50);
        Assert.True(ColourVision.SeenApart(red, green, Deficiency.Deuteranopia) < 10);
        // greys are seen as they are
        var grey = Hex("#808080");
        Assert.True(ColourVision.DeltaE(grey, ColourVision.Simulate(grey, Deficiency.Tritanopia)) < 1);
    }

    /// <summary>Whether <paramref name="c"/> reads as red: hue within 20° of pure red, clearly coloured and bright.</summary>
    private static bool Reddish(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (max < 0.5f || max - min < 0.3f * max || max != c.R) return false;
        float hue = 60 * (c.G - c.B) / (max - min);
        return hue is > -20 and < 20;
    }

    /// <summary>Every colour a side can be drawn in, with where it is held.</summary>
    private static List<(object Holder, int Slot, Color Color)> SideColours(Engine engine)
    {
        var list = new List<(object, int, Color)>();
        var roots = new List<SceneObject>(engine.Scenes.ActiveScene!.Roots);
        roots.AddRange(engine.Scenes.Persistent.Roots);
        foreach (var pool in Find<SomePool>(roots))
            if (pool.PooledObject is { } template) roots.Add(template);
        foreach (var r in Find<Renderer>(roots))
            foreach (var m in r.Materials)
                if (m != null) list.Add((m, 0, m.Color));
        foreach (var i in Find<Image>(roots)) list.Add((i, 0, i.Color));
        foreach (var t in Find<Text>(roots)) list.Add((t, 0, t.Color));
        foreach (var p in Find<ParticleSystem>(roots))
        {
            list.Add((p, 0, p.StartColor));
            if (p.StartColor2 is { } second) list.Add((p, 1, second));
        }
        foreach (var b in Find<TurnBanner>(roots)) list.Add((b, 0, b.enemyColor));
        foreach (var g in Find<GroundLabels>(roots)) list.Add((g, 0, g.enemyColor));
        return list;
    }

    private static List<T> Find<T>(List<SceneObject> roots) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void SwitchingThePaletteInAMatchRecoloursEverySideColourAndBack()
    {
        using var run = new RealContentRun(seed: 9, level: 0);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
        run.Host.Run(10);
        var before = SideColours(run.Engine);
        Assert.Contains(before, e => Reddish(e.Color));
        var settings = GameSettings.Of(run.Engine);

        settings.Set(IntSetting.ColourBlind, 1);
        var red = SideColours(run.Engine).Where(e => Reddish(e.Color)).Select(e => $"{e.Holder}: {e.Color}").ToList();
        Assert.True(red.Count == 0, "still red: " + string.Join(", ", red));
        settings.Set(IntSetting.ColourBlind, 0);
        var after = new Dictionary<(object, int), Color>();
        foreach (var (holder, slot, colour) in SideColours(run.Engine)) after[(holder, slot)] = colour; // a shared material shows once
        foreach (var (holder, slot, colour) in before) Assert.Equal(colour, after[(holder, slot)]);

        // crowds made later (from the pools) and the turn pill on the enemy's turn take the palette too
        settings.Set(IntSetting.ColourBlind, 1);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance!.Grounds.Any(g => !g.isEmpty && !g.isPlayer), 30 * 60), "the enemy claimed nothing");
        run.Host.Run(30 * 4);
        red = SideColours(run.Engine).Where(e => Reddish(e.Color)).Select(e => $"{e.Holder}: {e.Color}").ToList();
        Assert.True(red.Count == 0, "red after play: " + string.Join(", ", red));
    }
}
