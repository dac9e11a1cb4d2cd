#version 330

#define MAX_LIGHTS 8

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
flat in vec3 fragEmission;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

// Per draw
uniform vec3 emission;
uniform float unlit;
uniform float smoothness;

// Per frame
uniform vec3 viewPos;
uniform vec3 ambient;       // light from the sky above
uniform vec3 groundAmbient; // light thrown back by the ground below
uniform vec3 sunDir;      // direction the sunlight travels
uniform vec3 sunColor;    // colour already scaled by intensity
uniform vec3 fogColor;
uniform float fogDensity; // 0 turns fog off
uniform float exposure;   // before the tone curve: lower at noon, higher at night
uniform float wetness;    // 0 dry, 1 a road soaked by rain
uniform int lightCount;
uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w range
uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction of the cone, w cos of the outer half angle (-2 for a point light)
uniform vec3 lightColor[MAX_LIGHTS];  // colour times intensity

// Sun shadow: one map over the ground around the bus; shadowOn 0 skips it, 2 takes four samples.
uniform sampler2D shadowMap;
uniform mat4 lightVP;      // the sun's orthographic view: worked out here for the few pixels that need it, not
                           // handed down from every vertex, as the driver sets up each varying per triangle
uniform float shadowOn;
uniform vec2 shadowTexel;  // one texel of the map: x across it, y in depth

out vec4 finalColor;

uniform float textured;   // 0 when the picture is plain white: the lookup is skipped

// Schlick's stand-in for pow(x, n): one division instead of a log and an exp per pixel, with much the same
// highlight; a software driver spends most of a frame in this shader.
float Shine(float x, float n)
{
    x = max(x, 0.0);
    return x / (n - n * x + x);
}

// A fitted filmic curve: keeps the darks, rolls bright surfaces off before they clip to white.
vec3 Tone(vec3 x)
{
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

float SunLit(vec3 n)
{
    vec3 p = (lightVP * vec4(fragPosition, 1.0)).xyz * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    // Steeper faces to the sun need a larger bias against acne.
    float bias = shadowTexel.y * (1.5 + 3.0 * (1.0 - abs(dot(n, sunDir))));
    float z = p.z - bias;
    if (shadowOn < 1.5) return z > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
    float t = shadowTexel.x * 0.75;
    float lit = 0.0;
    lit += z > texture(shadowMap, p.xy + vec2(-t, -t)).r ? 0.0 : 0.25;
    lit += z > texture(shadowMap, p.xy + vec2(t, -t)).r ? 0.0 : 0.25;
    lit += z > texture(shadowMap, p.xy + vec2(-t, t)).r ? 0.0 : 0.25;
    lit += z > texture(shadowMap, p.xy + vec2(t, t)).r ? 0.0 : 0.25;
    return lit;
}

void main()
{
    vec4 base = colDiffuse * fragColor;
    if (textured > 0.5) base *= texture(texture0, fragTexCoord);
    vec3 color;
    vec3 toEye = viewPos - fragPosition;
    float eyeDist = length(toEye);
    // Fog first: where it leaves less than a level of the surface's own colour, lighting is not worth doing.
    float fogKeep = 1.0;
    if (fogDensity > 0.0 && unlit < 0.5)
        fogKeep = clamp(exp(-fogDensity * eyeDist), 0.0, 1.0);
    if (fogKeep < 0.002)
    {
        color = fogColor;
    }
    else if (unlit > 0.5)
    {
        color = base.rgb + emission + fragEmission;
    }
    else
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        vec3 v = toEye / max(eyeDist, 0.0001);
        // Sky light from above, the ground's bounce from below.
        vec3 diffuse = mix(groundAmbient, ambient, n.y * 0.5 + 0.5);
        vec3 highlight = vec3(0.0);
        float gloss = smoothness;
        // Rain: grey, level surfaces (the road) darken and turn glossy; grass and roofs much less.
        float wet = 0.0;
        if (wetness > 0.0 && n.y > 0.7)
        {
            float sat = max(base.r, max(base.g, base.b)) - min(base.r, min(base.g, base.b));
            wet = wetness * clamp(1.0 - sat * 4.0, 0.0, 1.0) * clamp((n.y - 0.7) * 4.0, 0.0, 1.0);
            base.rgb *= 1.0 - 0.35 * wet;
            gloss = max(gloss, 0.8 * wet);
        }
        float shininess = mix(4.0, 96.0, gloss);
        float shine = gloss * 0.5;

        // No sun at night: skip its terms.
        if (sunColor.r + sunColor.g + sunColor.b > 0.0)
        {
            float ns = max(dot(n, -sunDir), 0.0);
            if (ns > 0.0 && shadowOn > 0.5) ns *= SunLit(n);
            diffuse += sunColor * ns;
            if (ns > 0.0 && shine > 0.0)
                highlight += sunColor * Shine(dot(n, normalize(-sunDir + v)), shininess) * shine;
        }

        for (int i = 0; i < MAX_LIGHTS; i++)
        {
            if (i >= lightCount) break;
            vec3 toLight = lightPos[i].xyz - fragPosition;
            float d2 = dot(toLight, toLight);
            float range = lightPos[i].w;
            if (d2 >= range * range) continue;
            float inv = inversesqrt(max(d2, 1e-8));
            vec3 l = toLight * inv;
            // Smooth falloff that reaches zero exactly at the range.
            float att = 1.0 - d2 * inv / range;
            att *= att;
            float cosOuter = lightDir[i].w;
            if (cosOuter > -1.5)
            {
                float c = dot(-l, lightDir[i].xyz);
                float cosInner = mix(cosOuter, 1.0, 0.25);
                att *= clamp((c - cosOuter) / max(cosInner - cosOuter, 0.0001), 0.0, 1.0);
            }
            // Wrapped diffuse: lamps light the road at a grazing angle as a driver expects to see it.
            float nl = max((dot(n, l) + 0.5) / 1.5, 0.0);
            vec3 lc = lightColor[i] * att;
            diffuse += lc * nl;
            if (nl > 0.0 && shine > 0.0)
                highlight += lc * Shine(dot(n, normalize(l + v)), shininess) * shine;
        }
        color = base.rgb * diffuse + highlight;
        // A wet road mirrors the sky at a glancing look.
        if (wet > 0.0)
        {
            float g = 1.0 - max(dot(n, v), 0.0);
            g *= g;
            color += fogColor * (g * g * 0.6 * wet);
        }
        color = Tone(color * exposure + emission + fragEmission);
        color = mix(fogColor, color, fogKeep);
    }
    finalColor = vec4(color, base.a);
}
