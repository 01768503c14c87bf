namespace PortalScripts;

/// <summary>Which way a portal carries runners.</summary>
public enum PortalType
{
    /// <summary>Starts a trip; the runner comes out of the partner.</summary>
    Enter = 0,
    /// <summary>Never starts a trip.</summary>
    Exit = 1,
    /// <summary>Starts a trip in either direction.</summary>
    TwoWay = 2,
}
