/*
 * Holds the GLSL text for the lit world, depth, blob, sky and effect shaders, and assembles the
 * variant to compile. A LitShading value names a lit variant; LitVertexFor and LitFragmentFor turn
 * it into a matching pair of sources by swapping an options marker for #define lines, and the two
 * sky properties do the same for the cloud map's span. ShaderProgram then calls Expand, which
 * pastes in the shared fog, colour and view-ray functions. Markers are plain text, so one left
 * unreplaced reaches the GLSL compiler. The two stages meet by variable name: an output renamed in
 * one must be renamed in the other.
 */
namespace Sideways.Desktop.Graphics;

/// <summary>
/// GLSL 330 sources. Matrices arrive exactly as the engine holds them (row-vector convention), so
/// the shaders multiply a row vector on the left: <c>vec4(p, 1.0) * matrix</c>.
/// Our meshes wind their front faces clockwise on screen, the opposite of OpenGL's default, so a
/// front face is one where <c>gl_FrontFacing</c> is false.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The world position is worked out once and serves the lighting, the fog and the clip
    /// position. The normal goes in with w at 0, so a translation in matNormal cannot shift it; it
    /// is not normalised here, as interpolation would shorten it again, so the fragment shader does
    /// that. In uvTransform xy scales and zw offsets: a coordinate of (0.5, 0.5) with (2, 2, 0.25,
    /// 0) becomes (1.25, 1.0).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform vec4 uvTransform;
        uniform int useFog;
        out vec3 vPos;
        out vec3 vNormal;
        out vec2 vUV;
        out vec4 vColor;
        out float vFog;
        FOG_AND_COLOUR
        void main()
        {
            vec4 wp = vec4(vertexPosition, 1.0) * matModel;
            vPos = wp.xyz;
            // Fog changes slowly with distance: per vertex is near enough, and spares every pixel an exp.
            vFog = useFog == 1 ? fogAmount(wp.xyz) : 0.0;
            vNormal = (vec4(vertexNormal, 0.0) * matNormal).xyz;
            vUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vColor = vertexColor;
            gl_Position = wp * matViewProj;
        }
        """;

    /// <summary>
    /// The cheapest lighting, for the lowest level. A software renderer shades vertices on one
    /// thread and pixels on all of them, so both stay short: sun and sky (and point lights, when
    /// any are near) per vertex, no highlights; the vertex hands each pixel its display colour
    /// before the texture and what to add after it (emission and fog). Blob shadows are drawn over
    /// the ground as soft discs instead (<see cref="BlobDecals"/>).
    /// </summary>
    public const string LitVertexCheap = """
        #version 330
        CHEAP_OPTIONS
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matMVP;      // model and view-projection, multiplied once per object
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform int useFog;
        uniform int blended;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float metal;
        // Distance fog from the clip position: x and y scale it back to the camera's view (1/m11,
        // 1/m22 of the perspective), z and w make linear fog one multiply-add; 0 in z is no fog.
        uniform vec4 fogView;
        uniform vec3 fogColor;
        uniform float fogDensity;  // above 0: exponential fog (squared when fogSquared is 1)
        uniform int fogSquared;
        #ifdef POINT_LIGHTS
        uniform int pointCount;
        uniform vec4 pointPos[8];
        uniform vec4 pointColor[8];
        uniform vec4 pointDir[8];
        #endif
        out vec4 vCol;   // display colour before the texture (less the fog's share), alpha
        out vec3 vAdd;   // added after the texture: emission and fog
        out vec2 vUV;
        void main()
        {
            vec4 clip = vec4(vertexPosition, 1.0) * matMVP;
            gl_Position = clip;
            vUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vec4 base = colDiffuse * vertexColor;
            vec3 col;
            // Selects, not branches: a software renderer pays for a branch on every vertex batch.
            {
                vec3 n = normalize(vertexNormal * mat3(matNormal));
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDir), 0.0);
                #ifdef POINT_LIGHTS
                vec3 wp = (vec4(vertexPosition, 1.0) * matModel).xyz;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - wp;
                    float dist = length(d);
                    vec3 dl = d / max(dist, 0.0001);
                    float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (pointDir[i].w > -1.5)
                        att *= smoothstep(pointDir[i].w, mix(pointDir[i].w, 1.0, 0.2), dot(-dl, pointDir[i].xyz));
                    light += pointColor[i].rgb * att * max(dot(n, dl), 0.0);
                }
                #endif
                // The square root of the linear light times the colour is exactly what squaring
                // colour and texture for gamma, then taking the root, gives.
                col = unlit == 0 ? base.rgb * sqrt(light * (1.0 - metal * 0.8)) : base.rgb;
            }
            // Fog changes slowly with distance, so per vertex is near enough even on long triangles.
            float d = length(vec3(clip.x * fogView.x, clip.y * fogView.y, clip.w));
            float k = fogDensity * d;
            float f = useFog == 0 || fogView.z == 0.0 ? 0.0
                : fogDensity > 0.0 ? 1.0 - exp(-(fogSquared == 1 ? k * k : k)) : clamp(d * fogView.z + fogView.w, 0.0, 1.0);
            vCol = vec4(col * (1.0 - f), blended == 1 ? base.a : 1.0);
            vAdd = emission * (1.0 - f) + fogColor * f;
        }
        """;

    /// <summary>One texture read (the white default when untextured: cheaper than a branch every pixel pays) and one multiply-add.</summary>
    public const string LitFragmentCheap = """
        #version 330
        in vec4 vCol;
        in vec3 vAdd;
        in vec2 vUV;
        uniform sampler2D texture0;
        uniform int blended;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, vUV);
            finalColor = vec4(vCol.rgb * t.rgb + vAdd, blended == 1 ? vCol.a * t.a : 1.0);
        }
        """;

    /// <summary>A blob shadow: a soft dark disc laid on the ground, blended over it.</summary>
    public const string BlobFragment = """
        #version 330
        in vec3 vPos;
        in vec2 vUV;
        in vec4 vColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(vUV * 2.0 - 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, vColor.a * (1.0 - smoothstep(0.3, 1.0, r)));
        }
        """;

    /// <summary>
    /// Pasted in by Expand. It declares camPos, fogParams and fogColor, so a shader using it must
    /// not declare them again. FogUniforms sends the mode as a whole number in a float, and the
    /// tests at 0.5, 1.5 and 2.5 fall between those values. Linear fog from 50 to 150 gives 0.5 at
    /// distance 100; density 0.01 at distance 50 gives k = 0.5, so about 0.39 exponential and 0.22
    /// squared. The 0.001 floor avoids dividing by zero when start and end are equal.
    /// </summary>
    const string FogAndColour = """
        uniform vec3 camPos;
        uniform vec4 fogParams;   // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp squared)
        uniform vec3 fogColor;
        // A square and a square root for the 2.2 gamma curve: a fraction of a percent from it in
        // the picture, at a fraction of pow's cost on every pixel.
        vec3 toLinear(vec3 c) { c = max(c, vec3(0.0)); return c * c; }
        vec3 toDisplay(vec3 c) { return sqrt(max(c, vec3(0.0))); }
        // Picks rather than branches: a software renderer runs every branch of a shader anyway.
        float fogAmount(vec3 p)
        {
            float d = length(p - camPos);
            float k = fogParams.z * d;
            float e = 1.0 - exp(-(fogParams.w < 2.5 ? k : k * k));
            float lin = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return fogParams.w < 0.5 ? 0.0 : fogParams.w < 1.5 ? lin : e;
        }
        """;

    /// <summary>
    /// Light is summed in linear terms and the square root taken once at the end; unlit surfaces
    /// skip both. The normal is flipped on back faces so double-sided ones light correctly. The
    /// shadow lookup moves 1.2 texels off the surface facing the sun, nearing 3.2 at grazing
    /// angles, and fades out over the map's outer fifth. A point light at half its range gives (1 -
    /// 0.5) squared, a quarter of its strength. A non-metal gets highlights only when 0.04 * (0.15
    /// + gloss) passes 0.02, so above gloss 0.35. pointCount must stay within 8 and blobCount
    /// within MAX_BLOBS, the array sizes.
    /// </summary>
    const string LitFragment = """
        #version 330
        LIT_OPTIONS
        in vec3 vPos;
        in vec3 vNormal;
        in vec2 vUV;
        in vec4 vColor;
        in float vFog;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform sampler2D texture0;
        uniform int hasTexture;
        uniform int unlit;
        uniform int useFog;
        uniform float gloss;
        uniform float metal;
        uniform vec3 sunDir;        // the way the light travels
        uniform vec3 sunColor;      // the light colours arrive already in linear terms
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int pointCount;
        uniform vec4 pointPos[8];   // xyz position, w range
        uniform vec4 pointColor[8]; // rgb colour times intensity
        uniform vec4 pointDir[8];   // xyz spot direction, w cosine of the half angle (-2 for point lights)
        uniform int receiveShadows;
        uniform int shadowOn;
        uniform sampler2D shadowMap;
        uniform mat4 matLight;
        uniform float shadowTexel;  // world size of one shadow texel
        uniform float shadowStrength;
        uniform int blobCount;
        uniform vec4 blobs[MAX_BLOBS]; // x, bottom y, z, radius
        uniform float blobStrength;
        uniform int blended;
        out vec4 finalColor;
        FOG_AND_COLOUR

        float sunShadow(vec3 n, float ndl)
        {
        #ifndef SHADOW_MAP
            return 1.0;
        #else
            if (shadowOn == 0) return 1.0;
            // Push the lookup point off the surface along its normal: no acne, little peter-panning.
            vec3 p = vPos + n * shadowTexel * (1.2 + 2.0 * (1.0 - ndl));
            vec4 lp = vec4(p, 1.0) * matLight;
            vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
            if (c.x <= 0.001 || c.x >= 0.999 || c.y <= 0.001 || c.y >= 0.999 || c.z >= 1.0) return 1.0;
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float lit = 0.0;
        #ifdef SOFT_SHADOWS
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, c.xy + vec2(x, y) * texel * 1.25).r;
                    lit += (c.z - 0.0005 > d) ? 0.0 : 1.0;
                }
            lit /= 9.0;
        #else
            // Four reads a texel and a half apart: nearly as soft, under half the reads.
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                {
                    float d = texture(shadowMap, c.xy + (vec2(x, y) - 0.5) * texel * 1.5).r;
                    lit += (c.z - 0.0005 > d) ? 0.0 : 1.0;
                }
            lit *= 0.25;
        #endif
            vec2 e = abs(c.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(e.x, e.y));
            return mix(mix(1.0, lit, shadowStrength), 1.0, fade);
        #endif
        }

        float blobShade()
        {
            float s = 0.0;
        #ifndef BLOB_DECALS
            for (int i = 0; i < blobCount; i++)
            {
                vec4 b = blobs[i];
                float dy = b.y - vPos.y;
                if (dy < -0.06 || dy > 3.0) continue;
                float r = length(vPos.xz - b.xz) / b.w;
                float k = (1.0 - smoothstep(0.3, 1.0, r)) * (1.0 - clamp(dy / 2.5, 0.0, 1.0));
                s = max(s, k);
            }
        #endif
            return s;
        }

        void main()
        {
            vec4 base = colDiffuse * vColor;
            if (hasTexture == 1) base *= texture(texture0, vUV);
            vec3 col;
            if (unlit == 1)
            {
                col = base.rgb + emission;
            }
            else
            {
                vec3 albedo = toLinear(base.rgb);
                vec3 n = normalize(vNormal);
                if (gl_FrontFacing) n = -n;
                vec3 v = normalize(camPos - vPos);
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                // Faces turned from the sun get none of its light, so need no shadow lookup.
                float sh = receiveShadows == 1 && ndl > 0.0 ? sunShadow(n, ndl) : 1.0;
                float blob = receiveShadows == 1 ? blobShade() * blobStrength : 0.0;
                float specPow = exp2(gloss * 10.0 + 1.0);
                float specK = mix(0.04, 1.0, metal) * (0.15 + gloss);
                vec3 diffuseAlbedo = albedo * (1.0 - metal * 0.8);
                vec3 specColor = mix(vec3(1.0), albedo, metal);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * (1.0 - blob * 0.55);
                vec3 sunL = sunColor * ndl * sh * (1.0 - blob * 0.8);
                vec3 lit = diffuseAlbedo * (ambient + sunL);
                // Matte surfaces (roads, pavements, walls) have a highlight too faint to see: skip it.
                bool shiny = specK > 0.02;
                if (shiny) lit += specColor * sunL * specK * pow(max(dot(n, normalize(l + v)), 0.0), specPow);
                #ifdef POINT_LIGHTS
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - vPos;
                    float dist = length(d);
                    vec3 dl = d / max(dist, 0.0001);
                    float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    att *= att;
                    if (pointDir[i].w > -1.5)
                        att *= smoothstep(pointDir[i].w, mix(pointDir[i].w, 1.0, 0.2), dot(-dl, pointDir[i].xyz));
                    float pn = max(dot(n, dl), 0.0);
                    vec3 pc = pointColor[i].rgb * att;
                    lit += diffuseAlbedo * pc * pn;
                    if (shiny) lit += specColor * pc * pn * specK * pow(max(dot(n, normalize(dl + v)), 0.0), specPow);
                }
                #endif
                col = toDisplay(lit + toLinear(emission));
            }
            col = mix(col, fogColor, vFog);
            finalColor = vec4(col, blended == 1 ? base.a : 1.0);
        }
        """;

    /// <summary>
    /// Needs only the position attribute. The products run left to right, so the row vector meets
    /// the model matrix first and the view-projection second, the same order as in LitVertex.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matViewProj;
        void main() { gl_Position = vec4(vertexPosition, 1.0) * matModel * matViewProj; }
        """;

    /// <summary>
    /// Depth comes from the interpolated clip position, and the white output carries no
    /// information. No texture is read, so a surface with transparent texels still writes depth
    /// over its whole triangles.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Vertices are already in clip space, so the mesh must span -1 to 1 to cover the screen. With
    /// z and w both 1 the depth comes out as exactly 1, which passes against a buffer cleared to 1
    /// only if the depth test accepts equal values. The ray is left unnormalised so that it
    /// interpolates linearly; the fragment shader normalises it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        SKY_RAY
        out vec3 vDir;
        // On the far plane itself: drawn after the world, it fills only what nothing covers.
        void main()
        {
            vDir = viewRay(vertexPosition.xy);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Compile it through SkyFragmentSource, which fills in SKY_OPTIONS. The order of layers
    /// matters: the sun is added first so clouds cover it, and the fog comes last so it hides both
    /// near the horizon, fully below a height of -0.02 and not at all above 0.22. Ground colour is
    /// complete once the ray dips to -0.25, where -t * 4 reaches 1. More cloudiness lowers the
    /// noise needed for a cloud: the ramp runs from 0.65 to 0.9 at cloudiness 0 and from 0.2 to
    /// 0.55 at 1.
    /// </summary>
    const string SkyFragment = """
        #version 330
        SKY_OPTIONS
        in vec3 vDir;
        uniform sampler2D cloudMap;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int showSun;
        uniform int fogOn;
        uniform float cloudiness;
        uniform vec2 cloudOffset;
        out vec4 finalColor;
        FOG_AND_COLOUR
        void main()
        {
            vec3 dir = normalize(vDir);
            float t = dir.y;
            vec3 sky = t >= 0.0 ? mix(skyHorizon, skyTop, pow(t, 0.55)) : mix(skyHorizon, skyGround, pow(min(-t * 4.0, 1.0), 0.6));
            if (showSun == 1)
            {
                float sd = max(dot(dir, -sunDir), 0.0);
                sky += sunColor * (smoothstep(0.9993, 0.9997, sd) * 1.2 + pow(sd, 24.0) * 0.22 + pow(sd, 3.0) * 0.05);
            }
            if (cloudiness > 0.0 && t > 0.0)
            {
                // Clouds on a flat layer overhead, thinning towards the horizon.
                vec2 cp = dir.xz / (t + 0.15) * 0.9 + cloudOffset;
                float d = texture(cloudMap, cp * (1.0 / CLOUD_MAP_SPAN)).r;
                float c = smoothstep(0.65 - cloudiness * 0.45, 0.9 - cloudiness * 0.35, d);
                c *= smoothstep(0.0, 0.12, t);
                // Thick parts are greyer underneath, thin edges take the sun.
                float shade = smoothstep(0.55, 0.95, d);
                vec3 cloud = mix(vec3(1.0) + sunColor * 0.05, skyHorizon * 0.82, shade * 0.6);
                sky = mix(sky, cloud, c * 0.95);
            }
            if (fogOn == 1) sky = mix(sky, fogColor, 1.0 - smoothstep(-0.02, 0.22, t));
            finalColor = vec4(sky, 1.0);
        }
        """;

    /// <summary>
    /// The cheapest level's sky, on a grid over the screen: the colour of the sky, the sun's glow,
    /// the haze and where the clouds lie all change slowly across it, so each grid vertex works
    /// them out and a pixel does one texture read for its cloud and the sun's disc.
    /// </summary>
    public const string SkyVertexCheap = """
        #version 330
        SKY_OPTIONS
        in vec3 vertexPosition;
        SKY_RAY
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int showSun;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 cloudOffset;
        out vec3 vDir;
        out vec3 vSky;
        out vec2 vCloud;
        out float vCloudFade;
        void main()
        {
            vDir = viewRay(vertexPosition.xy);
            vec3 dir = normalize(vDir);
            float t = dir.y;
            vec3 sky = t >= 0.0 ? mix(skyHorizon, skyTop, pow(max(t, 0.0), 0.55)) : mix(skyHorizon, skyGround, pow(min(-t * 4.0, 1.0), 0.6));
            float sd = max(dot(dir, -sunDir), 0.0);
            sky += showSun == 1 ? sunColor * (pow(sd, 24.0) * 0.22 + pow(sd, 3.0) * 0.05) : vec3(0.0);
            float haze = fogOn == 1 ? 1.0 - smoothstep(-0.02, 0.22, t) : 0.0;
            vSky = mix(sky, fogColor, haze);
            // Clouds on a flat layer overhead, thinning towards the horizon (and hidden in the haze).
            vCloud = (dir.xz / (max(t, 0.0) + 0.15) * 0.9 + cloudOffset) * (1.0 / CLOUD_MAP_SPAN);
            vCloudFade = smoothstep(0.0, 0.12, t) * (1.0 - haze) * 0.95;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// Pairs with SkyVertexCheap: vSky already holds the haze, and vCloudFade the horizon fade, the
    /// haze and the 0.95 limit, so none of these may be applied again here. The cloud is mixed over
    /// the sun, so it covers the disc. The inverse square root gives the cosine to the sun without
    /// normalising the whole ray, and a negative cosine needs no clamp because smoothstep returns 0
    /// below its lower edge.
    /// </summary>
    public const string SkyFragmentCheap = """
        #version 330
        in vec3 vDir;
        in vec3 vSky;
        in vec2 vCloud;
        in float vCloudFade;
        uniform sampler2D cloudMap;
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int showSun;
        uniform float cloudiness;
        out vec4 finalColor;
        void main()
        {
            float d = texture(cloudMap, vCloud).r;
            float c = smoothstep(0.65 - cloudiness * 0.45, 0.9 - cloudiness * 0.35, d) * vCloudFade;
            vec3 cloud = mix(vec3(1.0) + sunColor * 0.05, skyHorizon * 0.82, smoothstep(0.55, 0.95, d) * 0.6);
            // The sun's disc is too small for the grid: one dot product a pixel.
            float sd = dot(vDir, -sunDir) * inversesqrt(dot(vDir, vDir));
            vec3 sun = showSun == 1 ? sunColor * (smoothstep(0.9993, 0.9997, sd) * 1.2) : vec3(0.0);
            finalColor = vec4(mix(vSky + sun, cloud, c), 1.0);
        }
        """;

    /// <summary>
    /// There is no model matrix, so vertices must be built in world space; vPos passes that
    /// position on for the fog distance. The outputs also match the inputs of BlobFragment.
    /// </summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 matViewProj;
        out vec3 vPos;
        out vec2 vUV;
        out vec4 vColor;
        void main()
        {
            vPos = vertexPosition;
            vUV = vertexTexCoord;
            vColor = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0) * matViewProj;
        }
        """;

    /// <summary>
    /// Fog treats the two blends differently. Additive light is dimmed towards black, since mixing
    /// in the fog colour would add that colour to the scene: at a fog of 0.25 it keeps 0.75 of its
    /// brightness. Other effects mix towards the fog colour. A puff is solid to 0.15 of its radius
    /// and gone at 1, so the corners of its quad, at about 1.41, fall under the 0.003 alpha limit
    /// and are discarded. The texture's v coordinate is flipped on reading.
    /// </summary>
    public const string EffectFragment = """
        #version 330
        in vec3 vPos;
        in vec2 vUV;
        in vec4 vColor;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform int hasTexture;   // 0 soft round puff, 1 texture, 2 plain ribbon
        uniform int useFog;
        uniform int additive;
        out vec4 finalColor;
        FOG_AND_COLOUR
        void main()
        {
            vec4 c = vColor * colDiffuse;
            if (hasTexture == 1) c *= texture(texture0, vec2(vUV.x, 1.0 - vUV.y));
            else if (hasTexture == 0)
            {
                float r = length(vUV * 2.0 - 1.0);
                c.a *= 1.0 - smoothstep(0.15, 1.0, r);
            }
            if (useFog == 1)
            {
                float f = fogAmount(vPos);
                if (additive == 1) c.rgb *= 1.0 - f; else c.rgb = mix(c.rgb, fogColor, f);
            }
            if (c.a < 0.003) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky. Its clouds are one read of noise made beforehand (<see cref="CloudMap"/>): five
    /// layers of noise worked out on every uncovered pixel cost a software renderer more than the
    /// whole world behind them.
    /// </summary>
    static string SkyOptions => $"#define CLOUD_MAP_SPAN {CloudMap.Span}.0";
    /// <summary>
    /// Only the options marker is filled here; the fog marker stays for Expand. Dividing by the
    /// span turns cloud coordinates into texture ones, so a move of one span crosses the cloud map
    /// once.
    /// </summary>
    public static string SkyFragmentSource => SkyFragment.Replace("SKY_OPTIONS", SkyOptions);
    /// <summary>
    /// Uses the same span as the full sky, so clouds keep their size between the two levels. The
    /// SKY_RAY marker is still in the text until Expand runs.
    /// </summary>
    public static string SkyVertexCheapSource => SkyVertexCheap.Replace("SKY_OPTIONS", SkyOptions);

    /// <summary>
    /// Point lights change only the cheap vertex shader, which lights per vertex. The full one is
    /// the same text for every other variant, because its lights are summed in the fragment shader.
    /// Use the same shading value for both stages.
    /// </summary>
    public static string LitVertexFor(LitShading shading) => shading.Cheap
        ? LitVertexCheap.Replace("CHEAP_OPTIONS", shading.Points ? "#define POINT_LIGHTS" : "")
        : LitVertex;


    /// <summary>The lit fragment shader compiled for one shading variant.</summary>
    public static string LitFragmentFor(LitShading shading)
    {
        // Leaves before any options are built: the cheap vertex shader has already done the
        // lighting, so this source has no variants, with or without point lights.
        if (shading.Cheap) return LitFragmentCheap;
        // Needed in every variant, even where the blob loop is compiled out, because the blobs
        // array is still declared with this size.
        var options = $"#define MAX_BLOBS {shading.MaxBlobs}\n";
        // Compiles the loop out, so blobShade returns 0 and ground under a separately drawn disc
        // is not darkened a second time.
        if (shading.BlobDecals) options += "#define BLOB_DECALS\n";
        // Without this the light uniforms are declared but unread, so the compiler may drop them
        // and Loc then returns -1.
        if (shading.Points) options += "#define POINT_LIGHTS\n";
        // Without this sunShadow returns 1, full sunlight, and the map is never sampled.
        if (shading.ShadowMap) options += "#define SHADOW_MAP\n";
        // Read only inside the shadow map branch, where it picks nine reads over four; without
        // SHADOW_MAP it changes nothing.
        if (shading.Soft) options += "#define SOFT_SHADOWS\n";
        // The marker sits just under the #version line, which has to come first, and above each
        // #ifdef that tests these names. Every option ends in a newline because a directive needs
        // its own line.
        return LitFragment.Replace("LIT_OPTIONS", options);
    }

    /// <summary>
    /// Takes a screen point from -1 to 1 and unprojects it at depth -1, the near plane, and 1, the
    /// far plane. Each result is divided by its own w before subtracting, as the inverse projection
    /// leaves a different w at each depth. The difference is a direction in world space, free of
    /// the camera's position, and its length is not 1, so users normalise it.
    /// </summary>
    const string SkyRay = """
        uniform mat4 invViewProj;
        // From the near plane to the far: a view ray changes linearly across the screen, so the
        // corners' rays interpolate to every pixel's.
        vec3 viewRay(vec2 p)
        {
            vec4 a = vec4(p, -1.0, 1.0) * invViewProj;
            vec4 b = vec4(p, 1.0, 1.0) * invViewProj;
            return b.xyz / b.w - a.xyz / a.w;
        }
        """;

    /// <summary>
    /// Replaces the markers wherever they occur, comments included, and leaves a source without
    /// them unchanged. The options markers are not handled here, so they must be filled before the
    /// source reaches ShaderProgram.
    /// </summary>
    public static string Expand(string source) => source.Replace("FOG_AND_COLOUR", FogAndColour).Replace("SKY_RAY", SkyRay);
}

/// <summary>
/// A variant of the lit shader: with the sun's shadow map (four reads a pixel, or nine for the soft
/// shadows of the top level), with blob shadows only, or the cheap one of the lowest level (light
/// per vertex, never the shadow map). Each is built with and without point lights, so a world lit
/// by the sun alone spares every pixel the lights' loop. With the shadow map, and in the cheap
/// variant, blob shadows are discs laid on the ground (<see cref="BlobDecals"/>), not a loop in
/// the shader.
/// </summary>
internal readonly record struct LitShading(bool ShadowMap, bool Cheap, bool Soft = false, bool Points = false)
{
    /// <summary>
    /// Count covers the keys 0 to 15 that four flags can form; a fifth flag would double it, and
    /// Key and FromKey would need its bit.
    /// </summary>
    public const int MostBlobs = 24, ContactBlobs = 8, Count = 16;

    /// <summary>
    /// Only a variant with neither flag loops over blobs in its shader. This also decides MaxBlobs
    /// and the BLOB_DECALS option.
    /// </summary>
    public bool BlobDecals => ShadowMap || Cheap;

    /// <summary>With the shadow map, blobs only shade contact, and the cheap variant keeps the nearest few.</summary>
    public int MaxBlobs => BlobDecals ? ContactBlobs : MostBlobs;

    /// <summary>
    /// One bit per flag: soft shadows with point lights is 1 + 4 + 8 = 13. Not every key is a
    /// usable variant; Valid accepts 0, 1, 2, 5, 8, 9, 10 and 13. FromKey reads the same bits, so
    /// the two must change together.
    /// </summary>
    public int Key => (ShadowMap ? 1 : 0) | (Cheap ? 2 : 0) | (Soft ? 4 : 0) | (Points ? 8 : 0);

    /// <summary>
    /// The inverse of Key, without checking the combination: 6 gives cheap with soft, which Valid
    /// rejects. Bits above the fourth are ignored, so 17 reads as 1.
    /// </summary>
    public static LitShading FromKey(int key) => new((key & 1) != 0, (key & 2) != 0, (key & 4) != 0, (key & 8) != 0);

    /// <summary>Whether the key names a variant <see cref="For"/> can choose.</summary>
    public bool Valid => !(ShadowMap && Cheap) && (!Soft || ShadowMap);

    /// <summary>The variant for a frame: the cheap one never reads the shadow map.</summary>
    public static LitShading For(bool shadowMap, bool cheap, bool soft, bool points = true) =>
        new(shadowMap && !cheap, cheap, shadowMap && !cheap && soft, points);

    /// <summary>
    /// The first part leaves the bracket open and the second closes it, giving for example "lit
    /// (cheap, point lights)" or "lit (soft shadow map)".
    /// </summary>
    public string Name => (Cheap ? "lit (cheap" : $"lit ({(ShadowMap ? (Soft ? "soft shadow map" : "shadow map") : "blob shadows")}")
        + (Points ? ", point lights)" : ")");
}
