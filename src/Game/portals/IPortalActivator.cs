namespace PortalScripts;

/// <summary>Marks a component whose touch switches an inactive portal pair on.</summary>
public interface IPortalActivator
{
}
