#version 330

// One directional light plus ambient, so that every face of a box reads as its own tone, and a
// faint highlight that makes round shapes read as round.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragShadow;

uniform vec4 colDiffuse;
uniform vec3 lightDirection; // towards the light, unit length
uniform vec3 viewPosition;

out vec4 finalColor;

#include "shadow.glsl"

// x to the 40th by squaring: the software renderer's pow is an exp2 of a log2, far dearer per pixel.
float pow40(float x)
{
    float x2 = x * x;
    float x4 = x2 * x2;
    float x8 = x4 * x4;
    float x16 = x8 * x8;
    return x16 * x16 * x8;
}

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float diffuse = max(dot(n, lightDirection), 0.0);
    float reaching = diffuse > 0.0 ? lightReaching() : 1.0;
    diffuse *= reaching;
    float ambient = 0.40 + 0.06 * n.y;
    vec3 toView = normalize(viewPosition - fragPosition);
    vec3 halfway = normalize(lightDirection + toView);
    // The highlight is the light's own reflection: a shadow takes it away too.
    float highlight = pow40(max(dot(n, halfway), 0.0)) * 0.18 * reaching;
    vec3 rgb = colDiffuse.rgb * (ambient + 0.62 * diffuse) + vec3(highlight);
    finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a);
}
