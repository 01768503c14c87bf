using System.Globalization;
using Engine;
using Vesk.UI;

namespace Vesk.Autoplay;

/// <summary>The kinds of moment in a level a picture can be waited for.</summary>
public enum PlayMomentKind { Crowd, Portal, Push, Win, Finale, Shop, Gate, Clash, Turn }

/// <summary>
/// A moment of play, such as "the crowd is 30 strong" or "the win panel shows", read off the
/// running game. Written "crowd=N", "portal", "push", "finale" (mid-push, the crowd at the roller),
/// "win", "shop" (the shop opened from the first main menu), "gate" (a runner gate has just added
/// runners), "clash" (our crowd is fighting a rival crowd) or "turn" (the leader runs on a curve of
/// the road). A suffix "@S" waits S seconds from
/// when the moment first holds instead of its own settling time ("win@0.4": gems still in flight).
/// </summary>
public sealed record PlayMoment(PlayMomentKind Kind, int CrowdSize = PlayMoment.DefaultCrowdSize, float? Wait = null)
{
    public const int DefaultCrowdSize = 30;
    public const string Names = "crowd[=N], portal, push, finale, win, shop, gate, clash, turn";

    /// <summary>How long after a runner gate applied its burst still counts as the gate moment.</summary>
    const float GateWindow = 1f;

    /// <summary>Seconds from when the moment first holds to when it looks its part: the crowd coming out of the exit, well into the push, the panel settled and its gems arrived.</summary>
    public float Settle => Wait ?? Kind switch
    {
        PlayMomentKind.Portal => 0.9f,
        PlayMomentKind.Push => 1.2f,
        PlayMomentKind.Finale => 2f,
        PlayMomentKind.Shop => 1.4f,
        PlayMomentKind.Win => 3.5f,
        PlayMomentKind.Gate => 0.3f,
        PlayMomentKind.Clash => 0.25f,
        PlayMomentKind.Turn => 0.4f,
        _ => 0f,
    };

    public static bool TryParse(string text, out PlayMoment? moment)
    {
        moment = null;
        string[] timed = text.Trim().ToLowerInvariant().Split('@', 2);
        float? wait = null;
        if (timed.Length == 2)
        {
            if (!float.TryParse(timed[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float seconds) || seconds > 600f) return false;
            wait = seconds;
        }
        string[] parts = timed[0].Split('=', 2);
        PlayMomentKind? kind = parts[0] switch
        {
            "crowd" => PlayMomentKind.Crowd,
            "portal" => PlayMomentKind.Portal,
            "push" => PlayMomentKind.Push,
            "win" => PlayMomentKind.Win,
            "gate" => PlayMomentKind.Gate,
            "clash" => PlayMomentKind.Clash,
            "turn" => PlayMomentKind.Turn,
            "finale" => PlayMomentKind.Finale,
            "shop" => PlayMomentKind.Shop,
            _ => null,
        };
        if (kind is not PlayMomentKind k) return false;
        int size = DefaultCrowdSize;
        if (parts.Length == 2 && (k != PlayMomentKind.Crowd
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out size) || size < 1))
            return false;
        moment = new PlayMoment(k, size, wait);
        return true;
    }

    /// <summary>Whether the game is at this moment now.</summary>
    public bool Holds()
    {
        if (Kind == PlayMomentKind.Shop) return ShopPanel() is { IsOpen: true };
        var leader = GameManager.Instance?.Character;
        if (!leader.Alive()) return false;
        bool running = GameManager.Instance!.GameSate == GameSate.Playing && !leader.Won && !leader.Lost;
        return Kind switch
        {
            PlayMomentKind.Crowd => running && leader.CharacterPortalUser is not { UsingPortal: true } && leader.FollowerCount + 1 >= CrowdSize,
            PlayMomentKind.Portal => running && leader.CharacterPortalUser is { UsingPortal: true },
            PlayMomentKind.Push => running && leader.EndSequenceStarted,
            PlayMomentKind.Finale => running && leader.EndSequenceStarted && leader.FollowerCount > 0,
            PlayMomentKind.Win => VeskUI.Instance is { } ui && ui.ActiveElementDictionary.TryGetValue(UIElementType.WinPanel, out var panel)
                && panel.UIObject.Alive() && panel.UIObject.ActiveInHierarchy,
            PlayMomentKind.Gate => running && GateBurst(),
            PlayMomentKind.Clash => running && Clashing(),
            PlayMomentKind.Turn => running && OnCurve(leader),
            _ => false,
        };
    }

    static bool GateBurst()
    {
        var level = GameManager.Instance?.ActiveLevelObject;
        if (!level.Alive()) return false;
        foreach (var gate in level.GetComponentsInChildren<RunnerGate>())
            if (gate.Change > 0 && Time.GameTime - gate.AppliedAt < GateWindow) return true;
        return false;
    }

    /// <summary>How far the road bends within a few metres either side of the leader for it to count as on a curve, in degrees.</summary>
    const float CurveDegrees = 6f;

    static bool OnCurve(CharacterScripts.Character leader)
    {
        var movement = leader.CharacterMovement;
        if (!movement.Alive() || movement.Road.IsStraight) return false;
        float along = movement.Road.Locate(leader.SceneObject.Position).Along;
        var behind = movement.Road.At(along - 3f).Forward;
        var ahead = movement.Road.At(along + 3f).Forward;
        return Vec3.Dot(behind, ahead) < MathF.Cos(CurveDegrees * MathF.PI / 180f);
    }

    static bool Clashing()
    {
        var level = GameManager.Instance?.ActiveLevelObject;
        if (!level.Alive()) return false;
        foreach (var rivals in level.GetComponentsInChildren<RivalCrowd>())
            if (rivals.Engaged && rivals.Clashes > 0 && rivals.Remaining > 0) return true;
        return false;
    }

    /// <summary>Brings about a moment the autoplayer would never reach by playing: opens the shop from the main menu.</summary>
    public void Prompt()
    {
        if (Kind != PlayMomentKind.Shop || ShopPanel() is not { IsOpen: false } shop) return;
        if (shop.GetComponent<MenuButtons>() is { shopButton: { } button } && button.IsInteractable) button.Click();
    }

    static Vesk.Shop.ShopPanel? ShopPanel() => VeskUI.Instance?.GetComponent<Vesk.Shop.ShopPanel>();

    public override string ToString() => (Kind == PlayMomentKind.Crowd
        ? string.Create(CultureInfo.InvariantCulture, $"crowd={CrowdSize}")
        : Kind.ToString().ToLowerInvariant())
        + (Wait is float w ? string.Create(CultureInfo.InvariantCulture, $"@{w}") : "");
}

/// <summary>Watches the game frame by frame for a moment and says when it has come and settled.</summary>
public sealed class MomentWatch(PlayMoment moment)
{
    float? _since;

    public PlayMoment Moment { get; } = moment;

    /// <summary>Call once a frame; true from the frame the moment has held for its settling time.</summary>
    public bool Due()
    {
        Moment.Prompt();
        if (_since is null && Moment.Holds()) _since = Time.UnscaledTime;
        return _since is float since && Time.UnscaledTime - since >= Moment.Settle - 1e-4f;
    }
}
