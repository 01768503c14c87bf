/*
 * Checks the helper that tells whether the first finger is over the UI, and the one that changes
 * only a colour's alpha. Most pointer tests pass in an event system with a preset answer that
 * records the ids it was asked about, so they test the helper's choice of pointer apart from real
 * raycasts.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Vesk.Helpers;

namespace Game.Tests;

public class HelperFunctionsUITests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ScriptedInput _script = new();
    readonly AnsweringEventSystem _events = new();

    public HelperFunctionsUITests() => _script.AttachTo(_host);
    public void Dispose() => _host.Dispose();

    sealed class AnsweringEventSystem : EventSystem
    {
        public readonly List<int> Asked = new();
        public bool Answer;

        public override bool IsPointerOverGameObject(int pointerId)
        {
            Asked.Add(pointerId);
            return Answer;
        }
    }

    [Fact]
    public void With_no_finger_down_the_answer_is_no_without_asking()
    {
        // The mouse is moved but not pressed, so it does not count as a finger and no id may be
        // asked about.
        _script.MoveMouse(new Vec2(10, 10));
        _host.Step();
        Assert.False(HelperFunctions.IsPointerOverSceneObjectMultiPlatform(_events));
        Assert.Empty(_events.Asked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_finger_is_asked_about_by_its_id(bool over)
    {
        _events.Answer = over;
        _script.TouchDown(4, new Vec2(10, 10));
        _script.TouchDown(9, new Vec2(20, 20));
        _host.Step();
        Assert.Equal(over, HelperFunctions.IsPointerOverSceneObjectMultiPlatform(_events));
        // Finger 9 is down as well, but only the first one's id may be passed on, whatever the
        // answer.
        Assert.Equal([4], _events.Asked);
    }

    [Fact]
    public void The_held_mouse_counts_as_a_finger_over_a_real_button()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // An Image without a Button is enough, because the question is only whether a raycast
        // target lies under the pointer.
        new SceneObject("button", canvas.SceneObject).AddComponent<Image>();
        _script.PressMouse(new Vec2(100, 100));
        _host.Step();
        Assert.True(HelperFunctions.IsPointerOverSceneObjectMultiPlatform(EventSystem.Current));
    }

    [Fact]
    public void SetAlpha_keeps_red_green_and_blue()
    {
        var image = new SceneObject("fade").AddComponent<Image>();
        image.color = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        HelperFunctions.SetAlpha(image, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), image.color);
    }
}
