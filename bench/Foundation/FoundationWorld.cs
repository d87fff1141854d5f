using System.Collections;
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Bench.Foundation;

/// <summary>
/// Headless scenes that keep a fixed load running frame after frame: many routines waiting in every way a
/// routine can wait, or many tweens. One call of <see cref="Frame"/> is one engine frame.
/// </summary>
public sealed class FoundationWorld : IDisposable
{
    private readonly HeadlessHost _host;

    private FoundationWorld(HeadlessHost host) => _host = host;

    /// <summary>The engine being driven.</summary>
    public Engine Engine => _host.Engine;

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => _host.Step();

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames) => _host.Run(frames);

    /// <inheritdoc />
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// <paramref name="count"/> routines on 100 objects, a quarter each waiting for the next frame, for scaled
    /// seconds, for a condition and for the next physics step, looping for ever.
    /// </summary>
    public static FoundationWorld Routines(int count)
    {
        var host = new HeadlessHost { FrameDuration = 1.0 / 60.0 };
        host.StartWith(scene =>
        {
            for (int o = 0; o < 100; o++) scene.CreateObject("owner" + o).AddComponent<RoutineOwner>().Routines = count / 100;
        });
        var world = new FoundationWorld(host);
        world.Run(2); // starts run, every routine is under way
        return world;
    }

    /// <summary><paramref name="count"/> position tweens on as many objects, each restarting when it completes.</summary>
    public static FoundationWorld Tweens(int count, float duration)
    {
        var host = new HeadlessHost { FrameDuration = 1.0 / 60.0 };
        host.StartWith(scene =>
        {
            for (int i = 0; i < count; i++) scene.CreateObject("tweened" + i).AddComponent<TweenLooper>().Duration = duration;
        });
        host.Engine.Tweens.SetCapacity(count, 0);
        var world = new FoundationWorld(host);
        world.Run(2);
        return world;
    }

    /// <summary>
    /// <paramref name="perFrame"/> zero-duration tweens started every frame (as a dragged marker does), each
    /// applied at the next tween update and then returned to the pool.
    /// </summary>
    public static FoundationWorld TweenChurn(int perFrame)
    {
        var host = new HeadlessHost { FrameDuration = 1.0 / 60.0 };
        host.StartWith(scene => scene.CreateObject("dragger").AddComponent<ZeroTweener>().PerFrame = perFrame);
        var world = new FoundationWorld(host);
        world.Run(2);
        return world;
    }

    /// <summary>
    /// <paramref name="perFrame"/> pooled objects (each with a child and an updating component) taken out and put
    /// back every frame, as object pools do: a deactivation and an activation each.
    /// </summary>
    public static FoundationWorld ActivationChurn(int perFrame)
    {
        var host = new HeadlessHost { FrameDuration = 1.0 / 60.0 };
        host.StartWith(scene =>
        {
            var pool = new List<SceneObject>();
            for (int i = 0; i < perFrame; i++)
            {
                var item = scene.CreateObject("pooled" + i);
                item.AddComponent<Spinner>();
                scene.CreateObject("body", item.Transform).AddComponent<Spinner>();
                pool.Add(item);
            }
            scene.CreateObject("pool").AddComponent<PoolCycler>().Items = pool;
        });
        var world = new FoundationWorld(host);
        world.Run(2);
        return world;
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0, 0.001f, 0);
    }

    private sealed class PoolCycler : Component
    {
        public List<SceneObject> Items = new();

        protected override void LateUpdate()
        {
            for (int i = 0; i < Items.Count; i++)
            {
                Items[i].SetActive(false);
                Items[i].SetActive(true);
            }
        }
    }

    private sealed class RoutineOwner : Component
    {
        public int Routines;
        private int _ticks;
        private Func<bool>? _everyOther;

        protected override void Start()
        {
            _everyOther = () => (Time.FrameCount & 1) == 0;
            for (int i = 0; i < Routines; i++)
            {
                switch (i & 3)
                {
                    case 0: StartRoutine(NextFrame()); break;
                    case 1: StartRoutine(Seconds()); break;
                    case 2: StartRoutine(Until()); break;
                    default: StartRoutine(FixedSteps()); break;
                }
            }
        }

        private IEnumerator NextFrame()
        {
            while (true) { _ticks++; yield return null; }
        }

        private IEnumerator Seconds()
        {
            while (true) { _ticks++; yield return Wait.Seconds(0.05f); }
        }

        private IEnumerator Until()
        {
            while (true) { _ticks++; yield return Wait.Until(_everyOther!); }
        }

        private IEnumerator FixedSteps()
        {
            while (true) { _ticks++; yield return Wait.FixedStep; }
        }
    }

    private sealed class TweenLooper : Component
    {
        public float Duration = 1f;
        private Action? _restart;
        private float _sign = 1;

        protected override void Start()
        {
            _restart = Restart;
            Restart();
        }

        private void Restart()
        {
            _sign = -_sign;
            Tweens.Move(Transform, new Vector3(_sign * 5, 0, 0), Duration).OnComplete(_restart!);
        }
    }

    private sealed class ZeroTweener : Component
    {
        public int PerFrame;

        protected override void Update()
        {
            float x = Time.FrameCount % 10;
            for (int i = 0; i < PerFrame; i++) Tweens.MoveLocalAxis(Transform, i & 1, x, 0f);
        }
    }
}
