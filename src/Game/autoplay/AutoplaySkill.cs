namespace Vesk.Autoplay;

/// <summary>
/// How well the autoplayer plays: <see cref="Full"/> sees far, reacts at once and moves its finger
/// as fast as it likes, the proof that a level can be won; <see cref="Novice"/> plays like a new
/// player, a human's reaction time behind what happens, seeing only the road near it and moving
/// its finger at a finger's speed.
/// </summary>
public enum AutoplaySkill { Full, Novice }
