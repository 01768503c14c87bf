using CharacterScripts;
using Engine;
using Engine.Rendering;
using Vesk;

/// <summary>
/// Pulls the camera rig back and up while the leader pushes at the level's end, so the whole crowd
/// and the roller are in view, and eases it back for the next level.
/// </summary>
[ContentType]
public sealed class FinaleCamera : VeskBehaviour
{
    public CameraFollow? follow;
    public Character? character;
    public Vec3 pushOffset = new(0f, 9f, -21f);
    public Vec3 pushLookAtOffset = new(0f, 0f, 1f);
    /// <summary>Seconds the pull-back takes.</summary>
    public float blendSeconds = 1.2f;

    Vec3 _runOffset, _runLookAtOffset;
    bool _captured;
    float _blend;

    /// <summary>0 on the run, 1 fully pulled back.</summary>
    public float Blend => _blend;

    protected override void Start() => Capture();

    void Capture()
    {
        if (_captured || !follow.Alive()) return;
        _runOffset = follow.offset;
        _runLookAtOffset = follow.lookAtOffset;
        _captured = true;
    }

    protected override void OnLevelInitialized()
    {
        Capture();
        _blend = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!_captured || !character.Alive()) return;
        float goal = character.EndSequenceStarted ? 1f : 0f;
        float step = blendSeconds > 0f ? Time.DeltaTime / blendSeconds : 1f;
        _blend = MathUtil.MoveTowards(_blend, goal, step);
        Apply();
    }

    void Apply()
    {
        if (!_captured || !follow.Alive()) return;
        // Eased at both ends so the move neither jerks off nor lands hard.
        float t = _blend * _blend * (3f - 2f * _blend);
        follow.offset = Vec3.Lerp(_runOffset, pushOffset, t);
        follow.lookAtOffset = Vec3.Lerp(_runLookAtOffset, pushLookAtOffset, t);
    }
}
