namespace Deadstack.Desktop.Rendering;

/// <summary>
/// The lit surface shader (one directional light, ambient, linear fog, and the marker looks) with a vertex
/// stage for single meshes and one for instanced copies; and the outlined text shader.
/// </summary>
internal static class Shaders
{
    // Glyphs from OutlinedGlyphs: red is the glyph, green the union of eight shifted copies, blue their mean.
    // The outline's alpha is relative to the text's, so a fading label's outline fades with it. Where n copies
    // of alpha a overlap they cover 1 - (1 - a)^n, bounded by what their union covers.
    public const string OutlinedTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main()
        {
            vec4 glyph = texture(texture0, fragTexCoord);
            vec4 text = fragColor;
            float fill = glyph.r * text.a;
            float alpha = clamp(outlineColor.a * text.a, 0.0, 1.0);
            float edge = min(glyph.g, 1.0 - pow(max(1.0 - alpha, 1e-5), glyph.b * 8.0));
            float a = fill + edge * (1.0 - fill);
            if (a <= 0.002) discard;
            finalColor = vec4((text.rgb * fill + outlineColor.rgb * edge * (1.0 - fill)) / a, a);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTint = vec4(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one mesh in one draw: each copy brings its own model matrix and colour; mvp is view × projection.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragTint = instanceColor;
            gl_Position = mvp * world;
        }
        """;

    // Marker looks, chosen by markerMode and driven by markerValue:
    // 1 disc that fills from the centre as its value runs from 6.5 down to 0;
    // 2 lane with a band sweeping along it (value.x in -1..1) that fills in as value.y runs from 30 to 0;
    // 3 flickering field that fills in as its value runs from 60 to 0; 4 disc filled round the clock to value (0..1).
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emission;
        uniform int unlit;
        uniform int markerMode;
        uniform vec4 markerValue;
        uniform float timeSeconds;
        out vec4 finalColor;

        float marker(vec2 uv)
        {
            vec2 c = uv * 2.0 - 1.0;
            float d = length(c);
            if (markerMode == 1)
            {
                if (d > 1.0) discard;
                float fill = clamp(1.0 - markerValue.x / 6.5, 0.0, 1.0);
                float edge = smoothstep(0.9, 0.97, d);
                return d <= fill ? 0.7 : max(0.22, edge * 0.9);
            }
            if (markerMode == 2)
            {
                // The countdown runs out as the value falls: the lane fills in towards the blow.
                float grow = 1.0 - clamp(markerValue.y / 30.0, 0.0, 1.0);
                float along = uv.y * 2.0 - 1.0;
                float band = 1.0 - smoothstep(0.0, 0.18, abs(along - markerValue.x));
                float edge = smoothstep(0.85, 0.97, abs(uv.x * 2.0 - 1.0));
                return min(1.0, 0.25 + 0.5 * grow + 0.35 * band + 0.5 * edge);
            }
            if (markerMode == 3)
            {
                float grow = 1.0 - clamp(markerValue.x / 60.0, 0.0, 1.0);
                float flicker = 0.5 + 0.5 * sin(timeSeconds * 40.0 + (uv.x + uv.y) * 18.0);
                return 0.2 + 0.3 * grow + 0.35 * flicker * (0.4 + 0.6 * grow);
            }
            if (markerMode == 4)
            {
                if (d > 1.0) discard;
                float angle = atan(c.x, c.y) / 6.2831853 + 0.5;
                return angle <= clamp(markerValue.x, 0.0, 1.0) ? 0.7 : 0.2;
            }
            return 1.0;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse * fragTint;
            if (markerMode != 0) base.a *= marker(fragTexCoord);
            if (base.a <= 0.002) discard;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDirection), 0.0);
                color = base.rgb * (ambientColor + lightColor * diffuse);
            }
            color += emission;
            if (fogColor.a > 0.5)
            {
                float dist = length(fragPosition - viewPosition);
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
