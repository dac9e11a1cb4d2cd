#version 330

#define MAX_LIGHTS 8

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragEmission;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

// Per draw
uniform vec3 emission;
uniform float unlit;
uniform float smoothness;

// Per frame
uniform vec3 viewPos;
uniform vec3 ambient;
uniform vec3 sunDir;      // direction the sunlight travels
uniform vec3 sunColor;    // colour already scaled by intensity
uniform vec3 fogColor;
uniform float fogDensity; // 0 turns fog off
uniform int lightCount;
uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w range
uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction of the cone, w cos of the outer half angle (-2 for a point light)
uniform vec3 lightColor[MAX_LIGHTS];  // colour times intensity

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec4 base = texel * colDiffuse * fragColor;
    vec3 color;
    // Fog first: where it leaves less than a level of the surface's own colour, lighting is not worth doing.
    float fogKeep = 1.0;
    if (fogDensity > 0.0 && unlit < 0.5)
        fogKeep = clamp(exp(-fogDensity * length(viewPos - fragPosition)), 0.0, 1.0);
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
        vec3 v = normalize(viewPos - fragPosition);
        // Flat ambient, a little stronger from above so shapes still read where no sun shines.
        vec3 diffuse = ambient * (0.8 + 0.2 * n.y);
        vec3 highlight = vec3(0.0);
        float shininess = mix(4.0, 96.0, smoothness);

        // No sun at night: skip its terms.
        if (sunColor.r + sunColor.g + sunColor.b > 0.0)
        {
            float ns = max(dot(n, -sunDir), 0.0);
            diffuse += sunColor * ns;
            if (ns > 0.0)
                highlight += sunColor * pow(max(dot(n, normalize(-sunDir + v)), 0.0), shininess) * smoothness * 0.5;
        }

        for (int i = 0; i < MAX_LIGHTS; i++)
        {
            if (i >= lightCount) break;
            vec3 toLight = lightPos[i].xyz - fragPosition;
            float d = length(toLight);
            float range = lightPos[i].w;
            if (d >= range) continue;
            vec3 l = toLight / max(d, 0.0001);
            // Smooth falloff that reaches zero exactly at the range.
            float att = 1.0 - d / range;
            att *= att;
            float cone = 1.0;
            float cosOuter = lightDir[i].w;
            if (cosOuter > -1.5)
            {
                float c = dot(-l, lightDir[i].xyz);
                float cosInner = mix(cosOuter, 1.0, 0.25);
                cone = clamp((c - cosOuter) / max(cosInner - cosOuter, 0.0001), 0.0, 1.0);
            }
            // Wrapped diffuse: lamps light the road at a grazing angle as a driver expects to see it.
            float nl = max((dot(n, l) + 0.5) / 1.5, 0.0);
            vec3 lc = lightColor[i] * att * cone;
            diffuse += lc * nl;
            if (nl > 0.0)
                highlight += lc * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * smoothness * 0.5;
        }
        color = base.rgb * diffuse + highlight + emission + fragEmission;
        color = mix(fogColor, color, fogKeep);
    }
    finalColor = vec4(color, base.a);
}
