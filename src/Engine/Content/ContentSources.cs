using System.Runtime.CompilerServices;

namespace Engine.Content;

/// <summary>
/// What the loader remembers about objects it made, so the writer can save them the same way:
/// the file of each template root, the template each placed instance came from, and the Euler
/// angles a rotation was written with.
/// </summary>
internal static class ContentSources
{
    internal sealed record InstanceOrigin(string TemplatePath, SceneObject Template);

    sealed record EulerNote(Vec3 Euler, Quat Rotation);

    static readonly ConditionalWeakTable<SceneObject, string> s_templatePaths = new();
    static readonly ConditionalWeakTable<SceneObject, InstanceOrigin> s_instances = new();
    static readonly ConditionalWeakTable<SceneObject, EulerNote> s_euler = new();

    public static void SetTemplatePath(SceneObject root, string path) => s_templatePaths.AddOrUpdate(root, path);

    public static string? TemplatePathOf(SceneObject root) => s_templatePaths.TryGetValue(root, out var p) ? p : null;

    public static void SetInstance(SceneObject instanceRoot, string templatePath, SceneObject template) =>
        s_instances.AddOrUpdate(instanceRoot, new InstanceOrigin(templatePath, template));

    public static InstanceOrigin? InstanceOf(SceneObject o) => s_instances.TryGetValue(o, out var i) ? i : null;

    public static void NoteEuler(SceneObject o, Vec3 euler) => s_euler.AddOrUpdate(o, new EulerNote(euler, o.LocalRotation));

    /// <summary>The angles the rotation was read with, while code has not changed it since.</summary>
    public static Vec3? NotedEuler(SceneObject o) =>
        s_euler.TryGetValue(o, out var n) && n.Rotation == o.LocalRotation ? n.Euler : null;

    /// <summary>Carries the noted angles, and the origins of instances nested inside, over to a copy of the same shape.</summary>
    public static void CopyNotes(SceneObject from, SceneObject to)
    {
        var a = from.GetSubtree();
        var b = to.GetSubtree();
        for (int i = 0; i < a.Count && i < b.Count; i++)
        {
            if (NotedEuler(a[i]) is Vec3 e && a[i].LocalRotation == b[i].LocalRotation) NoteEuler(b[i], e);
            if (i > 0 && InstanceOf(a[i]) is { } origin) s_instances.AddOrUpdate(b[i], origin);
        }
    }
}
