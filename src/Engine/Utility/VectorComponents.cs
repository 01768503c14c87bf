using System.Numerics;

namespace Engine;

/// <summary>Copies of a vector with some components replaced.</summary>
public static class VectorComponents
{
    extension(Vector3 v)
    {
        /// <summary>Replaces the given components; omitted ones are kept.</summary>
        public Vector3 With(float? x = null, float? y = null, float? z = null) => new(x ?? v.X, y ?? v.Y, z ?? v.Z);
    }

    extension(Vector2 v)
    {
        public Vector2 WithX(float x) => new(x, v.Y);
        public Vector2 WithY(float y) => new(v.X, y);
        public Vector2 With(float? x = null, float? y = null) => new(x ?? v.X, y ?? v.Y);
        public Vector3 ToXz(float y = 0f) => new(v.X, y, v.Y);
    }
}
