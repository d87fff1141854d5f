using System.Collections;
using System.Numerics;
using CannonClash.Platform;

/// <summary>The ground's soldiers: conversion, march, punches and dance.</summary>
public partial class Ground
{
    private const float HopHeight = 0.375f;
    private const float RunThreshold = 0.1f;
    private const int PunchChance = 31;
    private static readonly int RunParameter = Animator.ParameterId("Run");
    private const RigidbodyConstraints SoldierConstraints =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>
    /// Converts the ground's balls into soldiers, calls <paramref name="onEnd"/>, then starts the march. Called by
    /// the war phase once per ground; the conversion completes before this returns. Only the first call has any
    /// effect: a later one changes nothing and never calls its <paramref name="onEnd"/>.
    /// </summary>
    public void TurnToSoldier(Action onEnd)
    {
        if (!checkVelocity) return;
        checkVelocity = false;
        SoldierMaker(() =>
        {
            onEnd?.Invoke();
            StartRoutine(Updater());
        });
    }

    /// <summary>Makes every soldier of the ground dance. Called for every ground when the match has ended.</summary>
    public void Dance()
    {
        for (int i = 0; i < Balls.Count; i++)
        {
            var ball = Balls[i];
            if (IsNone(ball)) continue;
            FindInBall<Animator>(ball.SceneObject)?.SetTrigger("dance");
        }
    }

    /// <summary>The hop and spin, then the conversion of every ball, then <paramref name="onComplete"/>; no waits.</summary>
    private void SoldierMaker(Action onComplete)
    {
        for (int i = 0; i < Balls.Count; i++)
        {
            var t = Balls[i].Transform;
            float d = Random.Range(0.2f, 0.3f);
            Tweens.MoveLocalAxis(t, 1, HopHeight, d);
            int r = Random.Range(0, 360);
            Tweens.Rotate(t, new Vector3(0, r, 0), d);
        }

        // The crowd only shrinks from here: the nearest-ball grid gets its room now, not in the middle of the fight.
        _grid.Reserve(Balls.Count);
        var gc = GameController.sharedInstance;
        for (int i = 0; i < Balls.Count; i++)
        {
            var ball = Balls[i];
            var obj = ball.SceneObject;
            left -= 1;
            FindInBall<SkinnedMeshRenderer>(obj)?.SetBlendShapeWeight(0, 100);
            var animator = FindInBall<Animator>(obj);
            if (animator != null) animator.Enabled = true;
            ball.Constraints = SoldierConstraints;
            var t = ball.Transform;
            t.EulerAngles = new Vector3(0, t.EulerAngles.Y, 0);
            string? tag = gc?.GetTag(isPlayer);
            var collider = FindInBall<Collider>(obj);
            if (collider != null && tag != null) collider.SceneObject.Tag = tag;
            if (tag == "Player") obj.AddComponent<BallCollisionGetter>();
        }

        onComplete();
    }

    /// <summary>The march: every frame each soldier runs at the nearest ball of the nearest enemy ground.</summary>
    private IEnumerator Updater()
    {
        StartRoutine(Puncher());
        while (Balls.Count > 0)
        {
            for (int i = 0; i < Balls.Count; i++) March(Balls[i]);
            yield return null;
        }
    }

    /// <summary>One soldier's march step.</summary>
    private void March(Rigidbody? ball)
    {
        if (IsNone(ball)) return;
        var obj = ball!.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        // The ball's animator as FindInBall finds it on an active ball, remembered by the ball between frames.
        var animator = obj.GetComponentInChildrenRemembered<Animator>();
        if (animator == null) return;

        var gc = GameController.sharedInstance;
        gc?.KeepOnField(ball);
        var enemy = gc?.GetEnemyGroundHasSoldier(isPlayer, ball.Transform);
        if (enemy == null)
        {
            // Nobody left to fight: stand still for good.
            ball.Velocity = Vector3.Zero;
            ball.IsKinematic = true;
            animator.SetBool(RunParameter, false);
            return;
        }

        var position = ball.Position;
        var target = enemy.GetClosestBall(position);
        var aim = target != null ? target.Position : position;
        var toAim = aim - position;
        if (toAim.LengthSquared() < 1e-12f)
        {
            animator.SetBool(RunParameter, false);
            return;
        }

        ball.Velocity = Vector3.Normalize(toAim) * maxVelocity;
        FaceAt(ball.Transform, aim);
        animator.SetBool(RunParameter, ball.Velocity.Length() >= RunThreshold);
    }

    /// <summary>
    /// Turns the soldier to face <paramref name="aim"/> at once. A zero-length turn tween would do the same later in
    /// this frame, after the tweens already running on the soldier: while any runs (the hop), that is what happens;
    /// otherwise nothing moves the soldier between now and then, so turning now gives the same pose without a tween.
    /// </summary>
    private void FaceAt(Transform t, Vector3 aim)
    {
        if (Tweens.IsTweening(t))
        {
            Tweens.LookAt(t, aim, 0);
            return;
        }
        var dir = aim - t.Position;
        if (dir.LengthSquared() >= 1e-12f) t.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// The punches: while an enemy is left, each soldier in turn (one per frame) punches with a chance of 31 in 100,
    /// and passes are 0.7 to 2 s apart. Ends for good the first time it finds no enemy target.
    /// </summary>
    private IEnumerator Puncher()
    {
        while (true)
        {
            if (Balls.Count == 0) yield break;
            var first = Balls[0];
            if (IsNone(first)) yield break;
            var enemy = GameController.sharedInstance?.GetEnemyGroundHasSoldier(isPlayer, first.Transform);
            if (enemy == null || enemy.GetClosestBall(first.Position) == null) yield break;

            for (int i = 0; i < Balls.Count; i++)
            {
                int r = Random.Range(0, 100);
                canPunch = r < PunchChance;
                if (canPunch && !IsNone(Balls[i])) FindInBall<Animator>(Balls[i].SceneObject)?.SetTrigger("Punch");
                yield return null;
            }
            yield return Wait.Seconds(Random.Range(0.7f, 2.0f));
        }
    }

    private static bool IsNone(Rigidbody? ball) => ball == null || ball.IsDestroyed;

    /// <summary>The first <typeparamref name="T"/> on the ball's own object or one of its active descendants.</summary>
    private static T? FindInBall<T>(SceneObject ball) where T : class => ball.GetComponent<T>() ?? ball.GetComponentInChildren<T>();
}
