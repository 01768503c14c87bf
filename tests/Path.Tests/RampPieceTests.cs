/*
 * Loads hill templates and checks that what is built on them agrees with the height their combined
 * follower reports. The follower is initialized from distance 0 and serves as the reference; the
 * test then walks the whole subtree, picking objects by name. Mismatches are gathered in a list,
 * so one run names every object that is out of place.
 */
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Vesk.PathGeneratorScripts;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Path.Tests;

/// <summary>The hill pieces: the road they lay is where their followers say it is, and so is what stands on it.</summary>
public class RampPieceTests
{
    public static TheoryData<string> Hills => new() { "hill-coins", "hill-runners", "hill-gate" };

    static SceneObject Load(string name)
    {
        // The component types have to be registered before the template is loaded, as the tests
        // fetch them by type afterwards.
        ContentTypes.RegisterAssembly(typeof(Program).Assembly);
        return new ContentLibrary(ContentRoot.Locate(), keepUnknownComponents: true).LoadTemplate($"authoring/path/pieces/ramps/{name}.json");
    }

    [Theory]
    [MemberData(nameof(Hills))]
    public void The_road_s_surface_and_what_stands_on_it_follow_the_height_the_followers_give(string name)
    {
        var root = Load(name);
        var piece = root.GetComponent<PathComponent>()!;
        var follower = root.GetComponent<CombinedPathFollower>()!;
        float length = follower.Initialize(0f);
        // The length equals the end marker's z, so on these pieces z can serve directly as the
        // distance along the road.
        Assert.Equal(piece.endPoint!.Position.Z, length, 3);
        Assert.Equal(0f, piece.endPoint.Position.Y, 4);
        Pieces.Near(Vec3.UnitZ, piece.endPoint.Forward);
        // Clamping gives a point slightly past either end the height of that end, instead of
        // asking for a distance off the path.
        float Height(float z) => follower.GetPositionAtDistance(Math.Clamp(z, 0f, length)).Y;
        // Makes sure there is a hill at all; a flat road would otherwise pass the comparisons
        // below.
        Assert.InRange(Height(length / 2f), 2f, 3f);

        var problems = new List<string>();
        foreach (var o in root.GetSubtree())
        {
            if (o.Name == "Surface" && o.GetComponent<MeshRenderer>() is not null)
            {
                // The top face, at its middle and both ends, lies on the road's height there.
                foreach (float end in (float[])[-0.5f, 0f, 0.5f])
                {
                    // In the object's own space the top face is at y = 0.5 and its ends at z =
                    // -0.5 and 0.5; TransformPoint carries them into the world.
                    var top = o.TransformPoint(new Vec3(0f, 0.5f, end));
                    if (MathF.Abs(top.Y - Height(top.Z)) > 0.02f) problems.Add($"{o.Path}: top at {top} is {top.Y - Height(top.Z):0.000} off the road");
                }
            }
            if (o.Name == "Ground" && o.GetComponent<BoxShape>() is { } ground)
            {
                var top = o.TransformPoint(ground.center + new Vec3(0f, ground.size.Y / 2f, 0f));
                float under = Height(top.Z) - top.Y;
                // Positive means the ground lies below the road. With the road at 2.5, a top at
                // 2.45 gives 0.05 and passes, while 2.6 gives -0.1 and is reported.
                if (under is < -0.001f or > 0.1f) problems.Add($"{o.Path}: the ground's top at {top} is {under:0.000} under the road");
                if (ground.size.X < 12f) problems.Add($"{o.Path}: the ground is {ground.size.X} wide");
            }
            // The alternatives form one pattern, so the height test applies to all three names.
            if (o.Name is "Coin" or "Runner" or "Gate x2" && MathF.Abs(o.Position.Y - Height(o.Position.Z)) > 0.005f)
                problems.Add($"{o.Path} at {o.Position} is not on the road ({Height(o.Position.Z):0.000})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
