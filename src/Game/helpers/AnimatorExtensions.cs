using Engine.Animation;

namespace Vesk.Helpers;

/// <summary>Animator queries the game needs beyond the engine's own.</summary>
public static class AnimatorExtensions
{
    /// <summary>Whether the animator's controller has a parameter of exactly this name (case-sensitive).</summary>
    public static bool HasParameter(this Animator animator, string paramName)
    {
        if (animator is null) return false;
        foreach (var p in animator.Parameters)
            if (string.Equals(p.name, paramName, StringComparison.Ordinal)) return true;
        return false;
    }
}
