#version 330
// Outline, pass 0 (recolour): the outline layer as its camera drew it over magenta becomes a mask in the
// outline colour. The layer's pixels are opaque, the magenta background is transparent.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform vec4 _OutlineCol;
out vec4 finalColor;
void main()
{
    vec3 c = texture(_MainTex, fragTexCoord).rgb;
    // A little tolerance for filtering, none for the layer's own reds and purples.
    float background = 1.0 - step(0.08, distance(c, vec3(1.0, 0.0, 1.0)));
    finalColor = vec4(_OutlineCol.rgb, 1.0 - background);
}
