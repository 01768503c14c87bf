/*
 * Polls four digit keys each frame and sets the matching object's active state, acting only in the
 * frame a key goes down.
 */
using Engine;
using Engine.Input;

namespace Vesk;

/// <summary>Layout aid: digit keys 1, 3 and 4 switch their objects on, 2 switches its object off.</summary>
[ContentType]
public class CTRCanvasController : Component
{
    public SceneObject? ActivateOne;
    public SceneObject? ActivateTwo;
    public SceneObject? ActivateThree;
    public SceneObject? ActivateFour;

    protected override void Update()
    {
        // The four checks are independent, so keys pressed in the same frame all take effect.
        if (Input.GetKeyDown(Key.Digit1) && ActivateOne.Alive()) ActivateOne.SetActive(true);
        if (Input.GetKeyDown(Key.Digit2) && ActivateTwo.Alive()) ActivateTwo.SetActive(false);
        if (Input.GetKeyDown(Key.Digit3) && ActivateThree.Alive()) ActivateThree.SetActive(true);
        if (Input.GetKeyDown(Key.Digit4) && ActivateFour.Alive()) ActivateFour.SetActive(true);
    }
}
