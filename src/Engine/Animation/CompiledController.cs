/*
 * Turns an AnimatorController, which refers to its states and parameters by name, into arrays
 * joined by integer index. Build is the entry point and its stages run in a fixed order:
 * parameters first, then states, then speed parameters and the default state, then transitions,
 * since each stage looks names up in the hash dictionaries filled before it. Entries that cannot
 * be resolved are reported in Errors and the build carries on, so a result is returned even for a
 * faulty controller. Indices refer to the compacted arrays here, not to positions in the source
 * lists.
 */
namespace Engine.Animation;

/// <summary>A controller resolved to indices once, so animators evaluate without name lookups.</summary>
internal sealed class CompiledController
{
    /// <summary>
    /// Parameter indexes Parameters; Build checks that the mode suits that parameter's type before
    /// it creates one.
    /// </summary>
    internal readonly struct Condition(int parameter, AnimatorConditionMode mode, float threshold, bool isTrigger)
    {
        public readonly int Parameter = parameter;
        public readonly AnimatorConditionMode Mode = mode;
        public readonly float Threshold = threshold;
        public readonly bool IsTrigger = isTrigger;
    }

    /// <summary>
    /// To indexes States, and Build clamps the exit time, duration and offset so none is negative.
    /// </summary>
    internal sealed class Transition
    {
        public int To;
        public Condition[] Conditions = [];
        public bool HasExitTime;
        public float ExitTime;
        public float Duration;
        public float Offset;
        public bool CanTransitionToSelf;
    }

    public AnimatorParameter[] Parameters = [];
    /// <summary>
    /// Holds the source's own state objects, not copies, while the hashes beside it are computed
    /// once; renaming a state afterwards leaves the hashes stale.
    /// </summary>
    public AnimatorState[] States = [];
    public int[] StateHashes = [];
    public int[] StateFullHashes = [];
    /// <summary>
    /// Parallel to States: an index into Parameters, or -1 when the state has no usable speed
    /// parameter.
    /// </summary>
    public int[] SpeedParameter = [];
    public Transition[][] FromState = [];
    public Transition[] FromAny = [];
    /// <summary>
    /// Stays -1 only when no state was accepted.
    /// </summary>
    public int DefaultState = -1;
    public readonly Dictionary<int, int> ParameterIndex = new();
    /// <summary>
    /// Maps both the short name hash and the prefixed hash to the same index, so it can hold more
    /// entries than States.
    /// </summary>
    public readonly Dictionary<int, int> StateIndex = new();
    public readonly List<string> Errors = new();

    public const string LayerPrefix = "Base Layer.";

    public static CompiledController Build(AnimatorController source, bool log = false)
    {
        var c = new CompiledController();
        string who = $"Animator controller '{source.DisplayName}'";

        var parameters = new List<AnimatorParameter>();
        foreach (var p in source.parameters)
        {
            if (p is null || string.IsNullOrEmpty(p.name)) { c.Errors.Add($"{who}: a parameter has no name"); continue; }
            // The count before the append is the index the parameter will get. For names A, A, B
            // the second A is rejected and B gets 1, matching its place in the array.
            if (!c.ParameterIndex.TryAdd(p.NameHash, parameters.Count)) { c.Errors.Add($"{who}: parameter '{p.name}' is defined twice"); continue; }
            parameters.Add(p);
        }
        c.Parameters = parameters.ToArray();

        var states = new List<AnimatorState>();
        foreach (var s in source.states)
        {
            if (s is null || string.IsNullOrEmpty(s.name)) { c.Errors.Add($"{who}: a state has no name"); continue; }
            int hash = Animator.StringToHash(s.name);
            if (c.StateIndex.ContainsKey(hash)) { c.Errors.Add($"{who}: state '{s.name}' is defined twice"); continue; }
            c.StateIndex[hash] = states.Count;
            // TryAdd leaves an earlier entry in place when the prefixed hash is already taken, for
            // instance by a state literally named with the prefix.
            c.StateIndex.TryAdd(Animator.StringToHash(LayerPrefix + s.name), states.Count);
            states.Add(s);
        }
        c.States = states.ToArray();
        c.StateHashes = c.States.Select(s => Animator.StringToHash(s.name)).ToArray();
        c.StateFullHashes = c.States.Select(s => Animator.StringToHash(LayerPrefix + s.name)).ToArray();
        c.SpeedParameter = new int[c.States.Length];
        for (int i = 0; i < c.States.Length; i++)
        {
            var s = c.States[i];
            // A bad speed parameter costs the state only its link; the state itself is kept.
            c.SpeedParameter[i] = -1;
            if (string.IsNullOrEmpty(s.speedParameter)) continue;
            if (c.ParameterIndex.TryGetValue(Animator.StringToHash(s.speedParameter), out int pi) && c.Parameters[pi].type == AnimatorParameterType.Float)
                c.SpeedParameter[i] = pi;
            else
                c.Errors.Add($"{who}: state '{s.name}' names '{s.speedParameter}' as its speed, which is not a float parameter");
        }

        if (c.States.Length > 0)
        {
            // The first accepted state is the fallback when the default is blank or unknown.
            c.DefaultState = 0;
            if (!string.IsNullOrEmpty(source.defaultState))
            {
                if (c.StateIndex.TryGetValue(Animator.StringToHash(source.defaultState), out int d)) c.DefaultState = d;
                else c.Errors.Add($"{who}: default state '{source.defaultState}' does not exist");
            }
        }

        var fromState = new List<Transition>[c.States.Length];
        for (int i = 0; i < fromState.Length; i++) fromState[i] = new List<Transition>();
        var fromAny = new List<Transition>();
        for (int ti = 0; ti < source.transitions.Count; ti++)
        {
            var t = source.transitions[ti];
            if (t is null) continue;
            string label = t.fromAnyState ? $"transition {ti} (any state -> '{t.to}')" : $"transition {ti} ('{t.from}' -> '{t.to}')";
            if (!c.StateIndex.TryGetValue(Animator.StringToHash(t.to ?? ""), out int to)) { c.Errors.Add($"{who}: {label} leads to an unknown state"); continue; }
            // Remains -1 for any-state transitions, which go to fromAny and never use it as an
            // index.
            int from = -1;
            if (!t.fromAnyState && !c.StateIndex.TryGetValue(Animator.StringToHash(t.from ?? ""), out from)) { c.Errors.Add($"{who}: {label} starts from an unknown state"); continue; }

            var conditions = new List<Condition>();
            bool ok = true;
            foreach (var cond in t.conditions ?? [])
            {
                if (cond is null) continue;
                if (!c.ParameterIndex.TryGetValue(Animator.StringToHash(cond.parameter ?? ""), out int pi))
                {
                    c.Errors.Add($"{who}: {label} tests an unknown parameter '{cond.parameter}'");
                    // One bad condition drops the whole transition; keeping the rest would let it
                    // fire on fewer tests than were written.
                    ok = false;
                    break;
                }
                var type = c.Parameters[pi].type;
                // If takes any type but Float, IfNot takes only Bool, and the remaining modes
                // compare against the threshold and so need a Float.
                bool fits = cond.mode switch
                {
                    AnimatorConditionMode.If => type != AnimatorParameterType.Float,
                    AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
                    _ => type == AnimatorParameterType.Float,
                };
                if (!fits)
                {
                    c.Errors.Add($"{who}: {label} tests {type} parameter '{cond.parameter}' with {cond.mode}");
                    ok = false;
                    break;
                }
                conditions.Add(new Condition(pi, cond.mode, cond.threshold, type == AnimatorParameterType.Trigger));
            }
            if (!ok) continue;
            // Null conditions were skipped above, so a list holding nothing else counts as empty
            // here.
            if (conditions.Count == 0 && !t.hasExitTime)
            {
                c.Errors.Add($"{who}: {label} has neither conditions nor an exit time");
                continue;
            }

            var compiled = new Transition
            {
                To = to,
                Conditions = conditions.ToArray(),
                HasExitTime = t.hasExitTime,
                ExitTime = MathF.Max(0f, t.exitTime),
                Duration = MathF.Max(0f, t.duration),
                Offset = MathF.Max(0f, t.offset),
                CanTransitionToSelf = t.canTransitionToSelf,
            };
            // Appending keeps the source order within each list.
            if (t.fromAnyState) fromAny.Add(compiled);
            else fromState[from].Add(compiled);
        }
        c.FromState = fromState.Select(l => l.ToArray()).ToArray();
        c.FromAny = fromAny.ToArray();

        if (log)
            foreach (var e in c.Errors) Log.Error(e);
        return c;
    }
}
