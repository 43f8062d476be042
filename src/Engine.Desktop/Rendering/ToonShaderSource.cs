/*
 * Holds the shader stages as plain GLSL text, to be compiled elsewhere. Both vertex stages hand on
 * the same four outputs (world position, texture coordinate, normal and colour), so either can be
 * paired with the toon or the sky fragment stage. The edge smoothing stage instead reads an
 * already drawn image through texture0, with texel as the step from one pixel to the next.
 * ToonProgram finds uniforms by their names as strings, so a uniform renamed only here still
 * compiles but silently stops receiving its value.
 */
namespace Palmstorm.Engine.Desktop.Rendering;

/// <summary>GLSL 330 sources of the one lit shader family (toon-lit surfaces and the sky gradient).
/// Lighting is computed in engine world space; only the view matrix knows about OpenGL's mirrored Z.</summary>
internal static class ToonShaderSource
{
    /// <summary>
    /// The toon fragment stage spells this size out as a literal 4 in pointPos, pointColor and
    /// pointRange, because the text isn't interpolated. Change all four places together: a
    /// pointCount above the declared size would make the loop index past the arrays.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The vertex stage for one object per draw call. Raylib finds the attributes and matrices by
    /// these default names, so they have to stay. Here mvp includes the model matrix and takes the
    /// raw vertex position, while the instanced stage multiplies by the instance matrix first and
    /// needs an mvp without it. The normal gets w = 0 so that no translation reaches it, and it is
    /// left unnormalized because the fragment stage normalizes after interpolation.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The vertex stage for many copies of one mesh in one call; Raylib feeds each copy's model matrix as an attribute.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse transpose of the 3x3 part from its cofactors (the determinant's scale goes with the normalize),
            // so limbs scaled unevenly keep true normals without an inverse per vertex.
            vec3 a = instanceTransform[0].xyz;
            vec3 b = instanceTransform[1].xyz;
            vec3 c = instanceTransform[2].xyz;
            mat3 cofactor = mat3(cross(b, c), cross(c, a), cross(a, b));
            fragNormal = cofactor * vertexNormal * sign(dot(a, cross(b, c)));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Facing the sun (ndl 1, ramp 1), light is 0.4 × ambient + 1.05 × sun; facing away it is
    /// shadowGain × ambient. toonBand must be above 0, as smoothstep is undefined for equal edges.
    /// A point light at half its range has att 0.5 and so gives a quarter of its strength. Order
    /// matters: emission is mixed in after the rim and covers it at 1, and fog comes last so
    /// glowing surfaces fade too. Fog mode 1 is linear from fogParams.x to y (10 to 50 gives 0.5 at
    /// distance 30); 2 is exponential and higher modes squared exponential, both with density z.
    /// </summary>
    public const string ToonFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 hColor;
        uniform vec3 sColor;
        uniform float alpha;
        uniform float useTexture;
        uniform float rim;
        uniform float emission;
        uniform float shadowGain;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float toonBand;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 viewPos;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            // Two tones: the shadow colour below the terminator, the lit colour above, a soft band between.
            float ndl = dot(n, -sunDir);
            float ramp = smoothstep(-toonBand, toonBand, ndl);
            vec4 tex = useTexture > 0.5 ? texture(texture0, fragTexCoord) : vec4(1.0);
            vec3 tint = tex.rgb * fragColor.rgb;
            vec3 tone = mix(sColor, hColor, ramp) * tint;
            float up = n.y;
            vec3 amb = up >= 0.0 ? mix(ambEquator, ambSky, up) : mix(ambEquator, ambGround, -up);
            // Shadowed sides live on ambient light; lit sides mostly on the sun, so dimming the sun dims them.
            // A little falloff inside the lit tone keeps tops and sides of boxes apart.
            vec3 light = amb * mix(shadowGain, 0.4, ramp) + sunColor * (ramp * mix(0.8, 1.05, clamp(ndl, 0.0, 1.0)));
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * (att * att) * smoothstep(-0.2, 0.4, dot(n, d / max(dist, 1e-4)));
            }
            vec3 color = tone * light;
            vec3 v = normalize(viewPos - fragPosition);
            float fresnel = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            color += hColor * tint * (rim * fresnel * fresnel * fresnel) * (0.4 + 0.6 * ramp);
            color = mix(color, hColor * tint, emission);
            if (fogMode > 0)
            {
                float dist = length(viewPos - fragPosition);
                float f;
                if (fogMode == 1) f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
                else if (fogMode == 2) f = 1.0 - exp(-fogParams.z * dist);
                else { float e = fogParams.z * dist; f = 1.0 - exp(-e * e); }
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, alpha * tex.a * fragColor.a);
        }
        """;

    /// <summary>
    /// Colours depend only on the direction from viewPos to the surface, so the sky mesh must
    /// surround the eye and not touch it. Exponents below 1 leave the horizon colour quickly: at y
    /// = 0.25 the mix is already about 47% skyTop, and at y = -0.25 about 54% skyBottom. Both
    /// branches give skyHorizon at y = 0, so no seam shows, and -y keeps the base of pow from going
    /// negative. ToonProgram supplies viewPos in SetFrame but has no locations for the three sky
    /// colours, which the caller must set through Shader.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(fragPosition - viewPos).y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.55)) : mix(skyHorizon, skyBottom, pow(-y, 0.45));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing after drawing, for windows without multisampling: each pixel looks at its four diagonal
    /// neighbours' brightness and, where an edge runs through, blends along it (the usual fast approximate
    /// antialiasing). Flat areas and the toon bands' soft ramps are left as they are.
    /// </summary>
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float nw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // Too little contrast: no edge worth smoothing.
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
        }
        """;
}
