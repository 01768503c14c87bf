using Engine;
using Engine.Audio;
using Engine.Effects;
using Vesk.Helpers;

/// <summary>
/// The audiovisual side effects of one game event: objects to switch off and on, particle effects to
/// stop, kill, play or emit from, and sounds to play. With <see cref="detachFromParent"/> the played
/// effects and sounds are first moved to the scene root and destroyed
/// <see cref="destroyTimeAfterDetach"/> seconds later, so they outlive their owner. Missing or destroyed
/// entries are skipped.
/// </summary>
public sealed class ChangeData
{
    public bool detachFromParent;
    public float destroyTimeAfterDetach;
    public SceneObject[] objectsToEnable = [];
    public SceneObject[] objectsToDisable = [];
    public ParticleEffect[] particlesToPlay = [];
    public ParticleEffect[] particlesToEmit = [];
    public ParticleEffect[] particlesToStop = [];
    public ParticleEffect[] particlesToKill = [];
    public AudioSource[] soundsToPlay = [];

    public ChangeData()
    {
        destroyTimeAfterDetach = 2f;
    }

    /// <summary>Plays the whole bundle once; disabling comes before enabling and stopping before playing.</summary>
    public void Change()
    {
        foreach (var o in Live(objectsToDisable)) o.SetActive(false);
        foreach (var p in Live(particlesToStop)) p.Stop(withChildren: true, clear: false);
        foreach (var p in Live(particlesToKill)) p.Stop(withChildren: true, clear: true);
        foreach (var o in Live(objectsToEnable)) o.SetActive(true);
        foreach (var p in Live(particlesToPlay))
        {
            Detach(p.SceneObject);
            p.Play(withChildren: true);
        }
        foreach (var p in Live(particlesToEmit))
        {
            Detach(p.SceneObject);
            p.Emit(1);
        }
        foreach (var s in Live(soundsToPlay))
        {
            Detach(s.SceneObject);
            s.Play();
        }
    }

    void Detach(SceneObject o)
    {
        if (!detachFromParent) return;
        o.SetParent(null, worldPositionStays: true);
        HelperFunctions.DestroyAfterSeconds(o, destroyTimeAfterDetach);
    }

    static IEnumerable<T> Live<T>(T[]? items) where T : EngineObject
    {
        if (items is null) yield break;
        foreach (var item in items)
            if (item.Alive()) yield return item;
    }
}
