namespace Engine;

/// <summary>Marks a public method that scene data may name as the target of a <see cref="SceneEvent"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EventTargetAttribute : Attribute { }

/// <summary>One call configured in scene data: a method of an object or component, with an optional argument.</summary>
public sealed class SceneEventCall
{
    public EngineObject? target;
    public string method = "";
    public float floatArgument;
    public int intArgument;
    public bool boolArgument;
    public string stringArgument = "";

    internal void Invoke(object? dynamicArgument)
    {
        if (!target.Alive()) return;
        if (target is SceneObject so && method == nameof(SceneObject.SetActive)) { so.SetActive(boolArgument); return; }
        var m = target.GetType().GetMethods().FirstOrDefault(x => x.Name == method && x.IsDefined(typeof(EventTargetAttribute), true));
        if (m is null)
        {
            Log.Warning($"Event target '{method}' is not available on {target}.");
            return;
        }
        var parameters = m.GetParameters();
        object?[] args = parameters.Length switch
        {
            0 => [],
            _ => [dynamicArgument ?? StaticArgument(parameters[0].ParameterType)],
        };
        m.Invoke(target, args);
    }

    object? StaticArgument(Type t) =>
        t == typeof(float) ? floatArgument : t == typeof(int) ? intArgument : t == typeof(bool) ? boolArgument : t == typeof(string) ? stringArgument : null;
}

/// <summary>A callback list that scene data may configure and code may add listeners to.</summary>
public class SceneEvent
{
    public List<SceneEventCall> calls = new();
    [NonSerialized] List<Action>? _listeners;

    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();
    public int ListenerCount => (_listeners?.Count ?? 0) + calls.Count;

    public void Invoke()
    {
        foreach (var call in calls.ToArray()) call.Invoke(null);
        if (_listeners is null) return;
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>A callback list raised with one argument.</summary>
public class SceneEvent<T>
{
    public List<SceneEventCall> calls = new();
    [NonSerialized] List<Action<T>>? _listeners;

    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();
    public int ListenerCount => (_listeners?.Count ?? 0) + calls.Count;

    public void Invoke(T argument)
    {
        foreach (var call in calls.ToArray()) call.Invoke(argument);
        if (_listeners is null) return;
        foreach (var l in _listeners.ToArray()) l(argument);
    }
}
