#version 330
// Outline, pass 1 (compose): the blurred mask minus the sharp one leaves a rim around the layer's objects.
// Gradient mode fades the rim outward, scaled by _GradientStrengthModifier; solid mode (_Solid 1) gives it a
// hard edge. The rim takes the outline colour and its alpha.
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform sampler2D _BlurTex;
uniform vec4 _OutlineCol;
uniform float _Solid;
uniform float _GradientStrengthModifier;
out vec4 finalColor;
void main()
{
    float sharp = texture(_MainTex, fragTexCoord).a;
    float blurred = texture(_BlurTex, fragTexCoord).a;
    float rim = clamp(blurred - sharp, 0.0, 1.0);
    // Just outside an edge the blurred mask is about one half: doubled, the rim starts at full strength.
    float gradient = clamp(rim * 2.0 * _GradientStrengthModifier, 0.0, 1.0);
    float solid = smoothstep(0.015, 0.05, rim);
    float a = mix(gradient, solid, step(0.5, _Solid));
    finalColor = vec4(_OutlineCol.rgb, a * _OutlineCol.a);
}
