/// <summary>Something that may pick up pickups; pickups collect only while <see cref="CanCollect"/> is set.</summary>
public interface ICollector
{
    bool CanCollect { get; }
}
