using Engine;
using PortalScripts;

/// <summary>
/// A runner's side of portal travel: takes the trips portals offer, except the way straight back through
/// a two-way pair it has just come out of. This base moves the runner across at once; runners override
/// <see cref="StartPortalSequence"/> with their own hops.
/// </summary>
[ContentType]
public class PortalUser : Component, IPortalUser
{
    bool _usingPortal;
    Portal? _portalInUse;

    public virtual bool UsingPortal { get => _usingPortal; set => _usingPortal = value; }

    public virtual Portal? PortalInUse { get => _portalInUse; set => _portalInUse = value; }

    public virtual void OnPortalUseStarted(Portal portal)
    {
        if (PortalTrips.IsWayBack(PortalInUse, portal)) return;
        PortalInUse = portal;
        StartPortalSequence();
    }

    public virtual void OnPortalUseEnded(Portal portal)
    {
        if (!PortalTrips.IsLeavingExit(PortalInUse, portal)) return;
        PortalInUse = null;
        UsingPortal = false;
    }

    protected virtual void StartPortalSequence()
    {
        UsingPortal = true;
        if (PortalInUse.Alive()) SceneObject.Position += PortalInUse.TravelVector;
        UsingPortal = false;
    }
}
