using CannonClash.Platform;

[assembly: SceneRequirement(typeof(LevelRequirements))]

/// <summary>
/// What every level scene (build index 1 and up; 0 is the start-up scene) must hold for a match to start and end:
/// one match controller, at least one ground, a cannon for each side and a pool holder, each active and enabled,
/// and on every ground a fill count above 0 (a ground without a crowd never becomes ready, and the war waits for
/// every ground). The content loader runs this on every scene file, so `validate` and a start refuse the same levels.
/// </summary>
public sealed class LevelRequirements : ISceneRequirement
{
    /// <summary>The largest fill count of one ground: far above what fits between its walls, below what would exhaust memory.</summary>
    public const float MaxFill = 1000;

    /// <inheritdoc />
    public void Check(SceneContent scene)
    {
        if (scene.BuildIndex < 1) return;
        var controllers = Running(scene.FindComponents<GameController>());
        if (controllers.Count == 0) throw scene.Fail(null, nameof(GameController), "a level needs a match controller: no active object has an enabled GameController (place prefabs/Arena)");
        if (controllers.Count > 1)
            throw scene.Fail(controllers[1].SceneObject, nameof(GameController), $"a level has exactly one match controller; \"{controllers[0].SceneObject.Path}\" has one already");

        var grounds = Running(scene.FindComponents<Ground>());
        if (grounds.Count == 0) throw scene.Fail(null, nameof(Ground), "a level needs at least one ground: no active object has an enabled Ground (place prefabs/Ground under \"Grounds\")");
        foreach (var g in grounds)
            if (!(g.alan > 0 && g.alan <= MaxFill))
                throw scene.Fail(g.SceneObject, "Ground.alan", $"{g.alan}: a ground's fill count must be above 0 and at most {MaxFill} (a ground without a crowd never becomes ready, and the fight never starts)");

        var cannons = Running(scene.FindComponents<BomberController>());
        if (!cannons.Exists(c => c.isPlayer)) throw scene.Fail(null, nameof(BomberController), "a level needs the player's cannon: no active, enabled BomberController has isPlayer true (place prefabs/Arena)");
        if (!cannons.Exists(c => !c.isPlayer)) throw scene.Fail(null, nameof(BomberController), "a level needs the enemy's cannon: no active, enabled BomberController has isPlayer false (place prefabs/Arena)");

        if (Running(scene.FindComponents<PoolController>()).Count == 0)
            throw scene.Fail(null, nameof(PoolController), "a level needs its pools: no active object has an enabled PoolController (place prefabs/Pools as a root)");
    }

    private static List<T> Running<T>(List<T> found) where T : Component
    {
        found.RemoveAll(c => !c.Enabled);
        return found;
    }
}
