using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Keyboard and pad navigation of menus, per engine. Once per frame, right after input is polled and before any
/// component runs (also while paused), it turns the frame's keys into <see cref="UiNavigation"/> intents and applies
/// them to the topmost active <see cref="FocusScope"/>: a direction moves the focus to the nearest candidate that
/// way (by the centres of their screen rectangles; with none that way, to the next or previous one in reading
/// order, wrapping), Left and Right adjust a focused <see cref="IFocusAdjustable"/> instead, Next and Previous step
/// in reading order, Activate clicks the focused button (<see cref="Button.Click"/>, as a pointer would) or
/// activates the focused target, Back calls the scope's back handler. Nothing after an Activate or a Back is applied
/// in the same frame, so a menu opened by a click gets its first keys in the next frame. With no scope active it
/// does nothing and the keys belong to the game.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Engine _engine;
    private readonly UiNavigationInput _mapping = new();
    private readonly List<FocusScope> _scopes = new();
    private readonly List<UiNavigation> _intents = new();
    private readonly List<Candidate> _candidates = new();
    private FocusScope? _lastTopmost;
    private int _handledFrame = -1;
    private int _handled;

    private readonly record struct Candidate(Component Target, UiRect Rect);

    private FocusNavigator(Engine engine)
    {
        _engine = engine;
        engine.InputPolled += Process;
    }

    /// <summary>The navigation of <paramref name="engine"/>, created on first use.</summary>
    public static FocusNavigator Of(Engine engine)
    {
        var nav = engine.GetService<FocusNavigator>();
        if (nav == null)
        {
            nav = new FocusNavigator(engine);
            engine.SetService(nav);
        }
        return nav;
    }

    /// <summary>The scope the keys navigate now (the active one that became active last), or null.</summary>
    public FocusScope? Topmost => _scopes.Count > 0 ? _scopes[^1] : null;

    /// <summary>Whether any scope is active (then the arrows, Enter and Space belong to the menu, not the game).</summary>
    public bool IsActive => _scopes.Count > 0;

    /// <summary>
    /// Whether <paramref name="intent"/> went to a menu in this frame, so the game must not act on the same key
    /// again (a Back the scope had no handler for does not count).
    /// </summary>
    public bool Handled(UiNavigation intent) => _handledFrame == _engine.Time.FrameCount && (_handled & (1 << (int)intent)) != 0;

    /// <summary>
    /// The focus ring: the focused element's rectangle in screen pixels (y up), shown only while the player's last
    /// device is the keyboard or a pad. False when there is nothing to draw.
    /// </summary>
    public bool TryGetRing(out UiRect screenRect)
    {
        screenRect = default;
        if (_engine.Input.LastDevice == InputDevice.Pointer || Topmost?.Focused is not { } focused) return false;
        return UiInput.Of(_engine).TryGetScreenRect(ObjectOf(focused), out screenRect);
    }

    /// <summary>
    /// Whether <paramref name="screenRect"/> (screen pixels, y up) is clear of every candidate of the topmost scope
    /// but the focused one, so that something drawn beside the focus ring hides no other button.
    /// </summary>
    public bool IsClearOfOtherCandidates(in UiRect screenRect)
    {
        if (Topmost is not { } scope) return true;
        Gather(scope);
        bool clear = true;
        foreach (var c in _candidates)
        {
            if (c.Target == scope.Focused) continue;
            var r = c.Rect;
            if (r.X < screenRect.X + screenRect.Width && screenRect.X < r.X + r.Width && r.Y < screenRect.Y + screenRect.Height && screenRect.Y < r.Y + r.Height)
            {
                clear = false;
                break;
            }
        }
        _candidates.Clear();
        return clear;
    }

    /// <summary>Applies one intent to the topmost scope now, as a key would (for bots and tests); false when no menu took it.</summary>
    public bool Navigate(UiNavigation intent)
    {
        if (Topmost is not { } scope) return false;
        EnsureFocus(scope);
        bool used = Apply(scope, intent);
        if (used) MarkHandled(intent);
        return used;
    }

    internal void Activated(FocusScope scope)
    {
        _scopes.Remove(scope);
        _scopes.Add(scope);
        scope.DefaultPending = true;
    }

    internal void Deactivated(FocusScope scope) => _scopes.Remove(scope);

    /// <summary>Whether <paramref name="target"/> is a candidate of <paramref name="scope"/> now.</summary>
    internal static bool IsCandidate(FocusScope scope, Component target)
    {
        if (target.IsDestroyed || !target.IsActiveAndEnabled) return false;
        bool focusable = target is IFocusTarget t ? t.CanFocus : target is Button b && b.IsInteractable;
        if (!focusable) return false;
        for (var tr = target.SceneObject.Transform; tr != null; tr = tr.Parent)
        {
            var s = tr.SceneObject.GetComponent<FocusScope>();
            if (s == scope) return true;
            if (s is { Enabled: true }) return false; // it belongs to a scope nested inside
            // a focus target stands for the buttons on its object and below it (a row's − and + buttons)
            if (target is Button && FocusTargetOn(tr.SceneObject) != null) return false;
        }
        return false;
    }

    private void Process(Engine engine)
    {
        _intents.Clear();
        _mapping.Read(engine.Input, engine.Time.UnscaledDeltaTime, _intents);
        var top = Topmost;
        if (top == null)
        {
            _lastTopmost = null;
            return;
        }
        if (top != _lastTopmost)
        {
            _lastTopmost = top;
            if (top.Focused is { } f && !IsCandidate(top, f)) top.Focused = null;
        }
        EnsureFocus(top);
        foreach (var intent in _intents)
        {
            if (Apply(top, intent)) MarkHandled(intent);
            if (intent is UiNavigation.Activate or UiNavigation.Back) break;
        }
    }

    private void MarkHandled(UiNavigation intent)
    {
        int frame = _engine.Time.FrameCount;
        if (_handledFrame != frame)
        {
            _handledFrame = frame;
            _handled = 0;
        }
        _handled |= 1 << (int)intent;
    }

    /// <summary>The default takes the focus once it is a candidate; a lost focus goes back to the default or the first.</summary>
    private void EnsureFocus(FocusScope scope)
    {
        if (scope.DefaultPending && scope.DefaultFocus is { } preferred && IsCandidate(scope, preferred))
        {
            scope.Focused = preferred;
            scope.DefaultPending = false;
            return;
        }
        if (scope.Focused is { } f && IsCandidate(scope, f)) return;
        scope.Focused = null;
        Gather(scope);
        if (_candidates.Count > 0) scope.Focused = _candidates[0].Target;
        _candidates.Clear();
    }

    private bool Apply(FocusScope scope, UiNavigation intent)
    {
        switch (intent)
        {
            case UiNavigation.Activate:
                if (scope.Focused is IFocusTarget target) target.Activate();
                else if (scope.Focused is Button button) button.Click();
                else return false;
                return true;
            case UiNavigation.Back:
                return scope.Back();
            case UiNavigation.Left or UiNavigation.Right when scope.Focused is IFocusAdjustable adjustable:
                adjustable.Adjust(intent == UiNavigation.Left ? -1 : 1);
                return true;
            default:
                Move(scope, intent);
                scope.DefaultPending = false;
                return true;
        }
    }

    private void Move(FocusScope scope, UiNavigation intent)
    {
        Gather(scope);
        int current = -1;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Target == scope.Focused) current = i;
        int next = current < 0 ? 0 : intent switch
        {
            UiNavigation.Next => (current + 1) % _candidates.Count,
            UiNavigation.Previous => (current + _candidates.Count - 1) % _candidates.Count,
            _ => Nearest(current, intent),
        };
        if (next >= 0 && next < _candidates.Count) scope.Focused = _candidates[next].Target;
        _candidates.Clear();
    }

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> in the direction of <paramref name="intent"/> (distance
    /// along it plus twice the distance across it), or the next (down, right) or previous (up, left) one in reading
    /// order when nothing lies that way.
    /// </summary>
    private int Nearest(int from, UiNavigation intent)
    {
        var d = intent switch
        {
            UiNavigation.Up => new Vector2(0, 1),
            UiNavigation.Down => new Vector2(0, -1),
            UiNavigation.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var origin = _candidates[from].Rect.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (i == from) continue;
            var v = _candidates[i].Rect.Center - origin;
            float along = Vector2.Dot(v, d);
            if (along < 1f) continue;
            float score = along + 2f * MathF.Abs(v.X * d.Y - v.Y * d.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) return best;
        bool forward = intent is UiNavigation.Down or UiNavigation.Right;
        int n = _candidates.Count;
        return forward ? (from + 1) % n : (from + n - 1) % n;
    }

    /// <summary>The candidates of <paramref name="scope"/> with their screen rectangles, in reading order.</summary>
    private void Gather(FocusScope scope)
    {
        _candidates.Clear();
        Visit(scope, scope.SceneObject);
        SortReadingOrder(_candidates);
    }

    private void Visit(FocusScope scope, SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        if (obj != scope.SceneObject && obj.GetComponent<FocusScope>() is { Enabled: true }) return;
        var target = (Component?)FocusTargetOn(obj) ?? obj.GetComponent<Button>();
        if (target != null && IsCandidate(scope, target)
            && UiInput.Of(_engine).TryGetScreenRect(ObjectOf(target), out var rect))
            _candidates.Add(new Candidate(target, rect));
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(scope, t.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Reading order: rows from the top down, each row left to right. A row is the highest remaining candidate and
    /// every one whose centre lies within its height. Stable, so equal places keep the hierarchy's order.
    /// </summary>
    private static void SortReadingOrder(List<Candidate> list)
    {
        InsertionSort(list, 0, list.Count, static (a, b) => b.Rect.Center.Y.CompareTo(a.Rect.Center.Y));
        int start = 0;
        while (start < list.Count)
        {
            var first = list[start].Rect;
            int end = start + 1;
            while (end < list.Count && list[end].Rect.Center.Y >= first.Y) end++;
            InsertionSort(list, start, end, static (a, b) => a.Rect.Center.X.CompareTo(b.Rect.Center.X));
            start = end;
        }
    }

    private static void InsertionSort(List<Candidate> list, int from, int to, Comparison<Candidate> compare)
    {
        for (int i = from + 1; i < to; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= from && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static IFocusTarget? FocusTargetOn(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is IFocusTarget t && c.IsActiveAndEnabled) return t;
        return null;
    }

    private static SceneObject ObjectOf(Component target) => target is IFocusTarget t ? t.FocusObject : target.SceneObject;
}
