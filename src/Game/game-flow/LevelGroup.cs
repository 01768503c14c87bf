using Engine;
using Engine.Audio;
using Engine.Rendering;

/// <summary>
/// One group of the level catalogue: its level templates in play order and what they share: the
/// sky, the music, and the dressing set round the finish.
/// </summary>
[Serializable]
public class LevelGroup
{
    public SceneObject?[] levels = [];
    public SkyboxMaterial? skybox;
    /// <summary>Loops quietly under the group's levels.</summary>
    public SoundRecipe? music;
    /// <summary>Placed at each level's end marker, facing along the level.</summary>
    public SceneObject? finaleDressing;

    public int LevelCount => levels?.Length ?? 0;
}
