/*
 * Plays child tweens and callbacks from one list sorted by start time. Insert claims a tween by
 * setting its Parent, which makes TweenSystem stop advancing it; from then on Apply drives it
 * through GoTo with time measured from its own start. Editing is allowed only until the sequence
 * starts, so the list stays unchanged while Apply walks it.
 */
namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Appended pieces run one after another, joined ones alongside the
/// last appended. A piece captures its start value when the timeline reaches it. Pieces cannot be added
/// once the sequence runs.
/// </summary>
public sealed class Sequence : Tweener
{
    sealed class Item
    {
        public float Start;
        public Tweener? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Item> _items = new();
    /// <summary>
    /// Start of the tween added last, which Join reuses; intervals and callbacks leave it alone.
    /// </summary>
    float _lastStart;

    internal Sequence(SceneObject? target) : base(target, 0f) => SetEaseCore(Ease.Linear);

    public Sequence Append(Tweener tween) => Insert(Duration, tween);

    /// <summary>Runs alongside the piece appended last.</summary>
    public Sequence Join(Tweener tween)
    {
        float start = _lastStart;
        Insert(start, tween);
        _lastStart = start;
        return this;
    }

    public Sequence Insert(float time, Tweener tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this || tween.Parent is not null || tween.HasStarted || !tween.IsActive)
            throw new InvalidOperationException("Only a fresh tween that belongs to no sequence can be added to a sequence.");
        tween.Parent = this;
        time = MathF.Max(0f, time);
        Add(new Item { Start = time, Tween = tween });
        _lastStart = time;
        // The delay is read here, so set it before adding: a 2 s tween with 0.5 s delay inserted
        // at 1 gives at least 3.5.
        Duration = MathF.Max(Duration, time + tween.Delay + tween.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        time = MathF.Max(0f, time);
        Add(new Item { Start = time, Callback = callback });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    void Add(Item item)
    {
        // Walking back only past later starts keeps equal ones in insertion order: adding 1 to 0,
        // 1, 2 lands at index 2.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    void EnsureEditable()
    {
        if (HasStarted || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    protected override void Apply(float p, bool atEnd)
    {
        float local = atEnd ? Duration : p * Duration;
        foreach (var item in _items)
        {
            // Sorted order means nothing after this item is due either.
            if (item.Start > local) break;
            if (item.Tween is { } t) t.GoTo(local - item.Start);
            else if (!item.Fired)
            {
                // Set before the call, so a callback that completes this sequence does not run
                // itself again.
                item.Fired = true;
                try { item.Callback!(); }
                catch (Exception e) { Log.Exception(e, null); }
            }
            // A callback may have killed the sequence, and later items must then not run.
            if (IsKilled) return;
        }
    }

    internal override bool Involves(SceneObject target)
    {
        // Recurses into nested sequences, so one matching child makes the whole sequence count as
        // involved.
        if (Target == target) return true;
        foreach (var item in _items)
            if (item.Tween is { } t && t.Involves(target)) return true;
        return false;
    }
}
