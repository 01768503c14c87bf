/*
 * Holds the started tweens in a list and advances them each frame. Tweens that ended or gained a
 * Parent stay listed until the sweep at the end of Frame, so every query and kill filters them
 * out; a parented tween is driven by its sequence instead.
 */
namespace Engine.Tweening;

/// <summary>Advances every running tween once per frame on the game clock (or the unscaled one when asked).</summary>
public sealed class TweenSystem : IRuntimeSystem
{
    readonly List<Tweener> _tweens = new();

    public int Order => 50;

    /// <summary>Top-level tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal void Add(Tweener t) => _tweens.Add(t);

    public void Frame()
    {
        float dt = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        // Fixed before the loop, so tweens started by callbacks during it wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) continue;
            try { t.Advance(t.UnscaledTime ? unscaled : dt); }
            catch (Exception e)
            {
                // Killing the tween that threw stops it from throwing again every frame, and the
                // rest still advance.
                t.Kill();
                Log.Exception(e, null);
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    internal int Kill(SceneObject target, bool complete)
    {
        int killed = 0;
        // Completing runs callbacks that may add tweens, so a copy is walked; tweens added
        // meanwhile are not killed.
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.Parent is not null || !t.Involves(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal int KillAll(bool complete)
    {
        int killed = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.Parent is not null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal bool IsTweening(SceneObject target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent is null && t.Involves(target)) return true;
        return false;
    }

    /// <summary>
    /// Drops the tweens without completing them, so no completion callbacks run.
    /// </summary>
    public void Shutdown() => _tweens.Clear();
}
