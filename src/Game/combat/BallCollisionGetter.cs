using System.Collections;
using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// The contact rule of a player soldier: a one-for-one trade with the first enemy soldier it touches. Added to the
/// root of each player ball when it becomes a soldier; it ignores every contact for its first 0.3 to 1.0 s.
/// </summary>
public class BallCollisionGetter : Component
{
    private const float EffectGap = 0.2f;
    private const float GiveBackSeconds = 1f;

    private bool canCollision = true;
    private bool onCreated;
    private FightEffectReturn? returns;

    /// <summary>Arms the soldier after a random 0.3 to 1.0 s (scaled), and gives it room for the effects it may show.</summary>
    protected override void Awake()
    {
        onCreated = false;
        CancelInvoke(nameof(Task));
        Invoke(nameof(Task), Random.Range(0.3f, 1.0f));
        returns = GetComponent<FightEffectReturn>();
        if (returns == null)
        {
            returns = new FightEffectReturn { Enabled = false };
            SceneObject.AddComponent(returns);
        }
    }

    /// <summary>Called by the timed invoke: from now on contacts count.</summary>
    private void Task() => onCreated = true;

    /// <summary>A contact that begins after arming goes to the contact rule; earlier ones are forgotten.</summary>
    protected override void OnContactBegin(Contact contact)
    {
        if (onCreated) NormalMode(contact.Other);
    }

    /// <summary>Hands a contact to the handler as the physics step would (tests).</summary>
    internal void ContactBegin(Contact contact) => OnContactBegin(contact);

    /// <summary>
    /// The trade: the first contact with a collider tagged "Enemy" defeats both soldiers. The enemy's tag becomes
    /// "Untagged" at once, so no other player soldier counts it again.
    /// </summary>
    private void NormalMode(Collider other)
    {
        if (!canCollision) return;
        var target = other.SceneObject;
        if (target.Tag != "Enemy") return;
        canCollision = false;
        target.Tag = "Untagged";
        Punch(target.GetComponentInChildren<Animator>());
        Punch(GetComponentInChildren<Animator>());
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            // The routines of an inactive soldier never start (each attempt is logged): the trade goes no further.
            StartRoutine(GiveBackAfterDelay(null, null));
            StartRoutine(GiveBackAfterDelay(null, null));
            GameSound.Trade(GameController.sharedInstance);
            return;
        }
        // Both halves happen now, as the first steps of their routines would; only an effect shown waits, for its
        // give-back a second later (most trades show none: the effect gate lets one through per 0.2 s).
        GiveBackLater(DefeatTarget(target));
        GiveBackLater(DefeatSelf());
        GameSound.Trade(GameController.sharedInstance);
    }

    private static void Punch(Animator? animator) => animator?.SetTrigger("Punch");

    /// <summary>The struck enemy leaves its ground's list and vanishes in this frame; returns the effect shown, if any.</summary>
    private (SomePool? Pool, SceneObject? Effect) DefeatTarget(SceneObject target)
    {
        var pool = PoolController.instance?.enemyFightParticle;
        var effect = ShowEffect(pool);
        RemoveFromGround(target.GetComponentInParent<Rigidbody>(includeInactive: true), target);
        target.Transform.Parent?.SceneObject.SetActive(false);
        return (pool, effect);
    }

    /// <summary>
    /// This soldier leaves its ground's list and its body is hidden; the root stays active so its routines live on,
    /// and stops where it fell (hidden and touching nothing, it would otherwise drift on for the rest of the match).
    /// </summary>
    private (SomePool? Pool, SceneObject? Effect) DefeatSelf()
    {
        Haptic.Vibrate(VibrateType.DeadBall);
        var pool = PoolController.instance?.playerFightParticle;
        var effect = ShowEffect(pool);
        var body = GetComponent<Rigidbody>();
        RemoveFromGround(body, SceneObject);
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        return (pool, effect);
    }

    /// <summary>A shown effect goes back to its pool 1 s (scaled) later, while this soldier's root lives.</summary>
    private void GiveBackLater((SomePool? Pool, SceneObject? Effect) shown)
    {
        if (shown.Effect == null) return;
        if (returns is { IsDestroyed: false, HasRoom: true }) returns.GiveBackAfter(shown.Pool, shown.Effect, GiveBackSeconds);
        else StartRoutine(GiveBackAfterDelay(shown.Pool, shown.Effect));
    }

    private static IEnumerator GiveBackAfterDelay(SomePool? pool, SceneObject? effect)
    {
        yield return Wait.Seconds(GiveBackSeconds);
        FightEffectReturn.GiveBack(pool, effect);
    }

    /// <summary>
    /// The match-wide effect gate: with the timer on, at most one fight effect per 0.2 s of unscaled time. Returns the
    /// effect shown at this soldier's position, or null when none was (gate closed, timer off, or the pool had none).
    /// </summary>
    private SceneObject? ShowEffect(SomePool? pool)
    {
        var gc = GameController.sharedInstance;
        if (gc == null || !gc.useParticleTimer) return null;
        float now = Time.UnscaledTime;
        if (now < GameController.lastParticleTime + EffectGap) return null;
        var effect = pool?.GetPoolObject(true);
        if (effect == null) return null;
        effect.Transform.Position = Transform.Position;
        effect.GetComponentInChildren<ParticleSystem>()?.Play();
        GameController.lastParticleTime = now;
        return effect;
    }

    private static void RemoveFromGround(Rigidbody? body, SceneObject from)
    {
        if (body == null) return;
        from.GetComponentInParent<BallCollisionParent>(includeInactive: true)?.ground?.Balls.Remove(body);
    }
}
