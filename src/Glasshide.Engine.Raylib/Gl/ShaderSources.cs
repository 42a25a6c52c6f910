namespace Glasshide.Engine.Raylib;

/// <summary>
/// The GLSL 330 programs of the drawing host. Positions, normals and lights are in world coordinates. Vertex
/// inputs sit at the library's usual locations (0 position, 1 texture coordinate, 2 normal, 3 colour), so the same
/// source also runs under the library's own mesh drawing.
/// </summary>
internal static class ShaderSources
{
    /// <summary>Meshes: texture × colour × vertex colour, lit by ambient, one directional and up to four point lights, then fog.</summary>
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
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec4 pointPositionRange[4];
        uniform vec3 pointColor[4];
        uniform vec3 cameraPosition;
        uniform vec4 fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 toEye = normalize(cameraPosition - fragPosition);
                // Sky light from above, bounce from below: a little shape where the sun does not reach.
                vec3 light = ambient * (0.78 + 0.22 * n.y);
                float sun = max(dot(n, -sunDirection), 0.0);
                light += sunColor * sun;
                vec3 halfway = normalize(toEye - sunDirection);
                float shine = sun > 0.0 ? pow(max(dot(n, halfway), 0.0), 40.0) * 0.18 : 0.0;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPositionRange[i].xyz - fragPosition;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fall * fall;
                }
                color = base.rgb * light + sunColor * shine;
            }
            color += emission;
            float dist = length(cameraPosition - fragPosition);
            float keep = exp(-(dist * fog.w) * (dist * fog.w));
            finalColor = vec4(mix(fog.rgb, color, keep), base.a);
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
