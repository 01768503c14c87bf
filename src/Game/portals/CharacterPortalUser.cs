using Engine;

namespace CharacterScripts;

/// <summary>The leader's portal traveller; its trips are not played yet, it only holds its settings.</summary>
[ContentType]
public sealed class CharacterPortalUser : CharacterBehaviour
{
    public CameraTarget? cameraTarget;
    public float jumpPower = 3f;
    public float jumpDuration = 1f;
    public float downDistanceInPortal = 1f;

    public bool UsingPortal { get; set; }
}
