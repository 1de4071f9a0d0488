namespace Skylark.Engine.Rendering;

/// <summary>
/// The game's one shader family, GLSL 3.30, compiled when the window opens. Each <see cref="ShaderKind"/>
/// is the same source with one define set. Positions and normals stay in the game's frame; only the view
/// matrix mirrors z (see <see cref="CameraMath"/>).
/// </summary>
internal static class Shaders
{
    public static string Define(ShaderKind kind) => kind switch
    {
        ShaderKind.Lit => "LIT",
        ShaderKind.Unlit => "UNLIT",
        ShaderKind.Water => "WATER",
        ShaderKind.Sky => "SKY",
        _ => "UNLIT",
    };

    public static string Vertex(ShaderKind kind) => "#version 330\n#define " + Define(kind) + "\n" + VertexBody;
    public static string Fragment(ShaderKind kind) => "#version 330\n#define " + Define(kind) + "\n" + FragmentBody;

    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // offset in xy, scale in zw
        #if defined(SKY)
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 _Color;
        uniform float _Blend;
        uniform float _Haze;
        uniform vec3 fogColor;
        #endif

        out vec3 fragWorld;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;

        void main()
        {
            fragLocal = vertexPosition;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUV = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
        #if defined(SKY)
            // The gradient by elevation, looked up per vertex of the finely ringed dome: the pixels only interpolate it.
            vec3 d = normalize(vertexPosition);
            vec2 g = vec2(0.5, 0.5 - asin(clamp(d.y, -1.0, 1.0)) / 3.14159265);
            vec3 sky = mix(textureLod(texture0, g, 0.0).rgb, textureLod(texture1, g, 0.0).rgb, clamp(_Blend, 0.0, 1.0)) * _Color.rgb;
            // Haze (rain) closes round the horizon in the fog's colour, so the fogged land meets the sky without a seam.
            sky = mix(sky, fogColor, clamp(_Haze, 0.0, 1.0) * (1.0 - smoothstep(0.0, 0.3, d.y)));
            fragColor = vec4(sky, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #if defined(SKY)
            // On the far plane: drawn after the scenery, the sky shades only what the scenery left empty.
            gl_Position = gl_Position.xyww;
        #endif
        }
        """;

    private const string FragmentBody = """
        in vec3 fragWorld;
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 _Color;
        uniform float _Lighting;
        uniform float _Blend;
        uniform sampler2D texture2;
        uniform mat4 skyRotation;   // world directions into the sky's own (stars, clouds)
        uniform float _Stars;
        uniform float _Clouds;
        uniform vec4 _CloudColor;
        uniform vec4 _DiscColor;    // the sun's or moon's colour; alpha: the strength of its glow
        uniform float _DiscSize;    // the disc's radius in degrees
        uniform float _Flash;       // lightning lighting up the sky, 0 to 1
        uniform float _Haze;        // the fog's colour round the horizon, 0 to 1

        uniform vec3 lightDir;      // the way the sun's light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;     // start, end, on
        uniform float time;

        out vec4 finalColor;

        vec3 fogged(vec3 c)
        {
            if (fogParams.z < 0.5) return c;
            float d = length(fragWorld - viewPos);
            float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f);
        }

        vec3 ambient(vec3 n) { return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5); }

        #if defined(WATER)
        // The slope one travelling wave gives the surface: its direction, length and height (metres) and speed
        // (m/s). A wave fades out as its length nears a few pixels, so a far sea shows no moire of waves finer
        // than its pixels.
        vec2 waveSlope(vec2 p, vec2 dir, float len, float height, float speed, float metresPerPixel)
        {
            float k = 6.2831853 / len;
            float fade = clamp(len / (metresPerPixel * 8.0) - 1.0, 0.0, 1.0);
            return dir * (height * k * cos((dot(dir, p) - time * speed) * k) * fade);
        }

        float cellHash(vec2 c)
        {
            vec3 h = fract(vec3(c.xyx) * 0.1031);
            h += dot(h, h.yzx + 33.33);
            return fract((h.x + h.y) * h.z);
        }

        // Smooth noise from 0 to 1, one value per unit cell.
        float valueNoise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(cellHash(i), cellHash(i + vec2(1.0, 0.0)), f.x),
                       mix(cellHash(i + vec2(0.0, 1.0)), cellHash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        #endif

        void main()
        {
        #if defined(SKY)
            // The dome sits round the camera without turning, so its local position is the world direction.
            vec3 dir = normalize(fragLocal);
            vec3 sdir = mat3(skyRotation) * dir;
            vec3 col = fragColor.rgb;
            float above = smoothstep(-0.03, 0.02, dir.y);
            if (_Stars > 0.0 && sdir.y > -0.05)
            {
                // One possible star per cell of a fine grid round the sky; most cells stay dark.
                vec3 p = sdir * 300.0;
                vec3 cell = floor(p);
                vec3 h = fract(cell * vec3(0.1031, 0.1030, 0.0973));
                h += dot(h, h.yxz + 33.33);
                h = fract((h.xxy + h.yxx) * h.zyx);
                float d = length(p - (cell + 0.3 + h * 0.4));
                float star = step(0.975, h.x) * smoothstep(0.45, 0.05, d) * (0.35 + 0.65 * h.z);
                col += vec3(0.9, 0.93, 1.0) * star * _Stars * above * smoothstep(0.0, 0.25, dir.y);
            }
            // The sun by day, the moon by night: where the scene's light comes from.
            vec3 toSun = -normalize(lightDir);
            float cd = dot(dir, toSun);
            if (cd > 0.8)
            {
                float r = radians(max(_DiscSize, 0.01));
                float disc = smoothstep(cos(r * 1.2), cos(r), cd);
                float glow = pow(cd, 300.0) * 0.6 + pow(cd, 16.0) * 0.18;
                col += _DiscColor.rgb * (disc + glow * _DiscColor.a) * above;
            }
            if (_Clouds > 0.0 && sdir.y > 0.0)
            {
                vec2 cuv = sdir.xz / (sdir.y + 0.15) * 0.3;
                float n = texture(texture2, cuv).r;
                float cover = smoothstep(1.0 - _Clouds, 1.0 - _Clouds + 0.3, n) * smoothstep(0.0, 0.2, sdir.y);
                col = mix(col, _CloudColor.rgb * (0.8 + 0.35 * n), cover * _CloudColor.a);
            }
            col = mix(col, vec3(0.78, 0.82, 0.95), clamp(_Flash, 0.0, 1.0) * 0.6);
            finalColor = vec4(col * max(_Lighting, 0.0), 1.0);
        #else
            // Texture rows are stored from the top; texture coordinates count v from the bottom.
            vec4 tex = texture(texture0, vec2(fragUV.x, 1.0 - fragUV.y));
            vec4 base = tex * fragColor * _Color;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #if defined(LIT)
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 c = base.rgb * (ambient(n) + lightColor * diffuse) * _Lighting;
        #elif defined(WATER)
            vec3 p = fragWorld;
            float mpp = max(length(fwidth(p.xz)), 0.001);
            // Waves from five directions, none along the world's axes, of lengths that share no measure: they
            // never line up into a grid. Each runs at the speed deep water gives its length.
            vec2 slope = waveSlope(p.xz, vec2(0.829, 0.559), 43.0, 0.30, 8.2, mpp)
                + waveSlope(p.xz, vec2(-0.391, 0.920), 23.7, 0.16, 6.1, mpp)
                + waveSlope(p.xz, vec2(0.978, -0.208), 13.1, 0.11, 4.5, mpp)
                + waveSlope(p.xz, vec2(0.259, -0.966), 7.3, 0.06, 3.4, mpp)
                + waveSlope(p.xz, vec2(-0.875, 0.485), 3.9, 0.03, 2.5, mpp);
            vec3 wn = normalize(vec3(-slope.x, 1.0, -slope.y));
            // Broad patches of darker and lighter water, as the wind and the depth make them seen from above.
            float patches = valueNoise(p.xz / 310.0) * 0.6 + valueNoise(p.xz / 87.0 + 17.0) * 0.4;
            base.rgb *= 0.86 + 0.28 * patches;
            vec3 v = normalize(viewPos - p);
            float fresnel = pow(1.0 - max(dot(v, wn), 0.0), 4.0);
            vec3 r = reflect(-v, wn);
            float glint = pow(max(dot(r, -lightDir), 0.0), 120.0);
            float diffuse = max(dot(wn, -lightDir), 0.0);
            vec3 c = base.rgb * (ambient(wn) + lightColor * diffuse * 0.6);
            c = mix(c, fogColor, clamp(fresnel, 0.0, 0.8));
            c = (c + lightColor * glint * 1.2) * _Lighting;
        #else
            vec3 c = base.rgb * _Lighting;
        #endif
            finalColor = vec4(fogged(c), base.a);
        #endif
        }
        """;
}
