using Engine.Threading;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Jitter;

internal sealed partial class PhysicsSystem
{
    const int TriggerChunks = 16;
    const int MinSourcesPerChunk = 64;

    static ParallelChunks Workers => ParallelChunks.Shared;

    readonly List<ShapeHandle> _sources = new();
    readonly List<IDynamicTreeProxy>[] _hits = Enumerable.Range(0, TriggerChunks).Select(_ => new List<IDynamicTreeProxy>()).ToArray();
    readonly List<(ShapeHandle, ShapeHandle)>[] _overlaps = Enumerable.Range(0, TriggerChunks).Select(_ => new List<(ShapeHandle, ShapeHandle)>()).ToArray();
    TriggerQueryJob? _triggerJob;
    int _triggerQueries;
    /// <summary>Solid shapes carried by bodies after the last step: those the tree keeps candidate pairs of.</summary>
    int _solidShapesOnBodies;

    sealed class TriggerQueryJob(PhysicsSystem system) : ParallelChunks.IJob
    {
        public void RunChunk(int chunk, int from, int to) => system.QueryTriggerSources(chunk, from, to);
    }

    /// <summary>The overlaps that involve a trigger, of the sources from <paramref name="from"/> to <paramref name="to"/>, in the order found.</summary>
    void QueryTriggerSources(int chunk, int from, int to)
    {
        var hits = _hits[chunk];
        var overlaps = _overlaps[chunk];
        for (int i = from; i < to; i++)
        {
            var s = _sources[i];
            var native = s.Native!;
            var box = native.WorldBoundingBox;
            hits.Clear();
            QueryTree(chunk, hits, box, s.Owner.TriggerGroup);
            for (int k = 0; k < hits.Count; k++)
            {
                if (hits[k] is not TaggedShape t) continue;
                var o = t.Handle;
                if (o == s || o.Native != t) continue;
                if (!s.Trigger && !o.Trigger) continue;
                if (SameGroup(s, o)) continue;
                if (s.Body is null && o.Body is null) continue;
                if (s.Body is not null && s.Body == o.Body) continue;
                if (o.IsSource && o.Id < s.Id) continue;
                var otherBox = t.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, otherBox)) continue;
                ref var da = ref s.Holder!.Data;
                ref var db = ref o.Holder!.Data;
                if (!NarrowPhase.Overlap(native, t, da.Orientation, db.Orientation, da.Position, db.Position)) continue;
                overlaps.Add((s, o));
            }
        }
    }

    // What the trigger queries may skip, per node of the world's tree: the one trigger group of
    // every shape below the node, NoGroup when shapes of no group or of several are below it, or
    // NothingBelow. A crowd member's query then passes over the parts of the tree holding only its
    // own crowd, which it would find and throw away one by one.
    const int NoGroup = 0, NothingBelow = int.MinValue;
    int[] _groupBelow = [];
    int[] _postOrder = [];
    int[][] _queryStacks = Enumerable.Range(0, TriggerChunks).Select(_ => new int[64]).ToArray();

    /// <summary>After the step, when the tree no longer changes: the group below every node.</summary>
    void SummariseGroups()
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root < 0) return;
        if (_groupBelow.Length < nodes.Length)
        {
            int size = Math.Max(nodes.Length, _groupBelow.Length * 2);
            _groupBelow = new int[size];
            _postOrder = new int[size];
            for (int c = 0; c < _queryStacks.Length; c++) _queryStacks[c] = new int[size];
        }
        // Children before parents: a parent comes out of the stack before its children go in, so the reverse of that order.
        var order = _postOrder;
        int count = 0, next = 0;
        order[count++] = root;
        while (next < count)
        {
            ref readonly var node = ref nodes[order[next++]];
            if (node.IsLeaf) continue;
            order[count++] = node.Left;
            order[count++] = node.Right;
        }
        var below = _groupBelow;
        for (int i = count - 1; i >= 0; i--)
        {
            int n = order[i];
            ref readonly var node = ref nodes[n];
            if (node.IsLeaf)
            {
                if (node.Proxy is TaggedShape t && t.Handle.Native == t)
                {
                    int g = t.Handle.Owner.TriggerGroup;
                    below[n] = g == NothingBelow ? NoGroup : g;
                }
                else below[n] = NothingBelow;
                continue;
            }
            int l = below[node.Left], r = below[node.Right];
            below[n] = l == NothingBelow ? r : r == NothingBelow || r == l ? l : NoGroup;
        }
    }

    /// <summary>
    /// The tree's own box query, in its order, passing over the parts where every shape is of
    /// <paramref name="group"/> (nonzero): those would all be skipped as one group.
    /// </summary>
    void QueryTree(int chunk, List<IDynamicTreeProxy> hits, in JBoundingBox box, int group)
    {
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root < 0) return;
        var nodes = tree.Nodes;
        var below = _groupBelow;
        var stack = _queryStacks[chunk];
        var query = new TreeBox(in box);
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.IsLeaf)
            {
                if (!JBoundingBox.Disjoint(node.Proxy!.WorldBoundingBox, in box)) hits.Add(node.Proxy);
                continue;
            }
            int left = node.Left, right = node.Right;
            if (!TreeBox.Disjoint(in nodes[left].ExpandedBox, in query) && Wanted(below[left], group)) stack[top++] = left;
            if (!TreeBox.Disjoint(in nodes[right].ExpandedBox, in query) && Wanted(below[right], group)) stack[top++] = right;
        }
    }

    static bool Wanted(int below, int group) => below != NothingBelow && (group == NoGroup || below != group);

    // Bits 0-3: points valid now; bits 4-7: points the last solve used. A sliding contact often breaks
    // after the solve, so a point counts if either bit is set.
    const uint Touching = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    /// <summary>Solid pairs come from the world's contacts with a point valid now or used by the last solve.</summary>
    void GatherSolidContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = cd.UsageMask & Touching;
            if (used == 0) continue;
            used |= used >> 4;
            if (!_byNativeId.TryGetValue(cd.Key.Key1, out var s1) || !_byNativeId.TryGetValue(cd.Key.Key2, out var s2)) continue;
            if (s1.Trigger || s2.Trigger || s1 == s2) continue;

            var pair = _contacts.Observe(s1, s2, trigger: false);
            bool oneIsA = pair.A == s1;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            pair.ClearContacts();
            AddPoint(pair, ref cd.Contact0, ref b1, ref b2, used & ContactData.MaskContact0, oneIsA);
            AddPoint(pair, ref cd.Contact1, ref b1, ref b2, used & ContactData.MaskContact1, oneIsA);
            AddPoint(pair, ref cd.Contact2, ref b1, ref b2, used & ContactData.MaskContact2, oneIsA);
            AddPoint(pair, ref cd.Contact3, ref b1, ref b2, used & ContactData.MaskContact3, oneIsA);
            Vec3 v1 = BodyVelocity(s1), v2 = BodyVelocity(s2);
            pair.RelativeVelocity = oneIsA ? v1 - v2 : v2 - v1;
        }
    }

    static bool SameGroup(ShapeHandle a, ShapeHandle b) => a.Owner.TriggerGroup != 0 && a.Owner.TriggerGroup == b.Owner.TriggerGroup;

    static Vec3 BodyVelocity(ShapeHandle s) => s.Body?.PreStepVelocity ?? Vec3.Zero;

    static void AddPoint(ContactPair pair, ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, uint used, bool oneIsA)
    {
        if (used == 0) return;
        Vec3 p1 = (Vec3)b1.Position + (Vec3)c.RelativePosition1;
        Vec3 p2 = (Vec3)b2.Position + (Vec3)c.RelativePosition2;
        // The solver normal points from body 1 into body 2; callbacks want it pointing out of the other side.
        Vec3 towardsOne = -(Vec3)c.Normal;
        float separation = Vec3.Dot(p1 - p2, towardsOne);
        pair.AddContact((p1 + p2) * 0.5f, oneIsA ? towardsOne : -towardsOne, separation);
    }

    /// <summary>
    /// Trigger overlaps, found by the shapes of awake or moved bodies and by moved static shapes.
    /// Pairs whose shapes were both left alone (asleep or static) keep their state.
    /// </summary>
    void GatherTriggerOverlaps()
    {
        bool anyTrigger = false;
        int solidOnBodies = 0;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            s.IsSource = s.Native is not null && (s.Body is { } b ? b.Rb.IsActive || b.MovedThisStep : s.MovedThisStep);
            anyTrigger |= s.Trigger && s.Native is not null;
            if (s.Native is not null && !s.Trigger && s.Body is not null) solidOnBodies++;
        }
        _solidShapesOnBodies = solidOnBodies;
        _triggerQueries = 0;
        if (anyTrigger)
        {
            _sources.Clear();
            for (int i = 0; i < _shapes.Count; i++)
                if (_shapes[i].IsSource) _sources.Add(_shapes[i]);
            _triggerQueries = _sources.Count;
            SummariseGroups();
            // The queries only read the world, so they run on several cores; the pairs are then
            // observed one after another in the order of the shapes, as if found by one thread.
            int chunks = Math.Min(TriggerChunks, Math.Max(1, _sources.Count / MinSourcesPerChunk));
            foreach (var overlaps in _overlaps) overlaps.Clear();
            _triggerJob ??= new TriggerQueryJob(this);
            Workers.Run(_triggerJob, _sources.Count, chunks);
            for (int c = 0; c < chunks; c++)
                foreach (var (s, o) in _overlaps[c]) _contacts.Observe(s, o, trigger: true);
        }
        var live = _contacts.LivePairs;
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (p.Trigger && !p.A.IsSource && !p.B.IsSource) _contacts.CarryOver(p);
        }
    }
}
