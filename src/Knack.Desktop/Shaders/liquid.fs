#version 330

// Liquid: lit like any surface, with the top a little lighter so the level reads through glass.
in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 lightDirection; // towards the light, unit length
uniform vec3 viewPosition;

out vec4 finalColor;

// x to the 60th by squaring: the software renderer's pow is an exp2 of a log2, far dearer per pixel.
float pow60(float x)
{
    float x2 = x * x;
    float x4 = x2 * x2;
    float x8 = x4 * x4;
    float x16 = x8 * x8;
    float x32 = x16 * x16;
    return x32 * x16 * x8 * x4;
}

void main()
{
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, lightDirection), 0.0);
    float surface = smoothstep(0.6, 0.9, n.y) * 0.18;
    vec3 toView = normalize(viewPosition - fragPosition);
    vec3 halfway = normalize(lightDirection + toView);
    float highlight = pow60(max(dot(n, halfway), 0.0)) * 0.3;
    vec3 rgb = colDiffuse.rgb * (0.45 + 0.55 * diffuse) + vec3(surface + highlight);
    finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a);
}
