using BoidScripts;
using CharacterScripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A gate carrying a sum on the crowd ("+10", "x2", "-5", "/3") written large on it. The leader
/// passing through applies it once: new runners burst out at the gate and join at once, or the
/// members farthest from the leader are spent. Two gates that name each other as partners make a
/// pair of which only one side ever applies: the side the leader's centre is on.
/// </summary>
[ContentType]
public sealed class RunnerGate : Component
{
    public GateOperation operation;
    public int amount = 1;
    public bool applied;
    /// <summary>The other side of a pair; applying either closes both.</summary>
    public RunnerGate? partner;
    /// <summary>The runner made for every runner a gate adds.</summary>
    public SceneObject? runnerTemplate;
    public WorldLabel? label;
    /// <summary>The gate's panel, tinted by whether the sum adds runners or takes them away.</summary>
    public MeshRenderer? panel;
    public Material? gainMaterial;
    public Material? lossMaterial;
    /// <summary>Played when the gate applies (its burst).</summary>
    public ChangeData appliedChange = new();
    /// <summary>Shown on the side of a pair that was not taken.</summary>
    public ChangeData closedChange = new();
    /// <summary>Radius of the patch of road the new runners appear in.</summary>
    public float spread = 1.8f;
    /// <summary>The largest crowd a gate grows to: sums past it stop there.</summary>
    public int crowdLimit = 400;
    /// <summary>Height above the gate the "+N" pop starts from.</summary>
    public float popHeight = 4.4f;

    /// <summary>The change of the crowd the gate made when it applied (0 before, or for the side not taken).</summary>
    public int Change { get; private set; }

    /// <summary>When the gate applied, in game time.</summary>
    public float AppliedAt { get; private set; } = float.NegativeInfinity;

    /// <summary>The sum as written on the gate.</summary>
    public string Text => CrowdArithmetic.Text(operation, amount);

    protected override void Start()
    {
        if (label.Alive()) label.text = Text;
        var material = IsLoss ? lossMaterial : gainMaterial;
        if (panel.Alive() && material is not null) panel.SharedMaterial = material;
    }

    /// <summary>Whether the sum takes runners away.</summary>
    public bool IsLoss => operation is GateOperation.Subtract or GateOperation.Divide;

    /// <summary>The crowd, the leader counted, that passing this gate with <paramref name="crowd"/> leaves.</summary>
    public int Outcome(int crowd) => Math.Min(CrowdArithmetic.Result(operation, amount, crowd), Math.Max(crowd, crowdLimit));

    protected override void OnTriggerEnter(PhysicsShape other)
    {
        if (applied) return;
        var character = other.SceneObject.GetComponent<Character>();
        if (character is null || character.Won || character.Lost) return;
        SideFor(character.SceneObject.Position).Apply(character);
    }

    // Straddling the middle of a pair decides nothing by chance: the nearer side counts.
    RunnerGate SideFor(Vec3 leader)
    {
        if (!partner.Alive() || partner.applied) return this;
        float mine = Vec3.DistanceSquared(leader with { Y = 0f }, SceneObject.Position with { Y = 0f });
        float theirs = Vec3.DistanceSquared(leader with { Y = 0f }, partner.SceneObject.Position with { Y = 0f });
        return theirs < mine ? partner : this;
    }

    /// <summary>Applies the sum to <paramref name="character"/>'s crowd and closes the pair.</summary>
    public void Apply(Character character)
    {
        if (applied) return;
        applied = true;
        AppliedAt = Time.GameTime;
        if (partner.Alive() && !partner.applied)
        {
            partner.applied = true;
            partner.closedChange?.Change();
        }
        int before = character.CrowdSize;
        int change = Outcome(before) - before;
        var level = LevelRoot();
        if (change > 0) change = character.AddRunners(runnerTemplate, change, SceneObject.Position, spread, level);
        else if (change < 0) change = -character.SpendFarthest(-change);
        Change = change;
        appliedChange?.Change();
        CountPop.Show(change, SceneObject.Position + new Vec3(0f, popHeight, 0f), level, 1.4f);
    }

    // New runners belong to the level, so they go when it is swapped out.
    SceneObject? LevelRoot()
    {
        var level = GameManager.Instance?.ActiveLevelObject;
        if (level.Alive()) return level;
        var o = SceneObject;
        while (o.Parent is { } parent) o = parent;
        return o;
    }
}
