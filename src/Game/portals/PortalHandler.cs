using Engine;
using Engine.Content;

namespace PortalScripts;

/// <summary>Pairs portals while a level is authored: side by side across the road makes a two-way pair.</summary>
[ContentType]
public sealed class PortalHandler : Component
{
    /// <summary>Largest difference of world z (exclusive) at which two portals count as side by side.</summary>
    public float twoWayPortalThreshold = 0.5f;

    public void BuildPortals() { }

    public void ConnectPortals(Portal entrance, Portal exit)
    {
        entrance.target = exit;
        exit.target = entrance;
        entrance.portalType = PortalType.Enter;
        exit.portalType = PortalType.Exit;
        if (MathF.Abs(exit.Position.Z - entrance.Position.Z) < twoWayPortalThreshold)
        {
            entrance.portalType = PortalType.TwoWay;
            exit.portalType = PortalType.TwoWay;
        }
    }
}
