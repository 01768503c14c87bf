namespace Herdline.Desktop;

/// <summary>
/// A part of the desktop host that joins every windowed frame: feeding input before the engine
/// runs, drawing over the scene (the UI canvas), and playing what the frame asked to hear.
/// </summary>
public interface IHostLayer : IDisposable
{
    /// <summary>Before the engine runs the frame.</summary>
    void BeforeFrame() { }

    /// <summary>After the scene is drawn, in screen space.</summary>
    void DrawOverlay() { }

    /// <summary>After drawing, before the frame's destructions.</summary>
    void AfterFrame() { }

    void IDisposable.Dispose() { }
}
