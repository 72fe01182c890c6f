using System.Numerics;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;

namespace Riftball.Engine.Animation;

/// <summary>
/// An animation controller: boolean flags, named states and transitions between them.
/// Each frame, when no transition is running, the first transition out of the current state whose
/// flag conditions hold starts; it blends the state's pose (scale, position offset, colour, alpha)
/// over its duration, and the target becomes <see cref="currentState"/> when it ends. A running
/// transition is not interrupted: a flag flipped meanwhile is acted on once it has finished.
/// Entering a state (when a transition into it starts, on <see cref="Play"/>, and for the default
/// state on waking) runs the state's behaviours and every <see cref="IStateEntryHandler"/> on the object.
/// Time is game time (a time scale of 0 freezes it) unless <see cref="useUnscaledTime"/> is set.
/// </summary>
public class Animator : Component
{
    public List<AnimationState> states = new();
    public List<AnimatorTransition> transitions = new();
    /// <summary>The state taken on waking; the first state when empty.</summary>
    public string defaultState = "";
    /// <summary>Animate in real time, so panels shown while the game is paused still move.</summary>
    public bool useUnscaledTime;

    // A controller has a flag or two, read by its transitions every frame: a short list, looked
    // up by the very string first (a transition holds the name it was given), beats hashing.
    private readonly List<(string name, bool value)> _flags = new();
    private AnimationState? _current;
    private AnimationState? _next;
    private AnimatorTransition? _transition;
    private float _transitionTime;
    private float _stateTime;
    private bool _entered;

    // After a frame where no transition could start, nothing can start until a flag changes, the
    // state changes, a transition is added or the state's time reaches a transition's exit time:
    // until then the frame's look at the transitions is skipped.
    private int _flagVersion;
    private AnimationState? _idleState;
    private int _idleFlagVersion, _idleTransitionCount;
    private float _idleUntil;

    private bool _baseKnown;
    private Vector2 _basePosition;
    private RectTransform? _rect;
    private Vector2 _fromScale, _fromOffset;
    private Color _fromColor;
    private float _fromAlpha;
    private readonly List<Component> _scratch = new();

    /// <summary>Told the name of every state entered, after the state's own hooks.</summary>
    public event Action<string>? stateEntered;

    /// <summary>The state the controller is in; during a transition, the one it is leaving.</summary>
    public string currentState => _current?.name ?? "";
    /// <summary>The state a running transition goes to, or null.</summary>
    public string? nextState => _next?.name;
    public bool isInTransition => _transition != null;
    /// <summary>Seconds spent in the current state since it was reached.</summary>
    public float stateTime => _stateTime;

    public bool IsInState(string state) => _transition == null && _current?.name == state;
    public bool HasState(string state) => FindState(state) != null;

    public bool GetBool(string flag)
    {
        int i = FlagIndex(flag);
        return i >= 0 && _flags[i].value;
    }

    private int FlagIndex(string flag)
    {
        for (int i = 0; i < _flags.Count; i++) if (ReferenceEquals(_flags[i].name, flag)) return i;
        for (int i = 0; i < _flags.Count; i++) if (string.Equals(_flags[i].name, flag, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Sets a flag; transitions that test it are looked at on the controller's next update.</summary>
    public void SetBool(string flag, bool value)
    {
        if (string.IsNullOrEmpty(flag)) throw new ArgumentException("an animation flag needs a name", nameof(flag));
        int i = FlagIndex(flag);
        if (i >= 0) _flags[i] = (_flags[i].name, value);
        else _flags.Add((flag, value));
        _flagVersion++;
    }

    public AnimationState AddState(string name)
    {
        if (FindState(name) != null) throw new ArgumentException($"the controller already has a state named \"{name}\"", nameof(name));
        var s = new AnimationState(name);
        states.Add(s);
        return s;
    }

    public AnimatorTransition AddTransition(string from, string to, string flag, bool value, float duration, Ease ease = Ease.OutCubic)
    {
        var t = new AnimatorTransition(from, to, flag, value, duration, ease);
        transitions.Add(t);
        return t;
    }

    public AnimationState? FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public override void Awake()
    {
        foreach (var s in states)
            if (s.raycasts.HasValue && GetComponent<CanvasGroup>() == null) { gameObject.AddComponent<CanvasGroup>(); break; }
        EnterDefault();
    }

    private void EnterDefault()
    {
        if (_entered || states.Count == 0) return;
        var state = defaultState.Length > 0 ? FindState(defaultState) : states[0];
        if (state == null)
        {
            log.Error($"{this}: there is no state \"{defaultState}\" to start in");
            state = states[0];
        }
        _entered = true;
        Jump(state);
    }

    /// <summary>Jumps straight to a state: no transition, the pose is taken at once, and the entry hooks run.</summary>
    public void Play(string stateName)
    {
        var state = FindState(stateName);
        if (state == null)
        {
            log.Warn($"{this}: there is no state \"{stateName}\" to play");
            return;
        }
        _entered = true;
        Jump(state);
    }

    private void Jump(AnimationState state)
    {
        if (_current != null && _current != state) Exit(_current);
        if (_next != null && _next != state && _next != _current) Exit(_next);
        _transition = null;
        _next = null;
        _current = state;
        _stateTime = 0f;
        _idleState = null;
        ApplyRaycasts(state);
        ApplyPose(state, state, 1f);
        Enter(state);
    }

    public override void Update()
    {
        if (!_entered) EnterDefault();
        if (_current == null) return;
        float dt = useUnscaledTime ? time.unscaledDeltaTime : time.frameDeltaTime;
        if (_transition != null)
        {
            _transitionTime += dt;
            Blend();
            return;
        }
        _stateTime += dt;
        if (ReferenceEquals(_idleState, _current) && _idleFlagVersion == _flagVersion
            && _idleTransitionCount == transitions.Count && _stateTime < _idleUntil) return;
        var next = PickTransition();
        if (next != null) { _idleState = null; Begin(next); }
        else RememberIdle();
    }

    private void RememberIdle()
    {
        float until = float.PositiveInfinity;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.fromAny ? t.to == _current!.name : t.from != _current!.name) continue;
            if (t.exitTime > _stateTime) until = MathF.Min(until, t.exitTime);
        }
        _idleState = _current;
        _idleFlagVersion = _flagVersion;
        _idleTransitionCount = transitions.Count;
        _idleUntil = until;
    }

    private AnimatorTransition? PickTransition()
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.fromAny ? t.to == _current!.name : t.from != _current!.name) continue;
            if (t.exitTime >= 0 && _stateTime < t.exitTime) continue;
            if (t.exitTime < 0 && t.conditions.Count == 0) continue;
            bool ok = true;
            for (int k = 0; k < t.conditions.Count && ok; k++)
                ok = GetBool(t.conditions[k].flag) == t.conditions[k].value;
            if (ok) return t;
        }
        return null;
    }

    private void Begin(AnimatorTransition t)
    {
        var target = FindState(t.to);
        if (target == null)
        {
            log.Error($"{this}: a transition goes to \"{t.to}\", which is not a state");
            transitions.Remove(t);
            return;
        }
        CaptureFrom();
        _transition = t;
        _next = target;
        _transitionTime = 0f;
        Exit(_current!);
        ApplyRaycasts(target);
        Enter(target);
        // Hooks may have jumped elsewhere (Play); then this transition is void.
        if (_transition != t) return;
        Blend();
    }

    private void Blend()
    {
        var t = _transition!;
        float f = t.duration <= 0 ? 1f : _transitionTime / t.duration;
        if (f >= 1f)
        {
            ApplyPose(_next!, _next!, 1f);
            _current = _next;
            _next = null;
            _transition = null;
            _stateTime = t.duration <= 0 ? 0f : _transitionTime - t.duration;
            return;
        }
        ApplyPose(_next!, null, Easing.Evaluate(t.ease, f));
    }

    private void Enter(AnimationState state)
    {
        foreach (var b in state.behaviours)
        {
            try { b.OnStateEnter(this, state.name); }
            catch (Exception e) { log.Error($"{this} state \"{state.name}\" behaviour: {e}"); }
        }
        _scratch.Clear();
        gameObject.GetComponents(_scratch);
        foreach (var c in _scratch)
        {
            if (c is not IStateEntryHandler h || !c.isActiveAndEnabled) continue;
            try { h.OnStateEnter(this, state.name); }
            catch (Exception e) { log.Error($"{c} OnStateEnter: {e}"); }
        }
        stateEntered?.Invoke(state.name);
    }

    private void Exit(AnimationState state)
    {
        foreach (var b in state.behaviours)
        {
            try { b.OnStateExit(this, state.name); }
            catch (Exception e) { log.Error($"{this} state \"{state.name}\" behaviour: {e}"); }
        }
    }

    // --- the pose ---------------------------------------------------------------------------

    // Looked up on use: a UI graphic may add the rectangle after the controller woke.
    private RectTransform? rect => _rect ??= GetComponent<RectTransform>();

    private Vector2 position
    {
        get => rect is { } r ? r.anchoredPosition : transform.localPosition;
        set { if (rect is { } r) r.anchoredPosition = value; else transform.localPosition = value; }
    }

    private void EnsureBase()
    {
        if (_baseKnown) return;
        _basePosition = position;
        _baseKnown = true;
    }

    /// <summary>Forget the resting position, so offsets apply from where the object stands now (after code moved it).</summary>
    public void ResetBasePosition() => _baseKnown = false;

    private void CaptureFrom()
    {
        EnsureBase();
        _fromScale = transform.localScale;
        _fromOffset = position - _basePosition;
        _fromColor = ReadColor();
        _fromAlpha = ReadAlpha();
    }

    /// <summary>Applies a state's pose: fully (<paramref name="exact"/> set), or blended from the captured start by <paramref name="k"/>.</summary>
    private void ApplyPose(AnimationState state, AnimationState? exact, float k)
    {
        bool full = exact != null;
        if (state.scale is { } scale) transform.localScale = full ? scale : _fromScale + (scale - _fromScale) * k;
        if (state.positionOffset is { } offset)
        {
            EnsureBase();
            position = _basePosition + (full ? offset : _fromOffset + (offset - _fromOffset) * k);
        }
        if (state.color is { } color) WriteColor(full ? color : LerpColor(_fromColor, color, k), keepAlpha: state.alpha.HasValue);
        if (state.alpha is { } alpha) WriteAlpha(full ? alpha : _fromAlpha + (alpha - _fromAlpha) * k);
    }

    private static Color LerpColor(Color a, Color b, float k) =>
        new(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, Math.Clamp(a.a + (b.a - a.a) * k, 0f, 1f));

    private void ApplyRaycasts(AnimationState state)
    {
        if (state.raycasts is not { } on) return;
        var group = GetComponent<CanvasGroup>();
        if (group == null) return;
        group.blocksRaycasts = on;
        group.interactable = on;
    }

    // Index loops: a foreach over the read-only list would allocate an enumerator every frame of a transition.

    private Color ReadColor()
    {
        var list = gameObject.GetAllComponents();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IColorTarget t) return t.animatedColor;
            if (list[i] is Renderer2D r) return r.color;
        }
        return Color.white;
    }

    private void WriteColor(Color color, bool keepAlpha)
    {
        var list = gameObject.GetAllComponents();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IColorTarget t) t.animatedColor = keepAlpha ? color.WithAlpha(t.animatedColor.a) : color;
            else if (list[i] is Renderer2D r) r.color = keepAlpha ? color.WithAlpha(r.color.a) : color;
        }
    }

    private float ReadAlpha()
    {
        var list = gameObject.GetAllComponents();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IAlphaTarget t) return t.animatedAlpha;
        return ReadColor().a;
    }

    private void WriteAlpha(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        var list = gameObject.GetAllComponents();
        bool any = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IAlphaTarget t) { t.animatedAlpha = alpha; any = true; }
        if (any) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IColorTarget t) t.animatedColor = t.animatedColor.WithAlpha(alpha);
            else if (list[i] is Renderer2D r) r.color = r.color.WithAlpha(alpha);
        }
    }
}
