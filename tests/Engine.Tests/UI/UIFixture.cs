/*
 * Gives UI tests a running host, scripted input and short builders for canvases, rectangles and
 * buttons. A derived test class gets a new fixture per test: the constructor sets the screen size
 * and attaches the input, and Dispose shuts the host down and puts the old size back. PointerLog
 * adds a static journal that tests read through Take to check the order of events.
 */
using Engine.UI;

namespace Engine.Tests;

/// <summary>A headless host with a scripted input and a chosen screen size, restored afterwards.</summary>
public class UIFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these hold the size from before
    /// SetScreen changes it.
    /// </summary>
    readonly int _width = Screen.Width, _height = Screen.Height;
    protected readonly HeadlessHost Host = new();
    protected readonly Engine.Input.ScriptedInput Script = new();

    protected UIFixture(int width = 1080, int height = 1920)
    {
        SetScreen(width, height);
        Script.AttachTo(Host);
    }

    public void Dispose()
    {
        Host.Dispose();
        // Screen's size is static, so a size left behind would carry over into later tests.
        SetScreen(_width, _height);
        GC.SuppressFinalize(this);
    }

    protected static void SetScreen(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A centred element of the given size, offset from the centre of its parent.</summary>
    protected static RectTransform MakeRect(Component parent, string name, Vec2 size, Vec2 offset = default)
    {
        var rt = new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();
        // Only size and offset are set; the centring comes from the default anchors and pivot,
        // which a test may change afterwards.
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    protected static Button MakeButton(Component parent, string name, Vec2 size, Vec2 offset = default)
    {
        var rt = MakeRect(parent, name, size, offset);
        // The Image is the graphic that raycasts hit; without it the button would never receive a
        // pointer.
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }
}

/// <summary>Writes every pointer event it gets into a shared journal.</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>
    /// One list for every log, so the order of events between different objects can be checked as
    /// well.
    /// </summary>
    public static readonly List<string> Journal = new();

    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}.down {e.Button}");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}.up {e.Button}");
    public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}.enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}.exit");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}.click {e.Button}");

    /// <summary>
    /// Copies before clearing, so the caller's list survives and the next call returns only what
    /// came since.
    /// </summary>
    public static List<string> Take()
    {
        var copy = Journal.ToList();
        Journal.Clear();
        return copy;
    }
}
