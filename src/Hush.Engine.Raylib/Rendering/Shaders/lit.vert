#version 330

// Our matrices are row-vector matrices (v * M), uploaded as they are: GLSL sees the same numbers,
// so every product below is written row vector first.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 uModel;
uniform mat4 uNormalMatrix;
uniform mat4 uViewProjection;

out vec3 vWorld;
out vec3 vNormal;
out vec2 vUv;
out vec4 vColor;

void main()
{
    vec4 world = vec4(vertexPosition, 1.0) * uModel;
    vWorld = world.xyz;
    vNormal = (vec4(vertexNormal, 0.0) * uNormalMatrix).xyz;
    vUv = vertexTexCoord;
    vColor = vertexColor;
    gl_Position = world * uViewProjection;
}
