using CharacterScripts;
using Engine;
using Engine.Physics;

/// <summary>The line across the track that tells the game manager the leader has crossed it, each time it does.</summary>
[ContentType]
public sealed class FinishLine : Component
{
    protected override void OnTriggerEnter(PhysicsShape other)
    {
        if (other.SceneObject.GetComponent<Character>() is null) return;
        GameManager.Instance?.OnLevelEndReached();
    }
}
