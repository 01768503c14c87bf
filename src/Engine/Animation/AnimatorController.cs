namespace Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Float }

/// <summary>A named input of a controller with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public bool defaultBool;
    public float defaultFloat;

    public int NameHash => Animator.StringToHash(name);
}

/// <summary>
/// A state plays one clip (or holds the rest pose for <see cref="length"/> seconds when it has none).
/// Its playback rate is <see cref="speed"/>, times the float parameter <see cref="speedParameter"/> if named.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float length = 1f;
    public bool loop;
    public float speed = 1f;
    public string speedParameter = "";

    public float BaseLength => MathF.Max(1e-4f, clip is not null && clip.Length > 0f ? clip.Length : length);
}

/// <summary>If: trigger set or bool true. IfNot: bool false. Greater/Less: float against the threshold.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less }

public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}

/// <summary>
/// A move from <see cref="from"/> (or from every state when <see cref="fromAnyState"/>) to <see cref="to"/>
/// once all conditions hold and, with <see cref="hasExitTime"/>, the source reached <see cref="exitTime"/>
/// (normalised; in looping states at that point of every loop). The poses cross-fade over
/// <see cref="duration"/> seconds; the destination starts at <see cref="offset"/> (normalised).
/// </summary>
public sealed class AnimatorTransition
{
    public string from = "";
    public bool fromAnyState;
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.1f;
    public float offset;
    public bool canTransitionToSelf;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode, threshold = threshold });
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        duration = seconds;
        return this;
    }
}

/// <summary>
/// A state machine of one layer shared by many animators: parameters, states and transitions.
/// Code that edits the lists after first use calls <see cref="MarkChanged"/>.
/// </summary>
[ContentType]
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    /// <summary>Entry state; empty means the first state.</summary>
    public string defaultState = "";

    CompiledController? _compiled;

    public int Version { get; private set; }

    public void MarkChanged()
    {
        _compiled = null;
        Version++;
    }

    internal CompiledController Compiled => _compiled ??= CompiledController.Build(this, log: true);

    /// <summary>Problems that make parts of the controller unusable, one line each.</summary>
    public IReadOnlyList<string> Validate() => CompiledController.Build(this).Errors;

    public string DisplayName => SourcePath ?? (string.IsNullOrEmpty(Name) ? "(unnamed)" : Name);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(name, AnimatorParameterType.Bool, defaultBool: defaultValue);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(name, AnimatorParameterType.Float, defaultFloat: defaultValue);

    AnimatorController AddParameter(string name, AnimatorParameterType type, bool defaultBool = false, float defaultFloat = 0f)
    {
        parameters.Add(new AnimatorParameter { name = name, type = type, defaultBool = defaultBool, defaultFloat = defaultFloat });
        MarkChanged();
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, bool loop = false, float length = 1f)
    {
        var state = new AnimatorState { name = name, clip = clip, loop = loop, length = length };
        states.Add(state);
        MarkChanged();
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition { from = from, to = to, duration = duration };
        transitions.Add(t);
        MarkChanged();
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition { fromAnyState = true, to = to, duration = duration };
        transitions.Add(t);
        MarkChanged();
        return t;
    }
}
