#version 330
// Blur, pass 2 (down): the same nine-tap Gaussian along y, its taps -_Parameter.y texels apart.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Parameter;
out vec4 finalColor;
const float weights[5] = float[](0.2042, 0.1802, 0.1238, 0.0663, 0.0276);
void main()
{
    vec2 dir = vec2(0.0, _MainTex_TexelSize.y * -_Parameter.y);
    vec4 sum = texture(_MainTex, fragTexCoord) * weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(_MainTex, fragTexCoord + dir * float(i)) * weights[i];
        sum += texture(_MainTex, fragTexCoord - dir * float(i)) * weights[i];
    }
    finalColor = sum;
}
