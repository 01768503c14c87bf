namespace BoidScripts;

/// <summary>
/// A follower's neighbours as one steering pass sees them: their places in the pass's snapshot of
/// the crowd, ascending, and the snapshot's positions and velocities. A neighbour steered earlier in
/// the pass already shows its new velocity there, as its body would.
/// </summary>
internal readonly ref struct Neighbourhood
{
    readonly ReadOnlySpan<int> _indices;
    readonly ReadOnlySpan<Vec3> _positions;
    readonly ReadOnlySpan<Vec3> _velocities;
    readonly ReadOnlySpan<Boid> _boids;
    readonly List<Boid[]>? _arrays;
    readonly int _self;

    /// <param name="self">The steered follower's own place in the snapshot.</param>
    /// <param name="arrays">Arrays by length, reused for terms that want the neighbours' boids.</param>
    public Neighbourhood(ReadOnlySpan<int> indices, ReadOnlySpan<Vec3> positions, ReadOnlySpan<Vec3> velocities, ReadOnlySpan<Boid> boids, int self, List<Boid[]>? arrays)
    {
        _indices = indices;
        _positions = positions;
        _velocities = velocities;
        _boids = boids;
        _self = self;
        _arrays = arrays;
    }

    public Vec3 OwnPosition => _positions[_self];
    public Vec3 OwnVelocity => _velocities[_self];

    public int Count => _indices.Length;
    public Vec3 Position(int k) => _positions[_indices[k]];
    public Vec3 Velocity(int k) => _velocities[_indices[k]];
    public Boid Boid(int k) => _boids[_indices[k]];

    /// <summary>The neighbours' boids; the array is shared by every neighbourhood of its length, so it is read, never kept.</summary>
    public Boid[] Boids()
    {
        int n = _indices.Length;
        Boid[] array;
        if (_arrays is null) array = new Boid[n];
        else
        {
            while (_arrays.Count <= n) _arrays.Add(new Boid[_arrays.Count]);
            array = _arrays[n];
        }
        for (int k = 0; k < n; k++) array[k] = _boids[_indices[k]];
        return array;
    }
}
