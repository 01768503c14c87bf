/*
 * Checks how LevelManager finds, loads, stores and swaps levels, using small catalogues built from
 * bare templates. The templates are numbered on across the groups, so a level's name gives its
 * index in the whole catalogue, and some assertions parse it back. Loading and activating are
 * separate steps: a loaded level waits inactive while the one in play goes on, and activation
 * swaps them. The game host supplies the log in which warnings are counted and the steps after
 * which destroyed levels are gone.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests;

public class LevelManagerTests : IDisposable
{
    readonly GameHost _game = new();
    readonly SkyboxMaterial _skyA = new() { Name = "A" }, _skyB = new() { Name = "B" };

    public void Dispose() => _game.Dispose();

    static SceneObject Template(string name)
    {
        var root = SceneObject.CreateDetached(name);
        root.AddComponent<LevelData>();
        return root;
    }

    // Groups of 3 and 2 templates named L0 ... L4, with skies A and B.
    LevelManager Manager(params int[] sizes)
    {
        var manager = new SceneObject("Level Manager").AddComponent<LevelManager>();
        // The counter is shared by all groups, and ToArray builds each group's templates before
        // the next group starts. Manager(3, 2) therefore gives L0 to L2 and then L3 and L4.
        int n = 0;
        manager.levelGroups = sizes.Select((size, g) => new LevelGroup
        {
            levels = Enumerable.Range(0, size).Select(_ => (SceneObject?)Template($"L{n++}")).ToArray(),
            skybox = g == 0 ? _skyA : _skyB,
        }).ToArray();
        return manager;
    }

    /// <summary>
    /// Counts exact matches of the whole text, so an expected 1 also fails when a warning is
    /// repeated.
    /// </summary>
    int Warnings(string message) => _game.Log.Count(e => e.Level == LogLevel.Warning && e.Message == message);

    /// <summary>
    /// With five levels, index 7 wraps to 7 - 5 = 2, which is L2 in the first group. Index 3 needs
    /// no wrapping but lies past the first group's three entries, so it is entry 0 of the second
    /// group and takes sky B.
    /// </summary>
    [Theory]
    [InlineData(0, "L0", "A")]
    [InlineData(4, "L4", "B")]
    [InlineData(5, "L0", "A")]
    [InlineData(7, "L2", "A")]
    [InlineData(3, "L3", "B")]
    public void An_index_wraps_to_its_level_and_the_group_sky_and_is_persisted(int index, string level, string sky)
    {
        var manager = Manager(3, 2);
        var loaded = manager.LoadLevel(index);
        Assert.NotNull(loaded);
        Assert.Equal(level, loaded!.Name);
        Assert.Equal(sky, RenderSettings.skybox?.Name);
        Assert.False(loaded.ActiveSelf);
        Assert.Equal(Vec3.Zero, loaded.Position);
        Assert.Same(loaded, manager.CurrentLevel);
        // Dropping the leading L leaves the wrapped index, which must be both the current index
        // and the stored one.
        Assert.Equal(int.Parse(level[1..]), manager.CurrentLevelIndex);
        Assert.Equal(int.Parse(level[1..]), SettingsStore.GetInt("Level"));
    }

    /// <summary>
    /// Loading level 0 sets sky A first, so the test can tell a sky that was kept from one that was
    /// cleared.
    /// </summary>
    [Fact]
    public void A_group_without_a_sky_keeps_the_sky_in_use()
    {
        var manager = Manager(1, 1);
        manager.levelGroups[1].skybox = null;
        manager.LoadLevel(0);
        manager.LoadLevel(1);
        Assert.Same(_skyA, RenderSettings.skybox);
    }

    /// <summary>
    /// The remainder is brought back into range: -7 leaves -2, and -2 + 5 = 3. The smallest int
    /// leaves -3 and so gives 2; it is included because its sign cannot be flipped without
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(-1, "L4")]
    [InlineData(-5, "L0")]
    [InlineData(-7, "L3")]
    [InlineData(int.MinValue, "L2")]
    public void A_negative_index_counts_back_from_the_last_level(int index, string level)
    {
        var manager = Manager(3, 2);
        Assert.Equal(level, manager.LoadLevel(index)!.Name);
        Assert.Equal(int.Parse(level[1..]), manager.Level);
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// The value is written straight to the store, since setting it through the manager's Level
    /// would wrap it. The first load replaces -1 with 4, so the second load reads a valid index and
    /// the warning count stays at one.
    /// </summary>
    [Fact]
    public void A_negative_saved_level_is_repaired_once_with_a_warning_naming_it()
    {
        var manager = Manager(3, 2);
        SettingsStore.SetInt("Level", -1);
        Assert.Equal("L4", manager.LoadSavedLevel()!.Name);
        Assert.Equal(4, SettingsStore.GetInt("Level"));
        var warning = Assert.Single(_game.Log, e => e.Level == LogLevel.Warning);
        Assert.Contains("-1", warning.Message);
        Assert.Single(PlayerNotices.Pending);
        manager.LoadSavedLevel();
        Assert.Single(_game.Log, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// With a total of 0 there is nothing to wrap by, so index 3 is kept as it is. The second row
    /// has groups without levels, which must behave like having no groups.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0 })]
    public void An_empty_catalogue_uses_indices_unwrapped_and_quits_after_one_lookup(int[] sizes)
    {
        var manager = Manager(sizes);
        Assert.Equal(0, manager.TotalLevelCount);
        manager.Level = 3;
        Assert.Equal(3, manager.Level);
        Assert.Null(manager.LoadLevel(manager.Level));
        Assert.Null(manager.CurrentLevel);
        Assert.Equal(0, manager.CurrentLevelIndex);
        Assert.Equal(3, manager.Level);
        // A count of one shows that the search gives up after a single lookup instead of trying
        // further indices.
        Assert.Equal(1, Warnings("Level 3 could not be found"));
        Assert.Equal(1, Warnings("Level could not be found. Exiting..."));
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// The entry is emptied after the templates were numbered, so the following level is still L2.
    /// The index kept is that of the level played, 2, and not the 1 that was asked for.
    /// </summary>
    [Fact]
    public void An_empty_template_entry_is_named_and_the_next_level_is_played()
    {
        var manager = Manager(3);
        manager.levelGroups[0].levels[1] = null;
        manager.LoadLevel(0);
        Assert.Equal("L2", manager.LoadLevel(1)!.Name);
        Assert.Equal(1, Warnings("Level 1 (entry 1 of group 0) is empty in the catalogue"));
        Assert.Equal(2, manager.CurrentLevelIndex);
        Assert.Equal(2, manager.Level);
        Assert.False(Application.QuitRequested);
    }

    /// <summary>
    /// The search starts at entry 1, wraps to entry 0 and ends after one full round. Without that
    /// limit a catalogue of empty entries would be searched forever.
    /// </summary>
    [Fact]
    public void A_catalogue_of_empty_entries_names_each_once_and_quits()
    {
        var manager = Manager(2);
        manager.levelGroups[0].levels[0] = null;
        manager.levelGroups[0].levels[1] = null;
        Assert.Null(manager.LoadLevel(1));
        Assert.Equal(1, Warnings("Level 1 (entry 1 of group 0) is empty in the catalogue"));
        Assert.Equal(1, Warnings("Level 0 (entry 0 of group 0) is empty in the catalogue"));
        Assert.Equal(1, Warnings("Level could not be found. Exiting..."));
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Writing_the_level_stores_it_wrapped()
    {
        var manager = Manager(3, 2);
        // 12 wraps to 12 - 10 = 2 among five levels, and the wrapped value is what reaches the
        // store.
        manager.Level = 12;
        Assert.Equal(2, manager.Level);
        Assert.Equal(2, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void Next_after_the_last_level_wraps_to_the_first_and_persists_it()
    {
        var manager = Manager(3, 2);
        manager.LoadLevel(4);
        Assert.Equal("L0", manager.LoadNextLevel()!.Name);
        Assert.Equal(0, manager.Level);
        // Restarting loads the stored level without advancing, so the next level after it is L1.
        Assert.Equal("L0", manager.RestartLevel()!.Name);
        Assert.Equal("L1", manager.LoadNextLevel()!.Name);
    }

    [Fact]
    public void Activation_swaps_the_loaded_level_in_and_destroys_the_previous_one()
    {
        var manager = Manager(3, 2);
        var first = manager.LoadLevel(0)!;
        manager.ActivateLoadedLevel();
        Assert.True(first.ActiveSelf);

        var second = manager.LoadNextLevel()!;
        // Between loading and activating, both levels exist: the old one stays active and the new
        // one waits.
        Assert.Same(first, manager.PreviousLevel);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        manager.ActivateLoadedLevel();
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        // Activation switches the old level off at once, but its destruction shows only after a
        // step.
        _game.Step();
        Assert.True(first.IsDestroyed);
    }

    /// <summary>
    /// The manager remembers one previous level only. The second load puts the skipped level in
    /// that place, so activation destroys the skipped one, and the level that was playing stays
    /// active beside the new one.
    /// </summary>
    [Fact]
    public void Two_loads_without_activation_destroy_the_first_loaded_and_leave_the_older_level_alone()
    {
        var manager = Manager(3, 2);
        var playing = manager.LoadLevel(0)!;
        manager.ActivateLoadedLevel();

        var skipped = manager.LoadNextLevel()!;
        var shown = manager.LoadNextLevel()!;
        Assert.Same(skipped, manager.PreviousLevel);
        manager.ActivateLoadedLevel();
        _game.Step();

        Assert.True(skipped.IsDestroyed);
        Assert.True(shown.ActiveSelf);
        Assert.False(playing.IsDestroyed);
        Assert.True(playing.ActiveSelf);
    }
}
