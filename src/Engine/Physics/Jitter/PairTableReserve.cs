using System.Linq.Expressions;
using System.Reflection;
using Jitter2.Collision;

namespace Engine.Physics.Jitter;

/// <summary>
/// Keeps the physics library's table of candidate shape pairs big enough for the solid shapes on
/// bodies in the world (the tree keeps no pairs of triggers). The table doubles when half full and
/// halves when under an eighth full, each time a new array; a crowd of thousands packing and
/// spreading made it do so in play, hundreds of kilobytes at a time. The library offers no way to
/// size it, so its private members are reached once, and the reserve is a count of pairs that are
/// not there: enough to keep the table from shrinking below the size the shapes need. Without
/// those members (another library version) the table is left to itself.
/// </summary>
internal sealed class PairTableReserve
{
    /// <summary>A packed crowd has about eight candidate pairs per shape; the table grows at a little over a third full once reserved.</summary>
    public const int SlotsPerShape = 24;
    /// <summary>The library's own smallest table: below it there is nothing to keep.</summary>
    public const int LibraryMinimum = 16384;

    static readonly Func<DynamicTree, object?>? s_table;
    static readonly Func<object, int>? s_slots;
    static readonly Action<object, int>? s_addCount;
    static readonly Action<object, int>? s_resize;

    object? _table;
    int _reserved;

    /// <summary>Slots the table is kept at, at least (0 while the library's minimum is enough).</summary>
    public int Floor { get; private set; }

    public static bool Available => s_table is not null;

    static PairTableReserve()
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var tableField = typeof(DynamicTree).GetField("potentialPairs", flags);
        var setType = tableField?.FieldType;
        var slotsField = setType?.GetField("Slots", flags);
        var countField = setType?.GetField("count", flags);
        var resize = setType?.GetMethod("Resize", flags, [typeof(int)]);
        if (tableField is null || setType is null || slotsField is null || countField is null || resize is null
            || countField.FieldType != typeof(int) || !slotsField.FieldType.IsArray)
            return;

        var tree = Expression.Parameter(typeof(DynamicTree));
        s_table = Expression.Lambda<Func<DynamicTree, object?>>(Expression.Convert(Expression.Field(tree, tableField), typeof(object)), tree).Compile();
        var set = Expression.Parameter(typeof(object));
        var typed = Expression.Convert(set, setType);
        var amount = Expression.Parameter(typeof(int));
        s_slots = Expression.Lambda<Func<object, int>>(Expression.ArrayLength(Expression.Field(typed, slotsField)), set).Compile();
        s_addCount = Expression.Lambda<Action<object, int>>(Expression.AddAssign(Expression.Field(typed, countField), amount), set, amount).Compile();
        s_resize = Expression.Lambda<Action<object, int>>(Expression.Call(typed, resize, amount), set, amount).Compile();
    }

    /// <summary>Between steps (nothing else touches the table then): sizes the table for <paramref name="shapes"/> solid shapes on bodies.</summary>
    public void Keep(DynamicTree tree, int shapes)
    {
        if (s_table is null) return;
        int wanted = Wanted(shapes);
        // A smaller world lets the table go only once it is far smaller, so a crowd that shrinks and grows again does not churn.
        if (wanted < Floor && wanted * 4 > Floor) wanted = Floor;
        var table = s_table(tree);
        if (table is null) return;
        if (!ReferenceEquals(table, _table))
        {
            // A new table (the tree rebuilt it) holds none of the reserve.
            _table = table;
            _reserved = 0;
        }
        Floor = wanted;
        int reserve = wanted / 8;
        if (reserve != _reserved)
        {
            s_addCount!(table, reserve - _reserved);
            _reserved = reserve;
        }
        if (wanted > 0 && s_slots!(table) < wanted) s_resize!(table, wanted);
    }

    static int Wanted(int shapes)
    {
        long slots = (long)shapes * SlotsPerShape;
        if (slots <= LibraryMinimum) return 0;
        int size = LibraryMinimum;
        while (size < slots && size < 1 << 28) size *= 2;
        return size;
    }
}
