using CannonClash.Platform;

namespace CannonClash.Bench.Render;

/// <summary>Keeps a demo soldier busy: punches at random intervals while it stands in Idle or Run.</summary>
internal sealed class PunchDriver : Component
{
    private Animator? _animator;
    private float _next;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _next = Random.Range(0.1f, 1.2f);
    }

    protected override void Update()
    {
        _next -= Time.DeltaTime;
        if (_next > 0 || _animator == null) return;
        _animator.SetTrigger("Punch");
        _next = Random.Range(0.6f, 1.6f);
    }
}

/// <summary>Counts frames on a text label so the overlay visibly changes.</summary>
internal sealed class FrameLabel : Component
{
    private Text? _text;
    private int _shown = -1;

    protected override void Start() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text == null) return;
        int fps = Time.UnscaledDeltaTime > 0 ? (int)MathF.Round(1f / Time.UnscaledDeltaTime) : 0;
        if (Time.FrameCount % 15 != 1 || fps == _shown) return;
        _shown = fps;
        _text.Value = "FPS :" + fps;
    }
}
