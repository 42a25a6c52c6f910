#version 330
// Blur, pass 0 (downsample): four taps on the diagonals, _Parameter.x and _Parameter.y texels away (the offset
// and its negative), averaged.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Parameter;
out vec4 finalColor;
void main()
{
    vec2 t = _MainTex_TexelSize.xy;
    vec2 a = fragTexCoord + t * vec2(_Parameter.x, _Parameter.x);
    vec2 b = fragTexCoord + t * vec2(_Parameter.y, _Parameter.y);
    vec2 c = fragTexCoord + t * vec2(_Parameter.x, _Parameter.y);
    vec2 d = fragTexCoord + t * vec2(_Parameter.y, _Parameter.x);
    finalColor = (texture(_MainTex, a) + texture(_MainTex, b) + texture(_MainTex, c) + texture(_MainTex, d)) * 0.25;
}
