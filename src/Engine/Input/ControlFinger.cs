namespace Engine.Input;

/// <summary>
/// Keys and the gamepad played as a finger: while a run control is held, a touch stands at a
/// steered place across the screen, which the steer controls move at a fixed pace; the game sees
/// a finger like any other, so the leader steers with the same acceleration and reach. The
/// main-button control (Enter, the pad's south button) is a press of the panel's main button and
/// brings the steering back to the middle, as a new level starts there.
/// </summary>
public static class ControlFinger
{
    /// <summary>The finger id of the touch made from keys or the pad.</summary>
    public const int FingerId = 1000;
    /// <summary>Screen widths per second the steered place moves while a steer control is fully held.</summary>
    public const float SteerPace = 1.2f;
    /// <summary>Tilt of the stick below which it counts as centred.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>The finger's height as a fraction of the screen, from the bottom: clear of the panels' buttons.</summary>
    public const float Height = 0.3f;

    static readonly Key[] RunKeys = [Key.Space, Key.UpArrow, Key.W];
    static readonly Key[] LeftKeys = [Key.LeftArrow, Key.A];
    static readonly Key[] RightKeys = [Key.RightArrow, Key.D];

    /// <summary>Whether the raw state holds a run control.</summary>
    public static bool Runs(in RawInput raw) => HoldsAny(raw.KeysDown, RunKeys) || raw.Pad.Holds(PadButtons.South);

    /// <summary>The steering asked for, from -1 (left) to 1 (right).</summary>
    public static float Steer(in RawInput raw)
    {
        float steer = 0f;
        if (HoldsAny(raw.KeysDown, LeftKeys) || raw.Pad.Holds(PadButtons.Left)) steer -= 1f;
        if (HoldsAny(raw.KeysDown, RightKeys) || raw.Pad.Holds(PadButtons.Right)) steer += 1f;
        float stick = raw.Pad.StickX;
        if (float.IsFinite(stick) && MathF.Abs(stick) >= DeadZone) steer += stick;
        return Math.Clamp(steer, -1f, 1f);
    }

    /// <summary>The steered place (0 left edge, 1 right edge) after <paramref name="dt"/> seconds of steering from <paramref name="place"/>.</summary>
    public static float Move(float place, float steer, float dt) => Math.Clamp(place + steer * SteerPace * MathF.Max(0f, dt), 0f, 1f);

    /// <summary>The screen position of the finger at a steered place.</summary>
    public static Vec2 Position(float place) => new(place * Screen.Width, Height * Screen.Height);

    static bool HoldsAny(IReadOnlyCollection<Key>? held, Key[] keys)
    {
        if (held is null) return false;
        foreach (var k in keys)
            if (held.Contains(k)) return true;
        return false;
    }
}
