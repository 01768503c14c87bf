using Engine;
using Vesk.Helpers;

namespace BoidScripts;

/// <summary>
/// Pushes back a boid whose position a moment ahead leaves the allowed range on a restricted axis,
/// and flags it while it would. On a road that turns the x range is across the road.
/// </summary>
[ContentType]
public sealed class RestrictPositionBehaviour : BoidBehaviour
{
    public float aheadOfTime = 1f;

    // Reads no neighbours.
    internal override Vec3 CalculateBehaviour(Boid boid, in Neighbourhood neighbours) => CalculateBehaviour(boid, []);

    public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
    {
        if (boid.Settings is not { } settings) return Vec3.Zero;
        if (behaviourStrength * settings.restrictPositionWeight == 0f) return Vec3.Zero;

        Vec3 predicted = boid.Position + boid.Velocity * aheadOfTime;
        Vec3 result = Vec3.Zero;
        bool outside = false;
        if (settings.restrictX && boid.BoidsBrain?.LanedRoad is { } laned)
        {
            // Where the road narrows, the range is the lane's, as much narrower than the leader's as
            // the whole road's is, and from a little before it. A runner coming up to lanes side by
            // side goes to the leader's; one already in a lane keeps to it, as the barrier stands between.
            var brain = boid.BoidsBrain;
            var at = laned.Locate(predicted);
            var now = laned.Locate(boid.Position);
            float half = brain.LeaderHalfWidth;
            float inset = MathF.Max(0f, half - settings.xRestriction.Y);
            float near = laned.InLane(now.Along) ? now.Lateral : brain.LeaderLateral;
            var (min, max) = laned.Range(now.Along, MathF.Max(at.Along, now.Along + BoidsBrain.LaneLead), near, half);
            var range = new Vec2(MathF.Max(settings.xRestriction.X, min + inset), MathF.Min(settings.xRestriction.Y, max - inset));
            if (range.Y < range.X) range = new Vec2((min + max) * 0.5f);
            var axis = laned.IsStraight ? Vec3.UnitX : at.Right;
            Push(axis, range, at.Lateral, ref result, ref outside);
        }
        else if (settings.restrictX)
        {
            // On a road that turns, x is across the road where the boid will be.
            if (boid.BoidsBrain?.Road is { } road)
            {
                var at = road.Locate(predicted);
                Push(at.Right, settings.xRestriction, at.Lateral, ref result, ref outside);
            }
            else Push(Vec3.UnitX, settings.xRestriction, predicted.X, ref result, ref outside);
        }
        if (settings.restrictY) Push(Vec3.UnitY, settings.yRestriction, predicted.Y, ref result, ref outside);
        if (settings.restrictZ) Push(Vec3.UnitZ, settings.zRestriction, predicted.Z, ref result, ref outside);
        boid.WillGoOutBounds = outside;
        return result;
    }

    static void Push(Vec3 axis, Vec2 range, float value, ref Vec3 result, ref bool outside)
    {
        // -1 at the lower bound, +1 at the upper one.
        float a = (MathfExtensions.InverseLerpUnclamped(range.X, range.Y, value) - 0.5f) * 2f;
        if (!(MathF.Abs(a) > 1f)) return;
        float overshoot = (a - MathUtil.Sign(a)) * (range.Y - range.X);
        result -= axis * overshoot;
        outside = true;
    }
}
