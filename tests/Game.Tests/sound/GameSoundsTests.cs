using Engine;
using Engine.Audio;
using Vesk;
using Vesk.UI;

namespace Game.Tests.Sound;

/// <summary>What the game scene plays through a run, read from the audio system's history (no device needed).</summary>
public sealed class GameSoundsTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    IReadOnlyList<PlayedSound> Played => _scene.Game.Host.Runtime.GetSystem<AudioSystem>().History;

    bool Heard(string clip) => Played.Any(p => p.Clip.SourcePath == clip);

    [Fact]
    public void Each_group_loops_its_own_music_and_a_finished_level_plays_its_sting()
    {
        SettingsStore.SetInt(SettingsKeys.Level, 8);
        _scene.Load();
        var music = Assert.Single(Played, p => p.Clip.IsLoop && p.Clip.SourcePath!.StartsWith("assets/sounds/music/", StringComparison.Ordinal));
        Assert.Equal("assets/sounds/music/canyon.json", music.Clip.SourcePath);
        Assert.True(music.Loop);
        Assert.Equal(SoundChannel.Music, music.Source!.channel);

        _scene.Wait(1.2f);
        _scene.Tap(_scene.Active<MainMenu>(UIElementType.MainMenu).startButton!);
        Assert.True(Heard("assets/sounds/ui/button.json"));
        GameScene.Manager.LevelFinished(false);
        Assert.True(Heard("assets/sounds/game/lose.json"));
        Assert.False(Heard("assets/sounds/game/win.json"));

        // The next level of the same group keeps the music running rather than starting it again.
        _scene.Tap(_scene.Active<LosePanel>(UIElementType.LosePanel).restartButton!);
        _scene.Wait(1.5f);
        Assert.Single(Played, p => p.Clip == music.Clip);
        Assert.True(music.Source.IsPlaying);
    }
}
