using Engine;
using Engine.Content;

namespace Vesk.Helpers;

/// <summary>Holds an object at a fixed rotation, overwriting whatever turned it during the frame.</summary>
[ContentType]
public sealed class RestrictRotation : Component
{
    public Vec3 targetRotation;
    public bool worldRotation = true;

    protected override void Update()
    {
        Quat rotation = Quat.Euler(targetRotation);
        if (worldRotation) SceneObject.Rotation = rotation;
        else SceneObject.LocalRotation = rotation;
    }
}
