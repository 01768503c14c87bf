/*
 * Follows a pickup from the touch that collects it to the icon that flies across the screen to the
 * coin counter or the win panel. Each test gets its own started level, places pickups from
 * templates and steps the game by exact times, because the checks depend on how far the icon's
 * flight of about one second has gone. Collection is triggered either by a crowd member's contact
 * or by calling the pickup directly, and is judged by the level's coin amount and the icons still
 * alive under the UI.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vesk.UI;

namespace Game.Tests.level_objects;

public class PickupTests : IDisposable
{
    readonly LevelObjectScene _level = new();
    public void Dispose() => _level.Dispose();

    static int Coins => LevelObjectScene.UI.InLevelCoinAmount;

    // Collects by a crowd member's touch, as in play.
    void Touch(Collectible pickup)
    {
        // The member spends one step three units short of the pickup, so contact begins with the
        // move onto it and not with its creation.
        var member = _level.Member(pickup.SceneObject.Position + new Vec3(0, 0, -3));
        _level.Game.Step();
        member.SceneObject.Position = pickup.SceneObject.Position;
        Assert.True(_level.Game.Host.StepUntil(() => pickup.Collected, 0.2f));
    }

    /// <summary>
    /// Icons already asked to be destroyed are left out, so one that has ended its flight does not
    /// count while its removal is pending. Inactive ones are still included.
    /// </summary>
    static List<UICollectible> Icons() =>
        LevelObjectScene.UI.SceneObject.GetComponentsInChildren<UICollectible>(includeInactive: true).Where(i => !i.IsDestroyRequested).ToList();

    /// <summary>
    /// Both members are moved onto the coin between two steps, 0.2 to either side, so their
    /// contacts reach it together. Amount, icon and hidden model must show a single collection.
    /// </summary>
    [Fact]
    public void A_coin_touched_by_two_collectors_in_one_step_counts_once()
    {
        var coin = _level.Place<Collectible>("templates/level-objects/pickups/coin.json", new Vec3(0, 0, 10));
        var a = _level.Member(new Vec3(-3, 0, 0), "A");
        var b = _level.Member(new Vec3(3, 0, 0), "B");
        _level.Game.Step();
        a.SceneObject.Position = new Vec3(-0.2f, 0, 10);
        b.SceneObject.Position = new Vec3(0.2f, 0, 10);
        _level.Game.Step(3);

        Assert.True(coin.Collected);
        Assert.Equal(1, Coins);
        Assert.Single(Icons());
        Assert.False(coin.SceneObject.Find("Model")!.ActiveSelf);
        Assert.Empty(_level.Problems);
    }

    [Fact]
    public void Only_a_switched_on_collector_picks_up_and_a_gem_adds_its_value()
    {
        var gem = _level.Place<Collectible>("templates/level-objects/pickups/gem.json", new Vec3(0, 0, 10));
        var member = _level.Member(new Vec3(0, 0, 5));
        // A trigger sphere without a collector sits on the gem throughout, so the first half shows
        // that neither it nor a switched-off collector picks up.
        var plain = new SceneObject("No collector") { Position = new Vec3(0, 0, 10) };
        plain.AddComponent<Engine.Physics.SphereShape>().isTrigger = true;
        _level.Game.Step();
        member.CanCollect = false;

        _level.RunPast(member, 10.5f);
        _level.Game.Step(2);
        Assert.False(gem.Collected);
        Assert.Equal(0, Coins);

        // The same member repeats the same run with only its switch changed, and the amount going
        // from 0 to 2 gives the gem's value.
        member.SceneObject.Position = new Vec3(0, 0, 5);
        member.CanCollect = true;
        _level.RunPast(member, 10.5f);
        Assert.True(gem.Collected);
        Assert.Equal(2, Coins);
    }

    /// <summary>
    /// Samples the flight at 0.5 s, 0.95 s and 1.05 s: nearer the target, within 20 pixels of it,
    /// then destroyed. A change to the flight time means changing these steps too.
    /// </summary>
    [Fact]
    public void The_icon_flies_from_the_pickup_on_screen_to_the_coin_counter_and_goes_away()
    {
        var coin = _level.Place<Collectible>("templates/level-objects/pickups/coin.json", new Vec3(1, 0, 8));
        var camera = LevelObjectScene.Manager.camera!;
        var target = LevelObjectScene.Manager.uICollectibleTarget!;
        Touch(coin);
        var icon = Assert.Single(Icons());
        Assert.Same(LevelObjectScene.UI.SceneObject, icon.SceneObject.Parent);
        // Projecting the coin's world position gives the expected start in pixels, the same space
        // the icon's own position is compared in.
        var start = camera.WorldToScreenPoint(coin.SceneObject.Position);
        Assert.True(Vec2.Distance(new Vec2(start.X, start.Y), new Vec2(icon.SceneObject.Position.X, icon.SceneObject.Position.Y)) < 1f);
        Assert.NotNull(icon.GetComponent<Image>());

        _level.Game.StepSeconds(0.5f);
        var half = icon.SceneObject.Position;
        Assert.True(Vec2.Distance(new Vec2(half.X, half.Y), target.ScreenPosition) < Vec2.Distance(new Vec2(start.X, start.Y), target.ScreenPosition));

        _level.Game.StepSeconds(0.45f);
        Assert.True(Vec2.Distance(new Vec2(icon.SceneObject.Position.X, icon.SceneObject.Position.Y), target.ScreenPosition) < 20f);
        _level.Game.StepSeconds(0.1f);
        Assert.True(icon.IsDestroyed);
        Assert.Empty(Icons());
    }

    /// <summary>
    /// The scale at 0.5 s is taken as full size: the start must be below half of it, and 0.3 s
    /// later it must be unchanged to three decimals.
    /// </summary>
    [Fact]
    public void On_the_run_the_icon_starts_small_over_the_crowd_and_grows_to_full_size_as_it_leaves()
    {
        var coin = _level.Place<Collectible>("templates/level-objects/pickups/coin.json", new Vec3(0, 0, 8));
        Touch(coin);
        var icon = Assert.Single(Icons());
        float start = icon.SceneObject.LocalScale.X;
        _level.Game.StepSeconds(0.5f);
        float grown = icon.SceneObject.LocalScale.X;
        Assert.True(start < grown * 0.5f, $"the icon starts at {start} of its full {grown}");
        _level.Game.StepSeconds(0.3f);
        Assert.Equal(grown, icon.SceneObject.LocalScale.X, 3);
    }

    [Fact]
    public void An_icon_disabled_in_flight_stops_where_it_is_and_stays()
    {
        var coin = _level.Place<Collectible>("templates/level-objects/pickups/coin.json", new Vec3(0, 0, 8));
        Touch(coin);
        var icon = Assert.Single(Icons());
        _level.Game.StepSeconds(0.3f);
        icon.Enabled = false;
        var at = icon.SceneObject.Position;
        // With the 0.3 s already flown this makes 1.8 s, well past a normal flight, so an icon
        // still moving would have arrived and gone.
        _level.Game.StepSeconds(1.5f);
        Assert.False(icon.IsDestroyed);
        Assert.Equal(at, icon.SceneObject.Position);

        // Collecting a second time must add neither value nor icon; the one icon found is the
        // disabled one.
        coin.Collect();
        Assert.Equal(1, Coins);
        Assert.Single(Icons());
    }

    [Fact]
    public void Over_the_win_panel_a_gem_flies_under_the_total_onto_the_panel_coin_and_goes_with_the_panel()
    {
        // The panel has to be up before the gem is collected, as this test expects the icon to
        // head for the panel's coin and not the usual counter.
        LevelObjectScene.UI.Show(UIElementType.WinPanel);
        var panel = Assert.IsType<WinPanel>(LevelObjectScene.UI.ActiveElementDictionary[UIElementType.WinPanel]);
        var total = panel.totalValueText!;
        var coin = panel.coinIcon!;
        var landing = _level.Place<Collectible>("templates/level-objects/pickups/gem.json", new Vec3(0, 0, 8));
        var closed = _level.Place<Collectible>("templates/level-objects/pickups/gem.json", new Vec3(1, 0, 8));
        landing.Collect();
        var icon = Assert.Single(Icons());

        // Drawn after the card it crosses, before every text and the coin on it.
        var order = new List<UIDrawItem>();
        UIDrawList.Collect(order);
        // Gives -1 for a graphic that is not drawn, which is why the range check below starts at
        // 0: an icon missing from the list must not pass as drawn early.
        int at(Graphic g) => order.FindIndex(i => i.Graphic == g);
        int iconAt = at(icon.GetComponent<Image>()!);
        Assert.InRange(iconAt, 0, at(total) - 1);
        Assert.True(iconAt < at(coin.GetComponent<Image>()!));
        Assert.True(iconAt > at(panel.UIObject!.Find("Card")!.GetComponent<Image>()!));

        _level.Game.StepSeconds(0.95f);
        Assert.True(Vec2.Distance(new Vec2(icon.SceneObject.Position.X, icon.SceneObject.Position.Y), coin.ScreenPosition) < 20f);
        _level.Game.StepSeconds(0.1f);
        Assert.True(icon.IsDestroyed);

        // The second gem's icon is cut off at 0.3 s by hiding the panel. It must be gone after one
        // step, and showing the panel again must not bring it back.
        closed.Collect();
        var flying = Assert.Single(Icons());
        _level.Game.StepSeconds(0.3f);
        LevelObjectScene.UI.HideAll();
        _level.Game.Step();
        Assert.Empty(Icons());
        LevelObjectScene.UI.Show(UIElementType.WinPanel);
        Assert.Empty(Icons());
        Assert.Empty(_level.Problems);
    }

    /// <summary>
    /// Watches six pickups in a line for 100 steps of 0.02 s, two seconds in all, and keeps the
    /// worst frame. At spacing 1.5 they stand from z 12 to 19.5.
    /// </summary>
    [Theory]
    [InlineData("templates/level-objects/pickups/coin.json", 1.5f)]
    [InlineData("templates/level-objects/pickups/coin.json", 2f)]
    [InlineData("templates/level-objects/pickups/gem.json", 1.5f)]
    public void A_row_of_pickups_spins_out_of_step_so_it_is_never_all_edge_on(string template, float spacing)
    {
        var row = new SceneObject("Coins");
        row.SetParent(LevelObjectScene.Manager.ActiveLevelObject);
        var spins = Enumerable.Range(0, 6).Select(i =>
        {
            var pickup = _level.Place(template, new Vec3(0, 0, 12 + i * spacing));
            pickup.SetParent(row);
            return pickup.Find("Model/Spin")!;
        }).ToList();
        var camera = LevelObjectScene.Manager.camera!.SceneObject;
        int mostEdgeOn = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            _level.Game.StepSeconds(0.02f);
            int edgeOn = spins.Count(spin =>
            {
                // The pickup's own z axis, turned by its world rotation, serves as the direction
                // it faces. A dot product near 0 with the line of sight means edge-on; below 0.3
                // is within about 17 degrees of that.
                var face = Vec3.Transform(Vec3.UnitZ, spin.Rotation);
                var look = Vec3.Normalize(spin.Position - camera.Position);
                return MathF.Abs(Vec3.Dot(face, look)) < 0.3f;
            });
            mostEdgeOn = Math.Max(mostEdgeOn, edgeOn);
        }
        // At most two of the six may be edge-on in the same frame; pickups turning in step would
        // reach far more at once.
        Assert.InRange(mostEdgeOn, 0, 2);
    }
}
