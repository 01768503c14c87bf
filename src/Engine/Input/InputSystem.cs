namespace Engine.Input;

/// <summary>
/// Holds the input of the current frame for one runtime. Fed before a frame runs; a frame that
/// gets no new feed repeats the last raw state, so presses and began phases last exactly one frame.
/// </summary>
internal sealed class InputSystem : IRuntimeSystem
{
    InputFrame _previous = new();
    InputFrame _current = new();
    int _currentFrame;

    public int Order => -1000;

    public void Feed(in RawInput raw)
    {
        int upcoming = Runtime.Current.FrameCount + 1;
        // A second feed before the same frame replaces the first one instead of stacking on it.
        if (_currentFrame != upcoming)
        {
            CatchUp();
            Advance();
        }
        _current = InputFrame.Derive(_previous, raw, Application.SimulateMouseWithTouches, Runtime.Current.UnscaledDeltaTime, reuse: _current);
        _currentFrame = upcoming;
    }

    /// <summary>The raw state the coming frame runs on: the one fed for it, or else the last one again.</summary>
    public RawInput Upcoming => _current.Raw;

    public InputFrame Current
    {
        get
        {
            CatchUp();
            return _current;
        }
    }

    void CatchUp()
    {
        int frame = Runtime.Current.FrameCount;
        if (_currentFrame >= frame) return;
        Advance();
        _current = InputFrame.Derive(_previous, _previous.Raw, Application.SimulateMouseWithTouches, Runtime.Current.UnscaledDeltaTime, reuse: _current);
        _currentFrame = frame;
    }

    // The current frame becomes the previous one; the old previous one, read by nobody now, is the frame to fill next.
    void Advance() => (_previous, _current) = (_current, _previous);
}
