/*
 * Compares each listed animator id with the hash the engine computes from the expected name, so a
 * misspelt parameter or state name fails in its own row.
 */
using CharacterScripts;
using Engine.Animation;

namespace Game.Tests.character;

public class CharacterAnimHashesTests
{
    /// <summary>
    /// The last two rows are state names, blanks included, and go through the same hash as the
    /// parameters.
    /// </summary>
    public static TheoryData<int, string> Names() => new()
    {
        { CharacterAnimHashes.OnJump, "OnJump" },
        { CharacterAnimHashes.OnWin, "OnWin" },
        { CharacterAnimHashes.OnLose, "OnLose" },
        { CharacterAnimHashes.OnDie, "OnDie" },
        { CharacterAnimHashes.IsRunning, "IsRunning" },
        { CharacterAnimHashes.IsPushing, "IsPushing" },
        { CharacterAnimHashes.IsOnGround, "IsOnGround" },
        { CharacterAnimHashes.RunSpeedMultiplier, "RunSpeedMultiplier" },
        { CharacterAnimHashes.CharacterStartState, "Player Tap to Start Idle" },
        { CharacterAnimHashes.FollowerStartState, "Idle on Road" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_id_is_the_animator_id_of_its_name(int id, string name)
    {
        Assert.Equal(Animator.StringToHash(name), id);
    }
}
