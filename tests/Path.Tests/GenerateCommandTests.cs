/*
 * Runs the path tool's generate and rebuild commands against a content folder and judges them by
 * exit code, printed lines and the files left behind. Generate reads a configuration and its
 * pieces and writes each level twice: a game level under levels and an authoring copy under
 * authoring/levels. Rebuild starts from the authoring copy, joins its pieces again and saves the
 * game level anew. The failure tests edit their inputs by plain text replacement, so they depend
 * on the exact text and spacing of the sample files.
 */
using Engine;
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.Levels;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Path.Tests;

public class GenerateCommandTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each case, so files changed by one case do not reach the
    /// next, and a case starts without a levels folder.
    /// </summary>
    readonly ToolContent _content = new();
    public void Dispose() => _content.Dispose();

    const string Config = "authoring/path/sample/generator.json";

    // The sample configuration and the catalogue's, which is the default.
    [Theory]
    [InlineData(Config)]
    [InlineData(null)]
    public void The_same_seed_writes_byte_identical_files(string? config)
    {
        // The seed has to stay at index 2, where the last step swaps it for another.
        string[] args = config is null ? ["generate", "--seed", "1"] : ["generate", "--seed", "1", "--config", config];
        var first = _content.Run(args);
        var files = _content.Snapshot("levels");
        var sources = _content.Snapshot("authoring/levels");
        var again = _content.Run(args);

        Assert.True(first.Code == 0, first.Error);
        Assert.Equal(0, again.Code);
        Assert.Equal(first.Output, again.Output);
        Assert.NotEmpty(files);
        // Each game level has one authoring copy at the same relative path:
        // authoring/levels/a.json pairs with levels/a.json.
        Assert.Equal(files.Keys.Order(), sources.Keys.Select(k => k["authoring/".Length..]).Order());
        Assert.Equal(files, _content.Snapshot("levels"));
        Assert.Equal(sources, _content.Snapshot("authoring/levels"));

        _content.Run([.. args[..2], "2", .. args[3..]]);
        // Shows that the seed is used: a run that ignored it would pass the checks above.
        Assert.NotEqual(files, _content.Snapshot("levels"));
    }

    /// <summary>The seed the committed catalogue was generated with.</summary>
    const int CatalogueSeed = 1;

    [Fact]
    public void The_committed_catalogue_is_what_the_default_configuration_makes_with_its_seed()
    {
        // No --config is given, so this runs the default configuration. A change to it or its
        // pieces that alters the generated files makes this test fail until the catalogue is
        // generated again.
        var (code, _, error) = _content.Run("generate", "--seed", CatalogueSeed.ToString());
        Assert.True(code == 0, error);

        string repository = ContentRoot.Locate();
        foreach (string folder in new[] { "levels", "authoring/levels" })
        {
            // Paths are made relative with forward slashes to match the snapshot's keys. The
            // sample folder is left out because the default configuration does not make its
            // levels.
            var committed = Directory.EnumerateFiles(System.IO.Path.Combine(repository, folder), "*.json", SearchOption.AllDirectories)
                .Select(f => System.IO.Path.GetRelativePath(repository, f).Replace('\\', '/'))
                .Where(f => !f.StartsWith(folder + "/sample/", StringComparison.Ordinal))
                .ToDictionary(f => f, f => File.ReadAllBytes(System.IO.Path.Combine(repository, f)));
            var generated = _content.Snapshot(folder);
            // Comparing the names first catches a committed file that is no longer generated,
            // which the loop below would not visit, and keeps the lookup by name from failing.
            Assert.Equal(generated.Keys.Order(), committed.Keys.Order());
            foreach (var (file, bytes) in generated)
                Assert.True(bytes.AsSpan().SequenceEqual(committed[file]), $"{file} differs from what generate --seed {CatalogueSeed} makes; generate the catalogue again");
        }
    }

    [Fact]
    public void Game_levels_carry_their_record_and_nothing_only_the_tool_knows()
    {
        // The configuration is named by its full path here, which is accepted as long as it lies
        // inside the content folder.
        var (code, output, error) = _content.Run("generate", "--seed", "7", "--config", _content.Full(Config));
        Assert.True(code == 0, error);
        Assert.Contains("with seed 7", output);

        var library = _content.Library();
        var config = library.LoadAsset<PathGenerator>(Config);
        int count = config.selectedPools.Sum(s => s.generateCount);
        for (int number = 1; number <= count; number++)
        {
            string name = config.namePrefix + number;
            string gamePath = LevelFiles.LevelPath(config.savePath, name);
            var level = library.LoadTemplate(gamePath);
            var source = library.LoadTemplate(LevelFiles.AuthoringCopyOf(gamePath));
            var path = source.GetComponent<PathData>()!;
            var pieces = path.AllComponents;

            Assert.Equal(name, level.Name);
            Assert.All(level.GetSubtree().SelectMany(o => o.Components), c =>
                Assert.True(c is not RawComponent raw || raw.TypeName == "LevelData", $"{name}: {c} is not an engine type"));
            // The tool's own components load as real types here, not as raw ones, so the check
            // above lets them pass. Searching the file's text for Path finds PathData,
            // PathComponent and the like.
            Assert.DoesNotContain("Path", File.ReadAllText(library.FullPath(gamePath)));

            var record = LevelRecord.Find(level)!;
            Assert.Equal(name, record.Get("levelName")!.text);
            Assert.Equal(pieces.Count, level.ChildCount);
            // Same rather than Equal: the record has to point at the marker inside this level's
            // first piece, not at one that merely looks like it.
            Assert.Same(level.Children[0].Find("Start"), record.Get("startPoint")!.target);
            Assert.Same(level.Children[^1].Find("End"), record.Get("endPoint")!.target);
            Pieces.AssertJoined(pieces);
            for (int i = 0; i < pieces.Count; i++)
                Pieces.Near(pieces[i].SceneObject.Position, level.Children[i].Position);

            var controller = source.GetComponent<PathFollowerController>()!;
            Assert.Equal(pieces.Count, controller.pathFollowers.Count);
            // The total equals the direct distance between the two ends only because the sample's
            // pieces run straight.
            Assert.Equal(Vec3.Distance(pieces[0].startPoint!.Position, pieces[^1].endPoint!.Position), controller.totalLength, 3);
            // The test for a cycle above 0 comes first, as a remainder by 0 would throw. With a
            // cycle of 5, levels 1 to 4 must end with another piece and level 5 with the bonus
            // piece.
            Assert.Equal(config.bonusCycle > 0 && number % config.bonusCycle == 0,
                pieces[^1].SceneObject.Name == config.levelPools[0].bonusEndPaths[0].SceneObject.Name);
        }
    }

    [Fact]
    public void Rebuild_closes_the_gap_of_a_removed_piece_and_saves_the_game_level_again()
    {
        Assert.Equal(0, _content.Run("generate", "--seed", "3", "--config", Config).Code);
        const string game = "levels/sample/Level_2.json", source = "authoring/levels/sample/Level_2.json";
        var library = _content.Library();
        var level = library.LoadTemplate(source);
        // The sample puts at least four path pieces between start and end, so index 2 is an inner
        // piece and removing it leaves a gap.
        var removed = level.Children[2];
        // Both lengths have to be read now: the piece is destroyed below, and rebuild overwrites
        // the game level.
        float removedLength = removed.GetComponent<StraightPathFollower>()!.GetPathLength();
        float before = LevelLength(_content.Library().LoadTemplate(game));
        EngineObject.DestroyImmediate(removed);
        library.SaveTemplate(source, level);

        // The argument is the game level, yet the edited file is its authoring copy; the command
        // has to find that one itself.
        var (code, output, error) = _content.Run("rebuild", game);

        Assert.True(code == 0, error);
        Assert.Contains("rebuilding its authoring copy " + source, output);
        Assert.Contains("saved " + game, output);
        var rebuilt = _content.Library().LoadTemplate(source);
        Pieces.AssertJoined(rebuilt.GetComponent<PathData>()!.AllComponents);
        // The game level and the controller's total must both be shorter by just the removed
        // piece, which shows that the pieces behind it moved up.
        Assert.Equal(before - removedLength, LevelLength(_content.Library().LoadTemplate(game)), 3);
        Assert.Equal(before - removedLength, rebuilt.GetComponent<PathFollowerController>()!.totalLength, 3);
    }

    /// <summary>
    /// Measures between the record's two markers, so it equals the path's length only for a level
    /// that runs straight. A level without a record, or with an unset marker, makes it throw.
    /// </summary>
    static float LevelLength(SceneObject level)
    {
        var record = LevelRecord.Find(level)!;
        return Vec3.Distance(record.Get("startPoint")!.target!.Position, record.Get("endPoint")!.target!.Position);
    }

    [Fact]
    public void Without_a_start_number_levels_continue_after_the_saved_ones()
    {
        var library = _content.Library();
        string text = _content.Read(Config).Replace("\"levelStartNumber\": 1", "\"levelStartNumber\": -1");
        // Only the names matter here: {} is no level, but Level_7 still sets the highest number,
        // while Level_x has no number and is passed over.
        _content.Write(Config, text).Write("levels/sample/Level_7.json", "{}").Write("levels/sample/Level_x.json", "{}");

        var (code, output, _) = _content.Run("generate", "--seed", "1", "--config", Config);

        Assert.Equal(0, code);
        Assert.Contains("saved levels/sample/Level_8.json", output);
        Assert.DoesNotContain("Level_7.json", output);
        // Five levels from 8 on take the numbers 8 to 12, which leaves 13.
        Assert.Equal(13, LevelFiles.NextFreeNumber(library, "levels/sample/", "Level_"));
    }

    // A file to change (a replacement in it, or its new text when there is nothing to find), the command and what it says.
    public static TheoryData<string, string, string, string, string[], int, string> Failures => new()
    {
        { "a missing config", "", "", "", ["generate", "--config", "authoring/none.json"], 1, "error: authoring/none.json: file not found" },
        { "a config outside the folder", "", "", "", ["generate", "--config", "/tmp"], 2, "error: --config: '/tmp' is not inside the content folder" },
        { "a broken piece", "authoring/path/sample/road.json", "", "{\"kind\": \"template\",", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/road.json: malformed JSON at line 1" },
        { "a piece that is not a template", "authoring/path/sample/road.json", "", "{\"kind\": \"asset\", \"type\": \"Material\"}", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/road.json: field 'kind': expected a template file, got \"asset\"" },
        { "a save path outside the folder", Config, "\"levels/sample/\"", "\"../levels/\"", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'savePath': path '../levels/' leaves the content root" },
        { "a missing piece file", Config, "\"authoring/path/sample/start-pad.json\"", "\"authoring/path/sample/road.json\", \"component\": \"PathComponent\"}, null, {\"template\": \"x\"", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].startPaths[2]': missing file 'x'" },
        { "a game component on a tool component", "authoring/path/sample/start-pad.json", "\"type\": \"PathComponent\"",
            "\"type\": \"Portal\", \"fields\": {\"track\": [{\"ref\": \"StartPad\", \"component\": \"PathComponent\"}]}}, {\"type\": \"PathComponent\"", ["generate", "--seed", "1", "--config", Config], 1,
            "error: levels/sample/Level_1.json: Level_1/StartPad: field 'Portal.track[0]': refers to the PathComponent on 'StartPad', which exists only while authoring" },
        { "a lower bound above its upper one", Config, "\"minPathCount\": 4", "\"minPathCount\": 8", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].maxPathCount': 7 is below minPathCount 8" },
        { "a negative count", Config, "\"minCount\": 1", "\"minCount\": -1", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].pathSets[0].minCount': must not be negative, got -1" },
        { "a gap whose bounds cross", Config, "\"maxRepeatBlock\": 3,\n            \"minStartBlock\": 1", "\"maxRepeatBlock\": 0,\n            \"minStartBlock\": 1", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].pathSets[0].maxRepeatBlock': 0 is below minRepeatBlock 1" },
        { "a chance above 1", Config, "\"chanceToPickFromCounted\": 0.5", "\"chanceToPickFromCounted\": 1.5", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].chanceToPickFromCounted': must be a chance in [0, 1], got 1.5" },
        { "a set's chance below 0", Config, "\"chance\": 0.5", "\"chance\": -0.2", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].pathSets[1].chance': must be a chance in [0, 1], got -0.2" },
        { "a count without bound", Config, "\"generateCount\": 5", "\"generateCount\": 100000000", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'selectedPools[0].generateCount': must be in [0, 1000], got 100000000" },
        { "a pool index matching no pool", Config, "\"poolIndex\": 0", "\"poolIndex\": 3", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'selectedPools[0].poolIndex': 3 matches no pool of 1" },
        { "a funnel longer than allowed", Config, "\"savePath\"", "\"lanes\": {\"taper\": 45}, \"savePath\"", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'lanes.taper': must be in [0, 30], got 45" },
        { "a lane floor wider than the road", Config, "\"savePath\"", "\"lanes\": {\"minWidth\": 12}, \"savePath\"", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'lanes.minWidth': must be in [1, lanes.roadWidth 10], got 12" },
        { "a lane too narrow for a crowd", "authoring/path/sample/road.json", "\"type\": \"PathComponent\"",
            "\"type\": \"LaneMarks\", \"fields\": {\"lanes\": [{\"from\": 1, \"to\": 4, \"min\": -0.5, \"max\": 0.5}]}}, {\"type\": \"PathComponent\"", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].paths[0]': 'Road' lane 0 is 1 wide, narrower than lanes.minWidth 3" },
        { "a lane off the road", "authoring/path/sample/road.json", "\"type\": \"PathComponent\"",
            "\"type\": \"LaneMarks\", \"fields\": {\"lanes\": [{\"from\": 1, \"to\": 4, \"min\": 2, \"max\": 6}]}}, {\"type\": \"PathComponent\"", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].paths[0]': 'Road' lane 0 runs from x 2 to 6, off the road 10 wide" },
        { "a lane that runs backwards", "authoring/path/sample/road.json", "\"type\": \"PathComponent\"",
            "\"type\": \"LaneMarks\", \"fields\": {\"lanes\": [{\"from\": 4, \"to\": 1, \"min\": -2, \"max\": 2}]}}, {\"type\": \"PathComponent\"", ["generate", "--config", Config], 1,
            "error: authoring/path/sample/generator.json: PathGenerator: field 'levelPools[0].paths[0]': 'Road' lane 0 ends at z 1, not past its start 4" },
        { "a level without path data", "", "", "", ["rebuild", "authoring/path/sample/road.json"], 1,
            "error: authoring/path/sample/road.json: Road: no PathData on the level root" },
        { "a missing level", "", "", "", ["rebuild", "levels/none.json"], 1, "error: levels/none.json: file not found" },
        { "a path without pieces", "authoring/levels/empty.json", "", """{"kind": "template", "root": {"name": "Empty", "components": [{"type": "PathData"}]}}""",
            ["rebuild", "authoring/levels/empty.json"], 1, "error: authoring/levels/empty.json: the path could not be rebuilt; nothing was saved" },
    };

    /// <summary>
    /// The row for a missing piece file closes the first start piece early and adds two entries:
    /// road.json at 0, null at 1 and the missing x at 2. The null is passed over, so the message
    /// names startPaths[2]. The Portal and LaneMarks rows work alike, slipping a component in
    /// before the PathComponent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_input_fails_with_one_line_naming_the_file_or_flag(string why, string file, string find, string replace, string[] args, int exitCode, string message)
    {
        // Replace changes every occurrence and does nothing when the text is not found. The
        // command would then run on unchanged input and the exit code below would give it away.
        if (find.Length > 0) _content.Write(file, _content.Read(file).Replace(find, replace));
        else if (file.Length > 0) _content.Write(file, replace);

        // Read after the edit, so the last assertion compares with what the command was given and
        // shows that it wrote nothing back.
        string? input = file.Length > 0 ? _content.Read(file) : null;

        var (code, _, error) = _content.Run(args);

        // 2 is expected where a flag's value cannot be used, 1 where the trouble lies in the
        // files.
        Assert.True(exitCode == code, $"{why}: exit {code}\n{error}");
        var errors = error.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        // Other lines, such as warnings, may stand beside the single error. The expected message
        // is only a prefix, so detail after it is free to change.
        Assert.True(errors.Count == 1 && errors[0].StartsWith(message, StringComparison.Ordinal), $"{why}: {error}");
        Assert.DoesNotContain("\n   at ", error);
        // This covers failures that come after the configuration has been read too: the Portal row
        // fails at Level_1, and still no folder may exist.
        Assert.False(Directory.Exists(_content.Full("levels")), why + ": something was saved");
        if (input is not null) Assert.Equal(input, _content.Read(file));
    }

    // The fifth level is the first to end with the bonus piece, so the run fails after four good levels.
    [Theory]
    [InlineData("a broken level late in the run", "\"type\": \"Portal\", \"fields\": {\"track\": [{\"ref\": \"BonusFinish\", \"component\": \"PathComponent\"}]}}, {\"type\": \"PathComponent\"")]
    [InlineData("a bad configuration", null)]
    public void A_failed_run_leaves_the_saved_levels_as_they_were(string why, string? brokenBonusPiece)
    {
        Assert.Equal(0, _content.Run("generate", "--seed", "1", "--config", Config).Code);
        var levels = _content.Snapshot("levels");
        var sources = _content.Snapshot("authoring/levels");
        const string piece = "authoring/path/sample/bonus-finish.json";
        // The added Portal refers to a component that exists only while authoring, so the first
        // level that uses the bonus piece is refused. In the other case, a maxPathCount of 3 is
        // below the minPathCount of 4 and the configuration itself is refused.
        if (brokenBonusPiece is not null) _content.Write(piece, _content.Read(piece).Replace("\"type\": \"PathComponent\"", brokenBonusPiece));
        else _content.Write(Config, _content.Read(Config).Replace("\"maxPathCount\": 7", "\"maxPathCount\": 3"));

        // A different seed, so that a level overwritten before the failure would show in the
        // snapshots.
        var (code, _, error) = _content.Run("generate", "--seed", "2", "--config", Config);

        Assert.True(code == 1, why + ": " + error);
        Assert.Equal(levels, _content.Snapshot("levels"));
        Assert.Equal(sources, _content.Snapshot("authoring/levels"));
        // A failed run must not leave its staging folders in the content root either.
        Assert.Empty(Directory.EnumerateDirectories(_content.Root, ".staged-*"));
    }

    [Fact]
    public void Levels_a_pool_cannot_make_are_reported_as_a_failure()
    {
        // An empty list passes the configuration check: the run goes on to the levels and fails on
        // each of them.
        _content.Write(Config, _content.Read(Config).Replace("\"startPaths\": [{\"template\": \"authoring/path/sample/start-pad.json\", \"component\": \"PathComponent\"}]", "\"startPaths\": []"));

        var (code, output, error) = _content.Run("generate", "--seed", "1", "--config", Config);

        Assert.Equal(1, code);
        Assert.Contains("generated 0 of 5 levels", output);
        // The whole error text is compared, so the warning must appear once, for Level_1, though
        // all five levels lack a start piece.
        Assert.Equal(
            ["warning: Pool 'Sample' has no usable start piece; Level_1 is not generated",
             "error: authoring/path/sample/generator.json: 5 of 5 levels could not be generated, so none was saved; see the warnings above"],
            error.TrimEnd().Split('\n'));
    }
}
