using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Bot;

/// <summary>
/// Plays the player's side the way a person would, through the input layer only: while the player's aim is shown it
/// presses, drags the pointer until the marker sits on the aim point of an unclaimed ground, and releases; on the end
/// screen it presses the button once it is usable. Which ground, how far off the aim point and how long it waits
/// first is its <see cref="PlayerModel"/>'s (the shipped bot by default: a random ground, a small seeded error, so
/// it sometimes misses). With <see cref="Device"/> set to the keyboard or the pad it steers with arrows or stick and
/// D-pad instead, fires with Space or A, and presses Enter or A on the end screen once its button has the focus.
/// It runs before every frame and writes to a <see cref="ScriptedInput"/> that the engine polls.
/// </summary>
public sealed class AutoPlayer
{
    private enum State
    {
        Idle,
        Dragging,
        Released,
    }

    private readonly ScriptedInput _input;
    private readonly RandomSource _random;
    private State _state;
    private Vector3 _aim;
    private int _dragFrames;
    private int _buttonCooldown;
    private GameController? _cannonLevel;
    private BomberController? _cannon;
    private PadKeySteering? _steering;
    private bool _countsShown;
    private float _waitLeft = float.NaN;
    private bool _rushed;

    /// <summary>
    /// A bot that writes to <paramref name="input"/>, choosing with its own random source seeded by
    /// <paramref name="seed"/>, playing as <paramref name="model"/> (the shipped bot when null).
    /// </summary>
    public AutoPlayer(ScriptedInput input, int seed, PlayerModel? model = null)
    {
        _input = input;
        _random = new RandomSource(seed ^ 0x5EED);
        Model = model ?? PlayerModel.Random;
    }

    /// <summary>How this bot picks, aims and waits.</summary>
    public PlayerModel Model { get; }

    /// <summary>Largest aim error in world units (a uniform offset in a disc of this radius).</summary>
    public float AimError { get; set; } = 0.9f;

    /// <summary>Largest pointer move per frame in pixels (a hand's speed).</summary>
    public float MaxPixelsPerFrame { get; set; } = 24f;

    /// <summary>Where a drag starts, as a fraction of the screen (x right, y up): the open field, clear of the HUD.</summary>
    public Vector2 DragStart { get; set; } = new(0.5f, 0.4f);

    /// <summary>What the bot plays with (the pointer unless set before the first frame).</summary>
    public InputDevice Device { get; init; } = InputDevice.Pointer;

    /// <summary>Shots the bot has released.</summary>
    public int Shots { get; private set; }

    /// <summary>Buttons the bot has pressed.</summary>
    public int ButtonPresses { get; private set; }

    /// <summary>
    /// Hooks the bot into <paramref name="engine"/>'s frame start; it forgets the level it looked at when that level's
    /// scene goes, so the bot never keeps an unloaded level alive.
    /// </summary>
    public void Attach(Engine engine)
    {
        engine.FrameStarting += BeforeFrame;
        engine.Scenes.SceneUnloaded += ForgetLevel;
    }

    private void ForgetLevel(Scene _)
    {
        _cannonLevel = null;
        _cannon = null;
    }

    /// <summary>Decides this frame's input from the state the last frame left.</summary>
    public void BeforeFrame(Engine engine)
    {
        if (PressEndScreenButton(engine)) return;
        var gc = GameController.sharedInstance;
        var cannon = PlayerCannon(engine, gc);
        if (gc == null || gc.IsDestroyed || cannon?.target == null)
        {
            if (_input.IsDown) _input.Release();
            _state = State.Idle;
            return;
        }
        var marker = cannon.target;
        bool aimShown = marker.SceneObject.ActiveInHierarchy && gc.playerTurn && gc.canLaunch && !gc.warTurn;
        switch (_state)
        {
            case State.Idle:
                if (Model.Kind == PlayerKind.Rush && RushNow(gc)) return;
                if (!aimShown || GameController.leftPlayTime > 0) return;
                if (!WaitedBeforeShot(engine)) return;
                var ground = Model.Kind == PlayerKind.Random ? PickUnclaimed(gc) : PickBiggest(gc);
                if (ground?.point == null) return;
                _aim = ground.point.Position + AimError3();
                if (Device == InputDevice.Pointer) _input.Press(DragStart * ScreenInfo.Of(engine).Size);
                _dragFrames = 0;
                _waitLeft = float.NaN;
                _state = State.Dragging;
                break;
            case State.Dragging:
                if (!aimShown)
                {
                    if (Device == InputDevice.Pointer) _input.Release();
                    else Steering.LetGo();
                    _state = State.Idle;
                    return;
                }
                _dragFrames++;
                var local = marker.Parent?.InverseTransformPoint(_aim) ?? _aim;
                var rest = new Vector2(local.X - marker.LocalPosition.X, local.Z - marker.LocalPosition.Z);
                if (Device != InputDevice.Pointer)
                {
                    float frame = (float)engine.Time.TargetFrameDuration * engine.Time.TimeScale;
                    if (!Steering.Steer(rest, frame, _dragFrames > 300, AimBindings.Of(engine))) return;
                    Shots++;
                    _state = State.Released;
                    return;
                }
                if (rest.Length() < 0.05f || _dragFrames > 150)
                {
                    _input.Release();
                    Shots++;
                    _state = State.Released;
                    return;
                }
                float gain = DragGain(engine, marker);
                var px = rest / gain;
                float len = px.Length();
                if (len > MaxPixelsPerFrame) px *= MaxPixelsPerFrame / len;
                _input.MoveTo(_input.Position + px);
                break;
            case State.Released:
                if (Model.Kind == PlayerKind.Rush && RushNow(gc)) return;
                if (!aimShown || (Device != InputDevice.Pointer && ++_dragFrames > 400)) _state = State.Idle;
                break;
        }
    }

    private PadKeySteering Steering => _steering ??= new PadKeySteering(_input, Device);

    /// <summary>The offset from the aim point for the next shot, by the model.</summary>
    private Vector3 AimError3()
    {
        switch (Model.Kind)
        {
            case PlayerKind.Random:
                float angle = _random.Range(0f, MathF.PI * 2f);
                float radius = AimError * MathF.Sqrt(_random.Value);
                return new Vector3(StableMath.Cos(angle) * radius, 0, StableMath.Sin(angle) * radius);
            case PlayerKind.Human:
                return new Vector3(Gaussian() * Model.Sigma, 0, Gaussian() * Model.Sigma);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>A standard normal draw (Box-Muller) from the bot's random source.</summary>
    private float Gaussian()
    {
        float u = MathF.Max(_random.Value, 1e-7f);
        float v = _random.Value;
        return MathF.Sqrt(-2f * StableMath.Log(u)) * StableMath.Cos(2f * MathF.PI * v);
    }

    /// <summary>A human waits 0.5 to 2 s of game time with its aim shown before it starts a shot; the others never wait.</summary>
    private bool WaitedBeforeShot(Engine engine)
    {
        if (Model.Kind != PlayerKind.Human) return true;
        if (float.IsNaN(_waitLeft)) _waitLeft = _random.Range(0.5f, 2f);
        _waitLeft -= engine.Time.DeltaTime;
        return _waitLeft <= 0;
    }

    /// <summary>
    /// A rusher presses F once it has fired its shots and none of its balls is still in the air; true in that frame.
    /// </summary>
    private bool RushNow(GameController gc)
    {
        if (_rushed || gc.warTurn || ShotStats.PlayerFired < Model.Shots || Shots < Model.Shots) return false;
        foreach (var ball in gc.Engine.FindObjectsOfType<ThrowBallController>())
            if (ball.isPlayer && !ball.Landed) return false;
        _input.PressKey(GameSettings.Of(gc.Engine).KeyFor(KeyAction.Fight));
        _rushed = true;
        return true;
    }

    /// <summary>
    /// The unclaimed ground with the biggest fill count (the first of equals in registry order). A human who cannot
    /// see the counts (the level hides them) takes the widest platform instead, a random one of equals.
    /// </summary>
    private Ground? PickBiggest(GameController gc)
    {
        if (Model.Kind == PlayerKind.Human && !_countsShown)
        {
            float widest = 0;
            foreach (var g in gc.Grounds)
                if (g.isEmpty && !g.IsDestroyed) widest = MathF.Max(widest, g.FloorInnerWidth());
            var wide = gc.Grounds.Where(g => g.isEmpty && !g.IsDestroyed && g.FloorInnerWidth() >= widest - 0.01f).ToList();
            return wide.Count == 0 ? null : wide[_random.Range(0, wide.Count)];
        }
        Ground? best = null;
        foreach (var g in gc.Grounds)
            if (g.isEmpty && !g.IsDestroyed && (best == null || g.alan > best.alan)) best = g;
        return best;
    }

    private Ground? PickUnclaimed(GameController gc)
    {
        var empty = gc.Grounds.Where(g => g.isEmpty && !g.IsDestroyed).ToList();
        return empty.Count == 0 ? null : empty[_random.Range(0, empty.Count)];
    }

    /// <summary>The player's cannon of the level that <paramref name="gc"/> runs, looked up once per level.</summary>
    private BomberController? PlayerCannon(Engine engine, GameController? gc)
    {
        if (gc == null || gc.IsDestroyed) return null;
        if (gc == _cannonLevel && _cannon is { IsDestroyed: false }) return _cannon;
        _cannonLevel = gc;
        _cannon = null;
        _rushed = false;
        _waitLeft = float.NaN;
        var labels = engine.FindObjectOfType<GroundLabels>();
        _countsShown = labels is { Enabled: true, hideFills: false } && labels.SceneObject.ActiveInHierarchy;
        foreach (var c in engine.FindObjectsOfType<BomberController>())
        {
            if (!c.isPlayer) continue;
            _cannon = c;
            break;
        }
        return _cannon;
    }

    /// <summary>World units the marker moves per pixel in one frame.</summary>
    private static float DragGain(Engine engine, Transform marker)
    {
        float speed = 10f;
        var dragger = marker.SceneObject.GetComponent<BomberTargetDragger>();
        if (dragger != null && LevelDataMembers.Find(typeof(BomberTargetDragger), "speed")?.GetValue(dragger) is float s) speed = s;
        float dt = (float)engine.Time.TargetFrameDuration * engine.Time.TimeScale;
        float gain = Math.Max(1e-4f, speed * Math.Max(dt, engine.Time.DeltaTime));
        return gain;
    }

    private bool PressEndScreenButton(Engine engine)
    {
        if (_buttonCooldown > 0)
        {
            _buttonCooldown--;
            if (_input.IsDown) _input.Release();
            return true;
        }
        var panel = UIController.instance?.endPanel;
        if (panel?.buttons == null || panel.IsDestroyed) return false;
        foreach (var group in panel.buttons)
        {
            if (group == null || !group.SceneObject.ActiveInHierarchy || !group.Interactable || group.Alpha < 0.99f) continue;
            var button = group.GetComponentInChildren<Button>();
            if (button == null || !button.IsInteractable) continue;
            if (Device != InputDevice.Pointer)
            {
                // Keys and pad press what has the focus: wait until the end screen's button has it.
                if (FocusNavigator.Of(engine).Topmost?.Focused != button) return true;
                if (Device == InputDevice.Gamepad) _input.PressPad(PadButton.A);
                else _input.PressKey(Key.Enter);
                ButtonPresses++;
                _buttonCooldown = 10;
                _state = State.Idle;
                return true;
            }
            var ui = engine.GetService<IUiPointer>();
            if (ui != null && ui.TryGetScreenCenter(button, out var center))
            {
                _input.Tap(center);
            }
            else
            {
                button.Click();
            }
            ButtonPresses++;
            _buttonCooldown = 10;
            _state = State.Idle;
            return true;
        }
        return false;
    }
}
