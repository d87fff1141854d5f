using System.Collections;
using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

/// <summary>A ball's strength by costume level, its upgrade entry point, its defeat routine and its collider growth.</summary>
public class UpgradableBall : Component
{
    private const float GrownRadius = 0.85f;
    private const float GrowDelay = 3f;
    private const float GrowSeconds = 6f;

    public bool justThrow;
    public List<float>? Damages;
    public List<float>? Healths;
    public float damage;
    public float health;

    private CostumeChanger? GetCostumeChanger => GetComponentInChildren<CostumeChanger>();

    /// <summary>Damage at the ball's costume level; throws when the table has no entry for it or the ball has no costume.</summary>
    public float GetDamage => Entry(Damages, nameof(Damages));

    /// <summary>Health at the ball's costume level; throws when the table has no entry for it or the ball has no costume.</summary>
    public float GetHealth => Entry(Healths, nameof(Healths));

    /// <summary>
    /// Takes damage and then health from the tables at the current costume level. Called right after each costume
    /// upgrade. When a table has no entry it throws, leaving what was taken before it (damage, when only health is
    /// missing).
    /// </summary>
    public void SetData()
    {
        damage = GetDamage;
        health = GetHealth;
    }

    /// <summary>Raises the costume level of the ball's costume changer by one.</summary>
    public void Upgrade() => GetCostumeChanger?.UpgradeLevel();

    /// <summary>
    /// Takes the ball out of play: an effect where it stands (always, ungated), off its ground's list, its parent
    /// hidden; the effect goes back to its pool one second later.
    /// </summary>
    public void Disable() => Disabler();

    /// <summary>Begins the collider growth before the first frame.</summary>
    protected override void Start() => StartRoutine(Grow());

    /// <remarks>
    /// The one-second give-back runs on the effect pool itself (or, should the pool's object be inactive, on the match
    /// controller): this ball's own routines stop when its parent is deactivated a moment later.
    /// </remarks>
    private void Disabler()
    {
        var pool = PoolController.instance?.enemyFightParticle;
        var effect = pool?.GetPoolObject(true);
        if (effect != null)
        {
            effect.Transform.Position = Transform.Position;
            effect.GetComponentInChildren<ParticleSystem>()?.Play();
        }

        var body = GetComponentInParent<Rigidbody>(includeInactive: true);
        if (body != null) GetComponentInParent<BallCollisionParent>(includeInactive: true)?.ground?.Balls.Remove(body);
        Transform.Parent?.SceneObject.SetActive(false);

        if (pool == null || effect == null) return;
        Component? timer = pool.SceneObject.ActiveInHierarchy ? pool : GameController.sharedInstance;
        if (timer != null && timer.SceneObject.ActiveInHierarchy) timer.StartRoutine(GiveBackLater(pool, effect));
    }

    private static IEnumerator GiveBackLater(SomePool pool, SceneObject effect)
    {
        yield return Wait.Seconds(1f);
        if (!effect.IsDestroyed && !pool.IsDestroyed) pool.AddPoolObject(effect, true);
    }

    /// <summary>
    /// Three seconds into the war, a player ball's sphere collider eases to a radius of 0.85 over 6 s, its centre
    /// kept at (0, radius, 0). Enemy balls and balls outside a ground never grow.
    /// </summary>
    private IEnumerator Grow()
    {
        yield return Wait.Until(static () => GameController.sharedInstance is { warTurn: true });
        yield return Wait.Seconds(GrowDelay);
        var sphere = GetComponentInChildren<SphereCollider>();
        if (sphere == null) yield break;
        var ground = GetComponentInParent<BallCollisionParent>()?.ground;
        if (ground == null || !ground.isPlayer) yield break;

        float size = sphere.Radius;
        Tweens.To(sphere, () => size, v => size = v, GrownRadius, GrowSeconds).OnUpdate(() =>
        {
            size += Time.DeltaTime;
            sphere.Radius = size;
            sphere.Center = new Vector3(0, size, 0);
        });
    }

    private float Entry(List<float>? table, string name)
    {
        var changer = GetCostumeChanger ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no costume changer for its {name}.");
        int level = changer.Level;
        if (table == null || level < 0 || level >= table.Count)
            throw new ArgumentOutOfRangeException(name, level, $"'{SceneObject.Name}' has no {name} entry for costume level {level}.");
        return table[level];
    }
}
