namespace PortalScripts;

/// <summary>Tells the player which two portals belong together; no logic depends on it.</summary>
public enum PortalColor
{
    Blue = 0,
    Green = 1,
    Purple = 2,
    Red = 3,
    Yellow = 4,
}
