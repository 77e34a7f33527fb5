/*
 * Holds the GLSL text for drawing lit objects and for a full-screen exposure and vignette pass.
 * LitVertex passes world position, texture coordinate and normal to LitFragment, which applies
 * light, emission, fog and then the optional screen post. PostFragment does the same exposure and
 * vignette on a finished image, but takes exposure as a plain factor, where the lit program takes
 * exposure minus 1 so that zero means no change. In both, the vignette value is the share of light
 * lost at the corners: there dot(d, d) * 2 is 1.
 */
namespace Velta.Desktop.Rendering;

/// <summary>
/// Our GLSL 330 programs. The lit program takes up to <see cref="MaxPointLights"/> point or spot lights
/// per object (chosen on the CPU), two directional lights, ambient and fog. Positions arrive in our
/// left-handed world space; only the projection differs from the usual GL setup.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Must equal MAX_LIGHTS in LitFragment, which is written there as a plain number and does not
    /// follow this constant.
    /// </summary>
    public const int MaxPointLights = 8;
    /// <summary>
    /// Tied in the same way to MAX_DIR in LitFragment.
    /// </summary>
    public const int MaxDirectionalLights = 2;

    /// <summary>
    /// The w of 1 lets the model matrix move positions, while the 0 keeps translation out of
    /// normals. texST scales by xy, then shifts by zw: (0.5, 0.5) with (2, 2, 0.25, 0) gives (1.25,
    /// 1). Normals are normalized per fragment, because interpolation shortens them.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Point light fades to zero at its range: with range 10 and distance 5, x is 0.25, fade 0.9375
    /// and att about 0.034. lightSpot.w is the cosine of the cone's edge; a value of -1.5 or less,
    /// which no cosine reaches, means no cone. At 0.5 the spot rises from nothing to full at 0.6.
    /// fogParams.x picks none, linear, exponential or squared exponential fog for 0, 1, 2 and 3;
    /// linear fog from 10 to 50 keeps half the color at distance 30. Back faces flip their normal,
    /// and lit 0 leaves light at 1.
    /// </summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        #define MAX_DIR 2
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform int lit;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightSpot[MAX_LIGHTS];
        uniform int dirCount;
        uniform vec4 dirDirection[MAX_DIR];
        uniform vec4 dirColor[MAX_DIR];
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        // The screen post when a camera draws straight to the window: exposure - 1 and vignette (zero: none).
        uniform vec2 screenPost;
        uniform vec2 screenSize;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor;
            vec3 light = vec3(1.0);
            if (lit != 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float d2 = dot(toLight, toLight);
                    float r = lightPosRange[i].w;
                    float x = d2 / (r * r);
                    float fade = clamp(1.0 - x * x, 0.0, 1.0);
                    float att = fade * fade / (1.0 + d2);
                    vec3 l = toLight * inversesqrt(max(d2, 1e-8));
                    if (lightSpot[i].w > -1.5)
                    {
                        float c = dot(-l, lightSpot[i].xyz);
                        att *= smoothstep(lightSpot[i].w, mix(lightSpot[i].w, 1.0, 0.2), c);
                    }
                    light += lightColor[i].rgb * (att * max(dot(n, l), 0.0));
                }
                for (int i = 0; i < dirCount; i++)
                {
                    light += dirColor[i].rgb * max(dot(n, -dirDirection[i].xyz), 0.0);
                }
            }
            vec3 color = albedo.rgb * light + emission.rgb;
            if (fogParams.x > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = 1.0;
                if (fogParams.x < 1.5) f = (fogParams.w - dist) / max(fogParams.w - fogParams.z, 1e-4);
                else if (fogParams.x < 2.5) f = exp(-fogParams.y * dist);
                else { float k = fogParams.y * dist; f = exp(-k * k); }
                color = mix(fogColor.rgb, color, clamp(f, 0.0, 1.0));
            }
            if (screenPost.x != 0.0 || screenPost.y > 0.0)
            {
                vec2 d = gl_FragCoord.xy / max(screenSize, vec2(1.0)) - vec2(0.5);
                color *= (1.0 + screenPost.x) * clamp(1.0 - screenPost.y * dot(d, d) * 2.0, 0.0, 1.0);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>Full-screen pass over a camera's offscreen image: exposure and a vignette.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float exposure;
        uniform float vignette;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec2 d = fragTexCoord - vec2(0.5);
            float v = 1.0 - vignette * dot(d, d) * 2.0;
            finalColor = vec4(c.rgb * exposure * clamp(v, 0.0, 1.0), 1.0) * colDiffuse * fragColor;
        }
        """;
}
