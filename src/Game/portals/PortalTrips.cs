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

    /// <summary>
    /// Whether a runner that has landed at <paramref name="landing"/> out of a trip through
    /// <paramref name="portalInUse"/> is done with the pair: a two-way pair's partner that lands it
    /// clear of its own volume can never send it straight back, so the pair may serve it again.
    /// </summary>
    public static bool LandsClear(Portal? portalInUse, Vec3 landing) =>
        portalInUse is not null && portalInUse.portalType == PortalType.TwoWay && portalInUse.target is { } exit && exit.Alive() &&
        !Covers(exit, landing);

    /// <summary>Whether the portal's trigger volume covers the point, seen from above.</summary>
    public static bool Covers(Portal portal, Vec3 point)
    {
        var box = portal.GetComponent<Engine.Physics.BoxShape>();
        if (box is null) return Vec3.Distance(point with { Y = 0f }, portal.Position with { Y = 0f }) < 1f;
        var local = portal.SceneObject.InverseTransformPoint(point) - box.center;
        return MathF.Abs(local.X) <= box.size.X * 0.5f + 0.35f && MathF.Abs(local.Z) <= box.size.Z * 0.5f + 0.35f;
    }

    /// <summary>Where a hop into the portal ends: below its surface.</summary>
    public static Vec3 InsidePoint(Portal portal, float downDistance) => portal.Position + new Vec3(0f, -1f, 0f) * downDistance;
}
