#version 330

// Liquid in a container: the upper part of the body leans with the slosh. The material's "_WobbleX"
// and "_WobbleZ" are the slopes of the surface along world x and world z (metres of rise per metre
// from the object's origin), applied in full at the top of the mesh and not at all at its bottom, so
// the body stays in its container while the surface tilts.
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform float _WobbleX;
uniform float _WobbleZ;
uniform vec2 boundsY; // lowest and highest local y of the mesh

out vec3 fragPosition;
out vec3 fragNormal;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec3 origin = vec3(matModel * vec4(0.0, 0.0, 0.0, 1.0));

    // World z is mirrored for drawing: the engine's +z is -z here.
    float rise = (world.x - origin.x) * _WobbleX - (world.z - origin.z) * _WobbleZ;
    float height = max(boundsY.y - boundsY.x, 1e-5);
    float weight = clamp((vertexPosition.y - boundsY.x) / height, 0.0, 1.0);
    world.y += rise * weight;

    // The surface (faces that point up) turns with the tilt.
    vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    if (normal.y > 0.5) normal = normalize(vec3(-_WobbleX, 1.0, _WobbleZ));

    fragPosition = world.xyz;
    fragNormal = normal;
    gl_Position = matProjection * matView * world;
}
