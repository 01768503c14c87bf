using BoidScripts;
using Engine;
using Engine.Rendering;

namespace Vesk.Shop;

// Putting the worn look on the leader and the crowd: shirt colours and a hat on each head.
public sealed partial class LookShop
{
    public const string HatName = "Look Hat";
    const string TorsoPath = "Model/Hips/Torso/Mesh";
    const string HeadPath = "Model/Hips/Torso/Head";

    /// <summary>Dresses the leader and every member of its crowd in the worn look.</summary>
    public void DressCrowd()
    {
        if (!character.Alive()) return;
        Dress(character.SceneObject, leader: true);
        var brain = character.Boid.Alive() ? character.Boid.BoidsBrain : null;
        if (!brain.Alive()) return;
        foreach (var boid in brain.AllBoids.ToArray())
            if (!boid.IsLeader && boid.Alive() && boid.GetComponent<Follower>() is { } follower) DressFollower(follower);
    }

    /// <summary>A runner that joins the crowd takes the worn look.</summary>
    public void DressFollower(Follower follower) => Dress(follower.SceneObject, leader: false);

    void Dress(SceneObject runner, bool leader)
    {
        var look = EquippedLook;
        var material = leader ? look?.leaderMaterial : look?.crowdMaterial;
        if (material is not null && runner.Find(TorsoPath)?.GetComponent<MeshRenderer>() is { } torso) torso.SharedMaterial = material;
        if (runner.Find(HeadPath) is not { } head) return;
        bool changed = false;
        foreach (var child in head.Children.ToArray())
        {
            if (child.Name != HatName) continue;
            Destroy(child);
            changed = true;
        }
        if (look?.hat.Alive() == true)
        {
            SceneObject.Instantiate(look.hat, head).Name = HatName;
            changed = true;
        }
        if (changed) RegroupLevels(runner);
    }

    // The detailed level of a runner takes in a new hat only when its group gathers its renderers again.
    static void RegroupLevels(SceneObject runner)
    {
        if (runner.Find("Model")?.GetComponent<LodGroup>() is not { Enabled: true } group) return;
        group.Enabled = false;
        group.Enabled = true;
    }
}
