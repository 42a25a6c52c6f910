#version 330
// Blur, pass 1 (across): a nine-tap Gaussian along x, its taps _Parameter.x texels apart.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform vec4 _Parameter;
out vec4 finalColor;
const float weights[5] = float[](0.2042, 0.1802, 0.1238, 0.0663, 0.0276);
void main()
{
    vec2 dir = vec2(_MainTex_TexelSize.x * _Parameter.x, 0.0);
    vec4 sum = texture(_MainTex, fragTexCoord) * weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(_MainTex, fragTexCoord + dir * float(i)) * weights[i];
        sum += texture(_MainTex, fragTexCoord - dir * float(i)) * weights[i];
    }
    finalColor = sum;
}
