using Engine;
using Vesk.Autoplay;
using Vesk.UI;

namespace Game.Tests.Autoplay;

/// <summary>Moments of play a screenshot waits for, read and then met in a real level played by the autoplayer.</summary>
public sealed class PlayMomentTests : IDisposable
{
    readonly GameScene _scene = new();

    /// <summary>
    /// Takes the scene's scripted finger off the host before any test body runs, so that it gives
    /// no input while an autoplay session plays.
    /// </summary>
    public PlayMomentTests() => _scene.Finger.DetachFrom(_scene.Game.Host);

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("crowd", PlayMomentKind.Crowd, PlayMoment.DefaultCrowdSize)]
    [InlineData("Crowd=45", PlayMomentKind.Crowd, 45)]
    [InlineData("portal", PlayMomentKind.Portal, PlayMoment.DefaultCrowdSize)]
    [InlineData(" push ", PlayMomentKind.Push, PlayMoment.DefaultCrowdSize)]
    [InlineData("win", PlayMomentKind.Win, PlayMoment.DefaultCrowdSize)]
    [InlineData("finale", PlayMomentKind.Finale, PlayMoment.DefaultCrowdSize)]
    [InlineData("Shop", PlayMomentKind.Shop, PlayMoment.DefaultCrowdSize)]
    [InlineData("gate", PlayMomentKind.Gate, PlayMoment.DefaultCrowdSize)]
    [InlineData("clash", PlayMomentKind.Clash, PlayMoment.DefaultCrowdSize)]
    [InlineData("turn", PlayMomentKind.Turn, PlayMoment.DefaultCrowdSize)]
    public void Moments_are_read_by_name(string text, PlayMomentKind kind, int size)
    {
        // Names are matched without regard to case or surrounding spaces, as "Crowd=45" and " push
        // " show. A kind that takes no size still carries the default one, which the equality
        // check below includes.
        Assert.True(PlayMoment.TryParse(text, out var moment));
        Assert.Equal(new PlayMoment(kind, size), moment);
    }

    [Theory]
    [InlineData("win@0.4", PlayMomentKind.Win, PlayMoment.DefaultCrowdSize, 0.4f)]
    [InlineData("crowd=12@2", PlayMomentKind.Crowd, 12, 2f)]
    [InlineData("push@0", PlayMomentKind.Push, PlayMoment.DefaultCrowdSize, 0f)]
    public void A_wait_after_the_at_sign_replaces_the_settling_time(string text, PlayMomentKind kind, int size, float wait)
    {
        Assert.True(PlayMoment.TryParse(text, out var moment));
        Assert.Equal(new PlayMoment(kind, size, wait), moment);
        Assert.Equal(wait, moment!.Settle);
        // The text form must read back to an equal moment, so a wait given after the at sign has
        // to survive ToString, even a wait of 0.
        Assert.True(PlayMoment.TryParse(moment.ToString(), out var again));
        Assert.Equal(moment, again);
    }

    /// <summary>
    /// A size belongs to the crowd alone and must be a number above zero; a wait must be a number
    /// that is not negative, and only one may be given.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("lose")]
    [InlineData("crowd=")]
    [InlineData("crowd=0")]
    [InlineData("crowd=-3")]
    [InlineData("crowd=many")]
    [InlineData("portal=2")]
    [InlineData("win@")]
    [InlineData("win@-1")]
    [InlineData("win@soon")]
    [InlineData("win@1@2")]
    public void Other_words_are_not_moments(string text) => Assert.False(PlayMoment.TryParse(text, out _));

    [Fact]
    public void A_level_with_a_portal_meets_every_moment_each_once_it_has_settled()
    {
        // Level 8 has a portal and runners enough for a crowd of 20.
        SettingsStore.SetInt("Level", 7);
        // The stored level index counts from zero, so 7 is level 8, and it is stored before the
        // scene loads.
        _scene.Load();
        var watches = new[] { "crowd=20", "portal", "push", "finale", "win" }.Select(t =>
        {
            PlayMoment.TryParse(t, out var m);
            return new MomentWatch(m!);
        }).ToArray();
        // Both maps are keyed by kind, so the five watches must be of different kinds: first holds
        // when a moment's condition was first met, due when its watch reported it.
        var first = new Dictionary<PlayMomentKind, float>();
        var due = new Dictionary<PlayMomentKind, float>();
        var leader = GameScene.Manager.Character!;
        _scene.Game.Host.Draw += _ =>
        {
            foreach (var w in watches)
            {
                // Noted ahead of the due check, so a moment that needs no settling would still
                // have its first time in the same frame.
                if (!first.ContainsKey(w.Moment.Kind) && w.Moment.Holds()) first[w.Moment.Kind] = Time.UnscaledTime;
                // Once a kind is due its watch is not asked again, which keeps the earliest time
                // and runs the state checks below just once for it.
                if (due.ContainsKey(w.Moment.Kind) || !w.Due()) continue;
                due[w.Moment.Kind] = Time.UnscaledTime;
                switch (w.Moment.Kind)
                {
                    // FollowerCount leaves the leader out, so 19 followers make the crowd of 20.
                    case PlayMomentKind.Crowd: Assert.True(leader.FollowerCount + 1 >= 20); break;
                    case PlayMomentKind.Push: Assert.True(leader.EndSequenceStarted); break;
                    case PlayMomentKind.Finale: Assert.True(leader.EndSequenceStarted && leader.FollowerCount > 0 && !leader.Won); break;
                    case PlayMomentKind.Win: Assert.True(_scene.Showing(UIElementType.WinPanel) && leader.Won); break;
                }
            }
        };

        var summary = new AutoplaySession { Levels = 1, ReactionTime = 4f, Linger = 4f, StopWhen = () => due.Count == watches.Length }.Run(_scene.Game.Host);

        Assert.Null(summary.Problem);
        Assert.Equal(watches.Length, due.Count);
        // The crowd moment is left out of this chain because recruiting may reach 20 at various
        // points of the run.
        Assert.True(due[PlayMomentKind.Portal] < due[PlayMomentKind.Push] && due[PlayMomentKind.Push] < due[PlayMomentKind.Finale]
            && due[PlayMomentKind.Finale] < due[PlayMomentKind.Win]);
        // Both sides are rounded to one decimal: against a settling time of 0.4 s a measured 0.44
        // passes and 0.46 fails, which leaves room for frame steps.
        foreach (var w in watches)
            Assert.Equal(w.Moment.Settle, due[w.Moment.Kind] - first[w.Moment.Kind], 1);
    }

    // Level 10 turns once midway; level 1 runs straight.
    [Theory]
    [InlineData(9, true)]
    [InlineData(0, false)]
    public void The_turn_moment_comes_on_a_curve_of_a_turning_level_and_never_on_a_straight_one(int level, bool turns)
    {
        // Index 9 is level 10 and index 0 is level 1.
        SettingsStore.SetInt("Level", level);
        _scene.Load();
        PlayMoment.TryParse("turn", out var moment);
        var watch = new MomentWatch(moment!);
        float heading = 0f;
        bool due = false;
        _scene.Game.Host.Draw += _ =>
        {
            if (due || !watch.Due()) return;
            due = true;
            var leader = GameScene.Manager.Character!;
            var road = leader.CharacterMovement!.Road;
            float along = road.Locate(leader.SceneObject.Position).Along;
            // The bend is the angle between the road's directions 5 behind and 5 ahead of the
            // leader, in degrees; a dot product of 0.9945 gives about 6. The clamp matters because
            // rounding can push the dot product of two equal directions just over 1, where Acos
            // returns NaN.
            heading = MathF.Acos(Math.Clamp(Vec3.Dot(road.At(along - 5f).Forward, road.At(along + 5f).Forward), -1f, 1f)) * 180f / MathF.PI;
            Assert.False(leader.Won || leader.Lost);
        };

        var summary = new AutoplaySession { Levels = 1, StopWhen = () => due }.Run(_scene.Game.Host);

        Assert.Null(summary.Problem);
        // On the straight level StopWhen never holds, so the session plays on to its one-level
        // limit and due must still be false.
        Assert.Equal(turns, due);
        // The heading is set only when the moment comes, so it is still 0 on a straight level and
        // can't be checked there.
        if (turns) Assert.InRange(heading, 6f, 180f);
    }

    [Fact]
    public void The_shop_moment_opens_the_shop_from_the_main_menu_and_holds_there()
    {
        _scene.Load();
        PlayMoment.TryParse("shop", out var moment);
        var watch = new MomentWatch(moment!);
        bool due = false;
        // The short circuit stops polling after the first report, so due can't fall back to false.
        _scene.Game.Host.Draw += _ => due = due || watch.Due();

        var summary = new AutoplaySession { Levels = 1, StopWhen = () => due }.Run(_scene.Game.Host);

        Assert.Null(summary.Problem);
        Assert.True(due);
        // Read after the session has ended: the shop must still be open and the game paused, not
        // merely have passed through that state.
        Assert.True(GameScene.UI.GetComponent<Vesk.Shop.ShopPanel>()!.IsOpen);
        Assert.Equal(GameSate.Paused, GameScene.Manager.GameSate);
    }
}
