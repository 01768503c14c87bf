/*
 * Turns a step index into an animator trigger name and fires it on the hint's animator.
 */
using System.Globalization;
using Engine;
using Engine.Animation;
using Vesk.Helpers;

namespace Vesk.UI;

/// <summary>A tutorial hint whose animation steps are driven by "OnSequence{n}" triggers.</summary>
[Serializable]
public class Tutorial : UIElement
{
    [SerializeField] protected TutorialType tutorialType;
    public Animator? animator;

    public TutorialType TutorialType { get => tutorialType; protected set => tutorialType = value; }

    public override void Initialize()
    {
        UIElementType = UIElementType.Tutorial;
        Initialized = true;
    }

    public void OnSequence(int index)
    {
        string name = "OnSequence" + index.ToString(CultureInfo.InvariantCulture);
        // Index 2 looks for "OnSequence2"; an animator without that parameter is left alone, so a
        // hint may have fewer steps than its caller sends.
        if (animator.Alive() && animator.HasParameter(name)) animator.SetTrigger(name);
    }
}
