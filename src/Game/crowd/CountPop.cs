using Engine;
using Engine.Rendering;

namespace BoidScripts;

/// <summary>
/// A "+N" or "-N" floating up from where the crowd changed, fading as it rises, then gone. Showing it
/// again while it floats restarts it with the new text, so one clash keeps one running count.
/// </summary>
public sealed class CountPop : Component
{
    public static readonly Color Gain = new(0.35f, 1f, 0.45f);
    public static readonly Color Loss = new(1f, 0.35f, 0.3f);

    public float lifetime = 1.1f;
    public float rise = 1.6f;

    WorldLabel? _label;
    Vec3 _from;
    float _age;
    Color _color;

    /// <summary>A new pop of <paramref name="change"/> at <paramref name="at"/>, under <paramref name="parent"/> so it ends with the level.</summary>
    public static CountPop? Show(int change, Vec3 at, SceneObject? parent, float size = 1.1f)
    {
        if (change == 0) return null;
        var o = new SceneObject("Count Pop");
        if (parent.Alive()) o.SetParent(parent, worldPositionStays: false);
        var label = o.AddComponent<WorldLabel>();
        label.size = size;
        var pop = o.AddComponent<CountPop>();
        pop._label = label;
        pop.Restart(change, at);
        return pop;
    }

    public void Restart(int change, Vec3 at)
    {
        _from = at;
        _age = 0f;
        _color = change > 0 ? Gain : Loss;
        if (!_label.Alive()) return;
        _label.text = CrowdArithmetic.Change(change);
        Place();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= lifetime)
        {
            Destroy(SceneObject);
            return;
        }
        Place();
    }

    void Place()
    {
        float t = lifetime > 0f ? Math.Clamp(_age / lifetime, 0f, 1f) : 1f;
        SceneObject.Position = _from + new Vec3(0f, rise * (1f - (1f - t) * (1f - t)), 0f);
        if (!_label.Alive()) return;
        // Full strength for the first half, then fading out.
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        _label.color = _color with { A = alpha };
        _label.outlineColor = new Color(0f, 0f, 0f, 0.6f * alpha);
    }
}
