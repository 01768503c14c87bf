using Engine;
using Engine.Rendering;

/// <summary>One group of the level catalogue: its level templates in play order and the sky they share.</summary>
[Serializable]
public class LevelGroup
{
    public SceneObject?[] levels = [];
    public SkyboxMaterial? skybox;

    public int LevelCount => levels?.Length ?? 0;
}
