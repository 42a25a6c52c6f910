namespace Glasshide.Engine.Raylib;

/// <summary>
/// The GLSL 330 programs of the drawing host. Positions, normals and lights are in world coordinates. Vertex
/// inputs sit at the library's usual locations (0 position, 1 texture coordinate, 2 normal, 3 colour), so the same
/// source also runs under the library's own mesh drawing.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Meshes: texture × colour × vertex colour, lit by ambient, one directional and up to four point lights, then
    /// fog. On a software renderer the fragments are the cost: the diffuse light and the fog are worked out per vertex
    /// and blended across each triangle (the scenes' meshes are fine enough for that), and only the sun's highlight,
    /// which a vertex would miss on a coarse ball, is taken per pixel, with a cheap exponential for the power.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        uniform int doubleSided;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec4 pointPositionRange[4];
        uniform vec3 pointColor[4];
        uniform vec3 cameraPosition;
        uniform vec4 fog;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragBackLight;
        out vec3 fragNormal;
        out vec3 fragHalfway;
        out float fragKeep;
        vec3 diffuse(vec3 n, vec3 p)
        {
            // Sky light from above, bounce from below: a little shape where the sun does not reach.
            vec3 light = ambient * (0.78 + 0.22 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPositionRange[i].xyz - p;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fall * fall;
            }
            return light;
        }
        void main()
        {
            vec3 p = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
            vec3 toEye = cameraPosition - p;
            float dist = length(toEye);
            fragKeep = exp(-(dist * fog.w) * (dist * fog.w));
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragNormal = n;
            fragHalfway = normalize(toEye / max(dist, 0.0001) - sunDirection);
            fragLight = diffuse(n, p);
            fragBackLight = doubleSided == 1 ? diffuse(-n, p) : fragLight;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragBackLight;
        in vec3 fragNormal;
        in vec3 fragHalfway;
        in float fragKeep;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            // pow(x, 40) near 1 is exp(40 (x - 1)): one exp2 instead of a log and an exp.
            float lit = step(0.0, -dot(n, sunDirection));
            vec3 shine = sunColor * (0.18 * lit * exp2(57.7 * (dot(n, normalize(fragHalfway)) - 1.0)));
            vec3 color = base.rgb * (gl_FrontFacing ? fragLight : fragBackLight) + shine + emission;
            finalColor = vec4(mix(fog.rgb, color, fragKeep), base.a);
        }
        """;

    /// <summary>Unlit meshes (the glass, the hide's boards, pictures): texture × colour × vertex colour and emission, then fog.</summary>
    public const string UnlitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 texTransform;
        uniform vec3 cameraPosition;
        uniform vec4 fog;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragKeep;
        void main()
        {
            float dist = length(cameraPosition - (matModel * vec4(vertexPosition, 1.0)).xyz);
            fragKeep = exp(-(dist * fog.w) * (dist * fog.w));
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragKeep;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(fog.rgb, base.rgb + emission, fragKeep), base.a);
        }
        """;

    /// <summary>The sky: a gradient dome from the ground colour through the horizon to the top, with a soft sun.</summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 inverseViewProjection;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec4 far = inverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - cameraPosition);
            float h = dir.y;
            vec3 color = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyGround, pow(clamp(-h * 4.0, 0.0, 1.0), 0.6));
            // Haze: the fog colour gathers at the horizon, where distant ground fades into it.
            float haze = exp(-abs(h) * 9.0) * clamp(fog.w * 40.0, 0.0, 0.85);
            color = mix(color, fog.rgb, haze);
            float toSun = max(dot(dir, -sunDirection), 0.0);
            float disc = smoothstep(0.9994 - 0.0004 * sunSize, 0.9997, toSun) * step(0.001, sunSize);
            float glow = pow(toSun, 12.0) * 0.35 + pow(toSun, 200.0) * 0.5;
            color += sunColor * (disc * 1.5 + glow * min(sunSize, 1.0));
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>Particles: pre-built billboards with a colour each; additive ones fade out in fog, others take its colour.</summary>
    public const string ParticleVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform vec3 cameraPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDistance;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragDistance = length(vertexPosition - cameraPosition);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform int additive;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float keep = exp(-(fragDistance * fog.w) * (fragDistance * fog.w));
            if (additive == 1) finalColor = vec4(c.rgb * c.a * keep, 1.0);
            else finalColor = vec4(mix(fog.rgb, c.rgb, keep), c.a);
        }
        """;

    /// <summary>The vertex stage of full-image passes: one triangle over the whole target.</summary>
    public const string BlitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>A plain copy, for blits with a material that names no program.</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * _Color;
        }
        """;
}
