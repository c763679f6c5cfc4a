#version 330

// Lit solid colour: world-space position and normal for the fragment stage, and where the point lies
// in the light's shadow picture, taken a little off the surface along its normal so that a surface
// never shades itself.
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightMatrix;  // world to the shadow picture's clip space
uniform float shadowBias;  // metres off the surface

out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragShadow;

void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragShadow = lightMatrix * vec4(fragPosition + fragNormal * shadowBias, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
