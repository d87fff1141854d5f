using CannonClash.Platform;
using ZunoGames;

/// <summary>
/// Gives the fight effects a soldier showed back to their pool a set time (scaled) after it showed them, while the
/// soldier's root lives: the give-back a routine with a wait would do, without making a routine and its iterator in
/// the middle of the war. Added to a player soldier with its contact rule, disabled; it runs only while one waits.
/// </summary>
public class FightEffectReturn : Component
{
    /// <summary>A soldier trades once and shows at most one effect for each side of the trade.</summary>
    private const int Capacity = 2;

    /// <summary>The slack a wait for seconds allows (as the routine scheduler's).</summary>
    private const double Slack = 1e-6;

    private readonly Waiting[] waiting = new Waiting[Capacity];
    private int count;

    private struct Waiting
    {
        public SomePool? Pool;
        public SceneObject Effect;
        public double Due;
        public int Frame;
    }

    /// <summary>Whether another effect can wait here.</summary>
    public bool HasRoom => count < Capacity;

    /// <summary>
    /// <paramref name="effect"/> goes back to <paramref name="pool"/> in the first frame after this one that is
    /// <paramref name="seconds"/> (scaled) or more after now; effects due in one frame go back in the order given.
    /// </summary>
    public void GiveBackAfter(SomePool? pool, SceneObject effect, float seconds)
    {
        if (!HasRoom) throw new InvalidOperationException("No room for another effect: check HasRoom first.");
        waiting[count++] = new Waiting { Pool = pool, Effect = effect, Due = Time.TimeSinceStartExact + seconds, Frame = Time.FrameCount };
        Enabled = true;
    }

    protected override void Update()
    {
        double now = Time.TimeSinceStartExact;
        int frame = Time.FrameCount;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var w = waiting[i];
            if (w.Frame < frame && now + Slack >= w.Due) GiveBack(w.Pool, w.Effect);
            else waiting[kept++] = w;
        }
        for (int i = kept; i < count; i++) waiting[i] = default;
        count = kept;
        if (count == 0) Enabled = false;
    }

    /// <summary>Puts <paramref name="effect"/> back into <paramref name="pool"/> (nothing when either is gone).</summary>
    public static void GiveBack(SomePool? pool, SceneObject? effect)
    {
        if (pool == null || effect == null || effect.IsDestroyed || pool.IsDestroyed) return;
        pool.AddPoolObject(effect, true);
    }
}
