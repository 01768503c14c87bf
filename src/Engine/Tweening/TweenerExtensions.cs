namespace Engine.Tweening;

/// <summary>Fluent settings that keep the handle's own type (a jump stays a <see cref="Sequence"/>).</summary>
public static class TweenerExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tweener
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Runs on the unscaled clock (keeps going while the game is paused by the time scale).</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tweener
    {
        tween.SetUnscaledCore(unscaled);
        return tween;
    }

    /// <summary>Adds a callback run once when the tween completes; killing it skips the callback.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tweener
    {
        tween.AddOnComplete(callback);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action<Tweener> callback) where T : Tweener
    {
        tween.AddOnUpdate(callback);
        return tween;
    }
}
