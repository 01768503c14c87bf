/*
 * Supplies components and data types for tests to attach and inspect. Probe logs its lifecycle
 * callbacks in order to one static list and can run test code from two of them, while Holder,
 * TestRecord and TestAsset offer fields of many kinds, from object references to nested lists.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Static, so probes on different objects share one sequence and their relative order can be
    /// compared. Nothing in Probe empties it, so entries outlive a test unless the test clears
    /// them.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";
    public Action<Probe>? onAwake;
    public Action<Probe>? onUpdate;

    /// <summary>
    /// Worked out at each callback, so a label set later changes only the entries that follow.
    /// </summary>
    string L => string.IsNullOrEmpty(label) ? Name : label;
    /// <summary>
    /// The entry is written before the hook, so anything the hook triggers appears after it.
    /// </summary>
    protected override void Awake() { Journal.Add($"{L}.Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Journal.Add($"{L}.OnEnable");
    protected override void Start() => Journal.Add($"{L}.Start");
    protected override void Update() { Journal.Add($"{L}.Update"); onUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Journal.Add($"{L}.FixedUpdate");
    protected override void LateUpdate() => Journal.Add($"{L}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{L}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{L}.OnDestroy");
}

public sealed class Holder : Component
{
    public SceneObject? target;
    public Component? companion;
    public List<SceneObject> many = new();
    public float speed = 2f;
    public TestRecord record = new();
    public TestAsset? asset;
    [SerializeField] int _hidden = 3;
    public int runtimeOnly;

    /// <summary>
    /// Gives tests access to the private field, which is marked for serialization by its attribute.
    /// </summary>
    public int Hidden { get => _hidden; set => _hidden = value; }
}

public sealed class TestRecord
{
    public int count = 1;
    public List<float> values = new();
}

public sealed class TestAsset : Asset
{
    public int value;
}
