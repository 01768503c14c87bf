/*
 * Supplies the types behind the example JSON files and the content tests. ExampleHolder has fields
 * of many storable kinds, so writing, loading or copying it exercises numbers, lists, records,
 * events, assets and references together. The initial values matter: the writer leaves out fields
 * equal to them, so changing one changes the expected text. Files can name the marked types only
 * once they are registered, which Register does for those other than ScannedMarker.
 */
using Engine.Content;

namespace Engine.Tests.Content;

// Component, asset and record types the example content and the content tests use.

public enum ExampleMood { Calm, Busy, Frantic }

public interface IExampleMarker { }

public struct ExampleKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
}

public sealed class ExampleCurve
{
    public List<ExampleKey> keys = new();
}

public sealed class ExampleTimer
{
    public float duration = 1f;
    public bool loop;
}

/// <summary>
/// Abstract, so a stored shape has to say which concrete type it is, and that type must be
/// registered, as ExampleCircle is.
/// </summary>
public abstract class ExampleShape
{
    public float size = 1f;
}

[ContentType]
public sealed class ExampleCircle : ExampleShape
{
    public int segments = 16;
}

[ContentType]
public sealed class ExampleSettings : Asset
{
    public float maxSpeed = 5f;
    public int neighbours = 8;
    public ExampleCurve falloff = new();
    public ExampleSettings? fallback;
    public SceneObject? icon;
}

[ContentType]
public sealed class ExampleSound : Asset
{
    public float volume = 1f;
}

[ContentType]
public sealed class ExampleHolder : Component, IExampleMarker
{
    public int count = 1;
    public long big;
    public byte small;
    public float speed = 2f;
    public double precise;
    public bool flag;
    public string label = "";
    public ExampleMood mood;
    public Vec2 size;
    public Vec3 offset;
    public Quat turn = Quat.Identity;
    public Color tint = Color.White;
    public int? optional;
    /// <summary>
    /// JSON has no number for infinity; at this initial value the field is left out of the text.
    /// </summary>
    public float reach = float.PositiveInfinity;
    public int[] numbers = [];
    public List<string> words = new();
    public ExampleCurve curve = new();
    public ExampleTimer timer = new();
    public ExampleShape? shape;
    public SceneEvent onHit = new();
    public SceneEvent<int> onCount = new();
    public SceneObject? target;
    public ExampleHolder? partner;
    public IExampleMarker? marker;
    public ExampleSettings? settings;
    public ExampleSettings[] moreSettings = [];
    public SceneObject? pickupTemplate;
    public ExampleHolder? pickupHolder;
    public List<SceneObject> waypoints = new();
    /// <summary>
    /// Private but marked for storage; Secret lets a test read it from outside.
    /// </summary>
    [SerializeField] float _secret = 1f;
    /// <summary>
    /// Public but marked as not stored, since it counts the Awake calls of this one object.
    /// </summary>
    [NonSerialized] public int awakeCalls;

    public float Secret => _secret;

    [EventTarget]
    public void Bump(int amount) => count += amount;

    protected override void Awake() => awakeCalls++;
}

/// <summary>A component type that is never registered: files must not be able to name it.</summary>
public sealed class UnregisteredProbe : Component { }

/// <summary>Marked, and registered only through the assembly scan in the registry test.</summary>
[ContentType("ScannedMarker")]
public sealed class ScannedMarker : Component { }

public static class ExampleTypes
{
    /// <summary>
    /// May be called repeatedly, as registering a type again under its own name is accepted.
    /// ScannedMarker and UnregisteredProbe are left out because the tests rely on their names being
    /// unknown.
    /// </summary>
    public static void Register()
    {
        ContentTypes.Register<ExampleHolder>();
        ContentTypes.Register<ExampleSettings>();
        ContentTypes.Register<ExampleSound>();
        ContentTypes.Register<ExampleCircle>();
    }
}
