using Engine;
using Engine.Rendering;
using Vesk;

/// <summary>
/// Owns the level catalogue: picks a level by a global index that wraps around, persists the index
/// under "Level", instantiates the level inactive and later swaps it in for the previous one.
/// </summary>
[ContentType]
public class LevelManager : SingletonBehaviour<LevelManager>
{
    public const string LevelKey = SettingsKeys.Level;
    const int MaxLoadAttempts = 1001;

    public LevelGroup[] levelGroups = [];

    public SceneObject? CurrentLevel { get; private set; }

    /// <summary>What was current when the last load began; a destroyed level counts as absent.</summary>
    public SceneObject? PreviousLevel { get; private set; }

    public int CurrentLevelIndex { get; private set; }

    public int TotalLevelCount
    {
        get
        {
            if (levelGroups is null) return 0;
            int total = 0;
            foreach (var group in levelGroups) total += group?.LevelCount ?? 0;
            return total;
        }
    }

    /// <summary>The persisted level index; writing stores it wrapped.</summary>
    public int Level
    {
        get => SettingsStore.GetInt(LevelKey, 0);
        set => SettingsStore.SetInt(LevelKey, Wrap(value));
    }

    // Remainder with the sign of the index, so negative indices stay negative and are never found.
    int Wrap(int index)
    {
        int count = TotalLevelCount;
        return count == 0 ? index : index % count;
    }

    public SceneObject? LoadLevel(int index)
    {
        PreviousLevel = CurrentLevel;
        int i = Wrap(index);
        SceneObject? template = null;
        SkyboxMaterial? skybox = null;
        int failures = 0;
        while (!TryGetLevel(i, out template, out skybox) || !template.Alive())
        {
            if (++failures >= MaxLoadAttempts)
            {
                Log.Warning("Level could not be found. Exiting...");
                Application.Quit();
                return null;
            }
        }
        if (skybox is not null) RenderSettings.skybox = skybox;
        CurrentLevelIndex = i;
        Level = i;
        CurrentLevel = SceneObject.Instantiate(template, Vec3.Zero, Quat.Identity, null, active: false);
        return CurrentLevel;
    }

    public SceneObject? LoadNextLevel()
    {
        CurrentLevelIndex += 1;
        return LoadLevel(CurrentLevelIndex);
    }

    public SceneObject? RestartLevel() => LoadLevel(CurrentLevelIndex);

    public void ActivateLoadedLevel()
    {
        if (PreviousLevel.Alive())
        {
            PreviousLevel.SetActive(false);
            Destroy(PreviousLevel);
        }
        if (CurrentLevel.Alive()) CurrentLevel.SetActive(true);
    }

    bool TryGetLevel(int index, out SceneObject? level, out SkyboxMaterial? skybox)
    {
        int i = Wrap(index);
        int start = 0;
        foreach (var group in levelGroups ?? [])
        {
            int count = group?.LevelCount ?? 0;
            if (start <= i && i < start + count)
            {
                level = group!.levels[i - start];
                skybox = group.skybox;
                return true;
            }
            start += count;
        }
        Log.Warning($"Level {i} could not be found");
        level = null;
        skybox = null;
        return false;
    }
}
