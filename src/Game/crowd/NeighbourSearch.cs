namespace BoidScripts;

/// <summary>How the brain finds a boid's neighbours; both give the same boids in the same order.</summary>
internal enum NeighbourSearch
{
    /// <summary>A ground-plane grid rebuilt every step: cost grows with the crowd, not its square.</summary>
    Grid,
    /// <summary>Every boid tested against every other; the reference the grid is checked against.</summary>
    Scan,
}
