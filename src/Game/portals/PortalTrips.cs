using Engine;

namespace PortalScripts;

/// <summary>The rules every portal user shares about which offers to take and when a trip is over.</summary>
public static class PortalTrips
{
    /// <summary>
    /// An offer from either portal of the two-way pair the runner last used: taking it would send the
    /// runner straight back before it has left the partner's volume.
    /// </summary>
    public static bool IsWayBack(Portal? portalInUse, Portal offered) =>
        portalInUse is not null && portalInUse.portalType == PortalType.TwoWay &&
        (offered == portalInUse.target || offered == portalInUse);

    /// <summary>The runner is leaving the partner of its entrance, i.e. the portal it came out of.</summary>
    public static bool IsLeavingExit(Portal? portalInUse, Portal left) =>
        portalInUse is not null && left.target is not null && portalInUse == left.target;

    /// <summary>Where a hop into the portal ends: below its surface.</summary>
    public static Vec3 InsidePoint(Portal portal, float downDistance) => portal.Position + new Vec3(0f, -1f, 0f) * downDistance;
}
