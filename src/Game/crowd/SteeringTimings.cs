namespace BoidScripts;

/// <summary>Milliseconds of one steering pass, and of the neighbour searches within it.</summary>
internal readonly record struct SteeringTimings(double Steering, double Search);
