using CharacterScripts;
using Engine;
using Engine.Input;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Autoplay;

/// <summary>Where the autoplayer is in the course of a level.</summary>
public enum AutoplayPhase { Waiting, Menu, Playing, Result, Changing }

/// <summary>
/// Plays the game in place of the player's finger: taps start, next and skip (or restart) where
/// the screens show them, and while a level runs holds a finger down and moves it sideways to steer
/// the leader towards idle runners, the best gates and portals, and clear of obstacles. Everything
/// goes through <see cref="Finger"/>, which the host feeds in as touches; nothing else is moved.
/// </summary>
public sealed class Autoplayer : VeskBehaviour
{
    public const int FingerId = 1;

    /// <summary>Seconds of play after which a level counts as lost and is skipped.</summary>
    public float levelTimeLimit = 180f;
    /// <summary>Only watches and reports the levels, as when a recording plays: no finger, no taps.</summary>
    public bool watchOnly;
    /// <summary>Skips a level that runs out of time (a watcher does only where the recorded run did).</summary>
    public bool givesUp = true;
    /// <summary>Seconds of game time the leader is held back at most for a moving hazard to pass.</summary>
    public float maxWait = 2.5f;
    /// <summary>Seconds of game time the leader runs on, once it has stopped waiting, before it may wait again.</summary>
    public float commitTime = 1.5f;
    /// <summary>Unscaled seconds between taps, so a screen has time to react.</summary>
    public float tapInterval = 0.4f;
    /// <summary>Unscaled seconds a screen shows before it is tapped, as a player takes to see it.</summary>
    public float reactionTime = 0.5f;
    /// <summary>Metres of road ahead the autoplayer weighs.</summary>
    public float sight = 24f;
    /// <summary>Seconds of game time between seeing where to go and steering there.</summary>
    public float steeringDelay;
    /// <summary>Screen widths a second the finger moves at most.</summary>
    public float fingerSpeed = float.PositiveInfinity;

    readonly SteeringPlanner _planner = new();
    readonly LevelSurvey _survey = new();
    readonly List<Sight> _sights = new();
    readonly List<LevelOutcome> _outcomes = new();
    readonly CrowdShape _crowdShape = new();
    readonly Queue<(float Time, float Lane, bool Wait)> _seenLanes = new();
    bool _seenWait;
    FingerMap? _map;

    bool _fingerDown;
    bool _tapping;
    Vec2 _fingerPosition;
    float _fingerHeight;
    double _lastTap = double.NegativeInfinity;
    float _target;
    float _waitingSince = float.NaN;
    int _clearFrames;
    const int ClearFramesToGo = 4;
    float _noWaitUntil;

    int _levelIndex;
    double _levelShownAt;
    string _levelName = "";
    int _balanceBefore;
    double _startedAt;
    bool _levelOpen;
    bool _levelStarted;

    /// <summary>The finger this player moves; attach it to the host that runs the game.</summary>
    public ScriptedInput Finger { get; } = new();

    public AutoplayPhase Phase { get; private set; }

    /// <summary>Unscaled time at which <see cref="Phase"/> last changed.</summary>
    public double PhaseSince { get; private set; }

    public IReadOnlyList<LevelOutcome> Outcomes => _outcomes;

    /// <summary>Raised once per level when it ends: won, lost or out of time.</summary>
    public event Action<LevelOutcome>? LevelEnded;

    /// <summary>The lane the leader is being steered to, as an offset from the level's centre line.</summary>
    public float TargetLane => _target;

    static GameManager? Manager => GameManager.Instance;

    // Game seconds since the level showed. Hazards are timed and waits measured on it rather than on
    // the game's clock, whose float loses fractions of a frame late in a long run: each play of a
    // level is then judged alike.
    float LevelTime => (float)(Time.FrameGameTime - _levelShownAt);
    static VeskUI? Ui => VeskUI.Instance;

    protected override void OnLevelInitialized()
    {
        var level = LevelManager.Instance;
        _levelIndex = level?.CurrentLevelIndex ?? 0;
        var levelObject = Manager?.ActiveLevelObject;
        var data = levelObject.Alive() ? levelObject.GetComponent<LevelData>() : null;
        _levelName = data is not null && data.levelName.Length > 0 ? data.levelName : levelObject.Alive() ? levelObject.Name : $"Level {_levelIndex + 1}";
        _balanceBefore = Ui?.PersistantCoinAmount ?? 0;
        _levelShownAt = Time.FrameGameTime;
        _levelOpen = true;
        _levelStarted = false;
        _target = 0f;
        _seenLanes.Clear();
        _seenWait = false;
        _waitingSince = float.NaN;
        _clearFrames = 0;
        _noWaitUntil = 0f;
        if (levelObject.Alive() && Manager?.Character?.CharacterMovement is { } movement)
            _survey.Begin(levelObject, new RoadFrame(movement.Road, movement.StartPosition.Y));
    }

    // Made after the game scene has set up its first level: catch up with it.
    protected override void Start()
    {
        if (!_levelOpen && Manager is { ActiveLevelObject: var level } && level.Alive()) OnLevelInitialized();
    }

    protected override void OnLevelStarted()
    {
        _levelStarted = true;
        _startedAt = Time.FrameGameTime;
    }

    protected override void OnLevelFinished(bool success) => Close(success ? LevelResult.Won : LevelResult.Lost);

    void Close(LevelResult result)
    {
        if (!_levelOpen) return;
        _levelOpen = false;
        string? cause = result == LevelResult.Lost ? LossCause() : null;
        int balance = Ui?.PersistantCoinAmount ?? 0;
        var outcome = new LevelOutcome(_levelIndex, _levelName, result, CrowdFigures(),
            result == LevelResult.Won ? balance - _balanceBefore : 0, balance, _levelStarted ? (float)(Time.FrameGameTime - _startedAt) : 0f, cause);
        _outcomes.Add(outcome);
        LevelEnded?.Invoke(outcome);
    }

    static CrowdFigures CrowdFigures()
    {
        var leader = Manager?.Character;
        if (!leader.Alive()) return default;
        var tally = leader.Tally;
        return new CrowdFigures(leader.FollowerCount, tally.Peak, tally.Joined, tally.Lost, tally.Spent);
    }

    // The obstacle the leader was at when it lost, named by the piece of the level it belongs to.
    string? LossCause()
    {
        var leader = Manager?.Character;
        var level = _survey.Level;
        if (!leader.Alive() || !level.Alive()) return null;
        var p = leader.SceneObject.Position;
        Obstacle? nearest = null;
        float best = 1.5f;
        foreach (var o in level.GetComponentsInChildren<Obstacle>())
        {
            if (o.type == ObstacleType.EndObstacle) continue;
            foreach (var shape in o.GetComponentsInChildren<Engine.Physics.PhysicsShape>())
            {
                var b = RoadFrame.WorldBounds(shape);
                float d = Vec3.Distance(Vec3.Clamp(p, b.Min, b.Max), p);
                if (d < best) (nearest, best) = (o, d);
            }
        }
        int crowd = leader.FollowerCount;
        string with = crowd == 0 ? "with no crowd left" : $"with {crowd} in the crowd";
        if (nearest is null)
        {
            foreach (var rivals in level.GetComponentsInChildren<RivalCrowd>())
                if (rivals.Engaged && rivals.Remaining > 0) return $"beaten by {PieceOf(rivals.SceneObject, level).Name} {with}";
            return with;
        }
        return crowd == 0 ? $"at {PieceOf(nearest.SceneObject, level).Name} {with}" : $"stuck at {PieceOf(nearest.SceneObject, level).Name} {with}";
    }

    static SceneObject PieceOf(SceneObject o, SceneObject level)
    {
        var piece = o;
        while (piece.Parent is { } parent && parent != level) piece = parent;
        return piece;
    }

    protected override void Update()
    {
        if (_tapping)
        {
            Finger.TouchUp(FingerId);
            _tapping = false;
            return;
        }
        var manager = Manager;
        var ui = Ui;
        if (manager is null || ui is null)
        {
            SetPhase(AutoplayPhase.Waiting);
            return;
        }
        // Hazards are watched from the moment the level shows, as a player sizes them up on the menu.
        if (_levelOpen) _survey.Observe(LevelTime);
        var leader = manager.Character;
        if (manager.GameSate == GameSate.Playing && _levelOpen && _levelStarted && leader.Alive() && !leader.Won && !leader.Lost)
        {
            SetPhase(AutoplayPhase.Playing);
            if (givesUp && Time.FrameGameTime - _startedAt >= levelTimeLimit)
            {
                GiveUp(ui);
                return;
            }
            if (!watchOnly) Play(leader);
            return;
        }
        Lift();
        if (watchOnly) return;
        if (Showing(ui, UIElementType.WinPanel) is WinPanel win)
        {
            SetPhase(AutoplayPhase.Result);
            TryTap(win.nextLevelButton);
        }
        else if (Showing(ui, UIElementType.LosePanel) is LosePanel lose)
        {
            SetPhase(AutoplayPhase.Result);
            if (!TryTap(lose.skipLvlButton)) TryTap(lose.restartButton);
        }
        else if (Showing(ui, UIElementType.MainMenu) is MainMenu menu && !_levelStarted)
        {
            SetPhase(AutoplayPhase.Menu);
            TryTap(menu.startButton);
        }
        else SetPhase(AutoplayPhase.Changing);
    }

    // Out of time: the level counts as lost and the game moves on as its skip button would.
    void GiveUp(VeskUI ui)
    {
        Close(LevelResult.TimedOut);
        Lift();
        Log.Info($"Autoplayer: level {_levelIndex + 1} did not end within {levelTimeLimit:0} s of play; skipping it");
        ui.skipLevelButtonClicked.Invoke();
    }

    void Play(CharacterScripts.Character leader)
    {
        var movement = leader.CharacterMovement;
        if (!movement.Alive()) return;
        if (leader.CharacterPortalUser is { UsingPortal: true })
        {
            // In the air the finger only needs to stay down.
            if (!_fingerDown) Press(_fingerPosition with { Y = FreeHeight() });
            return;
        }
        var road = _survey.Road;
        var position = leader.SceneObject.Position;
        float halfWidth = movement.totalRoadWidth * 0.5f;
        var at = road.Locate(position);
        float speed = Vec3.Dot(movement.CurrentVelocity, at.Forward);
        var (spread, length) = MeasureCrowd(leader, road, position);
        var situation = new SteeringSituation(at.Along, at.Lateral, halfWidth, speed,
            spread, Manager!.LevelEndScoreMultiplier, _target, leader.CrowdSize, length);
        _planner.Horizon = sight;
        _survey.Collect(situation, _planner.Horizon, _sights, movement.maxMovementSpeed, movement.verticalAcceleration);
        float lane = _planner.ChooseLane(situation, _sights);
        (_target, bool hold) = Delayed(lane, _planner.ShouldWait);

        // A hazard sweeping across every way ahead is let pass: the finger comes off until a way is
        // clear, then the leader runs for it without second thoughts; and not for ever, as one that
        // never leaves a way clear would hold the run up.
        float now = LevelTime;
        bool wait = hold && !leader.EndSequenceStarted && now >= _noWaitUntil;
        if (wait)
        {
            if (float.IsNaN(_waitingSince)) _waitingSince = now;
            _clearFrames = 0;
        }
        else if (!float.IsNaN(_waitingSince))
        {
            // A way that shows clear for a single frame is no way: it must stay clear a moment.
            if (++_clearFrames < ClearFramesToGo) wait = true;
            else
            {
                _waitingSince = float.NaN;
                _noWaitUntil = now + commitTime;
            }
        }
        if (wait && now - _waitingSince > maxWait)
        {
            _waitingSince = float.NaN;
            _noWaitUntil = now + commitTime;
            wait = false;
        }
        if (wait)
        {
            Lift();
            return;
        }
        float input = halfWidth > 0f ? _target / halfWidth : 0f;
        if (!_fingerDown) _fingerHeight = FreeHeight();
        // The finger goes over the lane as the road shows on screen, as the player's would.
        float x;
        if (RoadOnScreen.TryFind(Engine.Rendering.Camera.Main, movement, out var onScreen)) x = onScreen.ScreenXFor(input);
        else
        {
            var curve = PlayerInput.Instance?.xInputCurve;
            if (curve is null) return;
            if (_map is null || !ReferenceEquals(_map.Curve, curve)) _map = new FingerMap(curve);
            x = _map.FractionFor(input) * Screen.Width;
        }
        var wanted = new Vec2(x, _fingerHeight);
        if (!_fingerDown) Press(wanted);
        else if (MathF.Abs(wanted.X - _fingerPosition.X) >= 0.5f)
        {
            float step = fingerSpeed * Screen.Width * Time.UnscaledDeltaTime;
            if (MathF.Abs(wanted.X - _fingerPosition.X) > step) wanted.X = _fingerPosition.X + MathF.CopySign(step, wanted.X - _fingerPosition.X);
            _fingerPosition = wanted;
            Finger.MoveTouch(FingerId, wanted);
        }
    }

    /// <summary>Plays as this skill does from now on.</summary>
    public void UseSkill(AutoplaySkill skill)
    {
        (sight, steeringDelay, fingerSpeed) = skill == AutoplaySkill.Novice ? (15f, 0.3f, 0.8f) : (24f, 0f, float.PositiveInfinity);
    }

    // The lane and the holding back chosen a reaction time ago: what the player saw then is what the finger does now.
    (float Lane, bool Wait) Delayed(float lane, bool wait)
    {
        if (steeringDelay <= 0f) return (lane, wait);
        float now = LevelTime;
        _seenLanes.Enqueue((now, lane, wait));
        var result = (_target, _seenWait);
        while (_seenLanes.Count > 0 && _seenLanes.Peek().Time <= now - steeringDelay)
        {
            var seen = _seenLanes.Dequeue();
            result = (seen.Lane, seen.Wait);
        }
        _seenWait = result.Item2;
        return result;
    }

    // As seen: a crowd too small to judge is taken at its usual size, a spread-out one as it stands.
    (float Spread, float Length) MeasureCrowd(CharacterScripts.Character leader, RoadFrame road, Vec3 position)
    {
        float spread = MathF.Min(1.8f, 0.22f * MathF.Sqrt(leader.FollowerCount));
        float length = 1f + 2f * spread;
        if (leader.Boid?.BoidsBrain is { } brain && brain.Alive())
        {
            var (seenSpread, seenLength) = _crowdShape.Measure(brain.AllBoids, road, position);
            spread = Math.Clamp(seenSpread, spread, 2.5f);
            length = Math.Clamp(seenLength + 0.5f, length, 10f);
        }
        return (spread, length);
    }

    void Press(Vec2 position)
    {
        _fingerPosition = position;
        _fingerDown = true;
        Finger.TouchDown(FingerId, position);
    }

    void Lift()
    {
        if (!_fingerDown) return;
        _fingerDown = false;
        Finger.TouchUp(FingerId);
    }

    // A height where the finger lands on no part of the screens, so holding it down presses nothing.
    static float FreeHeight()
    {
        var events = EventSystem.Current;
        foreach (float fraction in (ReadOnlySpan<float>)[0.3f, 0.2f, 0.4f, 0.15f, 0.5f, 0.1f])
        {
            float y = fraction * Screen.Height;
            bool free = true;
            for (int i = 0; i <= 10 && free; i++)
                free = events.Raycast(new Vec2(Screen.Width * i / 10f, y)) is null;
            if (free) return y;
        }
        return 0.3f * Screen.Height;
    }

    static UIElement? Showing(VeskUI ui, UIElementType kind) =>
        ui.ActiveElementDictionary.TryGetValue(kind, out var element) && element.UIObject.Alive() && element.UIObject.ActiveInHierarchy ? element : null;

    // A tap lands only where the button can be seen and reached: nothing drawn over its centre.
    bool TryTap(Button? button)
    {
        if (!button.Alive() || !button.IsInteractable) return false;
        var graphic = button.TargetGraphic;
        if (graphic is null) return false;
        var centre = graphic.ScreenRect.Center;
        var hit = EventSystem.Current.Raycast(centre);
        bool reached = false;
        for (var o = hit?.SceneObject; o is not null && !reached; o = o.Parent) reached = o == button.SceneObject;
        if (!reached) return false;
        double now = Time.UnscaledTimeAsDouble;
        if (now - _lastTap < tapInterval || now - PhaseSince < reactionTime) return true;
        _lastTap = now;
        Finger.TouchDown(FingerId, centre);
        _tapping = true;
        return true;
    }

    void SetPhase(AutoplayPhase phase)
    {
        if (phase == Phase) return;
        Phase = phase;
        PhaseSince = Time.UnscaledTimeAsDouble;
    }
}
