/*
 * Holds GLSL bodies without a version line, which ShaderProgram completes by prepending the
 * version and the chosen defines to both stages. The surface pair splits a face's colour in two:
 * the vertex stage computes a base part and a sun part, and the fragment stage scales the sun part
 * by the shadow lookup, adds the base, applies the texture and blends in fog last. The depth pair
 * fills the shadow map which that lookup reads, and the copy pair moves finished depths from a
 * texture into a depth buffer. Names and types crossing between the stages of a pair must match,
 * or linking fails.
 */
namespace Sandlot.Desktop.Backend;

/// <summary>
/// The GLSL of the renderer: a flat-shaded, sun-lit surface with near and far shadow maps and distance fog, and a depth-only pass
/// into a depth texture. A software rasteriser pays for every value handed from the vertex to the fragment stage on
/// every triangle and for every instruction on every pixel, so the lighting of a face (one normal per face, hence
/// exact) and the fog are worked out per vertex, and the colours cross as flat values that need no interpolation.
/// Each shader comes in variants chosen by defines: instanced or merged (with vertex colours), textured or not.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// GLSL wants this directive ahead of everything but blanks and comments, so it has to be the
    /// first piece of the joined source. The newline ends the directive; without it the next define
    /// would run into the same line.
    /// </summary>
    public const string Version = "#version 330\n";
    /// <summary>
    /// With this define the vertex stages read a matrix per instance and place the mesh with it.
    /// Without it, positions and normals are taken as world space already and the surface colour
    /// comes from vertexColor, so the define must match the kind of geometry drawn.
    /// </summary>
    public const string InstancedDefine = "#define INSTANCED\n";
    /// <summary>
    /// Adds fragUv to both surface stages at once. Set for the fragment stage alone, it would leave
    /// an input that no vertex output feeds, and the program would not link.
    /// </summary>
    public const string TexturedDefine = "#define TEXTURED\n";
    /// <summary>
    /// Switches shadowMap to a comparing sampler, which returns a lit fraction instead of a depth.
    /// The bound texture must then have depth comparison enabled, as sampling it otherwise is
    /// undefined in GL. Without the define, the shader fetches four plain depths and compares them
    /// itself with step, where 1 means the stored depth is at or beyond the point, so it is lit.
    /// </summary>
    public const string ShadowCompareDefine = "#define SHADOW_COMPARE\n";
    /// <summary>
    /// Has an effect only together with SHADOW_COMPARE, since its test is nested inside that
    /// branch: one lookup at the point replaces the average of two.
    /// </summary>
    public const string OneTapDefine = "#define ONE_TAP\n";

    // Instanced shaders pin the instance matrix to attributes 10..13, above the ones Raylib binds for meshes: every shader
    // then agrees on them, and the per-instance divisor one shader leaves on a mesh's vertex array cannot hit another's normals.

    public const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragUv;
        #endif
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        in vec4 vertexColor;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform int lit;
        // One short light (a blast, a muzzle): position and reach, and colour times brightness (black when none).
        uniform vec4 flashPos;
        uniform vec3 flashColor;
        // The shadow map's texel in texture units, its size in texels, and a texel's width in its depth units.
        uniform vec3 shadowTexel;
        // The face's colour under sky and ambient light, and alpha.
        flat out vec4 fragBase;
        // The face's colour under the sun, and the shadow bias for its slope.
        flat out vec4 fragSun;
        // Shadow-map coordinates, and the fog amount in w.
        out vec4 fragLight;
        void main()
        {
        #ifdef INSTANCED
            // The instance's colour rides in the transform's bottom row, which is 0, 0, 0, 1 for any placement.
            mat4 placement = instanceTransform;
            vec4 color = colDiffuse * vec4(placement[0][3], placement[1][3], placement[2][3], placement[3][3]);
            placement[0][3] = 0.0;
            placement[1][3] = 0.0;
            placement[2][3] = 0.0;
            placement[3][3] = 1.0;
            vec4 world = placement * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(placement) * vertexNormal);
            gl_Position = mvp * world;
        #else
            // Merged geometry is already in world space.
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = vertexNormal;
            vec4 color = vertexColor * colDiffuse;
            gl_Position = mvp * world;
        #endif
            if (lit == 1)
            {
                float ndl = max(dot(n, -sunDir), 0.0);
                // A little sky light from above keeps faces turned from the sun readable.
                float sky = 0.15 * (n.y * 0.5 + 0.5);
                vec3 toFlash = flashPos.xyz - world.xyz;
                float flashDistance = length(toFlash);
                float reach = clamp(1.0 - flashDistance / max(flashPos.w, 0.001), 0.0, 1.0);
                float facing = max(dot(n, toFlash / max(flashDistance, 0.001)), 0.0) * 0.8 + 0.2;
                vec3 flash = flashColor * (reach * reach * facing);
                fragBase = vec4(color.rgb * (ambient + sky + flash), color.a);
                // Depth bias: half a texel, plus the depth the face climbs over the two texels the filter
                // reaches (its slope towards the sun), at most a few texels so steep faces do not lose their shadows.
                float slope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05);
                fragSun = vec4(color.rgb * sunColor * ndl, shadowTexel.z * (0.5 + min(2.0 * slope, 5.0)));
            }
            else
            {
                fragBase = color;
                fragSun = vec4(0.0);
            }
        #ifdef TEXTURED
            fragUv = vertexTexCoord;
        #endif
            float d = length(world.xyz - viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // The sun's projection is orthographic: w is 1 and the coordinates interpolate exactly.
            fragLight = vec4((lightVP * world).xyz * 0.5 + 0.5, fog);
        }
        """;

    /// <summary>
    /// Both maps share one texture side by side, so sunLight halves u and adds the side: u = 0.4
    /// reads at 0.2 in the near map and at 0.7 in the far one. The inner limit keeps the filter
    /// from reaching across the seam: with shadowTexel.x at 1/1024 it is about 0.4985, so u must
    /// lie between roughly 0.0015 and 0.9985. A point outside both maps, or at depth 1 or more in
    /// them, counts as sunlit. The bias is subtracted from the point's depth before comparing, to
    /// stop a face from shadowing itself.
    /// </summary>
    public const string SurfaceFragment = """
        flat in vec4 fragBase;
        flat in vec4 fragSun;
        in vec4 fragLight;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        // The near map in the left half, the far map in the right.
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        // How to reach the far map's coordinates from the near map's: x and y scale, depth scale and bias scale.
        uniform vec3 shadowFarScale;
        uniform vec3 shadowFarOffset;
        uniform vec3 fogColor;
        uniform int useShadow;
        uniform vec3 shadowTexel;
        out vec4 finalColor;

        // The four texels around the point, compared and then blended by where the point lies between their centres:
        // an edge runs smoothly across a texel instead of stepping from one to the next.
        // uv is within one map; side is 0 for the near map and 0.5 for the far one.
        float sunLight(vec2 uv, float z, float side)
        {
        #ifdef SHADOW_COMPARE
            // The texture compares and blends the four texels around each of two taps half a texel off the point
            // on opposite diagonals: an edge fades over a texel and a half and its stair steps blur into a slope,
            // for one more lookup a pixel (more would cost a software rasteriser the frame budget).
            vec2 c = vec2(uv.x * 0.5 + side, uv.y);
        #ifdef ONE_TAP
            // Far away, or on a mesh small on screen, a texel covers about a pixel and the second lookup's wider blur
            // cannot be seen: one blended lookup, at half the cost.
            return texture(shadowMap, vec3(c, z));
        #else
            float t = shadowTexel.x * 0.5;
            float s = texture(shadowMap, vec3(c + vec2(-0.5 * t, -t), z))
                + texture(shadowMap, vec3(c + vec2(0.5 * t, t), z));
            return s * 0.5;
        #endif
        #else
            float t = shadowTexel.x;
            vec2 g = uv * shadowTexel.y - 0.5;
            vec2 f = fract(g);
            vec2 c = (g - f + 0.5) * t;
            c.x = c.x * 0.5 + side;
            float s00 = step(z, texture(shadowMap, c).r);
            float s10 = step(z, texture(shadowMap, c + vec2(0.5 * t, 0.0)).r);
            float s01 = step(z, texture(shadowMap, c + vec2(0.0, t)).r);
            float s11 = step(z, texture(shadowMap, c + vec2(0.5 * t, t)).r);
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        #endif
        }

        void main()
        {
            vec3 color = fragBase.rgb;
            float alpha = fragBase.a;
            // The near map where the point and the texels the filter reaches lie inside it, else the far one; one
            // lookup through chosen coordinates, since a software rasteriser pays for both sides of a split branch.
            vec3 p = fragLight.xyz;
            float inner = 0.5 - 1.5 * shadowTexel.x;
            vec2 edge = abs(p.xy - 0.5);
            bool near = max(edge.x, edge.y) < inner && p.z < 1.0;
            vec3 f = vec3(p.xy * shadowFarScale.x, p.z * shadowFarScale.y) + shadowFarOffset;
            vec2 farEdge = abs(f.xy - 0.5);
            bool covered = near || (max(farEdge.x, farEdge.y) < inner && f.z < 1.0);
            vec3 q = near ? vec3(p.xy, p.z - fragSun.a) : vec3(f.xy, f.z - fragSun.a * shadowFarScale.z);
            float light = useShadow == 1 && covered ? sunLight(q.xy, q.z, near ? 0.0 : 0.5) : 1.0;
            color += fragSun.rgb * light;
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragUv);
            color *= t.rgb;
            alpha *= t.a;
        #endif
            finalColor = vec4(mix(color, fogColor, fragLight.w), alpha);
        }
        """;

    /// <summary>
    /// Must place vertices just as the surface shader does, or shadows would drift away from their
    /// casters. Resetting the bottom row matters for that: with 0.5, 0, 0, 1 left in it, a vertex
    /// at x = 2 would get w = 0.5 * 2 + 1 = 2 and shrink towards the centre after the divide.
    /// Variants without INSTANCED expect merged, world-space positions.
    /// </summary>
    public const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            // The bottom row holds the instance's colour (see the surface shader); a placement's is 0, 0, 0, 1.
            mat4 placement = instanceTransform;
            placement[0][3] = 0.0;
            placement[1][3] = 0.0;
            placement[2][3] = 0.0;
            placement[3][3] = 1.0;
            gl_Position = mvp * placement * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>The shadow pass writes depth only; its target has no colour buffer.</summary>
    public const string DepthFragment = """
        void main()
        {
        }
        """;

    /// <summary>
    /// The geometry drawn with this only selects which texels are copied and where they land. Its
    /// own depth is replaced by the fragment stage's gl_FragDepth, and the depth test then uses
    /// that copied value, though the vertices still have to lie inside the clip volume to produce
    /// any fragments.
    /// </summary>
    public const string CopyDepthVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Copies a depth texture into the bound depth buffer (cleared to far first, so only nearer depths need writing).</summary>
    public const string CopyDepthFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        void main()
        {
            gl_FragDepth = texture(texture0, fragTexCoord).r;
        }
        """;
}
