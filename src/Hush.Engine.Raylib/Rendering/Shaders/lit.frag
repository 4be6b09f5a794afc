#version 330

#define MAX_LIGHTS 32
// Light types in uLightDirection.w: 0 directional, 1 point, 2 spot.

in vec3 vWorld;
in vec3 vNormal;
in vec2 vUv;
in vec4 vColor;

uniform sampler2D texture0;
uniform vec4 uColor;
uniform vec3 uEmission;
// 1: the emission is tinted by the texture (a screen showing its picture).
uniform int uEmissionMapped;
// 0 opaque, 1 cutout (alpha below uCutoff dropped), 2 blended.
uniform int uAlphaMode;
uniform float uCutoff;

uniform vec3 uCameraPosition;
uniform vec3 uAmbient;
// 0 none, 1 linear, 2 exponential, 3 exponential squared; x start, y end, z density.
uniform int uFogMode;
uniform vec3 uFog;
uniform vec3 uFogColor;

// Per light: position and range; shine direction and type; colour times intensity; cone (cos of the
// outer half-angle, 1 / (cos inner - cos outer)).
uniform vec4 uLightPosition[MAX_LIGHTS];
uniform vec4 uLightDirection[MAX_LIGHTS];
uniform vec4 uLightColor[MAX_LIGHTS];
uniform vec4 uLightCone[MAX_LIGHTS];
// The lights that reach this object, as indices into the arrays above.
uniform int uLightCount;
uniform int uLightIndex[MAX_LIGHTS];

out vec4 finalColor;

float fogAmount(float distance)
{
    if (uFogMode == 1) return clamp((distance - uFog.x) / max(uFog.y - uFog.x, 1e-4), 0.0, 1.0);
    if (uFogMode == 2) return 1.0 - exp(-uFog.z * distance);
    if (uFogMode == 3) { float d = uFog.z * distance; return 1.0 - exp(-d * d); }
    return 0.0;
}

void main()
{
    vec4 albedo = texture(texture0, vUv) * uColor * vColor;
    if (uAlphaMode == 1 && albedo.a < uCutoff) discard;

    vec3 toEye = uCameraPosition - vWorld;
    float eyeDistance = length(toEye);
    vec3 v = toEye / max(eyeDistance, 1e-4);
    // A mesh without normals is lit as if it faced the eye; surfaces seen from behind (a slice's
    // inside, a thin sheet) are lit on the side that faces us.
    vec3 n = dot(vNormal, vNormal) > 1e-10 ? normalize(vNormal) : v;
    if (dot(n, v) < 0.0) n = -n;

    vec3 diffuse = uAmbient;
    vec3 specular = vec3(0.0);
    for (int k = 0; k < uLightCount; k++)
    {
        int i = uLightIndex[k];
        vec4 position = uLightPosition[i];
        vec4 direction = uLightDirection[i];
        vec3 l;
        float attenuation = 1.0;
        if (direction.w < 0.5)
        {
            l = -direction.xyz;
        }
        else
        {
            // Most pixels lie beyond most small lights: leave before any root is taken.
            vec3 d = position.xyz - vWorld;
            float distance2 = dot(d, d);
            float range2 = position.w * position.w;
            if (distance2 >= range2) continue;
            l = d * inversesqrt(max(distance2, 1e-8));
            // Full at the light, smoothly to nothing at its range.
            float window = 1.0 - distance2 / range2;
            attenuation = window * window;
            if (direction.w > 1.5)
            {
                float c = dot(-l, direction.xyz);
                float edge = clamp((c - uLightCone[i].x) * uLightCone[i].y, 0.0, 1.0);
                if (edge <= 0.0) continue;
                // A bright middle that softens towards the rim, as a torch's beam does.
                attenuation *= edge * edge * (3.0 - 2.0 * edge);
            }
        }

        float lambert = dot(n, l);
        if (lambert <= 0.0) continue;
        vec3 radiance = uLightColor[i].rgb * attenuation;
        diffuse += radiance * lambert;
        vec3 h = normalize(l + v);
        specular += radiance * pow(max(dot(n, h), 0.0), 24.0) * 0.12;
    }

    vec3 lit = albedo.rgb * diffuse + specular * albedo.a;
    float fog = fogAmount(eyeDistance);
    // Glows are dimmed by the fog at half the rate, so eyes in the dark stay findable.
    vec3 emission = uEmissionMapped == 1 ? uEmission * texture(texture0, vUv).rgb : uEmission;
    vec3 color = mix(lit, uFogColor, fog) + emission * (1.0 - 0.5 * fog);
    finalColor = vec4(color, uAlphaMode == 2 ? albedo.a : 1.0);
}
