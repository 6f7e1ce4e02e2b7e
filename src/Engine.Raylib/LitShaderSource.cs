/*
 * Holds the shader sources as constants, to be compiled elsewhere. The attribute names, mvp,
 * matNormal, texture0 and colDiffuse are the ones Raylib binds by itself, so renaming them breaks
 * the link silently. The lightDir, lightColor, ambient and flash uniforms have to be set by the
 * drawing code. The greyscale fragment has no vertex source of its own here, but its inputs match
 * the outputs of FLASH_VERTEX.
 */
namespace Bulwark.Engine.Raylib;

/// <summary>GLSL 330 of the built-in shaders: lit meshes (one directional light plus ambient, and the flash-to-white flag) flashing quads and grey-scale quads.</summary>
internal static class LitShaderSource
{
    /// <summary>
    /// The normal is transformed with w = 0, so that moving the model does not bend it; only
    /// rotation and scale count. The out names must match the in names of FRAGMENT.
    /// </summary>
    public const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light direction is the way the light travels, hence the minus sign, and it must have
    /// unit length because it is not normalised here. A normal of (0, 1, 0) under light (0, -1, 0)
    /// gives diffuse 1; a face turned away is held at 0 and keeps only the ambient part. The normal
    /// is normalised again because interpolation between vertices shortens it. Light and flash
    /// leave alpha alone.
    /// </summary>
    public const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform int flash;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = albedo.rgb * (ambient.rgb + lightColor.rgb * diffuse);
            finalColor = flash != 0 ? vec4(1.0, 1.0, 1.0, albedo.a) : vec4(lit, albedo.a);
        }
        """;

    /// <summary>For quads drawn flashing: the texture's shape in flat white.</summary>
    public const string FLASH_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colours are dropped and only the three alphas are multiplied, so a half-transparent
    /// texel with a tint alpha of 0.5 comes out at 0.25 and fades keep working during a flash.
    /// </summary>
    public const string FLASH_FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 1.0, 1.0, texture(texture0, fragTexCoord).a * fragColor.a * colDiffuse.a);
        }
        """;

    /// <summary>
    /// The tint is applied before the conversion, so it affects brightness but not hue. The weights
    /// add up to 1: white stays white, and pure red becomes 0.299 grey. Alpha is passed on
    /// unchanged.
    /// </summary>
    public const string GREYSCALE_FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, c.a);
        }
        """;
}
