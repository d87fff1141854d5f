using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The two sides' colours and their colour-blind counterparts. The usual look gives the enemy a red of the same
/// lightness as the player's blue, and to a green-blind eye that red all but vanishes into the grass. The colour-blind
/// look keeps the player's blue and gives the enemy a deep magenta (its pads a lighter one, its counts a pink): far
/// from the blue and from every grass in lightness and hue under the red-, green- and blue-blind forms of colour
/// vision. Switching swaps every side colour in the running scenes, wherever it is held: materials (balls, crowds,
/// soldiers, pads), interface images and texts, particle colours and the colours the turn pill and platform labels
/// pick from.
/// </summary>
public static class SidePalette
{
    /// <summary>Each side colour of the usual look with its colour-blind counterpart (no two share a counterpart).</summary>
    public static readonly (Color Usual, Color ColourBlind)[] Pairs =
    [
        (Hex("#FF3B3B"), Hex("#AA2277")), // the enemy's side: balls, crowds, soldiers, balance bar, turn pill
        (Hex("#FF5C4D"), Hex("#AA3377")), // the enemy's pad on its turn
        (Hex("#FF8080"), Hex("#FF11AA")), // the enemy's crowd counts
        (Hex("#FFB0A0"), Hex("#F0A0D0")), // the enemy's fight sparks, second colour
    ];

    /// <summary>The player's colour (the same in both looks).</summary>
    public static readonly Color Player = Hex("#2F7DFF");

    /// <summary>The enemy's colour in the usual look (false) or the colour-blind one (true).</summary>
    public static Color Enemy(bool colourBlind) => colourBlind ? Pairs[0].ColourBlind : Pairs[0].Usual;

    /// <summary>
    /// Gives every side colour of <paramref name="engine"/>'s scenes (active and inactive objects, the persistent
    /// scene too) the look asked for, and keeps doing so for scenes loaded later. Safe to call again.
    /// </summary>
    public static void Apply(Engine engine, bool colourBlind)
    {
        var state = engine.GetService<PaletteState>();
        if (state == null)
        {
            engine.SetService(state = new PaletteState());
            engine.Scenes.SceneLoaded += scene => Recolour(scene, state.ColourBlind);
        }
        state.ColourBlind = colourBlind;
        if (engine.Scenes.ActiveScene is { } active) Recolour(active, colourBlind);
        Recolour(engine.Scenes.Persistent, colourBlind);
    }

    /// <summary>The colour <paramref name="c"/> takes in the look asked for (itself when it is no side colour).</summary>
    public static Color Map(Color c, bool colourBlind)
    {
        foreach (var (usual, blind) in Pairs)
        {
            var from = colourBlind ? usual : blind;
            if (SameRgb(c, from)) return (colourBlind ? blind : usual).WithAlpha(c.A);
        }
        return c;
    }

    private static bool SameRgb(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new FormatException(text);

    private static void Recolour(Scene scene, bool colourBlind)
    {
        var seen = new HashSet<Material>();
        var roots = new List<SceneObject>();
        foreach (var root in scene.Roots) roots.Add(root);
        // pools copy their templates, which sit in no scene: a copy made later must take the look too
        foreach (var pool in Find<SomePool>(roots))
            if (pool.PooledObject is { } template) roots.Add(template);
        foreach (var r in Find<Renderer>(roots))
            foreach (var m in r.Materials)
                if (m != null && seen.Add(m)) m.Color = Map(m.Color, colourBlind);
        foreach (var i in Find<Image>(roots)) i.Color = Map(i.Color, colourBlind);
        foreach (var t in Find<Text>(roots)) t.Color = Map(t.Color, colourBlind);
        foreach (var s in Find<SpriteRenderer>(roots)) s.Color = Map(s.Color, colourBlind);
        foreach (var p in Find<ParticleSystem>(roots))
        {
            p.StartColor = Map(p.StartColor, colourBlind);
            if (p.StartColor2 is { } second) p.StartColor2 = Map(second, colourBlind);
        }
        foreach (var b in Find<TurnBanner>(roots)) b.enemyColor = Map(b.enemyColor, colourBlind);
        foreach (var g in Find<GroundLabels>(roots)) g.enemyColor = Map(g.enemyColor, colourBlind);
    }

    private static List<T> Find<T>(List<SceneObject> roots) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>The look in force for an engine, so scenes loaded later take it too.</summary>
    private sealed class PaletteState
    {
        public bool ColourBlind;
    }
}
