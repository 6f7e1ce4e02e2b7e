using Bulwark.Engine.Rendering;

namespace Bulwark.Game.View;

/// <summary>
/// The overlay's shader: a soft cream band along each route and, where UV0.z is 1, a filled chevron with a dark rim
/// that reads over grass, stone and sand; both faded by the clamped end-fade factors of UV1 and tinted by "_Color".
/// </summary>
public static class MobRoutePreviewShader
{
    public const string KEY = "MobRoutePreview";

    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        out vec4 routeUv;
        out vec2 fadeUv;
        void main()
        {
            routeUv = vertexTangent;
            fadeUv = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec4 routeUv;
        in vec2 fadeUv;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const vec3 RIM = vec3(0.17, 0.12, 0.08);
        void main()
        {
            float fade = clamp(fadeUv.x, 0.0, 1.0) * clamp(fadeUv.y, 0.0, 1.0);
            vec3 rgb = colDiffuse.rgb;
            float alpha;
            if (routeUv.z > 0.5)
            {
                // Chevron pointing along +v: a V band around v = 0.78 - 0.5 |u|, its wings cut off at the sides.
                float u = routeUv.x * 2.0 - 1.0;
                float v = routeUv.y;
                float band = abs(v - (0.78 - 0.5 * abs(u))) - 0.2;
                float side = abs(u) - 0.94;
                float d = max(band, side);
                float aa = max(fwidth(d), 1e-4);
                float inside = 1.0 - smoothstep(-aa, aa, d);
                float fill = 1.0 - smoothstep(-0.09 - aa, -0.09 + aa, d);
                rgb = mix(RIM, rgb, fill);
                alpha = inside;
            }
            else
            {
                float across = abs(routeUv.y * 2.0 - 1.0);
                alpha = 0.8 * (1.0 - smoothstep(0.3, 1.0, across));
            }
            finalColor = vec4(rgb, alpha * colDiffuse.a * fade);
        }
        """;

    public static ShaderSource Source { get; } = new(VERTEX, FRAGMENT);
}
