using Engine;

/// <summary>Sits on the root of every level template: where the run starts and where the level ends.</summary>
[ContentType]
public class LevelData : Component
{
    public SceneObject? startPoint;
    public SceneObject? endPoint;
    public string levelName = "";
}
