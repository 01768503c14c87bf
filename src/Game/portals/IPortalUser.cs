namespace PortalScripts;

/// <summary>A runner that can travel through portals.</summary>
public interface IPortalUser
{
    /// <summary>In the middle of a trip.</summary>
    bool UsingPortal { get; set; }

    /// <summary>The entrance of the current or last trip, until the runner leaves the exit's volume.</summary>
    Portal? PortalInUse { get; set; }

    /// <summary>A portal offers a trip; the user decides whether to take it.</summary>
    void OnPortalUseStarted(Portal portal);

    /// <summary>The runner has left the portal's trigger volume.</summary>
    void OnPortalUseEnded(Portal portal);
}
