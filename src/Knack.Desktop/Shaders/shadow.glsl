// The light's shadow picture as the lit shaders read it. The fragment stage must declare fragShadow,
// the point in the picture's clip space, as lit.vs hands it on.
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
