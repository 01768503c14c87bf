/*
 * Builds a whole scene in code, with no content files. Register hands Build to the scene manager,
 * which calls it when the scene loads. Build sets the sky and fog, the camera and the light, then
 * places the track through Shape and Runner and leaves the interface to BuildCanvas, which uses
 * Panel and Label. The small components at the end do the moving: they run each frame on the
 * objects they were added to and read fields that the builders set right after adding them.
 */
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;

namespace Herdline.Desktop;

/// <summary>
/// A stand-in shown while the content folder has no scenes: a stretch of track with a crowd, a
/// portal, coins, a gate and the finish, and a small canvas, so the window has something to draw.
/// </summary>
internal static class PreviewScene
{
    /// <summary>
    /// Takes the index that GameStart.Begin loads, so this scene stands in the place of the game's
    /// first one.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(GameStart.StartupSceneIndex, "Preview", Build);

    static readonly Material Road = new(new Color(0.34f, 0.37f, 0.45f)) { pattern = MaterialPattern.Stripes, patternColor = new Color(0.37f, 0.40f, 0.48f), patternScale = 0.25f };
    static readonly Material Edge = new(new Color(0.93f, 0.94f, 0.97f));
    static readonly Material Grass = new(new Color(0.47f, 0.78f, 0.52f));
    static readonly Material Crowd = new(new Color(0.22f, 0.52f, 0.98f));
    static readonly Material Leader = new(new Color(1f, 0.62f, 0.16f));
    static readonly Material Idle = new(new Color(0.62f, 0.64f, 0.68f));
    static readonly Material Skin = new(new Color(0.98f, 0.82f, 0.68f));
    static readonly Material Hazard = new(new Color(0.93f, 0.22f, 0.24f)) { emissionColor = new Color(0.9f, 0.1f, 0.1f), emissionStrength = 0.15f };
    static readonly Material PortalRing = new(new Color(0.35f, 0.75f, 1f)) { emissionColor = new Color(0.3f, 0.7f, 1f), emissionStrength = 0.8f };
    static readonly Material Coin = new(new Color(1f, 0.80f, 0.20f)) { emissionColor = new Color(1f, 0.7f, 0.1f), emissionStrength = 0.25f };
    static readonly Material Gate = new(new Color(0.35f, 0.95f, 0.55f, 0.35f)) { transparent = true, emissionColor = new Color(0.2f, 0.8f, 0.4f), emissionStrength = 0.3f };
    static readonly Material Finish = new(Color.White) { pattern = MaterialPattern.Checker, patternColor = new Color(0.08f, 0.08f, 0.1f), patternScale = 1.5f };
    static readonly Material Roller = new(new Color(0.55f, 0.32f, 0.85f));
    static readonly Material Gem = new(new Color(0.35f, 0.95f, 0.95f)) { emissionColor = new Color(0.2f, 0.9f, 0.9f), emissionStrength = 0.4f };

    static void Build(Scene scene)
    {
        RenderSettings.skybox = new SkyboxMaterial
        {
            topColor = new Color(0.30f, 0.56f, 0.96f),
            horizonColor = new Color(0.78f, 0.90f, 1f),
            bottomColor = new Color(0.60f, 0.84f, 0.66f),
        };
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 110f;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().fieldOfView = 55f;
        camera.Position = new Vec3(0f, 8f, -9f);
        camera.LookAt(new Vec3(0f, 0f, 7f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Rotation = Quat.Euler(50f, -30f, 0f);

        Shape("Ground", MeshKind.Plane, Grass, new Vec3(0f, -0.6f, 60f), new Vec3(400f, 1f, 400f));
        Shape("Road", MeshKind.Box, Road, new Vec3(0f, -0.25f, 45f), new Vec3(7f, 0.5f, 110f));
        // The road is 7 wide and each edge 0.3, so 3.5 + 0.15 = 3.65 puts the edges flush against
        // its sides. Changing the road's width means changing this too.
        foreach (float x in new[] { -3.65f, 3.65f })
            Shape("Edge", MeshKind.Box, Edge, new Vec3(x, -0.05f, 45f), new Vec3(0.3f, 0.6f, 110f)).receivesShadows = false;

        var leader = Runner("Leader", Leader, new Vec3(0f, 0f, 4f));
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 36; i++)
        {
            // A sunflower spiral: each runner turns about 137.5 degrees from the last, and the
            // radius grows with the square root of the index, which spreads them evenly without
            // rows. It runs from 0.55 for the first to 3.3 for the 36th.
            float angle = i * 2.39996f, r = 0.55f * MathF.Sqrt(i + 1);
            // The 0.9 keeps the widest runner within 2.97 of the middle, inside the road's 3.5.
            // The last term trails the outer ones behind, so z stays below 2.6 + 0.1 * 3.3 = 2.93
            // and the leader at 4 runs ahead.
            crowd.Add(Runner("Crowd", Crowd, new Vec3(MathF.Cos(angle) * r * 0.9f, 0f, 2.6f + MathF.Sin(angle) * r * 0.6f - r * 0.5f)));
        }
        // Using x in the depth as well staggers the three, at z = 9, 10.4 and 13.2.
        foreach (var x in new[] { -2f, -0.6f, 2.2f }) Runner("Idle", Idle, new Vec3(x, 0f, 11f + x), running: false);

        var counter = new SceneObject("Crowd Counter");
        counter.Position = leader.Position + new Vec3(0f, 2.4f, -1.2f);
        var label = counter.AddComponent<WorldLabel>();
        // Counts the leader too, so it reads 37.
        label.text = (crowd.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.size = 0.9f;

        Shape("Hazard", MeshKind.Box, Hazard, new Vec3(-1.8f, 0.5f, 16f), new Vec3(2.2f, 1f, 0.6f));
        Shape("Hazard", MeshKind.Cylinder, Hazard, new Vec3(2f, 0.6f, 19f), new Vec3(0.8f, 1.2f, 0.8f));

        var portal = Shape("Portal", MeshKind.Torus, PortalRing, new Vec3(1.6f, 1.6f, 24f), new Vec3(3f, 3f, 3f)).SceneObject;
        portal.AddComponent<Spin>().degreesPerSecond = new Vec3(0f, 0f, 40f);
        var sparks = new SceneObject("Sparks", portal).AddComponent<ParticleEffect>();
        sparks.SceneObject.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        sparks.rateOverTime = 40f;
        sparks.startLifetime = new FloatRange(0.6f, 1.2f);
        sparks.startSpeed = new FloatRange(0.4f, 1.2f);
        sparks.startSize = new FloatRange(0.08f, 0.18f);
        sparks.startColor = new ColorRange(new Color(0.6f, 0.9f, 1f), new Color(0.3f, 0.6f, 1f));
        sparks.shape = EmitterShape.Sphere;
        sparks.radius = 0.45f;
        // The emitter hangs on the turning portal; simulating in world space keeps sparks already
        // in flight from being carried round with the ring.
        sparks.simulationSpace = SimulationSpace.World;

        for (int i = 0; i < 4; i++)
            Shape("Coin", MeshKind.Coin, Coin, new Vec3(-1.5f, 0.7f, 8f + i * 2.5f), new Vec3(0.7f, 0.7f, 0.7f)).SceneObject.AddComponent<Spin>().degreesPerSecond = new Vec3(0f, 180f, 0f);

        var gate = Shape("Gate", MeshKind.Box, Gate, new Vec3(0f, 1.5f, 30f), new Vec3(6.8f, 3f, 0.2f)).SceneObject;
        var factor = new SceneObject("Factor", gate).AddComponent<WorldLabel>();
        factor.text = "x2";
        factor.size = 1.4f;
        factor.color = new Color(1f, 1f, 1f);

        // Lies 0.01 above the road's surface at 0, since two surfaces at the same height would
        // flicker.
        Shape("Finish", MeshKind.Plane, Finish, new Vec3(0f, 0.01f, 36f), new Vec3(7f, 1f, 2f));
        Shape("Roller", MeshKind.Roller, Roller, new Vec3(0f, 1.2f, 42f), new Vec3(6f, 2.4f, 2.4f));
        for (int i = 0; i < 3; i++)
            Shape("Gem", MeshKind.Gem, Gem, new Vec3(-2f + i * 2f, 0.8f, 48f), new Vec3(0.8f, 0.8f, 0.8f)).SceneObject.AddComponent<Spin>().degreesPerSecond = new Vec3(0f, 90f, 0f);

        BuildCanvas();
    }

    /// <summary>
    /// Places a mesh in the world, or relative to its parent when one is given. It returns the
    /// renderer so that callers can adjust it or reach the new object through it.
    /// </summary>
    static MeshRenderer Shape(string name, MeshKind kind, Material material, Vec3 position, Vec3 scale, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        if (parent is null) o.Position = position;
        else o.LocalPosition = position;
        o.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = kind;
        r.material = material;
        return r;
    }

    // Hips, torso, head, arms and legs as separate pieces, like the game's runner models.
    static SceneObject Runner(string name, Material body, Vec3 position, bool running = true)
    {
        var root = new SceneObject(name) { Position = position };
        var torso = Shape("Torso", MeshKind.Capsule, body, new Vec3(0f, 1.05f, 0f), new Vec3(0.42f, 0.3f, 0.3f), root);
        torso.castsShadow = true;
        Shape("Head", MeshKind.Sphere, Skin, new Vec3(0f, 1.62f, 0f), new Vec3(0.36f, 0.36f, 0.36f), root);
        var limbs = new List<SceneObject>();
        // Two arms, then two legs, each as side offset, joint height and length. RunCycle picks
        // the swing direction by position in this list, so the order matters.
        foreach (var (x, y, len) in new[] { (-0.3f, 1.25f, 0.5f), (0.3f, 1.25f, 0.5f), (-0.12f, 0.7f, 0.7f), (0.12f, 0.7f, 0.7f) })
        {
            var joint = new SceneObject("Joint", root) { LocalPosition = new Vec3(x, y, 0f) };
            // The limb hangs half its length below the joint, so turning the joint swings it from
            // its top end as a shoulder or hip would. A leg has its joint at 0.7 and its middle at
            // 0.35, which brings the foot to the ground.
            Shape("Limb", MeshKind.Capsule, body, new Vec3(0f, -len * 0.5f, 0f), new Vec3(0.16f, len * 0.5f, 0.16f), joint);
            limbs.Add(joint);
        }
        // Idle figures get no RunCycle and so stand still.
        if (running) root.AddComponent<RunCycle>().joints = limbs.ToArray();
        return root;
    }

    static void BuildCanvas()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var top = Panel(canvasObject, "Coins", new Vec2(0.5f, 1f), new Vec2(0f, -110f), new Vec2(300f, 110f), new Color(0.08f, 0.1f, 0.2f, 0.55f), ImageShape.RoundedRectangle);
        Panel(top, "Icon", new Vec2(0f, 0.5f), new Vec2(70f, 0f), new Vec2(80f, 80f), Color.White, ImageShape.Coin);
        Label(top, "Amount", "128", 60f, new Vec2(40f, 0f), new Vec2(200f, 100f), TextAlignment.MiddleCenter);

        var bar = Panel(canvasObject, "Progress", new Vec2(0.5f, 1f), new Vec2(0f, -250f), new Vec2(640f, 36f), new Color(0f, 0f, 0f, 0.35f), ImageShape.RoundedRectangle);
        var fill = Panel(bar, "Fill", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(640f, 36f), new Color(1f, 0.75f, 0.2f), ImageShape.RoundedRectangle).GetComponent<Image>()!;
        // The fill is as wide as the bar and is cut by its amount, not resized: 0.35 of 640 shows
        // 224.
        fill.type = ImageType.Filled;
        fill.fillAmount = 0.35f;
        Label(bar, "From", "Level 1", 40f, new Vec2(-400f, 0f), new Vec2(160f, 60f), TextAlignment.MiddleCenter).color = new Color(0.1f, 0.15f, 0.3f);
        Label(bar, "To", "Level 2", 40f, new Vec2(400f, 0f), new Vec2(160f, 60f), TextAlignment.MiddleCenter).color = new Color(0.1f, 0.15f, 0.3f);

        var play = Panel(canvasObject, "Play", new Vec2(0.5f, 0f), new Vec2(0f, 260f), new Vec2(520f, 150f), new Color(0.2f, 0.78f, 0.36f), ImageShape.RoundedRectangle);
        var caption = Label(play, "Caption", "HOLD TO RUN", 64f, Vec2.Zero, new Vec2(520f, 150f), TextAlignment.MiddleCenter);
        caption.bold = true;
        var chime = play.AddComponent<Engine.Audio.AudioSource>();
        chime.clip = new Engine.Audio.SoundRecipe().Add(Engine.Audio.SoundLayer.Chord(Engine.Audio.Waveform.Triangle, 523.25f, 0.25f, 0f, 4f, 7f));
        play.AddComponent<Button>().onClick.AddListener(() =>
        {
            // The caption itself holds the state, so these strings must match the text it starts
            // with.
            caption.text = caption.text == "HOLD TO RUN" ? "RUNNING!" : "HOLD TO RUN";
            chime.Play();
        });
        var echo = Label(canvasObject, "Input", "", 36f, new Vec2(0f, 330f), new Vec2(900f, 60f), TextAlignment.MiddleCenter);
        // The echo component sits on the very label it writes to.
        echo.SceneObject.AddComponent<InputEcho>().text = echo;
        Panel(canvasObject, "Hand", new Vec2(0.5f, 0f), new Vec2(200f, 420f), new Vec2(120f, 120f), Color.White, ImageShape.Hand);

        var fade = Panel(canvasObject, "Fade", new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero, Color.Black, ImageShape.Rectangle);
        // Replaces the zero size passed above, so the black panel covers the whole canvas.
        fade.GetComponent<RectTransform>()!.StretchToParent();
        var image = fade.GetComponent<Image>()!;
        // Lets clicks through to the Play button while the cover is still fading.
        image.raycastTarget = false;
        fade.AddComponent<FadeIn>().image = image;
    }

    /// <summary>
    /// Both anchors get the same point, so the panel keeps its fixed size and sits at an offset
    /// from that point of its parent: (0.5, 1) with y = -110 hangs it below the middle of the top
    /// edge.
    /// </summary>
    static SceneObject Panel(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Color color, ImageShape shape)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var image = o.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = 0.35f;
        return o;
    }

    /// <summary>
    /// Sets no anchors, unlike Panel, so the position counts from the rectangle's default ones.
    /// </summary>
    static Text Label(SceneObject parent, string name, string text, float size, Vec2 position, Vec2 box, TextAlignment alignment)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = box;
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        // The Play caption covers its whole button; as a target it could take the press meant for
        // the button.
        t.raycastTarget = false;
        return t;
    }

    sealed class Spin : Component
    {
        public Vec3 degreesPerSecond;

        /// <summary>
        /// Scaling by the frame time keeps the speed the same at any frame rate: 180 degrees a
        /// second is 3 degrees in a frame of 1/60 second.
        /// </summary>
        protected override void Update() => SceneObject.LocalRotation *= Quat.Euler(degreesPerSecond * Time.DeltaTime);
    }

    sealed class RunCycle : Component
    {
        public SceneObject[] joints = [];
        float _phase;

        /// <summary>
        /// A random start keeps the crowd from running in step. It draws one number from the shared
        /// generator for each runner.
        /// </summary>
        protected override void Start() => _phase = Rng.Range(0f, MathF.Tau);

        protected override void Update()
        {
            // At 9 radians a second, a full stride takes 2π / 9, or about 0.7 seconds.
            _phase += Time.DeltaTime * 9f;
            float swing = MathF.Sin(_phase) * 40f;
            // Joints 0 and 3 get the swing and joints 1 and 2 its opposite, so each arm moves with
            // the leg on the other side. This holds only for four joints in the order Runner lists
            // them.
            for (int i = 0; i < joints.Length; i++)
                joints[i].LocalRotation = Quat.Euler((i % 2 == 0) == (i < 2) ? swing : -swing, 0f, 0f);
            var p = SceneObject.LocalPosition;
            // Taking the absolute value gives two hops per stride, up to 0.08 high. It overwrites
            // the height, which works because Runner's callers place the figures at 0.
            SceneObject.LocalPosition = p with { Y = MathF.Abs(MathF.Sin(_phase)) * 0.08f };
        }
    }

    // Shows what the engine's input sees, so the window's input can be checked by eye.
    sealed class InputEcho : Component
    {
        public Engine.UI.Text? text;
        string _lastKey = "";

        protected override void Update()
        {
            if (text is null) return;
            // When several keys go down in one frame, the last in the enum's order is kept. Escape
            // does not show up through InputBridge, which leaves it out of the keys it feeds.
            foreach (var key in Enum.GetValues<Engine.Input.Key>())
                if (Engine.Input.Input.GetKeyDown(key)) _lastKey = key.ToString();
            var touches = Engine.Input.Input.Touches;
            string where = touches.Count > 0 ? $" at {touches[0].Position.X:0}, {touches[0].Position.Y:0}" : "";
            // Stays blank until the first touch or key; after that the last key remains on show.
            text.text = touches.Count == 0 && _lastKey.Length == 0 ? "" : $"touches {touches.Count}{where}   key {_lastKey}";
        }
    }

    sealed class FadeIn : Component
    {
        public Image? image;

        protected override void Update()
        {
            if (image is null) return;
            // Takes away one unit of alpha a second, so the opaque black is gone after one second;
            // the clamp keeps a long frame from pushing it below zero.
            image.Alpha = MathF.Max(0f, image.Alpha - Time.DeltaTime);
            // Switches off the invisible image, so a full-screen panel with nothing to show is no
            // longer drawn.
            if (image.Alpha <= 0f) image.Enabled = false;
        }
    }
}
