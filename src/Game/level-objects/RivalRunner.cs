using CharacterScripts;
using Engine;
using Engine.Animation;

/// <summary>One runner of a rival crowd: stands, charges at our crowd, and goes with a small burst when it meets one of ours.</summary>
[ContentType]
public sealed class RivalRunner : Component
{
    public Animator? animator;
    /// <summary>Played when it meets one of ours: its burst, detached so it outlives the runner.</summary>
    public ChangeData clashChange = new();

    public bool Gone { get; private set; }

    public void Run(float speed) => animator?.SetRunSpeed(speed, 5f, 0.2f);

    public void Clash()
    {
        if (Gone) return;
        Gone = true;
        clashChange?.Change();
        Destroy(SceneObject);
    }
}
