/*
 * Builds path pieces in code for the tests and compares vectors and rotations within a tolerance.
 * The piece builders go through Make, which creates the object and its two markers, and
 * AddFollower then hands those markers to a follower. The followers come back uninitialized, so a
 * test must call Initialize or let a controller lay out the path before sampling by distance.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Path.Tests;

/// <summary>Small path pieces: markers as direct children, the start marker at the piece's origin.</summary>
internal static class Pieces
{
    /// <summary>
    /// The yaw turns the whole piece, markers included, so the road leaves it with the heading it
    /// came in with. Passing false for follower gives a piece that has markers only.
    /// </summary>
    public static PathComponent Straight(string name, float length, SceneObject? parent = null, Vec3 position = default, float yaw = 0f, bool follower = true)
    {
        var piece = Make(name, parent, position, yaw, new Vec3(0, 0, length), Quat.Identity);
        if (follower) AddFollower<StraightPathFollower>(piece);
        return piece;
    }

    /// <summary>A straight piece whose end marker stands <paramref name="rise"/> higher, with a ramp's follower.</summary>
    public static RampPathFollower Ramp(string name, float length, float rise, SceneObject? parent = null, Vec3 position = default)
    {
        var piece = Make(name, parent, position, 0f, new Vec3(0, rise, length), Quat.Identity);
        return AddFollower<RampPathFollower>(piece);
    }

    /// <summary>An arc piece whose end marker sits at <paramref name="endLocal"/>, facing <paramref name="endYaw"/>.</summary>
    public static CircularPathFollower Arc(string name, Vec3 endLocal, float endYaw, SceneObject? parent = null, Vec3 position = default)
    {
        // Position and yaw of the end are local to the piece. A yaw of 90 turns +z to +x, a right
        // turn.
        var piece = Make(name, parent, position, 0f, endLocal, Quat.Euler(0, endYaw, 0));
        return AddFollower<CircularPathFollower>(piece);
    }

    public static T AddFollower<T>(PathComponent piece) where T : PathFollower, new()
    {
        // The markers are copied from the piece at this moment, so they must be set on it
        // beforehand; replacing them on the piece later does not reach the follower.
        var follower = piece.SceneObject.AddComponent<T>();
        follower.start = piece.startPoint;
        follower.end = piece.endPoint;
        return follower;
    }

    static PathComponent Make(string name, SceneObject? parent, Vec3 position, float yaw, Vec3 endLocal, Quat endRotation)
    {
        // Without a parent the piece is the root of its own detached tree. With one, the position
        // and yaw below are relative to that parent.
        var obj = parent is null ? SceneObject.CreateDetached(name) : new SceneObject(name, parent);
        obj.LocalPosition = position;
        obj.LocalRotation = Quat.Euler(0, yaw, 0);
        var start = new SceneObject("Start", obj);
        var end = new SceneObject("End", obj) { LocalPosition = endLocal, LocalRotation = endRotation };
        var piece = obj.AddComponent<PathComponent>();
        piece.startPoint = start;
        piece.endPoint = end;
        return piece;
    }

    /// <summary>
    /// Measures the straight-line distance, not each axis apart, and a distance equal to the
    /// tolerance fails.
    /// </summary>
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void SameRotation(Quat expected, Quat actual) =>
        Assert.True(Quat.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>Every piece's start marker lies on the previous piece's end marker, turned the same way.</summary>
    public static void AssertJoined(IReadOnlyList<PathComponent> chain)
    {
        // Starts at the second piece, so an empty chain or a single piece passes.
        for (int i = 1; i < chain.Count; i++)
        {
            Near(chain[i - 1].endPoint!.Position, chain[i].startPoint!.Position);
            // The heading is read from the piece's own object, while the position above comes from
            // its start marker.
            SameRotation(chain[i - 1].endPoint!.Rotation, chain[i].SceneObject.Rotation);
        }
    }
}
