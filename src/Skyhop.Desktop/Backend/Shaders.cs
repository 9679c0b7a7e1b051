namespace Skyhop.Desktop.Backend;

/// <summary>
/// The game's own shaders, GLSL 330 for desktop OpenGL (they must also run on a software renderer).
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Every object is drawn instanced. Each instance's matrix carries the object's colour in its
    /// bottom row, which an affine transform never uses, so objects of any colour share one draw.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;

        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragLocal;
        out vec3 fragScale;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec3 fragLight;
        out float fragFog;

        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(transpose(inverse(mat3(m))) * vertexNormal);

            // Diffuse and ambient light per vertex: exact on a box's flat faces, smooth enough on a sphere.
            float wrapped = clamp((dot(n, -lightDirection) + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragLight = ambient + lightColor * wrapped;
            fragFog = smoothstep(fogRange.x, fogRange.y, length(viewPosition - world.xyz));

            fragTexCoord = vertexTexCoord;
            fragLocal = vertexPosition;
            fragScale = vec3(length(m[0].xyz), length(m[1].xyz), length(m[2].xyz));
            fragNormal = n;
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// A soft directional light with a sky-and-ground ambient, and fog towards the horizon colour. Boxes
    /// get darkened edges so that stacked platforms read apart; untextured spheres get a beach-ball
    /// pattern of wedges about their z axis, so a spin shows, and a glossy highlight.
    /// <para>
    /// Boxes and spheres are two programs made from this one source (<see cref="SceneFragmentFor"/>): a
    /// software renderer runs both sides of a branch for every pixel, so one program for both paid for the
    /// spheres' light on every platform's pixels. Each side reads every input all the same, the other
    /// side's in a test that never passes: a software renderer compiles a triangle set-up for each set of
    /// inputs, afresh at every start, and the two share one.
    /// </para>
    /// </summary>
    private const string SceneFragment = """
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragLocal;
        in vec3 fragScale;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec3 fragLight;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int shapeMode;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec4 veil;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 albedo = texel.rgb * fragTint.rgb * colDiffuse.rgb;
            float alpha = texel.a * fragTint.a * colDiffuse.a;
            vec3 color;

        #if ROUND
            if (shapeMode == 1)
            {
                vec3 p = normalize(fragLocal);
                float turns = atan(p.y, p.x) * (3.0 / 6.2831853);
                float wedge = abs(fract(turns) - 0.5);
                // The angle jumps where atan wraps, so its rate across the pixel is worked out from the
                // point's own change instead of from the angle.
                vec2 ddx = dFdx(p.xy);
                vec2 ddy = dFdy(p.xy);
                float r2 = max(dot(p.xy, p.xy), 1e-6);
                float rate = (abs(p.x * ddx.y - p.y * ddx.x) + abs(p.x * ddy.y - p.y * ddy.x)) / r2;
                float aa = rate * (3.0 / 6.2831853) * 1.5;
                float stripe = smoothstep(0.25 - aa, 0.25 + aa, wedge);
                float cap = smoothstep(0.93, 0.945, abs(p.z));
                albedo = mix(albedo, vec3(1.0, 0.97, 0.9), max(stripe, cap));
            }
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(toEye - lightDirection);
            float specular = pow(max(dot(n, halfway), 0.0), 40.0) * 0.35;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
            color = albedo * fragLight + lightColor * specular + skyAmbient * rim;
            // The boxes' input, read (see above): a look's scale is a few units, nowhere near this.
            if (dot(fragScale, fragScale) > 1.0e30)
                alpha = 0.0;
        #else
            // Distance to the nearest edge of this face, in world units.
            vec3 a = abs(fragLocal) * 2.0;
            vec3 toEdge = (vec3(1.0) - a) * fragScale * 0.5 + step(vec3(0.999), a) * 1000.0;
            float edge = min(toEdge.x, min(toEdge.y, toEdge.z));
            float shade = mix(0.8, 1.0, smoothstep(0.0, 0.09, edge));
            // A little darker towards the bottom, as if the sky lit the tops more.
            shade *= mix(0.9, 1.0, clamp(fragLocal.y + 0.5, 0.0, 1.0));
            color = albedo * shade * fragLight;
            // The spheres' inputs, read (see above): a normal is at most a unit long, a place a few hundred units away.
            if (dot(fragNormal, fragNormal) > 4.0 || dot(fragPosition, fragPosition) > 1.0e30)
                alpha = 0.0;
        #endif

            // The window-wide shades of the UI above, laid on here instead of by passes of their own. A
            // highlight may be brighter than the window can show: it is cut to white first, as the
            // window would cut it before a shade was drawn over it.
            vec3 shown = clamp(mix(color, fogColor, fragFog), 0.0, 1.0);
            finalColor = vec4(mix(shown, veil.rgb, veil.a), alpha);
        }
        """;

    /// <summary>The scene's fragment shader for spheres (<paramref name="round"/>) or for boxes.</summary>
    public static string SceneFragmentFor(bool round) =>
        "#version 330\n#define ROUND " + (round ? "1" : "0") + "\n" + SceneFragment;

    /// <summary>
    /// Everything the library's batch draws, in place of the library's own shader: the sky, the shadows,
    /// the UI's pictures, panels and texts. A software renderer pays for every program the first time it
    /// draws with it, so one program for all of it is cheaper than the library's and one for the panels.
    /// A rounded panel is drawn as its four quarters, each with the distance field's corner offset in its
    /// texture coordinates, which is linear across a quarter, and the corner's radius in its normal as
    /// (0, radius, -1); the library scales a normal to unit length, which keeps the ratio. Every other
    /// draw has a normal with no negative z (the library's own draws give (0, 0, 1)), which cuts nothing.
    /// The radius is worked out per vertex and not interpolated: a software renderer fills the whole
    /// window with this program, and every value it interpolates costs every pixel.
    /// </summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragRadius;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRadius = vertexNormal.z < 0.0 ? vertexNormal.y / -vertexNormal.z : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A rounded panel's edge is smooth at any scale: its coverage at a pixel's centre is half a pixel less its distance.</summary>
    public const string BatchFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragRadius;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = texel * fragColor * colDiffuse;
            if (fragRadius > 0.0)
            {
                vec2 q = fragTexCoord;
                float distance = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragRadius;
                finalColor.a *= clamp(0.5 - distance, 0.0, 1.0);
            }
        }
        """;

    /// <summary>
    /// The sky, with <see cref="BatchVertex"/>: the gradient of its vertex colours. It fills the whole window
    /// every frame, and it is the one batch draw that needs no texture: sampling the white one was about
    /// a sixth of a software renderer's frame. It declares and reads every input of
    /// <see cref="BatchFragment"/> all the same, in a test that never passes for the sky's vertices (their
    /// normal gives no radius): a software renderer compiles a triangle set-up for each set of inputs, afresh
    /// at every start, and this program shares the batch program's.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragRadius;

        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor * colDiffuse;
            if (fragRadius > 0.0 && fragTexCoord.x > fragTexCoord.y)
                finalColor.a = 0.0;
        }
        """;

    /// <summary>
    /// A picture under the window-wide shades' veil, or with rounded corners: the panels' distance field
    /// from a rectangle and radius in uniforms, so it is a draw of its own. The game draws no such picture
    /// on its screens; what is drawn from white takes the veil in its vertex colour and the corners in
    /// <see cref="BatchFragment"/> instead.
    /// </summary>
    public const string PictureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPixel;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPixel = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPixel;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 rect;
        uniform float radius;
        uniform vec4 veil;

        out vec4 finalColor;

        void main()
        {
            vec2 halfSize = rect.zw * 0.5;
            vec2 q = abs(fragPixel - (rect.xy + halfSize)) - halfSize + vec2(radius);
            float distance = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float coverage = clamp(0.5 - distance, 0.0, 1.0);
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = texel * fragColor * colDiffuse * vec4(1.0, 1.0, 1.0, coverage);
            finalColor.rgb = mix(finalColor.rgb, veil.rgb, veil.a);
        }
        """;
}
