#version 330

// Liquid in a container: the upper part of the body leans with the slosh. The material's "_WobbleX"
// and "_WobbleZ" are the slopes of the surface along the object's x and z (metres of rise per metre),
// applied in full at the top of the mesh and not at all at its bottom, so the body stays in its
// container while the surface tilts.
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float _WobbleX;
uniform float _WobbleZ;
uniform vec2 boundsY; // lowest and highest local y of the mesh

out vec3 fragPosition;
out vec3 fragNormal;

void main()
{
    // Local z is mirrored for drawing: engine z is -z here.
    float slope = vertexPosition.x * _WobbleX - vertexPosition.z * _WobbleZ;
    float height = max(boundsY.y - boundsY.x, 1e-5);
    float weight = clamp((vertexPosition.y - boundsY.x) / height, 0.0, 1.0);
    vec3 position = vec3(vertexPosition.x, vertexPosition.y + slope * weight, vertexPosition.z);

    // The surface (faces that point up) turns with the tilt.
    vec3 normal = vertexNormal;
    if (normal.y > 0.5) normal = normalize(vec3(-_WobbleX, 1.0, _WobbleZ));

    fragPosition = vec3(matModel * vec4(position, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
    gl_Position = mvp * vec4(position, 1.0);
}
