/*
 * Turns the engine's polled touch list into static events once per Update, so listeners need no
 * instance but stay referenced until they unsubscribe.
 */
using Engine;
using Engine.Input;
using Vesk;

namespace CharacterScripts;

/// <summary>Reads this frame's touches and raises their screen positions (pixels, y from the bottom).</summary>
[ContentType]
public sealed class TouchDetector : SingletonBehaviour<TouchDetector>
{
    public delegate void TouchEventHandler(Vec2 touchPosition);

    /// <summary>
    /// When set, a frame with two touches reports the one at index 0 and drops the other.
    /// </summary>
    public bool singleInput;

    public static event TouchEventHandler? OnTouch;
    public static event TouchEventHandler? OnTouchEnded;

    protected override void Update()
    {
        var touches = Input.Touches;
        if (singleInput)
        {
            if (touches.Count > 0) Raise(touches[0]);
            return;
        }
        for (int i = 0; i < touches.Count; i++) Raise(touches[i]);
    }

    static void Raise(in Touch touch)
    {
        // Began and Moved raise the same event, so listeners cannot tell a press from a drag;
        // other phases except Ended raise nothing.
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            case TouchPhase.Moved:
                OnTouch?.Invoke(touch.Position);
                break;
            case TouchPhase.Ended:
                OnTouchEnded?.Invoke(touch.Position);
                break;
        }
    }
}
