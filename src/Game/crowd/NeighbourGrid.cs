using System.Runtime.InteropServices;

namespace BoidScripts;

/// <summary>
/// A uniform grid over the ground plane (x, z), rebuilt from scratch for each set of positions, that
/// finds the same neighbours as <see cref="NeighbourScan"/> in the same order while looking only at
/// nearby cells. Height is not binned: a crowd on a track is flat, and the exact test still uses it.
/// Each cell also keeps the block of the nine cells around it as one ascending list with the
/// positions beside it, so a search from a binned position reads one run and needs no sort.
/// </summary>
public sealed class NeighbourGrid
{
    // Open-addressed table from cell coordinates to dense cell ids; a slot is used when its stamp is current.
    long[] _slotKeys = [];
    int[] _slotCells = [];
    int[] _slotStamps = [];
    int _stamp;
    int _mask;

    int[] _cellStart = [];
    int[] _cellCount = [];
    int[] _cellOfItem = [];
    int[] _items = [];
    int _cellTotal;
    int[] _cellX = [], _cellZ = [];

    // Per cell: the cells around it (up to nine, itself among them), and its block of their items.
    int[] _around = [];
    int[] _aroundCount = [];
    int[] _blockStart = [];
    int[] _blockFill = [];
    int[] _blockItems = [];
    Vec3[] _blockPositions = [];

    Vec3[] _positions = [];
    int _count;
    float _cellSize = 1f;
    float _inverseCellSize = 1f;

    public float CellSize => _cellSize;
    public int Count => _count;

    /// <summary>Bins the first <paramref name="count"/> positions; the array is read again by <see cref="Find"/>.</summary>
    public void Build(Vec3[] positions, int count, float cellSize)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive and finite.");
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, positions.Length);
        _positions = positions;
        _count = count;
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        PrepareTable(count);

        if (_cellOfItem.Length < count)
        {
            _cellOfItem = new int[count];
            _items = new int[count];
            _cellStart = new int[count];
            _cellCount = new int[count];
            _cellX = new int[count];
            _cellZ = new int[count];
            _around = new int[count * 9];
            _aroundCount = new int[count];
            _blockStart = new int[count];
            _blockFill = new int[count];
        }
        _cellTotal = 0;
        for (int i = 0; i < count; i++)
        {
            int cell = CellOf(KeyOf(CellCoordinate(positions[i].X), CellCoordinate(positions[i].Z)));
            _cellOfItem[i] = cell;
            _cellCount[cell]++;
        }
        int start = 0;
        for (int c = 0; c < _cellTotal; c++)
        {
            _cellStart[c] = start;
            start += _cellCount[c];
            _cellCount[c] = 0;
        }
        // Filling in index order keeps every cell's list ascending.
        for (int i = 0; i < count; i++)
        {
            int cell = _cellOfItem[i];
            _items[_cellStart[cell] + _cellCount[cell]++] = i;
        }
        BuildBlocks(positions, count);
    }

    void BuildBlocks(Vec3[] positions, int count)
    {
        int total = 0;
        for (int c = 0; c < _cellTotal; c++)
        {
            int around = 0, size = 0;
            for (long x = _cellX[c] - 1L; x <= _cellX[c] + 1L; x++)
                for (long z = _cellZ[c] - 1L; z <= _cellZ[c] + 1L; z++)
                {
                    // Saturated coordinates have no cell beyond them.
                    if (x < int.MinValue || x > int.MaxValue || z < int.MinValue || z > int.MaxValue) continue;
                    int other = FindCell(KeyOf((int)x, (int)z));
                    if (other < 0) continue;
                    _around[c * 9 + around++] = other;
                    size += _cellCount[other];
                }
            _aroundCount[c] = around;
            _blockStart[c] = _blockFill[c] = total;
            total += size;
        }
        if (_blockItems.Length < total)
        {
            _blockItems = new int[Math.Max(total, _blockItems.Length * 2)];
            _blockPositions = new Vec3[_blockItems.Length];
        }
        // Cells are each other's neighbours both ways round, so handing every item in index order to
        // the blocks around its cell leaves every block ascending.
        for (int i = 0; i < count; i++)
        {
            int cell = _cellOfItem[i];
            Vec3 position = positions[i];
            for (int a = cell * 9, end = a + _aroundCount[cell]; a < end; a++)
            {
                int k = _blockFill[_around[a]]++;
                _blockItems[k] = i;
                _blockPositions[k] = position;
            }
        }
    }

    /// <summary>Appends, in ascending order, the index of every binned position strictly closer than <paramref name="radius"/>.</summary>
    public void Find(Vec3 centre, float radius, List<int> result)
    {
        float sqrRadius = radius * radius;
        if (!(sqrRadius > 0f)) return;
        if (float.IsInfinity(sqrRadius))
        {
            NeighbourScan.Find(_positions.AsSpan(0, _count), centre, radius, result);
            return;
        }

        // Widen the box a little past the radius so float rounding can never drop a cell the exact test would accept.
        float reach = MathF.Abs(radius) * 1.0001f;
        float marginX = reach + MathF.Abs(centre.X) * 1e-6f;
        float marginZ = reach + MathF.Abs(centre.Z) * 1e-6f;
        int x0 = CellCoordinate(centre.X - marginX), x1 = CellCoordinate(centre.X + marginX);
        int z0 = CellCoordinate(centre.Z - marginZ), z1 = CellCoordinate(centre.Z + marginZ);
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (cells > Math.Max(9, _cellTotal))
        {
            NeighbourScan.Find(_positions.AsSpan(0, _count), centre, radius, result);
            return;
        }

        // A box within the nine cells around the centre's own: its block holds every candidate, ascending.
        long cx = CellCoordinate(centre.X), cz = CellCoordinate(centre.Z);
        if (x0 >= cx - 1 && x1 <= cx + 1 && z0 >= cz - 1 && z1 <= cz + 1 && FindCell(KeyOf((int)cx, (int)cz)) is var home && home >= 0)
        {
            FindInBlock(home, centre, sqrRadius, result);
            return;
        }

        int first = result.Count;
        int cellsHit = 0;
        for (long x = x0; x <= x1; x++)
        {
            for (long z = z0; z <= z1; z++)
            {
                int cell = FindCell(KeyOf((int)x, (int)z));
                if (cell < 0) continue;
                int added = result.Count;
                int end = _cellStart[cell] + _cellCount[cell];
                for (int k = _cellStart[cell]; k < end; k++)
                {
                    int i = _items[k];
                    if (NeighbourScan.IsWithin(_positions[i], centre, sqrRadius)) result.Add(i);
                }
                if (result.Count > added) cellsHit++;
            }
        }
        if (cellsHit > 1) CollectionsMarshal.AsSpan(result)[first..].Sort();
    }

    /// <summary>How many positions a search from binned position <paramref name="item"/> may test: the block around its cell.</summary>
    public int CandidatesAround(int item) => (uint)item < (uint)_count ? _blockFill[_cellOfItem[item]] - _blockStart[_cellOfItem[item]] : 0;

    void FindInBlock(int cell, Vec3 centre, float sqrRadius, List<int> result)
    {
        int from = _blockStart[cell], size = _blockFill[cell] - from;
        int first = result.Count;
        // Room for every candidate, so hits go straight into the list.
        if (result.Capacity < first + size) result.Capacity = Math.Max(first + size, result.Capacity * 2);
        CollectionsMarshal.SetCount(result, first + size);
        var found = CollectionsMarshal.AsSpan(result)[first..];
        var items = _blockItems.AsSpan(from, size);
        var positions = _blockPositions.AsSpan(from, size);
        int n = 0;
        // Every candidate is written and only a hit kept: no branch to mispredict in a dense crowd.
        for (int k = 0; k < positions.Length; k++)
        {
            found[n] = items[k];
            n += NeighbourScan.IsWithin(positions[k], centre, sqrRadius) ? 1 : 0;
        }
        CollectionsMarshal.SetCount(result, first + n);
    }

    // Float-to-int conversion saturates, and NaN gives 0: every value lands in some cell, monotonically.
    int CellCoordinate(float v) => (int)MathF.Floor(v * _inverseCellSize);

    static long KeyOf(int x, int z) => ((long)x << 32) | (uint)z;

    static int Slot(long key, int mask)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & mask;
    }

    void PrepareTable(int count)
    {
        int capacity = 16;
        while (capacity < count * 2) capacity <<= 1;
        if (_slotKeys.Length != capacity)
        {
            _slotKeys = new long[capacity];
            _slotCells = new int[capacity];
            _slotStamps = new int[capacity];
            _stamp = 0;
        }
        _mask = capacity - 1;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_slotStamps);
            _stamp = 1;
        }
    }

    /// <summary>The slot holding the key this round, or the free slot where it would go.</summary>
    int Probe(long key)
    {
        int slot = Slot(key, _mask);
        while (_slotStamps[slot] == _stamp && _slotKeys[slot] != key) slot = (slot + 1) & _mask;
        return slot;
    }

    int CellOf(long key)
    {
        int slot = Probe(key);
        if (_slotStamps[slot] == _stamp) return _slotCells[slot];
        _slotStamps[slot] = _stamp;
        _slotKeys[slot] = key;
        int cell = _cellTotal++;
        _slotCells[slot] = cell;
        _cellX[cell] = (int)(key >> 32);
        _cellZ[cell] = (int)key;
        _cellCount[cell] = 0;
        return cell;
    }

    int FindCell(long key)
    {
        int slot = Probe(key);
        return _slotStamps[slot] == _stamp ? _slotCells[slot] : -1;
    }
}
