/*
 * Passes an engine material's float, int and colour properties to a Raylib shader by matching
 * their names to uniforms. SetUniforms writes the values to the shader, so it has to run again
 * whenever the material or the time changes. The class does not unload the Raylib material; that
 * stays with its owner.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>A compiled custom shader with its uniform locations looked up once per name.</summary>
internal sealed class CustomShader
{
    /// <summary>
    /// Holds misses as well: a name the shader lacks is stored as -1, so it is not looked up again
    /// for each draw.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    /// <summary>
    /// Is -1 when the shader has no active "time" uniform, and SetUniforms then skips it.
    /// </summary>
    private readonly int _timeLocation;

    public CustomShader(Raylib_cs.Material material)
    {
        Material = material;
        _timeLocation = GetShaderLocation(material.Shader, "time");
    }

    public Raylib_cs.Material Material { get; }

    /// <summary>Hands the material's properties and the time to the shader under their own names.</summary>
    public void SetUniforms(Rendering.Material material, float time)
    {
        var shader = Material.Shader;
        // Written before the properties, so a float property that is itself called "time" replaces
        // this value.
        if (_timeLocation >= 0) SetShaderValue(shader, _timeLocation, time, ShaderUniformDataType.Float);
        foreach (var kv in material.FloatProperties)
        {
            int loc = Location(kv.Key);
            if (loc >= 0) SetShaderValue(shader, loc, kv.Value, ShaderUniformDataType.Float);
        }
        foreach (var kv in material.IntProperties)
        {
            int loc = Location(kv.Key);
            if (loc >= 0) SetShaderValue(shader, loc, kv.Value, ShaderUniformDataType.Int);
        }
        foreach (var kv in material.ColorProperties)
        {
            int loc = Location(kv.Key);
            if (loc >= 0) SetShaderValue(shader, loc, new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A), ShaderUniformDataType.Vec4);
        }
    }

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
        {
            loc = GetShaderLocation(Material.Shader, name);
            _locations[name] = loc;
        }
        return loc;
    }
}
