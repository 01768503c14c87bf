/*
 * Runs one animator's own playback state over a compiled controller, finding parameters and states
 * by name hash and then by array index. Parameter and state calls go through Prepare, which binds
 * on first use and again when the controller's compiled form is a different object. Evaluate
 * advances the clocks, ends a finished blend, fires at most one transition and then writes the
 * pose, in that order. Play, CrossFade and fired transitions all meet in StartTransition, the only
 * place that begins a blend. While _next is negative _current plays alone; otherwise it fades into
 * _next.
 */
using System.Text;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the children its clips name:
/// parameters drive transitions, states play clips, and poses cross-fade when a transition blends.
/// Evaluated once per frame on game time by <see cref="AnimatorSystem"/>; a disabled animator
/// neither advances nor poses. Parameters and state are reset when the object is deactivated
/// unless <see cref="keepStateOnDisable"/> is set.
/// </summary>
[ContentType]
public sealed class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>Playback rate of the whole machine, blends included.</summary>
    public float speed = 1f;
    public bool unscaledTime;
    public bool keepStateOnDisable;

    /// <summary>
    /// The compiled form this animator is bound to, compared by reference with the controller's
    /// present one to notice an edit or a swap.
    /// </summary>
    CompiledController? _cc;
    AnimatorBinding? _binding;
    /// <summary>
    /// One slot per parameter, at the index ParameterIndex gives; bools and triggers are stored as
    /// 0 or 1.
    /// </summary>
    float[] _values = [];
    /// <summary>
    /// Parallel to _values, but left alone by ResetState: counts survive a deactivation and start
    /// over only on a bind.
    /// </summary>
    int[] _triggerSets = [];
    /// <summary>
    /// Indices into the compiled states. A negative _current means there is nothing to play, a
    /// negative _next that no blend is running.
    /// </summary>
    int _current = -1, _next = -1;
    /// <summary>
    /// Seconds into each state, neither wrapped nor clamped: exit times need the full count of
    /// loops, and ClipTime folds the value only for sampling.
    /// </summary>
    float _currentTime, _nextTime;
    float _blendElapsed, _blendDuration;
    /// <summary>
    /// While true, a blend fades out of the pose stored in _frozen and _current is not sampled.
    /// </summary>
    bool _sourceFrozen;
    readonly AnimatorPose _pose = new(), _target = new(), _frozen = new();
    HashSet<string>? _warned;
    internal bool Registered, InList;

    /// <summary>
    /// Far from the camera, the pose is written only every few frames (the state machine still runs
    /// every frame, so timing and transitions are unchanged): for the many small figures of a crowd.
    /// </summary>
    public bool ThinPosesWhenFar { get; set; }

    /// <summary>FNV-1a of the UTF-8 name: the same id in every process.</summary>
    public static int StringToHash(string name)
    {
        name ??= "";
        int count = Encoding.UTF8.GetByteCount(name);
        // Only names of up to 256 bytes use the stack, which bounds what a long name can take from
        // it.
        Span<byte> bytes = count <= 256 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(name, bytes);
        uint hash = 2166136261u;
        foreach (byte b in bytes)
        {
            hash ^= b;
            hash *= 16777619u;
        }
        // The cast keeps the bits, so an id may well be negative and -1 cannot serve as a "no id"
        // marker.
        return unchecked((int)hash);
    }

    /// <summary>The controller's parameters; empty without a controller.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => Prepare() ? _cc!.Parameters : [];

    public int ParameterCount => Parameters.Count;

    public bool HasParameter(string name)
    {
        foreach (var p in Parameters)
            if (string.Equals(p.name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool HasParameter(int id) => Prepare() && _cc!.ParameterIndex.ContainsKey(id);

    /// <summary>
    /// Layer 0 is the only one; the -1 that Play accepts gives false here.
    /// </summary>
    public bool HasState(int layerIndex, int stateId) => layerIndex == 0 && Prepare() && _cc!.StateIndex.ContainsKey(stateId);

    // ---- parameters ----

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);

    void SetTrigger(int id, string? name)
    {
        int i = Param(id, name, AnimatorParameterType.Trigger);
        if (i < 0) return;
        _values[i] = 1f;
        // Counts every accepted call, though the value stays at 1: two calls before a transition
        // fires give one firing and a count of 2.
        _triggerSets[i]++;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);

    void ResetTrigger(int id, string? name)
    {
        int i = Param(id, name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 0f;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    void SetBool(int id, bool value, string? name)
    {
        int i = Param(id, name, AnimatorParameterType.Bool);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    bool GetBool(int id, string? name)
    {
        int i = Param(id, name, AnimatorParameterType.Bool, allowTrigger: true);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    void SetFloat(int id, float value, string? name)
    {
        int i = Param(id, name, AnimatorParameterType.Float);
        if (i >= 0) _values[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    float GetFloat(int id, string? name)
    {
        int i = Param(id, name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>How many times the trigger was set on this animator (fired or not).</summary>
    public int TriggerCount(string name) => TriggerCount(StringToHash(name));

    /// <summary>
    /// Never warns, and gives 0 for bools and floats, since only SetTrigger raises a count.
    /// </summary>
    public int TriggerCount(int id) =>
        Prepare() && _cc!.ParameterIndex.TryGetValue(id, out int i) ? _triggerSets[i] : 0;

    /// <summary>
    /// Resolves an id to its index in _values, or -1 after a warning when the controller, the
    /// parameter or the expected type is missing. Callers must test for -1 before indexing. The
    /// name serves only the message.
    /// </summary>
    int Param(int id, string? name, AnimatorParameterType type, bool allowTrigger = false)
    {
        if (!Prepare())
        {
            WarnOnce("has no controller");
            return -1;
        }
        if (!_cc!.ParameterIndex.TryGetValue(id, out int i))
        {
            WarnOnce(name is null ? $"has no parameter with id {id}" : $"has no parameter '{name}'");
            return -1;
        }
        var actual = _cc.Parameters[i].type;
        if (actual != type && !(allowTrigger && actual == AnimatorParameterType.Trigger))
        {
            WarnOnce($"parameter '{_cc.Parameters[i].name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    /// <summary>Starts loading this animator's parameter values, which setting a parameter writes; a hint only.</summary>
    public void PrefetchParameters() => CachePrefetch.Load(_values);

    /// <summary>Its object and parameter values, for the system's pass over every animator.</summary>
    internal void PrefetchOwnState()
    {
        CachePrefetch.Load(SceneObjectOrNull);
        CachePrefetch.Load(_values);
    }

    // ---- states ----

    /// <summary>Switches to the state at once, without a blend, starting at the given normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), stateName, layer, normalizedTime, 0f);
    public void Play(int stateId, int layer = -1, float normalizedTime = 0f) => Play(stateId, null, layer, normalizedTime, 0f);

    /// <summary>Blends from the current pose into the state over the given seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), stateName, layer, normalizedTime, duration);
    public void CrossFade(int stateId, float duration, int layer = -1, float normalizedTime = 0f) => Play(stateId, null, layer, normalizedTime, duration);

    void Play(int id, string? name, int layer, float normalizedTime, float duration)
    {
        if (!Prepare())
        {
            WarnOnce("has no controller");
            return;
        }
        // Both -1 and 0 stand for the single layer.
        if (layer > 0)
        {
            WarnOnce($"has a single layer; layer {layer} does not exist");
            return;
        }
        if (!_cc!.StateIndex.TryGetValue(id, out int s))
        {
            WarnOnce(name is null ? $"has no state with id {id}" : $"has no state '{name}'");
            return;
        }
        StartTransition(s, duration, MathF.Max(0f, normalizedTime));
        // Shows the change without waiting for the next Evaluate. At the start of a cross-fade the
        // weight is still 0, so this writes the pose being left.
        if (IsActiveAndEnabled) ApplyPose();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        layerIndex == 0 && Prepare() ? Info(_current, _currentTime) : default;

    /// <summary>The state being blended in, or an empty snapshot outside a blend.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        layerIndex == 0 && Prepare() && _next >= 0 ? Info(_next, _nextTime) : default;

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && Prepare() && _next >= 0;

    /// <summary>
    /// The reported length allows for the state's rate but not for the animator's speed: a 2 s clip
    /// at rate 0.5 reports 4 s. A rate near zero reports the base length, avoiding the division.
    /// The normalised time keeps counting loops, so 2.5 is halfway through the third.
    /// </summary>
    AnimatorStateInfo Info(int s, float time)
    {
        if (s < 0) return default;
        var state = _cc!.States[s];
        float rate = StateSpeed(s);
        float baseLength = state.BaseLength;
        float length = MathF.Abs(rate) > 1e-6f ? baseLength / MathF.Abs(rate) : baseLength;
        return new AnimatorStateInfo(_cc.StateHashes[s], _cc.StateFullHashes[s], length, time / baseLength, rate, state.loop);
    }

    /// <summary>Captures the rest pose again and restarts from the default state (after the hierarchy changed).</summary>
    public void Rebind()
    {
        if (controller is null) return;
        Bind(controller.Compiled);
    }

    // ---- evaluation ----

    bool Prepare()
    {
        if (controller is null)
        {
            if (_cc is not null) { _cc = null; _binding = null; }
            return false;
        }
        // MarkChanged drops the compiled form, so the next read builds a new object. The animator
        // then binds afresh here, losing its parameter values and restarting from the default
        // state.
        var cc = controller.Compiled;
        if (!ReferenceEquals(cc, _cc)) Bind(cc);
        return true;
    }

    void Bind(CompiledController cc)
    {
        _cc = cc;
        _triggerSets = new int[cc.Parameters.Length];
        _binding = AnimatorBinding.Build(SceneObject, cc, WarnOnce);
        ResetState();
    }

    /// <summary>
    /// Puts parameters back to their defaults, triggers to unset, and the machine at the start of
    /// its default state. It writes no pose, and the blend clocks can stay stale because
    /// StartTransition sets them before they are read again.
    /// </summary>
    void ResetState()
    {
        var cc = _cc!;
        _values = new float[cc.Parameters.Length];
        for (int i = 0; i < _values.Length; i++)
        {
            var p = cc.Parameters[i];
            _values[i] = p.type switch
            {
                AnimatorParameterType.Bool => p.defaultBool ? 1f : 0f,
                AnimatorParameterType.Float => p.defaultFloat,
                _ => 0f,
            };
        }
        _current = cc.DefaultState;
        _currentTime = 0f;
        _next = -1;
        _sourceFrozen = false;
    }

    float StateSpeed(int s)
    {
        int p = _cc!.SpeedParameter[s];
        return _cc.States[s].speed * (p >= 0 ? _values[p] : 1f);
    }

    /// <summary>
    /// Picks the clock by comparing with _next, so when a state blends into itself this reads the
    /// incoming copy.
    /// </summary>
    float Normalized(int s) => (s == _next ? _nextTime : _currentTime) / _cc!.States[s].BaseLength;

    float ClipTime(int s, float time)
    {
        var state = _cc!.States[s];
        float length = state.BaseLength;
        return state.loop ? MathUtil.Repeat(time, length) : MathUtil.Clamp(time, 0f, length);
    }

    /// <summary>
    /// With writePose false, clocks and transitions still advance; a later pose is built from the
    /// current times, so skipped frames need no catching up.
    /// </summary>
    internal void Evaluate(float deltaTime, bool writePose = true)
    {
        if (!Prepare() || _current < 0) return;
        // Negative speed counts as 0, though a state's own rate may still run its clock backwards.
        // At 0 the clocks stand still, yet transitions are still checked and can fire.
        float dt = MathF.Max(0f, deltaTime * speed);
        // During a blend the incoming state is already the source, so its transitions are the ones
        // checked, not those of the state being left.
        int source = _next >= 0 ? _next : _current;
        float before = Normalized(source);
        _currentTime += dt * StateSpeed(_current);
        if (_next >= 0)
        {
            _nextTime += dt * StateSpeed(_next);
            _blendElapsed += dt;
        }
        float after = Normalized(source);
        // Ends the blend before transitions are checked, so one that fires now leaves a settled
        // state instead of freezing a mixed pose. The index in source stays right, as _next has
        // just become _current.
        if (_next >= 0 && _blendElapsed >= _blendDuration) FinishBlend();
        CheckTransitions(source, before, after);
        if (writePose) ApplyPose();
    }

    void FinishBlend()
    {
        _current = _next;
        // Carries the incoming clock over, so the motion continues without a jump.
        _currentTime = _nextTime;
        _next = -1;
        _sourceFrozen = false;
    }

    void CheckTransitions(int source, float before, float after)
    {
        var cc = _cc!;
        // Any-state transitions come before the state's own, and within each list the first that
        // holds wins.
        foreach (var t in cc.FromAny)
        {
            // Without this, a condition that stays true would restart the state on every frame.
            if (t.To == source && !t.CanTransitionToSelf) continue;
            if (Holds(t, source, before, after)) { Fire(t); return; }
        }
        foreach (var t in cc.FromState[source])
            if (Holds(t, source, before, after)) { Fire(t); return; }
    }

    bool Holds(CompiledController.Transition t, int source, float before, float after)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            if (_cc!.States[source].loop)
            {
                // True only on the frame that crosses the exit point of a loop. With e = 0.75,
                // going from 1.7 to 1.8 takes the floor from 0 to 1 and passes; going from 1.8 to
                // 1.9 stays at 1 and fails.
                if (after < e || MathF.Floor(after - e) <= MathF.Floor(before - e)) return false;
            }
            else if (after < e) return false;
        }
        foreach (var c in t.Conditions)
        {
            float v = _values[c.Parameter];
            // Both float comparisons are strict, so a value equal to the threshold meets neither.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Fire(CompiledController.Transition t)
    {
        // Clears only the triggers this transition tested; others stay set until something uses or
        // resets them.
        foreach (var c in t.Conditions)
            if (c.IsTrigger) _values[c.Parameter] = 0f;
        StartTransition(t.To, t.Duration, t.Offset);
    }

    void StartTransition(int to, float duration, float normalizedStart)
    {
        float start = normalizedStart * _cc!.States[to].BaseLength;
        if (duration <= 0f)
        {
            _current = to;
            _currentTime = start;
            _next = -1;
            _sourceFrozen = false;
            return;
        }
        if (_next >= 0)
        {
            // Interrupted mid-blend: fade out of whatever was showing.
            BuildPose(_frozen);
            _sourceFrozen = true;
            _current = _next;
            _currentTime = _nextTime;
        }
        _next = to;
        _nextTime = start;
        _blendElapsed = 0f;
        _blendDuration = duration;
    }

    /// <summary>
    /// Samples the lone state, or mixes the source with _next by elapsed share: 0.05 s into a 0.2 s
    /// blend weighs the incoming pose 0.25. The duration cannot be 0 here, because StartTransition
    /// sets _next only for a positive one.
    /// </summary>
    void BuildPose(AnimatorPose into)
    {
        var binding = _binding!;
        if (_next < 0)
        {
            into.Sample(binding, _current, ClipTime(_current, _currentTime));
            return;
        }
        if (_sourceFrozen) into.CopyFrom(_frozen);
        else into.Sample(binding, _current, ClipTime(_current, _currentTime));
        _target.Sample(binding, _next, ClipTime(_next, _nextTime));
        into.BlendTowards(_target, MathUtil.Clamp01(_blendElapsed / _blendDuration));
    }

    void ApplyPose()
    {
        if (_binding is null || _binding.Targets.Length == 0 || _current < 0) return;
        BuildPose(_pose);
        _pose.Write(_binding);
    }

    void WarnOnce(string problem)
    {
        // Keyed by the message text and kept across binds, so a call repeated each frame logs once
        // per animator.
        _warned ??= new HashSet<string>();
        if (_warned.Add(problem)) Log.Warning($"Animator on '{SceneObjectOrNull?.Path ?? "(detached)"}' {problem}");
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        Runtime.CurrentOrNull?.GetSystem<AnimatorSystem>().Add(this);
        // Poses at once, so the object need not wait for the next Evaluate to leave its old pose.
        if (Prepare()) ApplyPose();
    }

    protected override void OnDisable()
    {
        Runtime.CurrentOrNull?.FindSystem<AnimatorSystem>()?.Remove(this);
        // Disabling just the component keeps the state; the reset needs the object itself to be
        // inactive and not on its way to being destroyed.
        if (!keepStateOnDisable && _cc is not null && !IsDestroyRequested && SceneObjectOrNull is { ActiveInHierarchy: false })
            ResetState();
    }
}
