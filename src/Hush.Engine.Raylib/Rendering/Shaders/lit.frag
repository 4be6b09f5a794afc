#version 330

#define MAX_LIGHTS 32
// A variant is compiled with VARIANT, FOG_MODE, ALPHA_MODE, TEXTURE_MODE and LIGHT_COUNT defined, so
// its pixels pay for no branch on them (an untextured surface for no texture read, and a fixed
// number of lights for no index); without them the plain program reads the modes from uniforms,
// samples the (white) texture, loops over the lights by index and draws everything.
#ifdef VARIANT
#define FOG FOG_MODE
#define ALPHA ALPHA_MODE
#define TEXTURED TEXTURE_MODE
#else
#define FOG uFogMode
#define ALPHA uAlphaMode
#define TEXTURED 1
#endif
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
#if defined(LIGHT_COUNT) && LIGHT_COUNT > 0
// A variant for a fixed number of lights gets this object's own, packed in the same layout.
uniform vec4 uObjLightPosition[LIGHT_COUNT];
uniform vec4 uObjLightDirection[LIGHT_COUNT];
uniform vec4 uObjLightColor[LIGHT_COUNT];
uniform vec4 uObjLightCone[LIGHT_COUNT];
#endif

out vec4 finalColor;

float fogAmount(float distance)
{
    if (FOG == 1) return clamp((distance - uFog.x) / max(uFog.y - uFog.x, 1e-4), 0.0, 1.0);
    if (FOG == 2) return 1.0 - exp(-uFog.z * distance);
    if (FOG == 3) { float d = uFog.z * distance; return 1.0 - exp(-d * d); }
    return 0.0;
}

// One light's share: Lambert and a faint highlight, added to diffuse and specular.
void addLight(vec4 position, vec4 direction, vec3 color, vec4 cone, vec3 n, vec3 v, inout vec3 diffuse, inout vec3 specular)
{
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
        if (distance2 >= range2) return;
        l = d * inversesqrt(max(distance2, 1e-8));
        // Full at the light, smoothly to nothing at its range.
        float window = 1.0 - distance2 / range2;
        attenuation = window * window;
        if (direction.w > 1.5)
        {
            float c = dot(-l, direction.xyz);
            float edge = clamp((c - cone.x) * cone.y, 0.0, 1.0);
            if (edge <= 0.0) return;
            // A bright middle that softens towards the rim, as a torch's beam does.
            attenuation *= edge * edge * (3.0 - 2.0 * edge);
        }
    }

    float lambert = dot(n, l);
    if (lambert <= 0.0) return;
    vec3 radiance = color * attenuation;
    diffuse += radiance * lambert;
    vec3 h = normalize(l + v);
    // x^24 by squaring (x^8 · x^16): the same highlight as pow(), without its log and exp per light.
    float x = max(dot(n, h), 0.0);
    float x2 = x * x;
    float x8 = x2 * x2;
    x8 *= x8;
    specular += radiance * (x8 * x8 * x8) * 0.12;
}

void main()
{
#if TEXTURED
    vec4 albedo = texture(texture0, vUv) * uColor * vColor;
#else
    vec4 albedo = uColor * vColor;
#endif
    if (ALPHA == 1 && albedo.a < uCutoff) discard;

    vec3 toEye = uCameraPosition - vWorld;
    float eyeDistance = length(toEye);
    vec3 v = toEye / max(eyeDistance, 1e-4);
    // A mesh without normals is lit as if it faced the eye; surfaces seen from behind (a slice's
    // inside, a thin sheet) are lit on the side that faces us.
    vec3 n = dot(vNormal, vNormal) > 1e-10 ? normalize(vNormal) : v;
    if (dot(n, v) < 0.0) n = -n;

    vec3 diffuse = uAmbient;
    vec3 specular = vec3(0.0);
#ifdef LIGHT_COUNT
#if LIGHT_COUNT > 0
    // A fixed number of lights, packed for this object: the loop unrolls and reads no index.
    for (int k = 0; k < LIGHT_COUNT; k++)
    {
        addLight(uObjLightPosition[k], uObjLightDirection[k], uObjLightColor[k].rgb, uObjLightCone[k], n, v, diffuse, specular);
    }
#endif
#else
    for (int k = 0; k < uLightCount; k++)
    {
        int i = uLightIndex[k];
        addLight(uLightPosition[i], uLightDirection[i], uLightColor[i].rgb, uLightCone[i], n, v, diffuse, specular);
    }
#endif

    vec3 lit = albedo.rgb * diffuse + specular * albedo.a;
    float fog = fogAmount(eyeDistance);
    // Glows are dimmed by the fog at half the rate, so eyes in the dark stay findable.
    vec3 emission = uEmissionMapped == 1 ? uEmission * texture(texture0, vUv).rgb : uEmission;
    vec3 color = mix(lit, uFogColor, fog) + emission * (1.0 - 0.5 * fog);
    finalColor = vec4(color, ALPHA == 2 ? albedo.a : 1.0);
}
