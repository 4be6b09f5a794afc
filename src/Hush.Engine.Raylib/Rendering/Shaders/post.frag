#version 330

// The camera picture drawn over the whole target through raylib's default vertex stage.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
// 0 none, 1 grain, 2 night vision, 3 security camera.
uniform int uMode;
uniform float uGrain;
uniform float uVignette;
uniform vec3 uTint;
uniform float uGain;
uniform float uSeed;
uniform vec2 uResolution;
// The player's brightness: a gamma on the finished picture, lifting the shadows above 1.
uniform float uBrightness;

out vec4 finalColor;

float hash(vec2 p)
{
    vec3 q = fract(vec3(p.xyx) * 0.1031);
    q += dot(q, q.yzx + 33.33);
    return fract((q.x + q.y) * q.z);
}

void main()
{
    vec3 color = texture(texture0, fragTexCoord).rgb;
    if (uMode != 0)
    {
        vec2 pixel = floor(fragTexCoord * uResolution);
        float noise = hash(pixel + vec2(uSeed * 37.0, uSeed * 11.0)) - 0.5;
        vec2 centred = fragTexCoord - 0.5;
        float edge = dot(centred, centred) * 2.0;
        float vignette = 1.0 - uVignette * smoothstep(0.15, 1.0, edge);
        if (uMode == 2)
        {
            float luminance = dot(color, vec3(0.299, 0.587, 0.114)) * uGain;
            // A sensor's soft knee: dark parts lifted, highlights kept below white.
            luminance = 1.0 - exp(-luminance * 2.2);
            float scan = 0.94 + 0.06 * sin(pixel.y * 1.7);
            color = uTint * (luminance * scan + noise * uGrain * 2.0);
            color += uTint * 0.035;
        }
        else if (uMode == 3)
        {
            float luminance = dot(color, vec3(0.299, 0.587, 0.114)) * uGain;
            luminance = 1.0 - exp(-luminance * 2.0);
            // Every other line darker, and a faint bright band rolling up the picture.
            float scan = mod(pixel.y, 2.0) < 1.0 ? 0.82 : 1.0;
            float band = 0.07 * (1.0 - smoothstep(0.0, 0.05, abs(fract(fragTexCoord.y + uSeed * 0.004) - 0.5)));
            color = uTint * (luminance * scan + band + noise * uGrain * 2.0) + vec3(0.02);
        }
        else
        {
            // Grain is strongest in the mid-tones and never lifts black to grey.
            float lum = dot(color, vec3(0.333));
            color += noise * uGrain * (0.35 + 0.65 * smoothstep(0.0, 0.25, lum));
        }
        color *= vignette;
    }
    color = pow(max(color, 0.0), vec3(1.0 / uBrightness));
    finalColor = vec4(color, 1.0);
}
