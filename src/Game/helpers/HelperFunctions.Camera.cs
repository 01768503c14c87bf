using Engine;
using Engine.Rendering;

namespace Vesk.Helpers;

public static partial class HelperFunctions
{
    static Camera? _camera;

    /// <summary>The scene's main camera, cached until it is destroyed; none if the scene has none.</summary>
    public static Camera? Camera
    {
        get
        {
            if (_camera is null || !_camera.Alive()) _camera = Engine.Rendering.Camera.Main;
            return _camera;
        }
    }
}
