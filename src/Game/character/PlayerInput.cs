using Engine;
using Engine.Animation;
using Vesk;

namespace CharacterScripts;

/// <summary>
/// Turns touch positions into the steering pair and re-raises them while input is on: across, the
/// lane under the finger on the road as seen; up the screen, a curve of the screen fraction.
/// </summary>
[ContentType]
public sealed class PlayerInput : SingletonBehaviour<PlayerInput>
{
    public delegate void Vector2Delegate(Vec2 position);

    public static event Vector2Delegate? TouchPositionChanged;
    public static event Vector2Delegate? TouchEnded;

    /// <summary>The input gate; hides the engine's own component switch, which stays untouched.</summary>
    public new bool Enabled { get; private set; }

    public KeyframeCurve xInputCurve = KeyframeCurve.Linear(0f, -1f, 1f, 1f);
    public KeyframeCurve yInputCurve = KeyframeCurve.Linear(0f, -1f, 1f, 1f);
    [SerializeField] Vec2 _swipeStartPosition;

    public PlayerInput()
    {
        Enabled = true;
        _swipeStartPosition = Vec2.Zero;
    }

    public void Enable(bool value) => Enabled = value;

    protected override void OnLevelInitialized() => Enabled = false;

    protected override void OnLevelStarted() => Enabled = true;

    protected override void Start()
    {
        TouchDetector.OnTouch += OnTouch;
        TouchDetector.OnTouchEnded += OnTouchEnded;
    }

    protected override void OnDisable()
    {
        TouchDetector.OnTouch -= OnTouch;
        TouchDetector.OnTouchEnded -= OnTouchEnded;
    }

    // Across, the finger picks the lane under it on the road as the camera shows it; the curve
    // over the screen's width serves only where no road is in view.
    Vec2 HandleInput(Vec2 mouseScreenPosition)
    {
        float x = RoadOnScreen.TryFind(Engine.Rendering.Camera.Main, GameManager.Instance?.Character?.CharacterMovement, out var road)
            ? road.InputAt(mouseScreenPosition.X)
            : xInputCurve.Evaluate(mouseScreenPosition.X / (float)Screen.Width);
        float y = yInputCurve.Evaluate(mouseScreenPosition.Y / (float)Screen.Height);
        return new Vec2(x, y);
    }

    void OnTouch(Vec2 touchPosition)
    {
        if (Enabled && TouchPositionChanged is not null) TouchPositionChanged(HandleInput(touchPosition));
    }

    void OnTouchEnded(Vec2 touchPosition)
    {
        if (Enabled && TouchEnded is not null) TouchEnded(HandleInput(touchPosition));
    }
}
