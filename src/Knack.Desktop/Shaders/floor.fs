#version 330

// Ground: the lit surface of the lit default, tiled along the world x and z axes. Each pixel takes the
// share of its footprint that the tile edges cover (a box filter worked out, not sampled), so that far
// tiles, whose edges are thinner than a pixel, blend into one tone instead of breaking into dashes and
// moire. Worked out, it costs a software renderer far less than filtering a mipmapped picture.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragShadow;

uniform vec4 colDiffuse;
uniform vec3 lightDirection; // towards the light, unit length
uniform float _Tile;         // a tile's side, metres

out vec4 finalColor;

const vec3 lineTint = vec3(0.946, 0.916, 0.862); // the floor line colour over the floor's, #E6D0A8 over #F3E3C3
const float halfLine = 0.0125;                   // half an edge line, in tiles

// The share of this pixel's footprint (in tiles) that the edge lines cover: exact for a line wider
// than the pixel, the lines' mean share once the tiles shrink below a few pixels.
float edgeCover(vec2 uv)
{
    vec2 w = max(fwidth(uv), vec2(1e-5));
    vec2 d = abs(fract(uv + 0.5) - 0.5);
    vec2 cover = clamp((halfLine - d) / w + 0.5, 0.0, 1.0) * clamp(2.0 * halfLine / w, 0.0, 1.0);
    cover = mix(cover, vec2(2.0 * halfLine), smoothstep(0.15, 0.5, w));
    return max(cover.x, cover.y);
}

#include "shadow.glsl"

void main()
{
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, lightDirection), 0.0);
    if (diffuse > 0.0) diffuse *= lightReaching();
    float ambient = 0.40 + 0.06 * n.y;
    vec3 tile = mix(vec3(1.0), lineTint, edgeCover(fragPosition.xz / max(_Tile, 1e-3)));
    vec3 rgb = colDiffuse.rgb * tile * (ambient + 0.62 * diffuse);
    finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a);
}
