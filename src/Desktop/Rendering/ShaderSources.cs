/*
 * Holds the GLSL text of the renderer's programs as strings, in vertex and fragment pairs whose
 * out and in variables must agree in name and type for the pair to link. Most are complete
 * constants; the surface fragment and the vertex-lit pair are put together on request from a body
 * with a version line and defines in front, so one body serves several variants. The same lighting
 * sum stands in the surface fragment, the vertex-lit vertex and the outline fragment, and a change
 * to one must be made in the others or an object will change shade as it switches program. The fog
 * term is likewise repeated, with fogRange as start and end distance from the eye.
 */
namespace Herdline.Desktop.Rendering;

/// <summary>GLSL 330 programs of the renderer.</summary>
internal static class ShaderSources
{
    // Instanced surfaces: one directional light, hemispheric ambient, a soft rim, world-space patterns, distance fog.
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // inverse-transpose of rotation * scale without an inverse: divide by the squared scale
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            fragNormal = m * (vertexNormal / s2);
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The surfaces' fragment shader. Without patterns it leaves out the pattern and unlit code: a
    /// software rasteriser runs every line of it for every pixel, uniform branches and all, and
    /// most of a frame's pixels are plain lit surfaces (the road, the runners).
    /// </summary>
    public static string SurfaceFragment(bool patterns) => "#version 330\n" + (patterns ? "#define PATTERNS\n" : "") + SurfaceFragmentBody;

    /// <summary>
    /// No version line here: SurfaceFragment puts it in front, since GLSL wants it before all but
    /// comments and blank space. With PATTERNS the lighting block is the body of the unlit test;
    /// without it the same braces are a plain block that runs for each pixel. Pattern 1 is a
    /// checker in world x and z: at scale 1 the point (2.3, 5.7) lies in cell (2, 5), whose sum 7
    /// is odd, so it takes patternColor. GLSL's mod follows floor, so the checker carries on
    /// unbroken below zero. Emission and fog apply to unlit pixels too, and the albedo's alpha goes
    /// through untouched.
    /// </summary>
    const string SurfaceFragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef PATTERNS
        uniform int unlit;
        uniform int pattern;
        uniform vec4 patternColor;
        uniform float patternScale;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = baseColor;
            vec3 color = albedo.rgb;
        #ifdef PATTERNS
            if (pattern == 1)
            {
                vec2 cell = floor(fragWorld.xz * patternScale);
                if (mod(cell.x + cell.y, 2.0) >= 1.0) albedo = patternColor;
            }
            else if (pattern == 2)
            {
                if (mod(floor(fragWorld.z * patternScale), 2.0) >= 1.0) albedo = patternColor;
            }
            color = albedo.rgb;
            if (unlit == 0)
        #endif
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 toEye = normalize(viewPosition - fragWorld);
                float diffuse = max(dot(n, -lightDirection), 0.0);
                vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
                // A soft rim on the sides of things, none on floors (it would wash them out at grazing angles).
                // Cubed by hand: pow is two transcendental functions per pixel.
                float edge = 1.0 - max(dot(n, toEye), 0.0);
                float rim = edge * edge * edge * 0.14 * (1.0 - n.y * n.y);
                color = albedo.rgb * (ambient + lightColor * diffuse) + vec3(rim);
            }
            color += emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance(viewPosition, fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Surfaces lit at their corners: the fragment shader only fogs the colour it is given, which a
    /// software rasteriser pays for per pixel far less. Exact for flat faces (a box's, a card's
    /// corners share their normal) but for the rim, which hardly changes across a small face; used
    /// for boxes and for pieces too small on screen for the difference to show. Instanced, or with
    /// the vertices already placed in render space (<see cref="MergedBatches"/>); without fog
    /// the fragment needs no world position at all.
    /// </summary>
    public static string VertexLitVertex(bool instanced, bool fog) => "#version 330\n"
        + (instanced ? "#define INSTANCED\n" : "") + (fog ? "#define FOG\n" : "") + VertexLitVertexBody;

    /// <summary>
    /// Pass the same fog value as to VertexLitVertex: with fog this shader reads fragWorld, which
    /// the vertex shader writes only under its own FOG define, and a mismatched pair would not
    /// link. Instancing makes no difference to the values handed over, so one fragment text fits
    /// both the instanced and the pre-placed vertex variant.
    /// </summary>
    public static string VertexLitFragment(bool fog) => "#version 330\n" + (fog ? "#define FOG\n" : "") + VertexLitFragmentBody;

    /// <summary>
    /// Without INSTANCED the positions and normals are taken as world space already, so a caller
    /// must have transformed both. With it, dividing by the squared scale keeps normals upright to
    /// a stretched face: under a scale of (2, 1, 1) the normal (1, 1, 0) becomes (0.25, 1, 0), then
    /// (0.5, 1, 0) after the matrix, before normalising. The 1e-8 floor keeps an axis scaled to
    /// zero from dividing by zero. A vertex shader has no gl_FrontFacing, so normals are used as
    /// they come and not turned towards the eye. Emission is part of litColor, so fog covers it as
    /// well.
    /// </summary>
    const string VertexLitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        #ifdef FOG
        out vec3 fragWorld;
        #endif
        out vec3 litColor;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            vec3 n = normalize(m * (vertexNormal / s2));
        #else
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = normalize(vertexNormal);
        #endif
            // As the surfaces' fragment shader lights a pixel.
            vec3 toEye = normalize(viewPosition - world.xyz);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.14 * (1.0 - n.y * n.y);
            litColor = baseColor.rgb * (ambient + lightColor * diffuse) + vec3(rim) + emission;
        #ifdef FOG
            fragWorld = world.xyz;
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Fog stays per pixel because distance to the eye does not run evenly between corners, and a
    /// long face would fog wrongly if it were worked out there. Squaring the factor keeps near
    /// things clear: with a range of 20 to 60, a pixel at 40 has f = 0.5 and takes only a quarter
    /// of the fog colour. The FOG variant divides by the range without testing it, so it needs an
    /// end greater than its start; the variant without fog is the one for an empty range. Alpha is
    /// written as 1, so baseColor's alpha has no effect here.
    /// </summary>
    const string VertexLitFragmentBody = """
        in vec3 litColor;
        #ifdef FOG
        in vec3 fragWorld;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 color = litColor;
        #ifdef FOG
            float f = clamp((distance(viewPosition, fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            color = mix(color, fogColor, f * f);
        #endif
            finalColor = vec4(color, 1.0);
        }
        """;

    // A far runner as one card: the fragment shader cuts the silhouette's panels and round head out of
    // it (sizes in the runner's own units, as ShapeMeshes.SilhouetteOutline and the silhouette mesh
    // have them), colours each part and bends the normals across each panel as the round body would.
    // Lit like the surfaces.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 body;
        flat out mat3 axes;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            axes = mat3(normalize(m[0]), normalize(m[1]), normalize(m[2]));
            body = (vertexPosition.xy + vec2(0.0, 0.5)) * 1.88;
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Tests the torso, then legs, arms and head, and the first hit wins: at a height of 0.88 the
    /// torso and leg panels overlap and the torso's colour shows. Legs and arms are tested once on
    /// the absolute x, and sign(p.x) then turns u back so that the normal bends outwards on either
    /// side. For p = (-0.13, 0.5) the leg gives u = 0.03 / 0.075 = 0.4, turned to -0.4, and a
    /// normal of (-0.24, 0, -1) before the card's axes are applied. Arms and head share part 2.
    /// Pixels that hit nothing are discarded, so they write neither colour nor depth.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 body;
        flat in mat3 axes;
        uniform vec3 partColor0;
        uniform vec3 partColor1;
        uniform vec3 partColor2;
        uniform vec3 partEmission0;
        uniform vec3 partEmission1;
        uniform vec3 partEmission2;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        // Where p lies across a panel from -1 (its left edge) to 1, or 2 outside it.
        float across(vec2 p, float x, float bottom, float top, float halfWidth)
        {
            if (p.y < bottom || p.y > top || abs(p.x - x) > halfWidth) return 2.0;
            return (p.x - x) / halfWidth;
        }

        void main()
        {
            vec2 p = body;
            int part;
            vec3 n;
            float u = across(p, 0.0, 0.87, 1.53, 0.2);
            if (u <= 1.0) part = 0;
            else
            {
                u = across(vec2(abs(p.x), p.y), 0.1, 0.0, 0.9, 0.075);
                if (u <= 1.0) { part = 1; u *= sign(p.x); }
                else
                {
                    u = across(vec2(abs(p.x), p.y), 0.265, 1.06, 1.5, 0.055);
                    if (u <= 1.0) { part = 2; u *= sign(p.x); }
                    else part = -1;
                }
            }
            if (part >= 0) n = vec3(0.6 * u, 0.0, -1.0);
            else
            {
                vec2 d = (p - vec2(0.0, 1.70)) / 0.115;
                if (dot(d, d) > 1.0) discard;
                part = 2;
                n = vec3(0.6 * d.x, 0.3 * d.y, -1.0);
            }
            n = normalize(axes * n);
            if (!gl_FrontFacing) n = -n;
            vec3 albedo = part == 0 ? partColor0 : part == 1 ? partColor1 : partColor2;
            vec3 emission = part == 0 ? partEmission0 : part == 1 ? partEmission1 : partEmission2;
            vec3 toEye = normalize(viewPosition - fragWorld);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.14 * (1.0 - n.y * n.y);
            vec3 color = albedo * (ambient + lightColor * diffuse) + vec3(rim) + emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance(viewPosition, fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f);
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    // Round shadows on flat quads; the opacity rides in the instance's unused y axis.
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        out float opacity;
        out vec3 fragWorld;
        void main()
        {
            local = vertexPosition.xz * 2.0;
            opacity = instanceTransform[1][1];
            vec4 world = instanceTransform * vec4(vertexPosition.x, 0.0, vertexPosition.z, 1.0);
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The shadow is full out to r = 0.35 and gone at r = 1, so the quad's corners are discarded
    /// and the disc shows no square edge; at r = 0.675, midway, half the opacity is left. Fog
    /// lowers the alpha instead of mixing in a fog colour, so a distant shadow thins away to
    /// nothing at the end of the range and leaves no dark disc on ground that has already faded.
    /// This fade is linear, unlike the squared one on surfaces.
    /// </summary>
    public const string BlobFragment = """
        #version 330
        in vec2 local;
        in float opacity;
        in vec3 fragWorld;
        uniform vec3 shadowColor;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float r = length(local);
            float a = opacity * (1.0 - smoothstep(0.35, 1.0, r));
            if (fogRange.y > fogRange.x)
                a *= 1.0 - clamp((distance(viewPosition, fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            if (a <= 0.002) discard;
            finalColor = vec4(shadowColor, a);
        }
        """;

    // The sky: a gradient by the height of the view direction, on a sphere around the eye.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn last, it only fills what the scene left empty.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    /// <summary>
    /// The interpolated direction is not of unit length, so it is normalised before its y is read
    /// as the sine of the angle above the horizon. The square root packs most of the change close
    /// to the horizon: y = 0.25, about 14 degrees up, is already halfway to topColor. Both branches
    /// give horizonColor at y = 0, so the halves meet without a seam. The min guards against y
    /// rounding to just over 1.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(direction).y;
            float t = sqrt(min(1.0, abs(y)));
            vec3 c = y >= 0.0 ? mix(horizonColor, topColor, t) : mix(horizonColor, bottomColor, t);
            finalColor = vec4(c, 1.0);
        }
        """;

    // Camera-facing particle dots. Each instance's columns are: right * size, up * size, colour, centre.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        out vec4 tint;
        void main()
        {
            local = vertexPosition.xz * 2.0;
            tint = instanceTransform[2];
            vec3 world = instanceTransform[3].xyz + instanceTransform[0].xyz * vertexPosition.x + instanceTransform[1].xyz * vertexPosition.z;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The whitening ends at r = 0.5, before the alpha starts to fall at 0.55, so the soft edge
    /// keeps the pure tint. At the centre a tint of (1, 0, 0) becomes (1, 0.45, 0.45). The tint's
    /// alpha scales the whole dot, and one faded to 0.004 or less draws nothing.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 local;
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            float r = length(local);
            float a = tint.a * (1.0 - smoothstep(0.55, 1.0, r));
            if (a <= 0.004) discard;
            // A brighter core makes small sparks read as light.
            vec3 c = mix(tint.rgb, vec3(1.0), 0.45 * (1.0 - smoothstep(0.0, 0.5, r)));
            finalColor = vec4(c, a);
        }
        """;

    // Scene labels: a textured card from the immediate-mode batch, fogged like the surfaces.
    public const string LabelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Near-transparent texels are discarded before the fog is worked out, so the empty part of the
    /// card leaves no mark in colour or depth. Fog changes only the colour and leaves alpha alone;
    /// otherwise the soft edges of the label would thicken with distance. A range whose end is not
    /// beyond its start turns fog off, which also keeps the division from meeting zero.
    /// </summary>
    public const string LabelFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (texel.a <= 0.02) discard;
            vec3 color = texel.rgb;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((distance(viewPosition, fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f);
            }
            finalColor = vec4(color, texel.a);
        }
        """;
}
