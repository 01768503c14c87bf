namespace Vesk.Helpers;

/// <summary>Editor drawing aids; the running game has no editor, so they draw nothing.</summary>
public static class GizmosExtensions
{
    public static void DrawWireCircle(Vec3 pos, Quat rot, float radius, int detail) { }

    public static void DrawWireCirclePart(Vec3 pos, Quat rot, float radius, float startAngle, float totalAngle, int detail) { }

    public static void DrawArrowGizmo(Vec3 pos, Quat lookRotation, Vec2 size) { }
}
