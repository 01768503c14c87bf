/*
 * Turns the current render registry and main camera into one frame of draw calls. Draw first
 * settles what the passes share (world placements, level choices, draw list, shadow blobs), then
 * SetLighting hands light and fog to the lit programs, and only then do batches go out, since they
 * rely on those uniforms and on _fogged. Opaque batches write depth, the sky fills what they
 * leave, and shadows, see-through batches, scene labels and particles follow with depth writes
 * off. Screen labels are painted after the 3D mode has ended. Lists and programs are reused from
 * frame to frame.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Herdline.Desktop.Fonts;
using Raylib_cs;
using EngineColor = Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// Draws the running scene from the main camera: the sky, every visible mesh renderer in
/// instanced batches, round shadows, then see-through surfaces and world labels. Reads the scene;
/// never changes it. Needs an open window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// In world space like a light's own direction; SetLighting mirrors it into render space. Used
    /// when the scene has no main light or the light's direction comes out as zero.
    /// </summary>
    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    static readonly Vector3 ShadowColor = new(0.10f, 0.12f, 0.22f);

    // With the ambient light, a floor facing the sun then shows about its own colour; sides and
    // shaded faces are darker, never brighter than the material asks for.
    const float DiffuseShare = 0.6f;

    /// <summary>
    /// Takes patterned and unlit materials; the plain variant below takes lit ones without a
    /// pattern, and so is never given the pattern uniforms.
    /// </summary>
    readonly ShaderProgram _surface;
    readonly ShaderProgram _plainSurface;
    readonly ShaderProgram _outline;
    // Lit at the corners: [instanced, fog].
    readonly ShaderProgram[] _vertexLit = new ShaderProgram[4];
    readonly MergedBatches _merged = new();
    // Every program lit by the scene's light.
    readonly ShaderProgram[] _lit;
    readonly ShaderProgram _blob;
    readonly ShaderProgram _sky;
    readonly ShaderProgram _particle;
    readonly MeshLibrary _meshes = new();
    readonly Mesh _skySphere;
    readonly Mesh _blobQuad;
    readonly FontBook _fonts;
    readonly SceneLabels _sceneLabels;
    readonly DrawList _drawList = new();
    readonly ShadowPlacer _shadows = new();
    /// <summary>
    /// This frame's world matrices, shared by the level choices, the draw list and the shadows.
    /// Must be cleared each frame before any of them reads it.
    /// </summary>
    readonly WorldPlacements _placements = new();
    readonly LodChoices _lods = new();
    readonly List<Matrix4x4> _blobTransforms = new();
    readonly List<Matrix4x4> _particleTransforms = new();
    /// <summary>
    /// Set by SetLighting and read by DrawLitAtCorners to pick the shader variant, so it is valid
    /// only once the frame's lighting is set.
    /// </summary>
    bool _fogged;

    public int LastInstanceCount => _drawList.InstanceCount;
    public int LastShadowCount => _shadows.Blobs.Count;
    public int LastParticleCount => _particleTransforms.Count;
    /// <summary>
    /// Counts the batches only, as mesh triangles times placements; sky, shadows, particles and
    /// labels are not added. Draw also measures its flush intervals with it.
    /// </summary>
    public int LastTriangleCount { get; private set; }

    // A software rasteriser bins a frame's triangles on this thread and shades them on its own
    // threads only once the frame is handed over; handing over every so many triangles lets them
    // shade the near part of the scene while this thread bins the rest.
    const int FlushTriangles = 12_000;
    readonly bool _software = GraphicsDriver.IsSoftware(GraphicsDriver.Renderer());

    /// <summary>Off draws every level-of-detail group at full detail (for measuring what the stand-ins save).</summary>
    public bool UseStandIns { get => _lods.Enabled; set => _lods.Enabled = value; }

    /// <summary>The player's graphics settings, read at every frame's start.</summary>
    public GraphicsChoice Graphics { get; set; } = GraphicsChoice.Default;

    public SceneRenderer(FontBook fonts)
    {
        _fonts = fonts;
        _sceneLabels = new SceneLabels(fonts);
        _surface = new ShaderProgram("surface", ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment(patterns: true), instanced: true);
        _plainSurface = new ShaderProgram("plain surface", ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment(patterns: false), instanced: true);
        for (int i = 0; i < _vertexLit.Length; i++)
        {
            // Bit 0 means instanced and bit 1 fog: 0 is merged without fog, 1 instanced without, 2
            // merged with fog, 3 instanced with fog. DrawLitAtCorners builds the same index, so
            // the two must change together.
            bool instanced = (i & 1) != 0, fog = (i & 2) != 0;
            _vertexLit[i] = new ShaderProgram("vertex-lit surface", ShaderSources.VertexLitVertex(instanced, fog), ShaderSources.VertexLitFragment(fog), instanced);
        }
        _outline = new ShaderProgram("outline", ShaderSources.OutlineVertex, ShaderSources.OutlineFragment, instanced: true);
        // Copies the references, so it has to come after the loop that fills _vertexLit. A program
        // left out of this list gets no light, eye position or fog from SetLighting.
        _lit = [_surface, _plainSurface, _outline, .. _vertexLit];
        _blob = new ShaderProgram("shadow", ShaderSources.BlobVertex, ShaderSources.BlobFragment, instanced: true);
        _sky = new ShaderProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment, instanced: false);
        _particle = new ShaderProgram("particle", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment, instanced: true);
        var sphere = new MeshData();
        sphere.AddLathe(16, SkyProfile());
        _skySphere = _meshes.Add(sphere);
        _blobQuad = _meshes.Add(ShapeMeshes.Build(MeshKind.Plane));
    }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var registry = RenderRegistry.Current;
        var camera = Camera.Main;
        if (registry is null || camera is null)
        {
            // Without a registry or main camera only the background is cleared. The counters are
            // not touched and still describe the last frame that was drawn.
            Raylib.ClearBackground(new RlColor(40, 44, 52, 255));
            return;
        }

        var sky = camera.clearFlags == CameraClearFlags.Skybox ? RenderSettings.skybox : null;
        // Also the fog colour, so that with a skybox distant surfaces fade into the colour of its
        // horizon.
        EngineColor background = sky?.horizonColor ?? camera.backgroundColor;
        Raylib.ClearBackground(Colors.ToRaylib(background));

        var frustum = new ViewFrustum(camera);
        LastTriangleCount = 0;
        // Old matrices go first, because the level choices, draw list and shadows all read
        // placements. The distance scale must be set before Build, since each group's level is
        // chosen once, when first asked for, and then kept for the frame.
        _placements.Clear();
        _lods.DistanceScale = Graphics.StandInDistance;
        _lods.Begin(frustum, _placements);
        _drawList.Build(registry.Renderers.Items, frustum, _placements, _lods);
        if (Graphics.Shadows) _shadows.Place(registry.Renderers.Items, frustum, _placements, _lods);
        else _shadows.Clear();

        var view = ToCamera3D(camera);
        // Must precede BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Raylib.BeginMode3D(view);


        // No fog is passed as the pair (0, 0), which SetLighting recognises because the end is not
        // beyond the start.
        Vector2 fog = RenderSettings.fog ? new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) : Vector2.Zero;
        SetLighting(view.Position, background, fog);
        int flushed = 0;
        for (int i = 0; i < _drawList.Opaque.Count; i++)
        {
            DrawBatch(_drawList.Opaque[i]);
            // Checked between batches only, so one large batch is never split. With batches of
            // 5,000 triangles the total passes 12,000 at the third; the count restarts from 15,000
            // and the next flush comes at 27,000 or more.
            if (_software && LastTriangleCount - flushed >= FlushTriangles)
            {
                GraphicsDriver.Flush();
                flushed = LastTriangleCount;
            }
        }
        // The last of the crowd too: its pixels are shaded while the shadows and the rest are binned.
        if (_software) GraphicsDriver.Flush();
        // After the opaque surfaces, so the depth test skips the sky wherever something covers it.
        if (sky is not null) DrawSky(sky, view.Position, camera);

        // Has to follow DrawSky, which turns depth writes back on when it ends. From here things
        // are still hidden by opaque surfaces but do not hide each other, so the order of the
        // calls decides how they blend.
        Rlgl.DisableDepthMask();
        DrawShadows(view.Position, fog);
        for (int i = 0; i < _drawList.Transparent.Count; i++) DrawBatch(_drawList.Transparent[i]);
        _sceneLabels.Draw(registry.Labels.Items, camera, view.Position, Rgb(background), fog);
        DrawParticles(camera, frustum);
        // Clearing the depth buffer obeys this mask too: left off, the next frame would start with
        // this frame's depths.
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        DrawLabels(registry.Labels.Items, camera);
    }

    /// <summary>
    /// Mirrors the camera into render space. For an orthographic view the library takes the full
    /// height in world units as FovY, while orthographicSize is half of it: a size of 5 becomes 10.
    /// </summary>
    static Camera3D ToCamera3D(Camera camera)
    {
        var o = camera.SceneObject;
        Vector3 position = RenderSpace.Point(o.Position);
        return new Camera3D
        {
            Position = position,
            Target = position + RenderSpace.Direction(o.Forward),
            Up = RenderSpace.Direction(o.Up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    void DrawSky(SkyboxMaterial sky, Vector3 eye, Camera camera)
    {
        _sky.Set("topColor", Rgb(sky.topColor));
        _sky.Set("horizonColor", Rgb(sky.horizonColor));
        _sky.Set("bottomColor", Rgb(sky.bottomColor));
        // Half-way between the clip planes, so neither cuts the sphere: 0.1 and 500 give a radius
        // of 250.05. It is centred on the eye, so moving the camera never brings the sky closer.
        float radius = (camera.nearClipPlane + camera.farClipPlane) * 0.5f;
        var placement = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        // The camera is inside the sphere and sees only the backs of its outward-facing triangles.
        Rlgl.DisableBackfaceCulling();
        // If the sky wrote depth, see-through things further off than its radius would fail the
        // depth test.
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_skySphere, _sky.Material, Matrix4x4.Transpose(placement));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void SetLighting(Vector3 eye, EngineColor fogColor, Vector2 fog)
    {
        var light = DirectionalLight.Main;
        Vector3 direction = light is null ? RenderSpace.Direction(DefaultLightDirection) : RenderSpace.Direction(light.Direction.Normalized);
        // A zero direction would leave the surfaces without a usable light angle, so the default
        // stands in.
        if (direction == Vector3.Zero) direction = RenderSpace.Direction(DefaultLightDirection);
        Vector3 lightColor = (light is null ? new Vector3(1f) : Rgb(light.color) * light.intensity) * DiffuseShare;
        Vector3 ambient = light is null ? new Vector3(0.55f, 0.6f, 0.7f) : Rgb(light.ambientColor);
        // Start 20 and end 80 count as fog; equal or reversed distances do not, and then the
        // cheaper variants without fog are used.
        _fogged = fog.Y > fog.X;
        for (int i = 0; i < _lit.Length; i++)
        {
            var program = _lit[i];
            program.Set("lightDirection", direction);
            program.Set("lightColor", lightColor);
            program.Set("ambientColor", ambient);
            program.Set("viewPosition", eye);
            program.Set("fogColor", Rgb(fogColor));
            program.Set("fogRange", fog);
        }
    }

    /// <summary>
    /// Whether a batch is lit at its corners: boxes (flat faces), the cards of small round pieces and
    /// the three-part stand-ins, all of them either exact that way or only a few pixels across.
    /// </summary>
    public static bool LitAtCorners(MeshKind mesh, int detail) =>
        mesh is MeshKind.Box or MeshKind.Figure || (ShapeMeshes.HasCard(mesh) && detail >= ShapeMeshes.Card);

    /// <summary>
    /// Picks one of three routes: a negative part means a three-part outline, a plain opaque batch
    /// of a suitable shape is lit at its corners, and the rest use a surface program. Uniforms
    /// persist in a program between draws, so every route sets its own for each batch.
    /// </summary>
    void DrawBatch(Batch batch)
    {
        if (batch.Part < 0)
        {
            DrawOutlines(batch);
            return;
        }
        var m = batch.Material;
        bool plain = m.pattern == MaterialPattern.None && m.shading == ShadingMode.Lit;
        if (plain && !m.transparent && LitAtCorners(batch.Mesh, batch.Detail))
        {
            DrawLitAtCorners(batch);
            return;
        }
        var program = plain ? _plainSurface : _surface;
        // An opaque material's alpha is ignored and sent as 1, so a stray value below 1 cannot
        // make it blend.
        program.Set("baseColor", new Vector4(m.color.R, m.color.G, m.color.B, m.transparent ? m.color.A : 1f));
        program.Set("emission", Rgb(m.Emission));
        if (!plain)
        {
            program.Set("unlit", m.shading == ShadingMode.Unlit ? 1 : 0);
            program.Set("pattern", (int)m.pattern);
            program.Set("patternColor", new Vector4(m.patternColor.R, m.patternColor.G, m.patternColor.B, m.transparent ? m.patternColor.A : 1f));
            program.Set("patternScale", m.patternScale);
        }
        var mesh = _meshes.Get(batch.Mesh, batch.Detail, batch.Part);
        LastTriangleCount += mesh.TriangleCount * batch.Transforms.Count;
        DrawInstanced(mesh, program.Material, batch.Transforms);
    }

    void DrawLitAtCorners(Batch batch)
    {
        bool merged = _merged.Merges(batch);
        // Merged vertices are already placed and drawn with an identity matrix, so they need the
        // variant that is not instanced. A merged batch in fog gives 0 | 2 = 2, an instanced one
        // in clear air 1.
        var program = _vertexLit[(merged ? 0 : 1) | (_fogged ? 2 : 0)];
        var m = batch.Material;
        program.Set("baseColor", new Vector4(m.color.R, m.color.G, m.color.B, 1f));
        program.Set("emission", Rgb(m.Emission));
        if (merged)
        {
            LastTriangleCount += _merged.Draw(batch, program.Material);
            return;
        }
        var mesh = _meshes.Get(batch.Mesh, batch.Detail, batch.Part);
        LastTriangleCount += mesh.TriangleCount * batch.Transforms.Count;
        DrawInstanced(mesh, program.Material, batch.Transforms);
    }

    /// <summary>
    /// Draws all three parts in a single instanced call, each with its own colour and emission; a
    /// part without a material takes the draw list's default.
    /// </summary>
    void DrawOutlines(Batch batch)
    {
        var body = batch.Material;
        var legs = batch.Part1 ?? _drawList.DefaultMaterial;
        var skin = batch.Part2 ?? _drawList.DefaultMaterial;
        _outline.Set("partColor0", Rgb(body.color));
        _outline.Set("partColor1", Rgb(legs.color));
        _outline.Set("partColor2", Rgb(skin.color));
        _outline.Set("partEmission0", Rgb(body.Emission));
        _outline.Set("partEmission1", Rgb(legs.Emission));
        _outline.Set("partEmission2", Rgb(skin.Emission));
        var mesh = _meshes.Get(batch.Mesh, batch.Detail, batch.Part);
        LastTriangleCount += mesh.TriangleCount * batch.Transforms.Count;
        DrawInstanced(mesh, _outline.Material, batch.Transforms);
    }

    void DrawShadows(Vector3 eye, Vector2 fog)
    {
        if (_shadows.Blobs.Count == 0) return;
        _blobTransforms.Clear();
        var blobs = _shadows.Blobs;
        for (int i = 0; i < blobs.Count; i++)
        {
            // A blob of radius 0.5 and opacity 0.4 becomes a scale of (1, 0.4, 1): the diameter
            // across, the opacity in y.
            var blob = blobs[i];
            // The quad is flat, so its y axis is free to carry the opacity.
            var placement = Matrix4x4.CreateScale(blob.Radius * 2f, blob.Opacity, blob.Radius * 2f)
                * Matrix4x4.CreateTranslation(RenderSpace.Point(blob.Position));
            _blobTransforms.Add(RenderSpace.ForShader(placement));
        }
        _blob.Set("shadowColor", ShadowColor);
        // This program is not among the lit ones, so eye and fog have to be set here.
        _blob.Set("viewPosition", eye);
        _blob.Set("fogRange", fog);
        DrawInstanced(_blobQuad, _blob.Material, _blobTransforms);
    }

    void DrawParticles(Camera camera, ViewFrustum frustum)
    {
        // Cleared before the early return, so LastParticleCount falls to zero when there is no
        // particle simulation.
        _particleTransforms.Clear();
        var effects = Runtime.CurrentOrNull?.FindSystem<ParticleSimulation>()?.Effects;
        if (effects is null) return;
        Vector3 right = RenderSpace.Direction(camera.SceneObject.Right);
        Vector3 up = RenderSpace.Direction(camera.SceneObject.Up);
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!effect.IsActiveAndEnabled) continue;
            foreach (ref readonly var p in effect.Particles)
            {
                // The frustum is tested with the world position; only the particles that pass are
                // mirrored into render space.
                if (p.Size <= 0f || p.Color.A <= 0.004f || !frustum.MayContain(p.Position, p.Size)) continue;
                Vector3 r = right * p.Size, u = up * p.Size, at = RenderSpace.Point(p.Position);
                // The shader reads the columns: right, up, colour, centre.
                _particleTransforms.Add(new Matrix4x4(
                    r.X, u.X, p.Color.R, at.X,
                    r.Y, u.Y, p.Color.G, at.Y,
                    r.Z, u.Z, p.Color.B, at.Z,
                    0f, 0f, p.Color.A, 1f));
            }
        }
        if (_particleTransforms.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        DrawInstanced(_blobQuad, _particle.Material, _particleTransforms);
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawInstanced(Mesh mesh, Raylib_cs.Material material, List<Matrix4x4> transforms)
    {
        // A view of the list's own storage, pinned for the call without copying; the list must not
        // change meanwhile. The matrices must already be in the shader's column layout.
        var span = CollectionsMarshal.AsSpan(transforms);
        if (span.Length == 0) return;
        fixed (Matrix4x4* p = span) Raylib.DrawMeshInstanced(mesh, material, p, span.Length);
    }

    void DrawLabels(IReadOnlyList<WorldLabel> labels, Camera camera)
    {
        // Pixels per world unit, at depth 1 for a perspective view. A height of 1080 and a 60
        // degree field give 540 / 0.577, about 935, so a label of size 0.5 ten units away is about
        // 47 pixels high. The clamps keep the divisor above zero.
        float focal = camera.orthographic
            ? camera.PixelHeight * 0.5f / MathF.Max(0.01f, camera.orthographicSize)
            : camera.PixelHeight * 0.5f / MathF.Tan(MathUtil.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        // Index loops here and above: a foreach over a read-only list boxes its enumerator every frame.
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            // Labels marked inScene were already drawn in the 3D pass by SceneLabels.
            if (!label.IsDrawn || label.inScene) continue;
            Vec3 screen = camera.WorldToScreenPoint(label.WorldPosition);
            // Drops labels behind the camera or before the near plane, which also keeps the
            // division by depth below from meeting zero or a negative depth.
            if (screen.Z <= camera.nearClipPlane) continue;
            float pixels = label.size * focal / (camera.orthographic ? 1f : screen.Z);
            if (pixels < 6f) continue;
            pixels = MathF.Min(pixels, 240f);
            Vector2 extent = LabelPainter.Measure(_fonts, label.text, pixels);
            // Centres the text on the point and flips y, as the camera measures it from the bottom
            // of the screen and the painter from the top.
            var at = new Vector2(screen.X - extent.X * 0.5f, camera.PixelHeight - screen.Y - extent.Y * 0.5f);
            LabelPainter.Paint(_fonts, label, at, pixels);
        }
    }

    /// <summary>
    /// Half a unit circle from the top pole (0, 1) through the equator at k = 4 to the bottom pole,
    /// as the (radius, height, normal radius, normal height) points AddLathe expects. On a unit
    /// sphere the normal equals the position, hence the repeated pair.
    /// </summary>
    static Vector4[] SkyProfile()
    {
        var points = new Vector4[9];
        for (int k = 0; k <= 8; k++)
        {
            float phi = k * MathF.PI / 8f;
            points[k] = new Vector4(MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi));
        }
        return points;
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The programs in _lit are the same objects as the named fields and _vertexLit, so they are
    /// released through those alone. The font book came from the caller and is left to it.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _sceneLabels.Dispose();
        _surface.Dispose();
        _plainSurface.Dispose();
        _outline.Dispose();
        foreach (var program in _vertexLit) program.Dispose();
        _merged.Dispose();
        _blob.Dispose();
        _sky.Dispose();
        _particle.Dispose();
    }
}
