// The light's shadow picture as the lit shaders read it. The fragment stage must declare fragShadow,
// the point in the picture's clip space, as lit.vs hands it on.
uniform sampler2DShadow texture1; // the light's depth picture
uniform float shadowTexel;        // one of its pixels, in its coordinates
uniform float shadowStrength;     // 0 without shadows

// How much of the light reaches the point, 0 to 1, from one filtered look (it blends the depth tests
// of the four nearest pixels of the picture) a little off the point, by an offset that changes from
// one screen pixel to the next in a fixed pattern: the edge of a shadow comes out as a fine, still
// blend over a few pixels of the picture instead of its stair steps. Looks are what a software
// renderer pays for; the offset costs next to nothing.
float lightReaching()
{
    vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
    if (shadowStrength <= 0.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
    float n = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    vec2 offset = (vec2(n, fract(n * 7.31)) - 0.5) * (2.5 * shadowTexel);
    return mix(1.0, texture(texture1, vec3(p.xy + offset, p.z)), shadowStrength);
}
