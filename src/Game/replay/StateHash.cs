using System.Globalization;
using System.Text;
using CharacterScripts;
using Engine;

namespace Vesk.Replay;

/// <summary>
/// A fingerprint of where a run ended: every runner's position (the leader, then the crowd and the
/// idle runners in scene order) and every saved value. Two runs that end alike in every bit give
/// the same hash; printed as <c>state &lt;hex&gt;</c> after an autoplay run or a replay.
/// </summary>
public static class StateHash
{
    /// <summary>The hash of the current runtime's scene and the store.</summary>
    public static ulong Compute()
    {
        ulong h = Fnv.Offset;
        var scenes = Runtime.Current.SceneManager;
        foreach (var leader in scenes.FindObjectsOfType<Character>(includeInactive: true)) h = Add(h, leader.SceneObject.Position);
        foreach (var runner in scenes.FindObjectsOfType<Follower>(includeInactive: true)) h = Add(h, runner.SceneObject.Position);
        foreach (var (key, value) in SettingsStore.Snapshot())
        {
            h = Fnv.Add(h, Encoding.UTF8.GetBytes(key));
            h = Fnv.Add(h, 0);
            h = Add(h, (uint)value);
        }
        return h;
    }

    /// <summary>The line printed for a hash.</summary>
    public static string Line(ulong hash) => "state " + hash.ToString("x16", CultureInfo.InvariantCulture);

    static ulong Add(ulong h, Vec3 p) => Add(Add(Add(h, BitConverter.SingleToUInt32Bits(p.X)), BitConverter.SingleToUInt32Bits(p.Y)), BitConverter.SingleToUInt32Bits(p.Z));

    static ulong Add(ulong h, uint word)
    {
        for (int i = 0; i < 4; i++) h = Fnv.Add(h, (byte)(word >> (8 * i)));
        return h;
    }
}
