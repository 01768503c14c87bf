using Engine;
using Engine.Animation;
using Vesk.Helpers;

namespace Vesk.UI;

/// <summary>A short message shown for a while; its animator runs only while it shows.</summary>
[Serializable]
public class Feedback : UIElement
{
    [SerializeField] protected FeedbackType feedbackType;
    public Animator? animator;

    public FeedbackType FeedbackType { get => feedbackType; protected set => feedbackType = value; }

    public override void Initialize()
    {
        UIElementType = UIElementType.Feedback;
        base.Initialize();
    }

    public override void Show()
    {
        base.Show();
        if (animator.Alive()) animator.Enabled = true;
    }

    public override void Hide()
    {
        base.Hide();
        if (animator.Alive()) animator.Enabled = false;
    }

    public Task ShowForSeconds(float duration)
    {
        Show();
        return HideAfterSeconds(duration);
    }

    /// <summary>Hides in the first frame whose game time reaches the end; a later Show does not cancel it.</summary>
    public async Task HideAfterSeconds(float duration)
    {
        double end = Time.FrameGameTime + duration;
        while (Time.FrameGameTime < end)
        {
            ThreadingUtility.QuitToken.ThrowIfCancellationRequested();
            await new NextFrameAwaitable();
        }
        Hide();
    }
}
