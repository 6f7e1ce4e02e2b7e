namespace Bulwark.Engine.Rendering;

/// <summary>
/// GLSL 330 source of a custom shader that materials pick by key (<see cref="RenderSystem.RegisterShader"/>). The
/// vertex stage gets vertexPosition, vertexNormal, vertexColor, vertexTexCoord (UV0 x, y), vertexTexCoord2 (UV1) and
/// vertexTangent (the whole 4-float UV0); uniforms mvp, matModel, matNormal, colDiffuse (the item colour), texture0,
/// time (unscaled seconds) and every float, int and colour property of the material under its own name.
/// </summary>
public sealed record ShaderSource(string Vertex, string Fragment);
