using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace BoidScripts;

/// <summary>
/// A uniform grid over the ground plane (x, z), rebuilt from scratch for each set of positions, that
/// finds the same neighbours as <see cref="NeighbourScan"/> in the same order while looking only at
/// nearby cells. Height is not binned: a crowd on a track is flat, and the exact test still uses it.
/// The positions are sorted by cell in one counting pass and kept by axis beside their indices, so
/// a search reads a few contiguous runs eight candidates at a time, then puts its few hits in order.
/// </summary>
public sealed class NeighbourGrid
{
    const int Lane = 8;

    // A crowd whose cells fit a small rectangle keeps them in a flat table, row after row with an
    // empty border round it, so the three cells of a row side by side are one run of the sorted
    // items. One spread far and thin (or over the whole float range) finds its cells by hashing.
    bool _dense;
    int _width, _height, _minX, _minZ;

    // Open-addressed table from cell coordinates to cell ids; a slot is used when its stamp is current.
    long[] _slotKeys = [];
    int[] _slotCells = [];
    int[] _slotStamps = [];
    int _stamp;
    int _mask;

    // Cells (table slots when dense, cell ids when hashed): cell c's items are the sorted items from
    // _start[c] up to _start[c + 1], ascending.
    int _cells;
    int[] _start = [];
    int[] _fill = [];
    int[] _cellOfItem = [];
    int[] _placeOfItem = [];
    int[] _itemX = [], _itemZ = [];

    // The items sorted by cell, and their positions by axis; a few slots spare past the end, which a
    // search may read but never counts.
    int[] _sortedItems = [];
    float[] _sortedX = [], _sortedY = [], _sortedZ = [];

    Vec3[] _positions = [];
    int _count;
    float _cellSize = 1f;
    float _inverseCellSize = 1f;

    public float CellSize => _cellSize;
    public int Count => _count;

    /// <summary>The binned items cell by cell: neighbouring items lie close together in this order.</summary>
    public ReadOnlySpan<int> ItemsByCell => _sortedItems.AsSpan(0, _count);

    /// <summary>Where binned item <paramref name="item"/> stands in <see cref="ItemsByCell"/>.</summary>
    public int PlaceOf(int item) => _placeOfItem[item];

    /// <summary>Bins the first <paramref name="count"/> positions; the array is read again by <see cref="Find"/>.</summary>
    public void Build(Vec3[] positions, int count, float cellSize)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "The cell size must be positive and finite.");
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, positions.Length);
        _positions = positions;
        _count = count;
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;

        if (_cellOfItem.Length < count)
        {
            _cellOfItem = new int[count];
            _placeOfItem = new int[count];
            _itemX = new int[count];
            _itemZ = new int[count];
            _sortedItems = new int[count + Lane];
            _sortedX = new float[count + Lane];
            _sortedY = new float[count + Lane];
            _sortedZ = new float[count + Lane];
            // As many cells as a flat table may ever have for this many items: one that grew as
            // the crowd strung out would allocate in the middle of a run.
            _start = new int[MaxDenseCells(count) + 1];
            _fill = new int[_start.Length];
        }
        int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            int x = CellCoordinate(positions[i].X), z = CellCoordinate(positions[i].Z);
            _itemX[i] = x;
            _itemZ[i] = z;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minZ = Math.Min(minZ, z);
            maxZ = Math.Max(maxZ, z);
        }
        long width = (long)maxX - minX + 3, height = (long)maxZ - minZ + 3;
        _dense = count > 0 && width * height <= MaxDenseCells(count);
        if (_dense) BinDense(count, minX, minZ, (int)width, (int)height);
        else BinHashed(count);

        // Counts to starts, then every item in index order to the end of its cell's run: each run ascending.
        var start = _start;
        for (int c = 1; c <= _cells; c++) start[c] += start[c - 1];
        if (_fill.Length < _cells) _fill = new int[start.Length];
        Array.Copy(start, _fill, _cells);
        var fill = _fill;
        for (int i = 0; i < count; i++)
        {
            int k = fill[_cellOfItem[i]]++;
            _placeOfItem[i] = k;
            Vec3 position = positions[i];
            _sortedItems[k] = i;
            _sortedX[k] = position.X;
            _sortedY[k] = position.Y;
            _sortedZ[k] = position.Z;
        }
    }

    static int MaxDenseCells(int count) => Math.Max(256, 4 * count);

    void BinDense(int count, int minX, int minZ, int width, int height)
    {
        _minX = minX;
        _minZ = minZ;
        _width = width;
        _height = height;
        _cells = width * height;
        PrepareStarts(_cells);
        for (int i = 0; i < count; i++)
        {
            int slot = (_itemZ[i] - minZ + 1) * width + (_itemX[i] - minX + 1);
            _cellOfItem[i] = slot;
            _start[slot + 1]++;
        }
    }

    void BinHashed(int count)
    {
        PrepareTable(count);
        _cells = 0;
        PrepareStarts(count);
        for (int i = 0; i < count; i++)
        {
            int cell = CellOf(KeyOf(_itemX[i], _itemZ[i]));
            _cellOfItem[i] = cell;
            _start[cell + 1]++;
        }
    }

    void PrepareStarts(int cells)
    {
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        Array.Clear(_start, 0, cells + 1);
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
        if (cells > Math.Max(9, _cells))
        {
            NeighbourScan.Find(_positions.AsSpan(0, _count), centre, radius, result);
            return;
        }

        int first = result.Count;
        if (_dense)
        {
            // Rows of the box within the table, and its columns clamped to the table: outside it every cell is empty.
            long fromRow = Math.Max(z0, _minZ - 1L), toRow = Math.Min(z1, _minZ + _height - 2L);
            long fromColumn = Math.Max(x0, _minX - 1L), toColumn = Math.Min(x1, _minX + _width - 2L);
            if (fromColumn <= toColumn)
                for (long z = fromRow; z <= toRow; z++)
                {
                    long row = (z - _minZ + 1) * _width - _minX + 1;
                    Collect(_start[row + fromColumn], _start[row + toColumn + 1], centre, sqrRadius, result);
                }
        }
        else
        {
            for (long x = x0; x <= x1; x++)
                for (long z = z0; z <= z1; z++)
                {
                    int cell = FindCell(KeyOf((int)x, (int)z));
                    if (cell >= 0) Collect(_start[cell], _start[cell + 1], centre, sqrRadius, result);
                }
        }
        Sort(result, first);
    }

    /// <summary>How many slots of its list a search from binned position <paramref name="item"/> may use at most.</summary>
    public int CandidatesAround(int item)
    {
        if ((uint)item >= (uint)_count) return 0;
        int size = 0;
        if (_dense)
        {
            int slot = _cellOfItem[item];
            for (int row = slot - _width; row <= slot + _width; row += _width) size += _start[row + 2] - _start[row - 1];
        }
        else
        {
            for (long x = _itemX[item] - 1L; x <= _itemX[item] + 1L; x++)
                for (long z = _itemZ[item] - 1L; z <= _itemZ[item] + 1L; z++)
                {
                    if (x < int.MinValue || x > int.MaxValue || z < int.MinValue || z > int.MaxValue) continue;
                    int cell = FindCell(KeyOf((int)x, (int)z));
                    if (cell >= 0) size += _start[cell + 1] - _start[cell];
                }
        }
        return size + Lane;
    }

    /// <summary>Appends the hits among the sorted items from <paramref name="from"/> up to <paramref name="to"/>, in their order there.</summary>
    void Collect(int from, int to, Vec3 centre, float sqrRadius, List<int> result)
    {
        int size = to - from;
        if (size <= 0) return;
        int first = result.Count;
        // Room for every candidate and a lane's overrun, so hits go straight into the list.
        if (result.Capacity < first + size + Lane) result.Capacity = Math.Max(first + size + Lane, result.Capacity * 2);
        CollectionsMarshal.SetCount(result, first + size + Lane);
        var found = CollectionsMarshal.AsSpan(result)[first..];
        int n = Avx2.IsSupported ? TestAvx2(from, size, centre, sqrRadius, found) : Test(from, size, centre, sqrRadius, found);
        CollectionsMarshal.SetCount(result, first + n);
    }

    // Every candidate is written and only a hit kept: no branch to mispredict in a dense crowd.
    int Test(int from, int size, Vec3 centre, float sqrRadius, Span<int> found)
    {
        var items = _sortedItems.AsSpan(from, size);
        var xs = _sortedX.AsSpan(from, size);
        var ys = _sortedY.AsSpan(from, size);
        var zs = _sortedZ.AsSpan(from, size);
        int n = 0;
        for (int k = 0; k < items.Length; k++)
        {
            found[n] = items[k];
            n += NeighbourScan.IsWithin(new Vec3(xs[k], ys[k], zs[k]), centre, sqrRadius) ? 1 : 0;
        }
        return n;
    }

    // Eight candidates at a time: the same squared distance as the scan's test, summed in the same
    // order ((x² + y²) + z², no fused multiply-add), and the hits' indices packed to the front.
    // The last eight may reach past the run (into the spare slots at worst); those lanes are dropped.
    int TestAvx2(int from, int size, Vec3 centre, float sqrRadius, Span<int> found)
    {
        var cx = Vector256.Create(centre.X);
        var cy = Vector256.Create(centre.Y);
        var cz = Vector256.Create(centre.Z);
        var limit = Vector256.Create(sqrRadius);
        ref int items = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_sortedItems), from);
        ref float xs = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_sortedX), from);
        ref float ys = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_sortedY), from);
        ref float zs = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_sortedZ), from);
        ref int output = ref MemoryMarshal.GetReference(found);
        ref Vector256<int> packs = ref MemoryMarshal.GetArrayDataReference(s_packs);
        int n = 0;
        for (int k = 0; k < size; k += Lane)
        {
            var dx = Vector256.LoadUnsafe(ref xs, (nuint)k) - cx;
            var dy = Vector256.LoadUnsafe(ref ys, (nuint)k) - cy;
            var dz = Vector256.LoadUnsafe(ref zs, (nuint)k) - cz;
            var sqr = (dx * dx + dy * dy) + dz * dz;
            uint hits = Vector256.LessThan(sqr, limit).ExtractMostSignificantBits();
            int left = size - k;
            if (left < Lane) hits &= (1u << left) - 1;
            var packed = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref items, (nuint)k), Unsafe.Add(ref packs, (int)hits));
            packed.StoreUnsafe(ref output, (nuint)n);
            n += BitOperations.PopCount(hits);
        }
        return n;
    }

    // For each pattern of hits among eight lanes, the lanes that hit, in order, first.
    static readonly Vector256<int>[] s_packs = MakePacks();

    static Vector256<int>[] MakePacks()
    {
        var packs = new Vector256<int>[256];
        Span<int> lanes = stackalloc int[Lane];
        for (int hits = 0; hits < packs.Length; hits++)
        {
            lanes.Clear();
            int n = 0;
            for (int lane = 0; lane < Lane; lane++)
                if ((hits & (1 << lane)) != 0) lanes[n++] = lane;
            packs[hits] = Vector256.Create((ReadOnlySpan<int>)lanes);
        }
        return packs;
    }

    // The hits of a search (a dozen or so) come in a few ascending runs, one per cell. Up to 32 are
    // put in order by a bitonic network on whole registers, the lanes past them holding the largest
    // value (written past the list's end, within its capacity); more by a general sort.
    static void Sort(List<int> result, int first)
    {
        int n = result.Count - first;
        if (n <= 1) return;
        if (n > 4 * Lane || !Avx2.IsSupported)
        {
            CollectionsMarshal.AsSpan(result)[first..].Sort();
            return;
        }
        int registers = n <= Lane ? 1 : n <= 2 * Lane ? 2 : 4;
        if (result.Capacity < first + registers * Lane) result.Capacity = Math.Max(first + registers * Lane, result.Capacity * 2);
        CollectionsMarshal.SetCount(result, first + registers * Lane);
        ref int hits = ref CollectionsMarshal.AsSpan(result)[first];
        var count = Vector256.Create(n);
        var largest = Vector256.Create(int.MaxValue);
        var v0 = Vector256.ConditionalSelect(Vector256.LessThan(s_laneIndex, count), Vector256.LoadUnsafe(ref hits), largest);
        if (registers == 1)
        {
            v0 = Stage(Stage(Stage(v0, 0, 0), 1, 0), 2, 0);
            v0.StoreUnsafe(ref hits);
        }
        else
        {
            var step = Vector256.Create(Lane);
            var v1 = Vector256.ConditionalSelect(Vector256.LessThan(s_laneIndex + step, count), Vector256.LoadUnsafe(ref hits, Lane), largest);
            v0 = Stage(Stage(Stage(v0, 0, 0), 1, 0), 2, 0);
            v1 = Stage(Stage(Stage(v1, 0, 1), 1, 1), 2, 1);
            if (registers == 2)
            {
                Exchange(ref v0, ref v1, true);
                v0 = Stage(v0, 3, 0);
                v1 = Stage(v1, 3, 1);
                v0.StoreUnsafe(ref hits);
                v1.StoreUnsafe(ref hits, Lane);
            }
            else
            {
                var v2 = Vector256.ConditionalSelect(Vector256.LessThan(s_laneIndex + step + step, count), Vector256.LoadUnsafe(ref hits, 2 * Lane), largest);
                var v3 = Vector256.ConditionalSelect(Vector256.LessThan(s_laneIndex + step + step + step, count), Vector256.LoadUnsafe(ref hits, 3 * Lane), largest);
                v2 = Stage(Stage(Stage(v2, 0, 2), 1, 2), 2, 2);
                v3 = Stage(Stage(Stage(v3, 0, 3), 1, 3), 2, 3);
                // Sixteen up, sixteen down, then all thirty-two up.
                Exchange(ref v0, ref v1, true);
                Exchange(ref v2, ref v3, false);
                v0 = Stage(v0, 3, 0);
                v1 = Stage(v1, 3, 1);
                v2 = Stage(v2, 3, 2);
                v3 = Stage(v3, 3, 3);
                Exchange(ref v0, ref v2, true);
                Exchange(ref v1, ref v3, true);
                Exchange(ref v0, ref v1, true);
                Exchange(ref v2, ref v3, true);
                v0 = Stage(v0, 4, 0);
                v1 = Stage(v1, 4, 1);
                v2 = Stage(v2, 4, 2);
                v3 = Stage(v3, 4, 3);
                v0.StoreUnsafe(ref hits);
                v1.StoreUnsafe(ref hits, Lane);
                v2.StoreUnsafe(ref hits, 2 * Lane);
                v3.StoreUnsafe(ref hits, 3 * Lane);
            }
        }
        CollectionsMarshal.SetCount(result, first + n);
    }

    static readonly Vector256<int> s_laneIndex = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);

    /// <summary>The steps of one stage of the network (pairs 2^(sizeBit+1) wide) whose pairs lie within one register.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<int> Stage(Vector256<int> v, int sizeBit, int register)
    {
        for (int strideBit = Math.Min(sizeBit, 2); strideBit >= 0; strideBit--)
            v = Exchange(v, s_partners[strideBit], s_takeMax[(sizeBit * 3 + strideBit) * 4 + register]);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<int> Exchange(Vector256<int> v, Vector256<int> partners, Vector256<int> takeMax)
    {
        var other = Avx2.PermuteVar8x32(v, partners);
        return Vector256.ConditionalSelect(takeMax, Vector256.Max(v, other), Vector256.Min(v, other));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Exchange(ref Vector256<int> low, ref Vector256<int> high, bool ascending)
    {
        var min = Vector256.Min(low, high);
        var max = Vector256.Max(low, high);
        (low, high) = ascending ? (min, max) : (max, min);
    }

    // Lane l's partner at stride 1, 2 and 4: l ^ stride.
    static readonly Vector256<int>[] s_partners = [.. new[] { 1, 2, 4 }.Select(stride => Vector256.Create(0 ^ stride, 1 ^ stride, 2 ^ stride, 3 ^ stride, 4 ^ stride, 5 ^ stride, 6 ^ stride, 7 ^ stride))];

    // For each stage of the network (size 2 to 32), stride within a register (1, 2, 4) and register (0 to 3):
    // the lanes that keep the larger of their pair.
    static readonly Vector256<int>[] s_takeMax = MakeTakeMax();

    static Vector256<int>[] MakeTakeMax()
    {
        var masks = new Vector256<int>[5 * 3 * 4];
        Span<int> lanes = stackalloc int[Lane];
        for (int sizeBit = 0; sizeBit < 5; sizeBit++)
            for (int strideBit = 0; strideBit < 3; strideBit++)
                for (int register = 0; register < 4; register++)
                {
                    int size = 2 << sizeBit, stride = 1 << strideBit;
                    for (int lane = 0; lane < Lane; lane++)
                    {
                        int i = register * Lane + lane;
                        bool ascending = (i & size) == 0, lower = (i & stride) == 0;
                        lanes[lane] = ascending != lower ? -1 : 0;
                    }
                    masks[(sizeBit * 3 + strideBit) * 4 + register] = Vector256.Create((ReadOnlySpan<int>)lanes);
                }
        return masks;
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
        int cell = _cells++;
        _slotCells[slot] = cell;
        return cell;
    }

    int FindCell(long key)
    {
        int slot = Probe(key);
        return _slotStamps[slot] == _stamp ? _slotCells[slot] : -1;
    }
}
