using Engine;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>A camera's view volume for skipping objects that cannot be seen (world space).</summary>
public readonly struct ViewFrustum
{
    readonly Vec3 _position;
    readonly Quat _inverseRotation;
    readonly bool _orthographic;
    readonly float _halfWidth, _halfHeight; // slopes when perspective, half-sizes when orthographic
    readonly float _slackX, _slackY;
    readonly float _near, _far;
    readonly float _pixelsPerUnit; // at unit depth when perspective

    public ViewFrustum(Camera camera)
    {
        var o = camera.SceneObject;
        _position = o.Position;
        _inverseRotation = Quat.Inverse(o.Rotation);
        _orthographic = camera.orthographic;
        _near = camera.nearClipPlane;
        _far = camera.farClipPlane;
        if (_orthographic)
        {
            _halfHeight = camera.orthographicSize;
            _halfWidth = _halfHeight * camera.Aspect;
            _slackX = _slackY = 1f;
            _pixelsPerUnit = camera.PixelHeight * 0.5f / MathF.Max(1e-3f, _halfHeight);
        }
        else
        {
            _halfHeight = MathF.Tan(MathUtil.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
            _halfWidth = _halfHeight * camera.Aspect;
            _slackX = MathF.Sqrt(1f + _halfWidth * _halfWidth);
            _slackY = MathF.Sqrt(1f + _halfHeight * _halfHeight);
            _pixelsPerUnit = camera.PixelHeight * 0.5f / _halfHeight;
        }
    }

    /// <summary>Where the camera stands (world space).</summary>
    public Vec3 Position => _position;

    /// <summary>Depth of a world point along the view axis.</summary>
    public float Depth(Vec3 world) => Vec3.Transform(world - _position, _inverseRotation).Z;

    /// <summary>Roughly how many pixels a sphere of this radius spans on screen (its radius in pixels).</summary>
    public float PixelRadius(Vec3 center, float radius)
    {
        if (_orthographic) return radius * _pixelsPerUnit;
        float depth = MathF.Max(_near, Depth(center));
        return radius * _pixelsPerUnit / depth;
    }

    /// <summary>The share of the screen's height an upright object of this height, centred here, fills.</summary>
    public float ScreenShare(Vec3 center, float height)
    {
        if (_orthographic) return height / MathF.Max(1e-4f, 2f * _halfHeight);
        return height / (2f * _halfHeight * MathF.Max(_near, Depth(center)));
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool MayContain(Vec3 center, float radius)
    {
        Vec3 p = Vec3.Transform(center - _position, _inverseRotation);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        float sx = _orthographic ? _halfWidth : _halfWidth * p.Z;
        float sy = _orthographic ? _halfHeight : _halfHeight * p.Z;
        return MathF.Abs(p.X) - sx <= radius * _slackX && MathF.Abs(p.Y) - sy <= radius * _slackY;
    }
}
