using Engine;
using Engine.Animation;

/// <summary>
/// A hazard the runners touch. It decides nothing itself: the runners read <see cref="isActive"/>
/// and <see cref="type"/>, it plays its contact animation, and the end obstacle rolls when pushed.
/// </summary>
[ContentType]
public sealed class Obstacle : Component
{
    public static readonly int Contact = Animator.StringToHash("OnContact");

    public bool isActive = true;
    public ObstacleType type = ObstacleType.Kill;
    /// <summary>Rolling radius, used when the obstacle is pushed.</summary>
    public float radius;
    public Animator? animator;

    bool _warnedRadius;

    public void OnContact()
    {
        if (animator.Alive()) animator.SetTrigger(Contact);
    }

    /// <summary>Rolls the obstacle about its own x axis by the angle a wheel of <see cref="radius"/> turns over the distance, and moves it that far.</summary>
    public void PushObstacle(float distance, Vec3 direction)
    {
        if (radius > 0f)
        {
            float degrees = distance / radius * 57.29578f;
            SceneObject.Rotate(new Vec3(degrees, 0f, 0f));
        }
        else if (!_warnedRadius)
        {
            // Without a radius the rolling angle is not finite: move without rolling.
            _warnedRadius = true;
            Log.Warning($"Obstacle {Name} cannot roll without a positive radius");
        }
        SceneObject.Position = direction * distance + SceneObject.Position;
    }
}
