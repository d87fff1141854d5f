using System.Collections;
using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

/// <summary>The cloning of a claimed ground's crowd.</summary>
/// <remarks>
/// <c>Clone</c> starts overlapping chains of batches, faster as the ground fills; every clone attempt of every
/// chain takes one off <c>left</c> before it is made and none is made once it has run out, so a landing makes
/// exactly ceil(<c>alan</c>) attempts. Chains run as async routines on the main thread: they stop for good when
/// the scene goes (their delays never complete) or when this ball is destroyed, and make nothing once the ground
/// is gone.
/// </remarks>
public partial class ThrowBallController
{
    private const float CloneVibrationGap = 0.1f;

    // Absorbs float rounding of the clock so that clones exactly 0.1 s apart both vibrate.
    private const float ClockSlack = 1e-5f;

    // Unscaled time of this crowd's last pop sound.
    private float lastPopTime = float.NegativeInfinity;

    /// <summary>Takes the ground's fill count and starts clone chains until <c>left</c> runs out.</summary>
    private IEnumerator Clone(Ground ground)
    {
        filling = ground;
        count = ground.alan;
        left = ground.alan;
        return StartChains(ground);
    }

    /// <summary>Starts clone chains while <c>left</c> lasts: one per two frames, two per three, then three per four.</summary>
    private IEnumerator StartChains(Ground ground)
    {
        while (left > 0)
        {
            float r = left / count;
            int k = r > 0.75f ? 1 : r >= 0.5f ? 2 : 3;
            for (int i = 0; i < k; i++)
            {
                StartCloneChain(ground);
                yield return null;
            }
            yield return null;
        }
    }

    /// <summary>
    /// One chain of batches of 1 and 2 clones, then 3 more when <c>count</c> &gt; 40, then 4, 5 and 6 more when
    /// <c>count</c> &gt; 100: a chain offers 3, 6 or 21 clones.
    /// </summary>
    private void StartCloneChain(Ground g) =>
        CloneTo(g, 1, () =>
            CloneTo(g, 2, () =>
            {
                if (count <= 40) return;
                CloneTo(g, 3, () =>
                {
                    if (count <= 100) return;
                    CloneTo(g, 4, () =>
                        CloneTo(g, 5, () =>
                            CloneTo(g, 6, static () => { })));
                });
            }));

    /// <summary>
    /// Makes up to <paramref name="count"/> clones one after another, 1 ms apart, then waits its closing delay
    /// (5 − n ms below 5, else 3 ms) and runs <paramref name="onEnd"/>.
    /// </summary>
    private async void CloneTo(Ground ground, int count, Action onEnd)
    {
        for (int i = 0; i < count; i++)
        {
            if (left <= 0) continue;
            left -= 1;
            var ball = CloneOne(ground, Vector3.UnitZ);
            if (ball == null) continue;
            var p = ball.Position;
            float dx = Random.Range(-0.1f, 0.1f);
            float dz = Random.Range(-0.1f, 0.1f);
            ball.Position = new Vector3(p.X + dx, 0, p.Z + dz);
            ball.Constraints = RigidbodyConstraints.FreezePositionY;
            ground.AddBall(ball);
            await Delay(1);
            if (IsDestroyed) return;
        }
        await Delay(count < 5 ? 5 - count : 3);
        if (IsDestroyed) return;
        onEnd();
    }

    /// <summary>
    /// Takes one ball from the ball pool, places it, gives it the side's look, a dance and a sliding velocity; none
    /// when <paramref name="_ground"/> no longer exists or the pool has no ball to give.
    /// </summary>
    private Rigidbody? CloneOne(Ground _ground, Vector3 velocity)
    {
        if (_ground == null || _ground.IsDestroyed) return null;
        if (isPlayer && Time.UnscaledTime + ClockSlack >= lastCloneTime + CloneVibrationGap)
        {
            Haptic.Vibrate(VibrateType.Clone);
            lastCloneTime = Time.UnscaledTime;
        }

        Vector3 spawn = _ground.Balls.Count > 0 ? _ground.GetBall.Position
            : ground != null ? Transform.Position
            : lastGroundTouchPosition;

        var obj = PoolController.instance?.simpleBallPool?.GetPoolObject(true);
        if (obj == null) return null;
        obj.Transform.Position = spawn;
        var skin = obj.GetComponentInChildren<SkinnedMeshRenderer>();
        if (skin != null) skin.Material = GameController.sharedInstance?.GetMaterial(isPlayer);
        obj.GetComponentInChildren<Animator>()?.SetInteger("danceId", Random.Range(0, 3));
        var rb = obj.GetComponent<Rigidbody>();
        if (rb == null) return null;
        int a = Random.Range(0, 90);
        int b = Random.Range(0, 90);
        rb.Velocity = Vector3.Transform(-velocity, Rotations.Euler(a, 0, b));
        GameSound.Pop(isPlayer, ref lastPopTime);
        return rb;
    }

    // Hooks for the tests of this assembly.
    internal void StartChainsFor(Ground g, float fillCount, float toMake)
    {
        count = fillCount;
        left = toMake;
        StartRoutine(StartChains(g));
    }

    internal void StartOneChainFor(Ground g, float fillCount, float toMake)
    {
        count = fillCount;
        left = toMake;
        StartCloneChain(g);
    }

    internal Rigidbody? CloneOneNow(Ground g) => CloneOne(g, Vector3.UnitZ);
}
