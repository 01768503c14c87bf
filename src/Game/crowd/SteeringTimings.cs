namespace BoidScripts;

/// <summary>Milliseconds of one steering pass and of the neighbour searches within it, and the waves it went in.</summary>
internal readonly record struct SteeringTimings(double Steering, double Search, int Waves);
