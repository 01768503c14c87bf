using Engine;

/// <summary>Marks an object that picks up pickups; off until its first frame, then as configured, then as writers set it.</summary>
[ContentType]
public sealed class Collector : Component, ICollector
{
    public bool canCollect = true;

    public bool CanCollect { get; set; }

    protected override void Start() => CanCollect = canCollect;
}
