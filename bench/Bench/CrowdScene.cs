/*
 * Sets up the scene that the drawing benchmark measures: camera, light, road and a seeded crowd in
 * the Run animation. The constructor does all the work and steps the host itself, so callers get a
 * scene ready to draw. Disposing it disposes the host.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;
using Vesk;

namespace Bench;

/// <summary>
/// A crowd of shipped runners in running pose spread over the road in front of a camera placed as
/// the game's rig places it: the worst case for drawing, with the whole crowd in view.
/// </summary>
internal sealed class CrowdScene : IDisposable
{
    public const float RoadWidth = 8f;
    /// <summary>
    /// Near and Far are world z positions; with the camera at z = -10 the crowd stands 7 to 50 m
    /// beyond it along the road.
    /// </summary>
    public const float Near = -3f;
    public const float Far = 40f;

    public HeadlessHost Host { get; }
    public Camera Camera { get; }

    public CrowdScene(int size, int width, int height)
    {
        Host = new HeadlessHost(seed: 7);
        GameSetup.Initialize();
        Screen.Width = width;
        Screen.Height = height;
        var content = ContentLibrary.Open();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, Position = new Vec3(0f, 9f, -10f), Rotation = Quat.Euler(30f, 0f, 0f) };
        Camera = cameraObject.AddComponent<Camera>();
        new SceneObject("Light") { Rotation = Quat.Euler(50f, -30f, 0f) }.AddComponent<DirectionalLight>();
        var road = new SceneObject("Road") { Position = new Vec3(0f, -0.05f, 50f), LocalScale = new Vec3(RoadWidth + 2f, 0.1f, 140f) };
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.material = content.LoadAsset<Material>("assets/materials/track-road.json");

        var crowd = content.LoadAsset<Material>("assets/materials/runners/crowd.json");
        var template = content.LoadTemplate("templates/runners/idle-runner.json");
        var random = new Random(7);
        for (int i = 0; i < size; i++)
        {
            var runner = SceneObject.Instantiate(template);
            runner.Position = new Vec3((random.NextSingle() - 0.5f) * RoadWidth, 0f, Near + random.NextSingle() * (Far - Near));
            runner.GetComponent<Follower>()!.meshRenderer!.SharedMaterial = crowd;
        }
        Host.Step();
        // Several renderers can share one animator, so Distinct starts each only once. The road
        // has none, hence the null check. The random start point keeps the runners from all
        // showing the same pose.
        foreach (var animator in RenderRegistry.Current!.Renderers.Items.Select(r => r.SceneObject.GetComponentInParent<Engine.Animation.Animator>()).Distinct())
            animator?.Play("Run", 0, (float)random.NextDouble());
        Host.Step(3);
    }

    /// <summary>
    /// Looks up the current registry on every call instead of keeping a list, so it is meaningful
    /// only while this scene is the live one.
    /// </summary>
    public IReadOnlyList<MeshRenderer> Renderers => RenderRegistry.Current!.Renderers.Items;

    public void Dispose() => Host.Dispose();
}
