using CharacterScripts;
using Engine;
using Engine.Physics;

/// <summary>A gate that sets the multiplier of the level's coins when the leader passes it; the last gate passed counts.</summary>
[ContentType]
public sealed class CoinMultiplier : Component
{
    public float multiplier;
    public bool applied;
    public ChangeData passedChange = new();

    protected override void OnTriggerEnter(PhysicsShape other)
    {
        if (applied || other.SceneObject.GetComponent<Character>() is null) return;
        var game = GameManager.Instance;
        if (!game.Alive()) return;
        game.LevelEndScoreMultiplier = multiplier;
        applied = true;
        passedChange?.Change();
    }
}
