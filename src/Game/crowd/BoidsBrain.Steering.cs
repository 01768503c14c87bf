using System.Diagnostics;
using Engine;
using Engine.Threading;

namespace BoidScripts;

public sealed partial class BoidsBrain
{
    /// <summary>Not content: a switch for tests and benchmarks; results are the same either way.</summary>
    internal NeighbourSearch NeighbourSearch { get; set; } = NeighbourSearch.Grid;

    // Chunks of the crowd steered at once; fixed, so the work is cut the same way on any machine.
    const int Chunks = 32;
    const int MinBoidsPerChunk = 48;

    static ParallelChunks Workers => ParallelChunks.Shared;

    readonly NeighbourGrid _grid = new();
    readonly ChunkScratch[] _scratch = Enumerable.Range(0, Chunks).Select(_ => new ChunkScratch()).ToArray();
    SnapshotJob? _snapshotJob;
    SearchJob? _job;
    WaveJob? _wave;
    Boid[] _snapshot = [];
    // The pass's snapshot of the crowd: steering reads every runner's place and velocity here, not
    // from its objects; a velocity is written back here as soon as its runner's wave is applied.
    Vec3[] _positions = [];
    Vec3[] _velocities = [];
    float[] _radii = [];
    Vec3[] _steering = [];
    bool[] _steers = [];
    // Each follower's neighbours: a run of its search chunk's list, kept at the follower's place in
    // the order it was searched in (the grid's cell by cell, else the list's), so a chunk writes one stretch.
    NeighbourRun[] _runs = [];
    int[] _waveOf = [], _order = [], _waveEnd = [];
    int _waveStart;
    bool _useGrid;
    // The road while the pass runs, when it climbs or falls: steering then reads ground positions.
    Vesk.Roads.RoadPath? _heightRoad;

    /// <summary>What the last steering pass cost, for benchmarks.</summary>
    internal SteeringTimings LastTimings { get; private set; }

    /// <summary>One chunk's own search buffers, so chunks steered at once share nothing they write.</summary>
    sealed class ChunkScratch
    {
        public readonly List<int> Found = new();
        public readonly List<Boid[]> NeighbourArrays = new();
        public long SearchTicks;
        /// <summary>The largest finite perception radius among the chunk's followers.</summary>
        public float Reach;

        public void Reset()
        {
            Found.Clear();
            SearchTicks = 0;
        }
    }

    sealed class SnapshotJob(BoidsBrain brain) : ParallelChunks.IJob
    {
        public void RunChunk(int chunk, int from, int to) => brain.SnapshotChunk(chunk, from, to);
    }

    sealed class SearchJob(BoidsBrain brain) : ParallelChunks.IJob
    {
        public void RunChunk(int chunk, int from, int to) => brain.SearchChunk(chunk, from, to);
    }

    sealed class WaveJob(BoidsBrain brain) : ParallelChunks.IJob
    {
        public void RunChunk(int chunk, int from, int to) => brain.SteerWave(brain._scratch[chunk], from, to);
    }

    /// <summary>
    /// One steering pass; tests and benchmarks run it without the physics step. Followers steer in
    /// list order, each seeing the new velocities of those before it. Runners that see none of each
    /// other do not depend on each other, so the pass goes in waves: a wave holds followers none of
    /// whose earlier neighbours (either way round) is in the same or a later wave. A wave's steering
    /// runs on several cores, then its velocities are written, and every follower ends exactly as it
    /// would have one after another.
    /// </summary>
    internal void SimulateBoids(float deltaTime)
    {
        long from = Stopwatch.GetTimestamp();
        // A follower destroyed without leaving is no longer part of the crowd.
        AllBoids.RemoveAll(static b => !b.Alive() || !b.IsAttached);
        if (leader.Alive()) Trail.Record(leader.Position);
        _heightRoad = RoadWithHeight;
        SteeringPass++;

        int count = AllBoids.Count;
        if (_snapshot.Length != count) _snapshot = new Boid[count];
        if (_positions.Length < count) Grow(Math.Max(count, _positions.Length * 2));
        AllBoids.CopyTo(_snapshot);

        // Reading the runners only, the snapshot is taken on several cores; the largest radius is the same whoever finds it.
        _snapshotJob ??= new SnapshotJob(this);
        int snapshotChunks = ChunksFor(count);
        for (int c = 0; c < snapshotChunks; c++) _scratch[c].Reach = 0f;
        Workers.Run(_snapshotJob, count, snapshotChunks);
        float cellSize = 0f;
        for (int c = 0; c < snapshotChunks; c++) cellSize = MathF.Max(cellSize, _scratch[c].Reach);
        InSteeringPass = _heightRoad is not null;
        _useGrid = NeighbourSearch == NeighbourSearch.Grid && cellSize > 0f;
        long buildFrom = Stopwatch.GetTimestamp();
        if (_useGrid) _grid.Build(_positions, count, cellSize);
        long searchTicks = Stopwatch.GetTimestamp() - buildFrom;
        foreach (var scratch in _scratch) scratch.Reset();

        // Neighbours depend on positions only, which the pass never moves: all of them at once.
        _job ??= new SearchJob(this);
        _wave ??= new WaveJob(this);
        Workers.Run(_job, count, ChunksFor(count));
        int waves = SortIntoWaves(count);

        for (int w = 0, start = 0; w < waves; w++)
        {
            int end = _waveEnd[w];
            _waveStart = start;
            Workers.Run(_wave, end - start, ChunksFor(end - start));
            for (int k = start; k < end; k++)
            {
                int i = _order[k];
                var b = _snapshot[i];
                Vec3 sum = _steering[i];
                // Steering stays in the ground plane; the road's surface alone says how high a runner is.
                if (_heightRoad is not null && b.Settings!.lockY) sum.Y = 0f;
                if (sum.Length() > 1f) sum = sum.Normalized;
                b.SetVelocity(_velocities[i] + sum * deltaTime * b.Settings!.acceleration);
                _velocities[i] = b.Velocity;
            }
            start = end;
        }
        InSteeringPass = false;
        foreach (var scratch in _scratch) searchTicks += scratch.SearchTicks;
        LastTimings = new SteeringTimings(Stopwatch.GetElapsedTime(from).TotalMilliseconds, searchTicks * 1000.0 / Stopwatch.Frequency, waves);
    }

    static int ChunksFor(int count) => Math.Min(Chunks, Math.Max(1, count / MinBoidsPerChunk));

    void Grow(int capacity)
    {
        _positions = new Vec3[capacity];
        _velocities = new Vec3[capacity];
        _steering = new Vec3[capacity];
        _steers = new bool[capacity];
        _radii = new float[capacity];
        _runs = new NeighbourRun[capacity];
        _waveOf = new int[capacity];
        _order = new int[capacity];
        _waveEnd = new int[capacity + 1];
    }

    void SnapshotChunk(int chunk, int from, int to)
    {
        float reach = 0f;
        for (int i = from; i < to; i++)
        {
            var b = _snapshot[i];
            _positions[i] = b.Position;
            if (_heightRoad is { } road)
            {
                _positions[i] = Boid.OnGround(road, _positions[i]);
                b.HoldGround(_positions[i], SteeringPass);
            }
            _velocities[i] = b.Velocity;
            _steers[i] = !b.IsLeader && b.Enabled && b.Settings is not null;
            if (!_steers[i]) continue;
            _radii[i] = b.Settings!.perceptionRadius;
            float radius = MathF.Abs(_radii[i]);
            if (float.IsFinite(radius) && radius > reach) reach = radius;
        }
        _scratch[chunk].Reach = reach;
    }

    void SearchChunk(int chunk, int from, int to)
    {
        var scratch = _scratch[chunk];
        long started = Stopwatch.GetTimestamp();
        if ((boidBehaviours?.Length ?? 0) == 0) NoSearch(chunk, from, to);
        else if (_useGrid) SearchGrid(chunk, from, to);
        else SearchScan(chunk, from, to);
        scratch.SearchTicks += Stopwatch.GetTimestamp() - started;
    }

    void NoSearch(int chunk, int from, int to)
    {
        for (int i = from; i < to; i++) _runs[i] = new NeighbourRun(chunk, 0, 0);
    }

    // The grid's chunks take the runners cell by cell, so one chunk's searches read the same few runs
    // of the grid over and over; which chunk finds a runner's neighbours changes nothing else.
    void SearchGrid(int chunk, int from, int to)
    {
        var found = _scratch[chunk].Found;
        var order = _grid.ItemsByCell;
        // Room for every candidate with three times as much again to spare: a chunk holds one
        // stretch of the crowd, its densest part one frame and not the next, and a list reserved
        // for only twice its candidates grew time and again while a crowd of a thousand packed.
        int bound = 0;
        for (int k = from; k < to; k++)
            if (_steers[order[k]]) bound += _grid.CandidatesAround(order[k]);
        if (found.Capacity < bound) found.Capacity = 4 * bound;
        for (int k = from; k < to; k++)
        {
            int i = order[k], start = found.Count;
            if (_steers[i]) _grid.Find(_positions[i], _radii[i], found);
            _runs[k] = new NeighbourRun(chunk, start, found.Count - start);
        }
    }

    void SearchScan(int chunk, int from, int to)
    {
        var found = _scratch[chunk].Found;
        for (int i = from; i < to; i++)
        {
            int start = found.Count;
            if (_steers[i]) NeighbourScan.Find(_positions.AsSpan(0, _snapshot.Length), _positions[i], _radii[i], found);
            _runs[i] = new NeighbourRun(chunk, start, found.Count - start);
        }
    }

    readonly record struct NeighbourRun(int Chunk, int Start, int Count);

    ReadOnlySpan<int> NeighboursOf(int i)
    {
        var run = _runs[_useGrid ? _grid.PlaceOf(i) : i];
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_scratch[run.Chunk].Found).Slice(run.Start, run.Count);
    }

    /// <summary>Gives each follower its wave and lists the followers wave by wave, in list order within a wave; returns the number of waves.</summary>
    int SortIntoWaves(int count)
    {
        Array.Clear(_waveOf, 0, count);
        int waves = 0;
        for (int i = 0; i < count; i++)
        {
            if (!_steers[i]) continue;
            // _waveOf holds the least wave later followers already demand of this one.
            int wave = _waveOf[i];
            foreach (int j in NeighboursOf(i))
                if (j < i && _steers[j]) wave = Math.Max(wave, _waveOf[j] + 1);
            _waveOf[i] = wave;
            // A later neighbour must read this follower's velocity from before its change: it goes in a later wave.
            foreach (int j in NeighboursOf(i))
                if (j > i && _steers[j]) _waveOf[j] = Math.Max(_waveOf[j], wave + 1);
            waves = Math.Max(waves, wave + 1);
        }
        Array.Clear(_waveEnd, 0, waves + 1);
        for (int i = 0; i < count; i++)
            if (_steers[i]) _waveEnd[_waveOf[i] + 1]++;
        for (int w = 0; w < waves; w++) _waveEnd[w + 1] += _waveEnd[w];
        // _waveEnd[w] is now where wave w starts; filling in list order moves it to where the wave ends.
        for (int i = 0; i < count; i++)
            if (_steers[i]) _order[_waveEnd[_waveOf[i]]++] = i;
        return waves;
    }

    void SteerWave(ChunkScratch scratch, int from, int to)
    {
        for (int k = _waveStart + from; k < _waveStart + to; k++)
        {
            int i = _order[k];
            var b = _snapshot[i];
            _steering[i] = Steer(b, b.Settings!, i, scratch);
        }
    }

    Vec3 Steer(Boid b, BoidSettings s, int index, ChunkScratch scratch)
    {
        b.CatchUpSpeed = CatchUpSpeed(b, s);
        Vec3 sum = Vec3.Zero;
        var avoid = avoidCollisionBehaviour;
        if (avoid is not null && avoid.behaviourStrength * s.avoidCollisionWeight > 0f)
            sum = avoid.CalculateBehaviour(b, _snapshot);
        if (s.avoidCollisionOverride && b.WillCollide) return sum;

        var behaviours = boidBehaviours ?? [];
        if (behaviours.Length > 0)
        {
            int count = _snapshot.Length;
            var neighbours = new Neighbourhood(NeighboursOf(index), _positions.AsSpan(0, count), _velocities.AsSpan(0, count), _snapshot, index, scratch.NeighbourArrays);
            foreach (var behaviour in behaviours)
                if (behaviour is not null && behaviour.behaviourStrength > 0f) sum += behaviour.CalculateBehaviour(b, in neighbours);
        }

        var lead = leader;
        if (!lead.Alive()) return sum;
        var follow = followLeaderBehaviour;
        if (follow is not null && follow.behaviourStrength * s.followLeaderWeight > 0f)
            sum += follow.CalculateFollowBehaviour(b, lead);
        var align = alignWithLeaderBehaviour;
        if (align is not null && align.behaviourStrength * s.alignWithLeaderWeight > 0f)
            sum += align.CalculateAlignSpeedWithLeader(b, lead);
        return sum;
    }

    // A straggler may outrun the leader until it is back with the crowd; not while the leader waits.
    float CatchUpSpeed(Boid b, BoidSettings s)
    {
        var lead = leader;
        if (s.catchUpSpeed <= 0f || s.catchUpDistance <= 0f || !lead.Alive() || lead.IsStopped) return 0f;
        float distance = Vec3.Distance(lead.GroundPosition, b.GroundPosition);
        return s.catchUpSpeed * MathUtil.Clamp01(distance / s.catchUpDistance - 1f);
    }

    void ReleaseScratch()
    {
        foreach (var scratch in _scratch) scratch.NeighbourArrays.Clear();
        _snapshot = [];
        Array.Clear(_positions);
        Array.Clear(_velocities);
    }
}
