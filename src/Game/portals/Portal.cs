using System.Collections;
using Engine;
using Engine.Content;
using Engine.Effects;
using Engine.Physics;
using Vesk.Scripts.Helpers;

namespace PortalScripts;

/// <summary>
/// One portal of a colour-coded pair. Inactive until the leader touches either portal of the pair; while
/// active it offers a trip to every runner inside its trigger volume that is not already travelling, and
/// keeps the pair's particles running until shortly after the last offer.
/// </summary>
[ContentType]
public sealed class Portal : Component
{
    public PortalColor portalColor = PortalColor.Blue;
    public PortalType portalType = PortalType.Enter;
    public Portal? target;
    public bool isActive;
    public ChangeData onActivatedChange = new();
    public ChangeData portalEnterChange = new();
    public ChangeData portalExitChange = new();
    public ParticleEffect? persistantParticle;
    public float particleCheckDuration = 0.3f;
    Routine? _stopParticlesRoutine;
    public SceneObject? leaverTarget;

    public Vec3 Position => SceneObject.Position;

    /// <summary>Where runners coming out of this portal land; the portal itself when no landing point is set.</summary>
    public Vec3 LeaverPosition => leaverTarget.Alive() ? leaverTarget.Position : Position;

    /// <summary>The displacement that carries a runner from this portal to its partner.</summary>
    public Vec3 TravelVector => target.Alive() ? target.Position - Position : Vec3.Zero;

    protected override void OnTriggerEnter(PhysicsShape other) => OnRunnerInside(other.SceneObject);
    protected override void OnTriggerStay(PhysicsShape other) => OnRunnerInside(other.SceneObject);
    protected override void OnTriggerExit(PhysicsShape other) => OnRunnerLeft(other.SceneObject);

    // Enter and stay are the same test, so a runner already inside when the pair switches on, or whose
    // last trip just ended, is offered a trip at the next step.
    internal void OnRunnerInside(SceneObject other)
    {
        if (!isActive)
        {
            if (other.GetComponent<IPortalActivator>() is not null)
            {
                isActive = true;
                onActivatedChange?.Change();
                if (target.Alive()) target.isActive = true;
            }
            if (!isActive) return;
        }
        if (portalType == PortalType.Exit) return;
        var user = other.GetComponent<IPortalUser>();
        if (user is null || user.UsingPortal) return;
        user.OnPortalUseStarted(this);
        PlayPersistentParticle();
    }

    internal void OnRunnerLeft(SceneObject other) => other.GetComponent<IPortalUser>()?.OnPortalUseEnded(this);

    public void PlayPersistentParticle()
    {
        if (persistantParticle.Alive()) persistantParticle.Play();
        if (target.Alive() && target.persistantParticle.Alive()) target.persistantParticle.Play();
        if (_stopParticlesRoutine is not null) StopRoutine(_stopParticlesRoutine);
        _stopParticlesRoutine = StartRoutine(StopParticleAfterDurationRoutine(particleCheckDuration));
    }

    IEnumerator StopParticleAfterDurationRoutine(float duration)
    {
        yield return BetterWaitForSeconds.Wait(duration);
        if (persistantParticle.Alive()) persistantParticle.Stop();
        if (target.Alive() && target.persistantParticle.Alive()) target.persistantParticle.Stop();
    }
}
