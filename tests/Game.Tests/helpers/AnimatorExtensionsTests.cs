/*
 * Checks that HasParameter finds a parameter by its exact name and treats a missing controller as
 * having none.
 */
using Engine;
using Engine.Animation;
using Vesk.Helpers;

namespace Game.Tests.helpers;

public class AnimatorExtensionsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The second row differs from a real parameter in case only, so a comparison that ignores case
    /// would fail it.
    /// </summary>
    [Theory]
    [InlineData("OnSequence2", true)]
    [InlineData("onsequence2", false)]
    [InlineData("OnSequence3", false)]
    [InlineData("", false)]
    public void HasParameter_compares_names_exactly(string name, bool expected)
    {
        var animator = new SceneObject("tutorial").AddComponent<Animator>();
        animator.controller = new AnimatorController().AddTrigger("OnSequence1").AddTrigger("OnSequence2");
        Assert.Equal(expected, AnimatorExtensions.HasParameter(animator, name));
    }

    [Fact]
    public void An_animator_without_a_controller_has_no_parameters()
    {
        var animator = new SceneObject("bare").AddComponent<Animator>();
        Assert.False(AnimatorExtensions.HasParameter(animator, "OnSequence1"));
        // Asking must also be silent, with no log entry about the missing controller.
        Assert.Empty(_host.LogEntries);
    }
}
