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

    public LevelGroup[] levelGroups = [];

    public SceneObject? CurrentLevel { get; private set; }

    /// <summary>The group the current level belongs to.</summary>
    public LevelGroup? CurrentGroup { get; private set; }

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

    // Always within the catalogue: a negative index counts back from the last level.
    int Wrap(int index)
    {
        int count = TotalLevelCount;
        if (count == 0) return index;
        int i = index % count;
        return i < 0 ? i + count : i;
    }

    /// <summary>
    /// Loads the persisted level. A saved index the catalogue cannot serve (a negative one) is
    /// repaired into the catalogue once, with a warning, so the game still starts.
    /// </summary>
    public SceneObject? LoadSavedLevel()
    {
        int saved = Level;
        int count = TotalLevelCount;
        if (saved < 0 && count > 0)
        {
            int repaired = Wrap(saved);
            Log.Warning($"The saved level index {saved} is outside the catalogue of {count} levels; it is repaired to {repaired}.");
            PlayerNotices.Post($"Your saved level could not be found; play goes on at level {repaired + 1}.");
            Level = repaired;
        }
        return LoadLevel(Level);
    }

    /// <summary>Loads the level at wrap(index); an empty entry is named and the next level in the catalogue is tried.</summary>
    public SceneObject? LoadLevel(int index)
    {
        PreviousLevel = CurrentLevel;
        int count = TotalLevelCount;
        int i = Wrap(index);
        SceneObject? template = null;
        LevelGroup? group = null;
        for (int tried = 0; ; tried++)
        {
            if (tried >= Math.Max(1, count))
            {
                Log.Warning("Level could not be found. Exiting...");
                Application.Quit();
                return null;
            }
            if (TryGetLevel(i, out template, out group)) break;
            i = Wrap(i + 1);
        }
        if (group?.skybox is { } skybox) RenderSettings.skybox = skybox;
        CurrentGroup = group;
        CurrentLevelIndex = i;
        Level = i;
        CurrentLevel = SceneObject.Instantiate(template!, Vec3.Zero, Quat.Identity, null, active: false);
        Dress(CurrentLevel, group);
        return CurrentLevel;
    }

    // The group's finish dressing stands at the level's end marker, part of the level so it goes with it.
    static void Dress(SceneObject level, LevelGroup? group)
    {
        if (group?.finaleDressing is not { } dressing || !dressing.Alive()) return;
        var end = level.GetComponent<LevelData>()?.endPoint;
        if (!end.Alive()) return;
        SceneObject.Instantiate(dressing, end.Position, end.Rotation, level, active: true);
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

    bool TryGetLevel(int index, out SceneObject? level, out LevelGroup? levelGroup)
    {
        int i = Wrap(index);
        int start = 0;
        var groups = levelGroups ?? [];
        for (int g = 0; g < groups.Length; g++)
        {
            var group = groups[g];
            int count = group?.LevelCount ?? 0;
            if (start <= i && i < start + count)
            {
                level = group!.levels[i - start];
                levelGroup = group;
                if (level.Alive()) return true;
                Log.Warning($"Level {i} (entry {i - start} of group {g}) is empty in the catalogue");
                return false;
            }
            start += count;
        }
        Log.Warning($"Level {i} could not be found");
        level = null;
        levelGroup = null;
        return false;
    }
}
