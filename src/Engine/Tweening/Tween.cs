namespace Engine.Tweening;

/// <summary>
/// Starts tweens on the running engine. Every tween advances once per frame from the frame after it was
/// made (or this frame, if made before the tweens' turn), eases with <see cref="DefaultEase"/> unless told
/// otherwise, and lands exactly on its end value.
/// </summary>
public static class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;

    static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    static T Start<T>(T tween) where T : Tweener
    {
        System.Add(tween);
        return tween;
    }

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static MoveTween Move(SceneObject target, Vec3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new MoveTween(target, end, duration, local: false));
    }

    public static MoveTween MoveLocal(SceneObject target, Vec3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new MoveTween(target, end, duration, local: true));
    }

    /// <summary>
    /// Hops the world position to <paramref name="end"/> in <paramref name="numJumps"/> hops of height
    /// <paramref name="jumpPower"/>. The sequence's ease paces the whole path.
    /// </summary>
    public static Sequence Jump(SceneObject target, Vec3 end, float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var sequence = new Sequence(target).SetEase(DefaultEase);
        sequence.Append(new JumpTween(target, end, jumpPower, numJumps, duration));
        return Start(sequence);
    }

    public static ScaleTween Scale(SceneObject target, Vec3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new ScaleTween(target, end, duration));
    }

    /// <summary>A float from one value to another through a setter; with a target it dies with the target.</summary>
    public static FloatTween To(float from, float to, float duration, Action<float> setter, SceneObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Start(new FloatTween(from, to, duration, setter, target));
    }

    public static Sequence Sequence(SceneObject? target = null) => Start(new Sequence(target));

    /// <summary>Kills every tween of the object (and every sequence holding one) without completing it, unless asked.</summary>
    public static int Kill(SceneObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Runtime.CurrentOrNull?.FindSystem<TweenSystem>()?.Kill(target, complete) ?? 0;
    }

    public static int KillAll(bool complete = false) => Runtime.CurrentOrNull?.FindSystem<TweenSystem>()?.KillAll(complete) ?? 0;

    public static bool IsTweening(SceneObject target) => Runtime.CurrentOrNull?.FindSystem<TweenSystem>()?.IsTweening(target) ?? false;

    public static int ActiveCount => Runtime.CurrentOrNull?.FindSystem<TweenSystem>()?.ActiveCount ?? 0;
}
