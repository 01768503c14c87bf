/*
 * Finds the sound recipes among the game's JSON assets, checks that the music, stings and effects
 * the game needs are there, and renders each recipe to measure its loudness, headroom and loop
 * seam. ClipPaths feeds both tests: as a set for the check by name and, through Clips, as one
 * theory case per file, so a new recipe is measured without a change here.
 */
using Engine.Audio;
using Engine.Content;

namespace Game.Tests.Sound;

/// <summary>Every synthesised clip the game ships, rendered to samples as the sound device gets them.</summary>
public sealed class SoundContentTests : IDisposable
{
    const int Rate = 44100;
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A file counts as a recipe only if it holds the marker text exactly, with one space after the
    /// colon. Paths are made relative to the content root with forward slashes, so they match the
    /// wanted list on any platform.
    /// </summary>
    static IEnumerable<string> ClipPaths()
    {
        var root = ContentRoot.Locate();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "assets"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (File.ReadAllText(file).Contains("\"type\": \"SoundRecipe\"", StringComparison.Ordinal))
                yield return Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
    }

    public static TheoryData<string> Clips() => new(ClipPaths());

    [Fact]
    public void The_game_has_music_for_every_group_and_its_stings_and_sounds()
    {
        var clips = ClipPaths().ToHashSet();
        string[] wanted =
        [
            "assets/sounds/music/meadow.json", "assets/sounds/music/canyon.json", "assets/sounds/music/night.json",
            "assets/sounds/game/win.json", "assets/sounds/game/lose.json", "assets/sounds/game/gate.json",
            "assets/sounds/game/clash.json", "assets/sounds/game/push-rumble.json",
            "assets/sounds/ui/button.json", "assets/sounds/ui/purchase.json",
        ];
        Assert.All(wanted, w => Assert.Contains(w, clips));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_heard_never_clips_and_a_loop_runs_on_from_its_end_into_its_start(string path)
    {
        var recipe = ContentLibrary.Open().LoadAsset<SoundRecipe>(path);
        float[] s = recipe.Render(Rate);
        Assert.NotEmpty(s);

        // The peak alone would let a single spike through, so the root mean square also asks for
        // some level over the whole clip.
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(peak > 0.02f && rms > 0.002, $"{path} is all but silent: peak {peak:0.000}, rms {rms:0.0000}");
        // Rendering stops samples at full scale, so anything that gets near it was cut off.
        Assert.True(peak < 0.98f, $"{path} clips: peak {peak:0.000}");
        if (!recipe.IsLoop) return;

        // The wrap from the last sample to the first may be no larger than the largest step inside
        // the clip. With a largest step of 0.03 a join of 0.02 passes and 0.04 fails; 0.05 is the
        // limit however rough the clip is.
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        float join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= step && join < 0.05f, $"{path} jumps by {join:0.0000} where it loops (largest step inside it {step:0.0000})");
    }
}
