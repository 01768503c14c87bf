/*
 * Turns raw input into per-frame input by comparing it with the previous frame. Derive copies the
 * raw state, finds key presses and releases, then builds touches from fingers, the mouse and
 * finally the key or pad controls. Each stage reads what earlier ones wrote, so their order
 * matters. InputSystem keeps two of these frames and swaps them, passing the older one as the
 * frame to refill. Finger touches pass through static scratch lists shared by all calls, so calls
 * must not overlap.
 */
namespace Engine.Input;

/// <summary>
/// The input of one frame: what is held, what was pressed or released since the previous frame,
/// and the touches with their phases. Made from the previous frame and the new raw state.
/// </summary>
internal sealed class InputFrame
{
    /// <summary>
    /// Key arrays are indexed by the key's numeric value, so they need the highest value plus one:
    /// a highest value of 5 gives 6 slots.
    /// </summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    public readonly bool[] KeysHeld = new bool[KeyCount];
    public readonly bool[] KeysDown = new bool[KeyCount];
    public readonly bool[] KeysUp = new bool[KeyCount];
    public readonly List<Touch> Touches = new();
    public int RealTouchCount;

    public Vec2 MousePosition;
    public MouseButtons ButtonsHeld;
    public MouseButtons ButtonsDown;
    public MouseButtons ButtonsUp;

    // The finger made from keys and the pad, and the main-button press.
    public float ControlPlace = 0.5f;
    public bool ControlDown;
    public bool Submitted;
    public InputDevice LastDevice;

    // The raw state this frame came from, kept so a frame without new input can be derived from it.
    public RawTouch[] RawTouches = [];
    public Key[] RawKeys = [];
    public Vec2 RawMousePosition;
    public MouseButtons RawButtons;
    public PadState RawPad;

    /// <summary>
    /// Hands out this frame's own arrays, which may be refilled when the frame is reused; copy them
    /// to keep them longer.
    /// </summary>
    public RawInput Raw => new() { MousePosition = RawMousePosition, MouseButtons = RawButtons, Touches = RawTouches, KeysDown = RawKeys, Pad = RawPad };

    /// <param name="dt">Seconds since the previous frame, for the steering of keys and the pad.</param>
    /// <param name="reuse">A frame no longer read, filled afresh instead of making a new one.</param>
    public static InputFrame Derive(InputFrame prev, in RawInput raw, bool simulateMouseWithTouches, float dt = 0f, InputFrame? reuse = null)
    {
        // The reused frame must not be prev: Clear would wipe the state that the comparisons below
        // depend on.
        var next = reuse ?? new InputFrame();
        next.Clear();
        next.RawTouches = Copy(raw.Touches, next.RawTouches);
        next.RawKeys = CopyKeys(raw.KeysDown, next.RawKeys);
        next.RawMousePosition = raw.MousePosition;
        next.RawButtons = raw.MouseButtons;
        next.RawPad = raw.Pad;
        // Carried over because Clear leaves it alone and a frame without any new press must keep
        // the last device.
        next.LastDevice = prev.LastDevice;

        // The uint cast turns a negative key into a huge number, so one comparison rejects values
        // on both sides of the range.
        foreach (var key in next.RawKeys)
            if ((uint)key < (uint)KeyCount) next.KeysHeld[(int)key] = true;
        for (int k = 0; k < KeyCount; k++)
        {
            next.KeysDown[k] = next.KeysHeld[k] && !prev.KeysHeld[k];
            next.KeysUp[k] = !next.KeysHeld[k] && prev.KeysHeld[k];
        }

        // This is the shared scratch list, so its touches are copied into next before another call
        // refills it.
        var real = DeriveRealTouches(prev, next.RawTouches);
        next.RealTouchCount = real.Count;
        bool realPresent = real.Count > 0;

        Touch? previousMouse = null;
        foreach (var t in prev.Touches)
            if (t.FromMouse && IsLive(t.Phase)) previousMouse = t;

        bool leftHeld = (raw.MouseButtons & MouseButtons.Left) != 0;
        if (previousMouse is Touch m)
        {
            // The mouse touch is the oldest one, so it keeps the first place.
            Vec2 pos = raw.MousePosition;
            if (realPresent) next.Touches.Add(m with { DeltaPosition = Vec2.Zero, Phase = TouchPhase.Canceled });
            else if (leftHeld) next.Touches.Add(m with { Position = pos, DeltaPosition = pos - m.Position, Phase = pos != m.Position ? TouchPhase.Moved : TouchPhase.Stationary });
            else next.Touches.Add(m with { Position = pos, DeltaPosition = pos - m.Position, Phase = TouchPhase.Ended });
            next.Touches.AddRange(real);
        }
        else
        {
            next.Touches.AddRange(real);
            // Needs a fresh press, not just a held button. A mouse touch cancelled by a finger
            // therefore stays gone after the finger lifts, until the button is released and
            // pressed again.
            bool pressedNow = leftHeld && (prev.RawButtons & MouseButtons.Left) == 0;
            if (!realPresent && pressedNow)
                next.Touches.Add(new Touch(0, raw.MousePosition, Vec2.Zero, TouchPhase.Began, FromMouse: true));
        }

        if (simulateMouseWithTouches && realPresent)
        {
            // The oldest finger acts as the mouse. In the frame it ends, the left button counts as
            // not held, which yields the release below.
            var first = real[0];
            next.MousePosition = first.Position;
            next.ButtonsHeld = IsLive(first.Phase) ? MouseButtons.Left : MouseButtons.None;
        }
        else
        {
            next.MousePosition = raw.MousePosition;
            next.ButtonsHeld = raw.MouseButtons & (MouseButtons.Left | MouseButtons.Right | MouseButtons.Middle);
        }
        // With Left held before and Left and Right held now, only Right is down and nothing is up.
        next.ButtonsDown = next.ButtonsHeld & ~prev.ButtonsHeld;
        next.ButtonsUp = prev.ButtonsHeld & ~next.ButtonsHeld;
        // Runs last because it reads ButtonsDown and the touches gathered so far, then appends its
        // own touch after them.
        DeriveControls(prev, next, raw, dt);
        return next;
    }

    static void DeriveControls(InputFrame prev, InputFrame next, in RawInput raw, float dt)
    {
        bool keyPressed = Array.IndexOf(next.KeysDown, true) >= 0;
        var padPressed = raw.Pad.Buttons & ~prev.RawPad.Buttons;
        // Only crossing the dead zone counts: 0.1 to 0.3 is a move, 0.3 to 0.5 is not.
        bool stickMoved = MathF.Abs(raw.Pad.StickX) >= ControlFinger.DeadZone && MathF.Abs(prev.RawPad.StickX) < ControlFinger.DeadZone;
        // Keys win over the pad, and the pad over the pointer. The control touch is not in the
        // list yet, so its own beginning can't count as a pointer press.
        if (keyPressed) next.LastDevice = InputDevice.Keyboard;
        else if (padPressed != PadButtons.None || stickMoved) next.LastDevice = InputDevice.Gamepad;
        else if (next.ButtonsDown != MouseButtons.None || next.Touches.Exists(t => t.Phase == TouchPhase.Began)) next.LastDevice = InputDevice.Pointer;

        next.Submitted = next.KeysDown[(int)Key.Enter] || (padPressed & PadButtons.South) != 0;
        // The place moves even while no run control is held. From 0.5, full right steering for 0.1
        // seconds gives 0.5 + 1.2 * 0.1 = 0.62.
        next.ControlPlace = next.Submitted ? 0.5f : ControlFinger.Move(prev.ControlPlace, ControlFinger.Steer(raw), dt);
        next.ControlDown = ControlFinger.Runs(raw);
        var position = ControlFinger.Position(next.ControlPlace);
        // Exists is asked first because Find returns a default Touch, not null, when nothing
        // matches.
        Touch? before = prev.Touches.Exists(t => t.FromControls && IsLive(t.Phase)) ? prev.Touches.Find(t => t.FromControls) : null;
        if (next.ControlDown)
        {
            // The position also depends on the screen size, so a resize can make the touch Moved
            // without steering.
            var phase = before is null ? TouchPhase.Began : position != before.Value.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = before is Touch b ? position - b.Position : Vec2.Zero;
            next.Touches.Add(new Touch(ControlFinger.FingerId, position, delta, phase, FromControls: true));
        }
        else if (before is Touch b)
            next.Touches.Add(b with { Position = position, DeltaPosition = position - b.Position, Phase = TouchPhase.Ended });
    }

    /// <summary>
    /// Leaves the raw arrays in place so that Copy and CopyKeys can refill them; Derive overwrites
    /// the remaining fields.
    /// </summary>
    void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysDown);
        Array.Clear(KeysUp);
        Touches.Clear();
        RealTouchCount = 0;
        MousePosition = default;
        ButtonsHeld = ButtonsDown = ButtonsUp = MouseButtons.None;
        ControlPlace = 0.5f;
        ControlDown = Submitted = false;
    }

    // The raw state is copied, since the feeder may change its arrays; an array of the same length is refilled.
    static T[] Copy<T>(IReadOnlyList<T>? from, T[] into)
    {
        if (from is null || from.Count == 0) return [];
        if (into.Length != from.Count) into = new T[from.Count];
        for (int i = 0; i < into.Length; i++) into[i] = from[i];
        return into;
    }

    static int IndexOf(RawTouch[] raw, int id)
    {
        for (int i = 0; i < raw.Length; i++)
            if (raw[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// The collection has no indexer, so it is enumerated into an array sized by its Count.
    /// </summary>
    static Key[] CopyKeys(IReadOnlyCollection<Key>? from, Key[] into)
    {
        if (from is null || from.Count == 0) return [];
        if (into.Length != from.Count) into = new Key[from.Count];
        int i = 0;
        foreach (var key in from) into[i++] = key;
        return into;
    }

    /// <summary>
    /// Ended and Canceled are final: such a touch is not carried into the next frame.
    /// </summary>
    static bool IsLive(TouchPhase phase) => phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    // Frames are derived on the main thread only; the scratch lists are reused from frame to frame.
    static readonly List<Touch> s_real = new();
    static readonly HashSet<int> s_seen = new();

    /// <summary>
    /// Tracked fingers come first in their old order, then new ones. With 3 and 5 tracked and 5 and
    /// 7 reported, the result is 3 Ended, 5 Moved or Stationary, 7 Began.
    /// </summary>
    static List<Touch> DeriveRealTouches(InputFrame prev, RawTouch[] raw)
    {
        var result = s_real;
        var seen = s_seen;
        result.Clear();
        seen.Clear();
        foreach (var t in prev.Touches)
        {
            if (t.FromMouse || t.FromControls || !IsLive(t.Phase)) continue;
            seen.Add(t.FingerId);
            int i = IndexOf(raw, t.FingerId);
            if (i < 0)
            {
                // A tracked finger missing from the raw state has lifted, so it ends at its last
                // known position.
                result.Add(t with { DeltaPosition = Vec2.Zero, Phase = TouchPhase.Ended });
                continue;
            }
            var r = raw[i];
            var phase = r.Canceled ? TouchPhase.Canceled : r.Position != t.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            result.Add(t with { Position = r.Position, DeltaPosition = r.Position - t.Position, Phase = phase });
        }
        foreach (var r in raw)
        {
            // A cancelled id that is not being tracked has already been reported.
            if (r.Canceled || !seen.Add(r.Id)) continue;
            result.Add(new Touch(r.Id, r.Position, Vec2.Zero, TouchPhase.Began));
        }
        return result;
    }
}
