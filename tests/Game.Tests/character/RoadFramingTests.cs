/*
 * Plays a level with the autoplayer and checks that the road ahead is not hidden behind the
 * progress bar, the coin counter or the restart button. A Draw handler waits for one moment of
 * play, projects points of the road to the screen and lists those that fall inside a widget's
 * rectangle. The list is judged after the session ends, so a failure names each covered point at
 * once.
 */
using Engine;
using Engine.UI;
using Vesk.Autoplay;
using Vesk.UI;

namespace Game.Tests.Character;

/// <summary>The view of the road ahead against the widgets along the top of the screen, in real play.</summary>
public sealed class RoadFramingTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The smallest rectangle round the screen areas of the object's graphics, inactive ones
    /// included. Min and Max throw on an empty list, so the object needs at least one Graphic under
    /// it.
    /// </summary>
    static Rect Extent(SceneObject o)
    {
        var rects = o.GetComponentsInChildren<Graphic>(includeInactive: true).Select(g => g.ScreenRect).ToList();
        return Rect.FromMinMax(new Vec2(rects.Min(r => r.X), rects.Min(r => r.Y)), new Vec2(rects.Max(r => r.XMax), rects.Max(r => r.YMax)));
    }

    // Level 2 runs straight at the start; level 17 turns off to the right under the coin counter soon after it.
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void The_road_ahead_is_not_run_in_under_the_top_widgets(int level)
    {
        // The index counts from zero: 1 is level 2 and 16 is level 17.
        SettingsStore.SetInt("Level", level);
        _scene.Load();
        // Waits until the crowd has numbered 8 for 1.5 seconds, so the view is judged in mid-run.
        PlayMoment.TryParse("crowd=8@1.5", out var moment);
        var watch = new MomentWatch(moment!);
        var hidden = new List<string>();
        bool looked = false;
        _scene.Game.Host.Draw += _ =>
        {
            if (looked || !watch.Due()) return;
            looked = true;
            var manager = GameScene.Manager;
            var ui = GameScene.UI;
            var widgets = new[]
            {
                ("progress bar", Extent(ui.ActiveElementDictionary[UIElementType.ProgressBar].UIObject!)),
                ("coin counter", Extent(ui.ActiveElementDictionary[UIElementType.CoinCounter].UIObject!)),
                ("restart button", Extent(manager.restartButton!.SceneObject)),
            };
            var framing = manager.camera!.GetComponent<RoadFraming>()!;
            var movement = manager.Character!.CharacterMovement!;
            var road = movement.Road;
            float from = road.Locate(movement.SceneObject.Position).Along;
            for (float ahead = 5f; ahead <= framing.lookAhead; ahead += 5f)
            {
                // Distances past the road's end are held at its length, so near the finish the
                // last samples fall on the same point.
                var p = manager.camera.WorldToScreenPoint(road.At(MathF.Min(road.Length, from + ahead)).Centre);
                // A point at or behind the near plane is not in the picture, and its projected x
                // and y would mean nothing.
                if (p.Z <= manager.camera.nearClipPlane) continue;
                // Screen y grows upwards, so r.Y is a widget's lower edge, and a point may reach
                // one pixel over it before it counts as hidden.
                foreach (var (name, r) in widgets)
                    if (p.X > r.X && p.X < r.XMax && p.Y > r.Y + 1f && p.Y < r.YMax)
                        hidden.Add($"{ahead} m ahead at {p.X:F0},{p.Y:F0} under the {name}");
            }
        };

        var summary = new AutoplaySession { Levels = 1, StopWhen = () => looked }.Run(_scene.Game.Host);

        Assert.Null(summary.Problem);
        // Without this an empty list would also pass when the moment never came.
        Assert.True(looked);
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }
}
