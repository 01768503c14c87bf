/*
 * Loads the game at 540 x 960, projects the leader's feet and head through the main camera, and
 * checks that they stand in the lower half of the screen with no menu hint over them.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vesk.UI;

namespace Game.Tests.UI;

/// <summary>The main menu over the game camera's view: its hints leave the leader in sight.</summary>
public class MenuFramingTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_menu_hints_leave_the_leader_and_its_start_pad_clear_and_the_leader_stands_in_the_lower_half()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        _scene.Load();
        _scene.Wait(1.5f);
        var camera = Camera.Main!;
        var leader = GameScene.Manager.Character!.SceneObject.Position;
        // The point is moved 0.7 back along z so that the box also takes in the start pad.
        var feet = camera.WorldToScreenPoint(leader - new Vec3(0f, 0f, 0.7f));
        var head = camera.WorldToScreenPoint(leader + new Vec3(0f, 1.5f, 0f));
        Assert.InRange(feet.Y / Screen.Height, 0.2f, 0.5f);
        Assert.InRange(head.Y / Screen.Height, 0.2f, 0.5f);
        // Screen y grows upwards, so the box runs from feet to head, 40 pixels to either side of
        // the feet.
        var leaderBox = new Rect(feet.X - 40f, feet.Y, 80f, head.Y - feet.Y);

        var menu = _scene.Active<MainMenu>(UIElementType.MainMenu).UIObject!;
        var hints = menu.GetComponentsInChildren<Graphic>().Where(g => IsUnder(g.SceneObject, "Hint")).ToList();
        Assert.NotEmpty(hints);
        foreach (var g in hints)
            Assert.False(Overlaps(g.ScreenRect, leaderBox), $"{g.Name} at {g.ScreenRect} covers the leader at {leaderBox}");
    }

    /// <summary>
    /// The search starts at the object itself, so a graphic that is itself named "Hint" counts too.
    /// </summary>
    static bool IsUnder(SceneObject o, string name)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Name == name) return true;
        return false;
    }

    static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
