namespace Engine.Animation;

/// <summary>Animation state machine driven by named parameters (placeholder surface; the full animator replaces it).</summary>
[ContentType]
public sealed class Animator : Component
{
    public static int StringToHash(string name) => name.GetHashCode(StringComparison.Ordinal);
    public void SetTrigger(string name) { }
    public void SetTrigger(int id) { }
    public void SetBool(string name, bool value) { }
    public void SetBool(int id, bool value) { }
    public void SetFloat(string name, float value) { }
    public void SetFloat(int id, float value) { }
    public void Play(string stateName) { }
    public void Play(int stateId) { }
}
