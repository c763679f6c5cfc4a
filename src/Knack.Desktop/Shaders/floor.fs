#version 330

// Ground: the lit surface of the lit default, tiled along the world x and z axes. The tile picture is
// mipmapped and filtered, so that far tiles blend into one tone instead of shimmering.
in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 lightDirection; // towards the light, unit length
uniform sampler2D texture0;  // one tile, its edges a step darker
uniform float _Tile;         // a tile's side, metres

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, lightDirection), 0.0);
    float ambient = 0.40 + 0.06 * n.y;
    vec3 tile = texture(texture0, fragPosition.xz / max(_Tile, 1e-3)).rgb;
    vec3 rgb = colDiffuse.rgb * tile * (ambient + 0.62 * diffuse);
    finalColor = vec4(min(rgb, vec3(1.0)), colDiffuse.a);
}
