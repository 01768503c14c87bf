namespace Vesk.Autoplay;

/// <summary>Where the leader is on the road and what it carries, as the planner needs it.</summary>
/// <param name="Along">Distance along the level from its start.</param>
/// <param name="Lateral">Sideways offset from the centre line.</param>
/// <param name="HalfWidth">Half the road width: lanes lie within ±this.</param>
/// <param name="Speed">Forward speed; sets how soon obstacles ahead are reached.</param>
/// <param name="CrowdSpread">How far the crowd spreads to each side of the leader's line.</param>
/// <param name="Multiplier">The score multiplier the last gate set.</param>
/// <param name="PreviousTarget">The lane chosen last time, kept unless another is clearly better.</param>
/// <param name="Crowd">The crowd as its counter counts it, the leader included.</param>
/// <param name="CrowdLength">How far the crowd reaches behind the leader; 0 takes it from the spread.</param>
public readonly record struct SteeringSituation(
    float Along, float Lateral, float HalfWidth, float Speed = 5f, float CrowdSpread = 0f,
    float Multiplier = 1f, float PreviousTarget = 0f, int Crowd = 1, float CrowdLength = 0f)
{
    /// <summary>How far behind the leader the crowd's tail runs.</summary>
    public float Tail => CrowdLength > 0f ? CrowdLength : 1f + 2f * CrowdSpread;
}
