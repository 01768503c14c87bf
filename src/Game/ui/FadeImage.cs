using Engine;
using Engine.UI;
using Vesk.Helpers;

namespace Vesk.UI;

public delegate void FadeCallback();

/// <summary>
/// The full-screen overlay that covers level changes. Fades animate only the image's alpha on game
/// time, one step per frame, and are fire and forget: nothing stops a running fade but quitting.
/// </summary>
[Serializable]
public class FadeImage : UIElement
{
    public Image? image;

    public Image? Image => image;

    public override void Initialize()
    {
        UIElementType = UIElementType.FadeImage;
        base.Initialize();
    }

    public void SetFade(float value)
    {
        if (image.Alive()) image.Alpha = Math.Clamp(value, 0f, 1f);
    }

    public void FadeToBlack(float duration, FadeCallback? callback) => Forget(FadeToBlackAsync(duration, callback));

    public void FadeToTransparent(float duration, FadeCallback? callback) => Forget(FadeToTransparentAsync(duration, callback));

    public void FadeFromTo(float from, float to, float duration, FadeCallback? callback) => Forget(FadeFromToAsync(from, to, duration, callback));

    public void FadeAndAppear(float duration, FadeCallback? fadedCallback, FadeCallback? appearedCallback) =>
        Forget(FadeAndAppearAsync(duration, fadedCallback, appearedCallback));

    async Task FadeToBlackAsync(float duration, FadeCallback? callback)
    {
        Show();
        await AnimateFade(duration, 0f, 1f);
        callback?.Invoke();
    }

    async Task FadeToTransparentAsync(float duration, FadeCallback? callback)
    {
        Show();
        await AnimateFade(duration, 1f, 0f);
        Hide();
        callback?.Invoke();
    }

    async Task FadeFromToAsync(float from, float to, float duration, FadeCallback? callback)
    {
        Show();
        await AnimateFade(duration, from, to);
        callback?.Invoke();
    }

    async Task FadeAndAppearAsync(float duration, FadeCallback? fadedCallback, FadeCallback? appearedCallback)
    {
        Show();
        await AnimateFade(duration * 0.5f, 0f, 1f);
        fadedCallback?.Invoke();
        await AnimateFade(duration * 0.5f, 1f, 0f);
        Hide();
        appearedCallback?.Invoke();
    }

    // Quitting cancels a fade quietly; any other fault (a throwing callback) goes to the log.
    static void Forget(Task fade)
    {
        if (fade.IsCompleted) Report(fade);
        else fade.ContinueWith(Report, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static void Report(Task fade)
    {
        if (fade.IsFaulted) Log.Exception(fade.Exception!.GetBaseException(), nameof(FadeImage));
    }

    // Each frame shows the alpha for the time measured one step earlier, so the first two frames show 'from'.
    async Task AnimateFade(float duration, float from, float to)
    {
        double start = Time.FrameGameTime;
        float t = 0f;
        var colour = image.Alive() ? image.color : Color.Black;
        while (duration > t)
        {
            ThreadingUtility.QuitToken.ThrowIfCancellationRequested();
            float p = t;
            t = (float)(Time.FrameGameTime - start);
            SetColour(colour, MathUtil.Lerp(from, to, Math.Clamp(p / duration, 0f, 1f)));
            await new NextFrameAwaitable();
        }
        SetColour(colour, to);
    }

    void SetColour(Color colour, float alpha)
    {
        if (image.Alive()) image.color = colour with { A = alpha };
    }
}
