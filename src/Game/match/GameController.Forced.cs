using CannonClash.Platform;

/// <summary>The war started with F while some ground is still unclaimed.</summary>
/// <remarks>
/// A side that stops playing its turns hands the rest of the field to the other side: every unclaimed ground goes to
/// the enemy with its whole fill at once, a crowd still filling is completed at once, and a thrown ball that has not
/// landed yet is taken out of play. So rushing never wins more than playing on would have, and the war never waits for
/// a ground: from this frame on no ground is empty, so no shot can claim one during the war, and every ground that
/// holds balls is ready.
/// </remarks>
public partial class GameController
{
    /// <summary>Called once, in the frame F starts the war while a ground is still unclaimed (before the war-phase routine).</summary>
    private void HandOverUnclaimed()
    {
        foreach (var ball in Engine.FindObjectsOfType<ThrowBallController>())
            ball.SettleForWar();
        foreach (var g in Grounds)
        {
            if (g.IsDestroyed) continue;
            if (g.isEmpty)
            {
                g.isEmpty = false;
                g.isPlayer = false;
                g.AddCrowdAtOnce((int)MathF.Ceiling(g.alan));
            }
            if (g.Balls.Count > 0) g.isCloneAnimationEnded = true;
        }
    }
}
