namespace Engine.Input;

/// <summary>One frame as the engine was given it: the real time, the screen size and the raw input.</summary>
public readonly record struct RecordedFrame(float DeltaTime, int Width, int Height, RawInput Raw);

/// <summary>
/// The engine's input boundary, for recordings: hands over every frame of the current runtime, as
/// it begins, with all it needs to be played again; and plays a recorded frame back.
/// </summary>
public static class InputCapture
{
    /// <summary>Calls <paramref name="sink"/> as each frame of the current runtime begins, with its number and what it was given.</summary>
    public static void Attach(Action<int, RecordedFrame> sink)
    {
        var runtime = Runtime.Current;
        var input = runtime.GetSystem<InputSystem>();
        runtime.FrameStarting += dt => sink(runtime.FrameCount + 1, new RecordedFrame(dt, Screen.Width, Screen.Height, input.Upcoming));
    }

    /// <summary>Gives the coming frame the recorded screen size and input; run it with the recorded time.</summary>
    public static void Feed(in RecordedFrame frame)
    {
        Screen.Width = frame.Width;
        Screen.Height = frame.Height;
        Input.Feed(frame.Raw);
    }
}
