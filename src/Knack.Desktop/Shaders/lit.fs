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

uniform sampler2DShadow texture1; // the light's depth picture
uniform float shadowTexel;        // one of its pixels, in its coordinates
uniform float shadowStrength;     // 0 without shadows

// How much of the light reaches the point, 0 to 1: four filtered looks round it, each itself a blend of
// four depth tests, so a shadow's edge is soft.
float lightReaching()
{
    vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
    if (shadowStrength <= 0.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
    float t = shadowTexel;
    float sum = texture(texture1, vec3(p.xy + vec2(-1.5, 0.5) * t, p.z))
              + texture(texture1, vec3(p.xy + vec2(0.5, 1.5) * t, p.z))
              + texture(texture1, vec3(p.xy + vec2(1.5, -0.5) * t, p.z))
              + texture(texture1, vec3(p.xy + vec2(-0.5, -1.5) * t, p.z));
    return mix(1.0, sum * 0.25, shadowStrength);
}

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
    if (diffuse > 0.0) diffuse *= lightReaching();
    float ambient = 0.40 + 0.06 * n.y;
    vec3 toView = normalize(viewPosition - fragPosition);
    vec3 halfway = normalize(lightDirection + toView);
    float highlight = pow40(max(dot(n, halfway), 0.0)) * 0.18;
    vec3 rgb = colDiffuse.rgb * (ambient + 0.62 * diffuse) + vec3(highlight);
    finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a);
}
