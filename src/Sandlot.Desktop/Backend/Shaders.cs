namespace Sandlot.Desktop.Backend;

/// <summary>
/// The GLSL of the renderer: a flat-shaded, sun-lit surface with a shadow map and distance fog, and a depth-only pass
/// that packs depth into an 8-bit colour target (so no depth-texture extension is needed). Each comes in a plain and an
/// instanced variant, chosen by a define.
/// </summary>
internal static class Shaders
{
    public const string Version = "#version 330\n";
    public const string InstancedDefine = "#define INSTANCED\n";

    // Instanced shaders pin the instance matrix to attributes 10..13, above the ones Raylib binds for meshes: every shader
    // then agrees on them, and the per-instance divisor one shader leaves on a mesh's vertex array cannot hit another's normals.

    public const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragLight;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat4 model = matModel;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragWorld = world.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragUv = vertexTexCoord;
            fragLight = lightVP * world;
        }
        """;

    public const string SurfaceFragment = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform int lit;
        uniform int useShadow;
        uniform float shadowTexel;
        out vec4 finalColor;

        float unpackDepth(vec4 c)
        {
            return dot(c, vec4(1.0, 1.0 / 255.0, 1.0 / 65025.0, 1.0 / 16581375.0));
        }

        float shadowAt(vec3 p, float bias)
        {
            // Four taps half a texel apart: soft enough edges at a cost a software renderer can pay.
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 offset = (vec2(i & 1, i >> 1) - 0.5) * shadowTexel;
                lit += p.z - bias > unpackDepth(texture(shadowMap, p.xy + offset)) ? 0.0 : 1.0;
            }
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse;
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -sunDir), 0.0);
                float shadow = 1.0;
                if (useShadow == 1 && ndl > 0.0)
                {
                    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                    {
                        shadow = shadowAt(p, max(0.004 * (1.0 - ndl), 0.0015));
                    }
                }
                // A little sky light from above keeps faces turned from the sun readable.
                float sky = 0.15 * (n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + sky + sunColor * ndl * shadow);
            }
            float d = length(fragWorld - viewPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, f), base.a);
        }
        """;

    public const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = """
        out vec4 finalColor;
        void main()
        {
            vec4 e = fract(vec4(1.0, 255.0, 65025.0, 16581375.0) * gl_FragCoord.z);
            e -= e.yzww * vec4(1.0 / 255.0, 1.0 / 255.0, 1.0 / 255.0, 0.0);
            finalColor = e;
        }
        """;
}
