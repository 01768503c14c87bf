/*
 * Compiles a vertex and fragment pair, wraps it in a material for mesh drawing and sets its
 * uniforms by name. The Set overloads go through Location, which asks the driver once per name and
 * remembers the answer. A value stays in the shader until it is set again.
 */
using System.Numerics;
using Raylib_cs;

namespace Herdline.Desktop.Rendering;

/// <summary>A compiled shader with the material that carries it and cached uniform locations.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> _locations = new();

    public Shader Shader { get; }
    public Raylib_cs.Material Material { get; }

    public ShaderProgram(string name, string vertex, string fragment, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib hands back its default shader when compiling fails, so that id counts as a
        // failure too.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (see the log above).");
        // Instancing reads the per-instance placement from the model-matrix slot.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Shader = shader;
        var material = Raylib.LoadMaterialDefault();
        // Material is a struct, so the shader must go in before the property stores its copy.
        material.Shader = shader;
        Material = material;
    }

    int Location(string uniform)
    {
        // A name the shader lacks gives -1, which is cached as well; setting it has no effect.
        if (!_locations.TryGetValue(uniform, out int loc)) _locations[uniform] = loc = Raylib.GetShaderLocation(Shader, uniform);
        return loc;
    }

    public void Set(string uniform, float value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Float);
    public void Set(string uniform, int value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Int);
    public void Set(string uniform, Vector2 value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec2);
    public void Set(string uniform, Vector3 value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec3);
    public void Set(string uniform, Vector4 value) => Raylib.SetShaderValue(Shader, Location(uniform), value, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        // Frees the map array that LoadMaterialDefault allocated.
        Raylib.MemFree(Material.Maps);
    }
}
