using Engine;
using Engine.Rendering;

namespace Vesk.Helpers;

/// <summary>A short-lived label in the world ("-1" over a fallen runner): rises, fades, then removes itself.</summary>
[ContentType]
public sealed class RisingPop : Component
{
    public WorldLabel? label;
    public float lifetime = 0.9f;
    /// <summary>Metres risen over the whole lifetime.</summary>
    public float rise = 1.4f;

    float _age;
    Vec3 _from;
    Color _color, _outline, _background;

    protected override void Start()
    {
        _from = SceneObject.Position;
        if (!label.Alive()) return;
        _color = label.color;
        _outline = label.outlineColor;
        _background = label.backgroundColor;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = lifetime > 0f ? MathUtil.Clamp01(_age / lifetime) : 1f;
        // Quick off the mark, slowing as it goes; fully seen for the first half, gone by the end.
        SceneObject.Position = _from + Vec3.UnitY * (rise * (1f - (1f - t) * (1f - t)));
        if (label.Alive())
        {
            float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
            label.color = _color with { A = _color.A * alpha };
            label.outlineColor = _outline with { A = _outline.A * alpha };
            label.backgroundColor = _background with { A = _background.A * alpha };
        }
        if (t >= 1f) Destroy(SceneObject);
    }
}
