/*
 * Draws each visible Look as an instance of a unit cube or sphere. Load has to succeed first:
 * until then the box program's id is 0, and Draw and Dispose return on seeing it. Each Draw calls
 * Gather, which culls the looks and refills the shared batches, receivers and casters, and then
 * draws from those lists: opaque groups, shadows, see-through groups. Groups outlive the frame and
 * only their counts are reset. Draw changes the matrices and depth test that the window's 2D
 * drawing also uses, so it flushes the queued vertices around each change and restores the
 * matrices at the end.
 */
using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;
using Image = Raylib_cs.Image;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Draws the 3D scene from the active camera: every shown look that is in view, grouped by shape and
/// texture so that each group is one instanced draw, then the soft shadows under the looks that cast one.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowTextureSize = 64;

    // The shadow's cool dark tint, in its vertex colour so that a veil can be laid on it there.
    private static readonly ByteColor ShadowColor = new(20, 24, 48);

    /// <summary>
    /// Unit length and mostly downward, about (0.29, -0.84, -0.46). It only feeds the shaders: the
    /// soft shadows drop straight down whatever it says.
    /// </summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, -0.55f));

    private readonly TextureCache _textures;
    private readonly List<Look> _looks = new();
    /// <summary>
    /// Groups are added and never removed; one whose looks have gone stays with a count of 0 and is
    /// skipped when drawing.
    /// </summary>
    private readonly List<Batch> _batches = new();
    /// <summary>
    /// Receivers and casters hold only looks that passed the frustum test this frame; a box that
    /// casts is in both lists.
    /// </summary>
    private readonly FrameList<Receiver> _receivers = new();
    private readonly FrameList<Caster> _casters = new();

    // Boxes and spheres each have a program of their own (see the scene's fragment shader).
    private SceneProgram _boxes;
    private SceneProgram _spheres;
    /// <summary>
    /// One material serves all groups: DrawBatch points its shader and albedo texture at those of
    /// the group being drawn.
    /// </summary>
    private Material _material;
    private Mesh _box;
    private Mesh _sphere;
    private Texture2D _shadowTexture;
    private ByteColor _shadowTint;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
    }

    /// <summary>Looks drawn in the last frame, after culling.</summary>
    public int DrawnLooks { get; private set; }

    /// <summary>Instanced draws issued in the last frame for the looks (shadows not counted).</summary>
    public int LookDrawCalls { get; private set; }

    /// <summary>
    /// Counts the quads really issued: a caster with no box top below it, or whose disc misses that
    /// top, adds nothing.
    /// </summary>
    public int ShadowsDrawn { get; private set; }

    /// <summary>The OpenGL programs the boxes and the spheres are drawn with; 0 when they did not compile.</summary>
    internal (uint Boxes, uint Spheres) ProgramIds => (_boxes.Shader.Id, _spheres.Shader.Id);

    /// <summary>
    /// Returns false with nothing kept when either program fails; the box program is unloaded again
    /// if the sphere program is the one that failed.
    /// </summary>
    public bool Load(Log log)
    {
        if (SceneProgram.Load(round: false) is not { } boxes)
        {
            log.Error("The scene shader did not compile; the 3D scene is not drawn");
            return false;
        }
        if (SceneProgram.Load(round: true) is not { } spheres)
        {
            Raylib.UnloadShader(boxes.Shader);
            log.Error("The scene shader did not compile; the 3D scene is not drawn");
            return false;
        }
        // The fields are set only after both programs compiled, so testing the box program's id
        // alone tells whether everything here was loaded.
        _boxes = boxes;
        _spheres = spheres;

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _boxes.Shader;
        // Both meshes span -0.5 to 0.5 on each axis, so a look's scale is its full size. The radii
        // in Gather and the top at 0.5 in DrawShadow rest on this.
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 24, 32);
        _shadowTexture = MakeShadowTexture();
        return true;
    }

    /// <summary>Draws the scene with <paramref name="veil"/> laid on it: the UI's window-wide shades above.</summary>
    public void Draw(Runtime runtime, Camera camera, Veil veil)
    {
        DrawnLooks = 0;
        LookDrawCalls = 0;
        ShadowsDrawn = 0;
        if (_boxes.Shader.Id == 0)
            return;

        var screen = runtime.ScreenSize;
        // A window of zero height gets an aspect of 1 instead of a division by zero.
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        // Keeps near above zero and far beyond it, as the perspective matrix divides by their
        // difference: near 0 and far 0 become 0.01 and 0.11.
        float near = MathF.Max(camera.nearPlane, 0.01f);
        float far = MathF.Max(camera.farPlane, near + 0.1f);
        // Culling takes the same view, aspect and planes as the projection set below; if they
        // differed, looks would vanish inside the picture's edges.
        var frustum = ViewFrustum.FromCamera(eye, forward, up, camera.fieldOfView, aspect, near, far);

        Gather(runtime, frustum);

        // Vertices already queued are drawn with the matrices in force at the flush, so they have
        // to go out before the scene's are set.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.fieldOfView * (MathF.PI / 180f), aspect, near, far));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + forward, up));
        Rlgl.EnableDepthTest();

        SetFrameUniforms(camera, eye, far, veil);
        _shadowTint = veil.Apply(ShadowColor);
        for (int pass = 0; pass < 2; pass++)
        {
            // Opaque groups first, so that see-through looks blend over what stands behind them.
            bool transparent = pass == 1;
            // Shadows go between the passes: the depth of the opaque looks is there to hide those
            // behind something, and see-through looks then blend over them.
            if (transparent)
                DrawShadows();
            for (int i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (b.Count > 0 && b.Transparent == transparent)
                    DrawBatch(b);
            }
        }

        // Flushes under the scene's matrices before the old ones return. The depth test goes off
        // so that the UI drawn next is not rejected by the scene's depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void Gather(Runtime runtime, in ViewFrustum frustum)
    {
        // Resetting the count rather than dropping the group keeps its instance array, already
        // grown, for this frame.
        for (int i = 0; i < _batches.Count; i++)
            _batches[i].Count = 0;
        _receivers.Clear();
        _casters.Clear();

        _looks.Clear();
        runtime.CollectComponents(_looks);
        for (int i = 0; i < _looks.Count; i++)
        {
            var look = _looks[i];
            if (!look.IsActiveAndEnabled)
                continue;
            var tr = look.Transform;
            var scale = tr.Scale;
            var position = tr.Position;
            // Radius of a sphere around the look, whatever its rotation. A box needs half its
            // diagonal, any other shape half its longest axis: scale (2, 2, 1) gives 1.5 for a box
            // and 1 for a sphere.
            float radius = look.shape == Shape.Box
                ? 0.5f * scale.Length()
                : 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!frustum.Intersects(position, radius))
                continue;

            // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
            // then rotate, then move.
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(tr.Rotation) * Matrix4x4.CreateTranslation(position);
            var color = look.color;
            // The margin only absorbs rounding: an alpha of 254/255, about 0.996, already counts
            // as see-through.
            bool transparent = color.a < 0.999f;
            var texture = look.texture is null ? _textures.White : _textures.Get(look.texture);
            var batch = BatchFor(look.shape, texture, look.texture is not null, transparent);

            // The shader reads the colour back from the bottom row and restores it to (0, 0, 0, 1).
            var packed = Matrix4x4.Transpose(world);
            // The transpose moves the translation into the last column and leaves (0, 0, 0, 1) in
            // the bottom row. That row is the same for every look, so it can carry the colour
            // without losing anything.
            packed.M41 = color.r;
            packed.M42 = color.g;
            packed.M43 = color.b;
            packed.M44 = color.a;
            batch.Add(packed);
            DrawnLooks++;

            // Only boxes receive shadows. They keep the plain world matrix, because the packed one
            // now has a colour in it and could not be inverted for positions.
            if (look.shape == Shape.Box)
                _receivers.Add(new Receiver(look, world));
            if (look.castsShadow)
            {
                // Half the wider horizontal side, taken from the scale alone: a box of scale (2,
                // 1, 3) has a footprint of 1.5 and a half height of 0.5.
                float footprint = 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                float halfHeight = look.shape == Shape.Box ? 0.5f * MathF.Abs(scale.Y) : radius;
                _casters.Add(new Caster(look, position, footprint, halfHeight));
            }
        }
    }

    /// <summary>
    /// Finds the group by shape, texture id and transparency, or adds an empty one. A combination
    /// met in an earlier frame gets its old group back.
    /// </summary>
    private Batch BatchFor(Shape shape, Texture2D texture, bool textured, bool transparent)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Shape == shape && b.Texture.Id == texture.Id && b.Transparent == transparent)
                return b;
        }
        var created = new Batch(shape, texture, textured, transparent);
        _batches.Add(created);
        return created;
    }

    private void SetFrameUniforms(Camera camera, Vector3 eye, float far, Veil veil)
    {
        var sky = camera.skyColor;
        var horizon = camera.horizonColor;
        // The fog takes the horizon colour, in which the sky's gradient ends at the bottom of the
        // window. Its range scales with the far plane and ends short of it: far = 100 gives 30 to
        // 95.
        var frame = new FrameUniforms
        {
            SkyAmbient = new Vector3(0.25f + 0.3f * sky.r, 0.25f + 0.3f * sky.g, 0.28f + 0.3f * sky.b),
            GroundAmbient = new Vector3(0.3f, 0.27f, 0.3f),
            LightColor = new Vector3(0.78f, 0.74f, 0.68f),
            FogColor = new Vector3(horizon.r, horizon.g, horizon.b),
            FogRange = new Vector2(far * 0.3f, far * 0.95f),
            LightDirection = LightDirection,
            Eye = eye,
            Veil = veil.Uniform,
        };
        // Uniform values belong to a program, so both need them; set once a frame, they hold for
        // all of its groups.
        _boxes.Set(frame);
        _spheres.Set(frame);
    }

    private void DrawBatch(Batch b)
    {
        var program = b.Shape == Shape.Box ? _boxes : _spheres;
        // Only the sphere program is told a mode: 2 with a texture, 1 without.
        if (b.Shape != Shape.Box)
            program.SetShapeMode(b.Textured ? 2 : 1);
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = b.Texture;
        var mesh = b.Shape == Shape.Box ? _box : _sphere;
        // Pinned so that the array cannot move while raylib reads it. Only the first Count entries
        // are this frame's; later ones may be left from earlier frames.
        fixed (Matrix4x4* transforms = b.Instances)
            Raylib.DrawMeshInstanced(mesh, _material, transforms, b.Count);
        LookDrawCalls++;
    }

    private void DrawShadows()
    {
        if (_casters.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        // Shadows are tested against depth but do not write it, so they cannot block each other or
        // the see-through looks drawn next.
        Rlgl.DisableDepthMask();
        // A receiver with a negative scale reverses the winding of the quad's corners; without
        // culling it shows either way.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int c = 0; c < _casters.Count; c++)
            DrawShadow(_casters[c]);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads are only queued until this flush, so it must come before culling and depth
        // writes are turned back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawShadow(in Caster caster)
    {
        // The nearest box top straight below the caster's centre receives its shadow.
        float best = float.MaxValue;
        int found = -1;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (ReferenceEquals(r.Look, caster.Look))
                continue;
            // A box flattened to zero on some axis has no inverse, so the caster cannot be brought
            // into its space.
            if (!r.HasInverse)
                continue;
            var inverse = r.Inverse;
            var hit = DropShadow.DistanceDownToTop(caster.Position, inverse);
            // A null hit fails the pattern and is passed over; of two tops at the same distance
            // the first found stays.
            if (hit is float d && d < best)
            {
                best = d;
                found = i;
            }
        }
        if (found < 0)
            return;

        var receiver = _receivers[found];
        // The distance runs from the caster's centre, so half its height is taken off to get the
        // gap below it: 3 - 0.5 = 2.5. A caster sunk into the top gets 0.
        float height = MathF.Max(0f, best - caster.HalfHeight);
        float radius = DropShadow.DiscRadius(caster.Footprint, height);
        float darkness = DropShadow.Darkness(height);

        var world = receiver.World;
        var local = Vector3.Transform(caster.Position, receiver.Inverse);
        // The first three rows of the world matrix are the box's axes, and their lengths are its
        // scales.
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        if (sx <= 0f || sz <= 0f || sy <= 0f)
            return;
        // Turns the radius into the box's own units: a radius of 1 on a box 4 wide is 0.25.
        float hx = radius / sx, hz = radius / sz;
        // Cuts the quad at the edges of the top so that no shadow hangs in the air. With local.X =
        // 0.4 and hx = 0.25, the span 0.15 to 0.65 ends at 0.5.
        float x0 = MathF.Max(local.X - hx, -0.5f), x1 = MathF.Min(local.X + hx, 0.5f);
        float z0 = MathF.Max(local.Z - hz, -0.5f), z1 = MathF.Min(local.Z + hz, 0.5f);
        // Nothing is left when the disc lies wholly off the top. A radius of 0 also leaves here,
        // before the divisions by hx and hz.
        if (x0 >= x1 || z0 >= z1)
            return;
        // Lifts the quad 0.004 world units off the top, whatever the box's height, so that the two
        // do not fight in the depth test.
        float y = 0.5f + 0.004f / sy;
        // The texture is cut along with the quad, so the disc is cropped and not squeezed: in the
        // example above u runs from 0 to (0.5 - 0.15) / 0.5 = 0.7.
        float u0 = (x0 - (local.X - hx)) / (2f * hx), u1 = (x1 - (local.X - hx)) / (2f * hx);
        float v0 = (z0 - (local.Z - hz)) / (2f * hz), v1 = (z1 - (local.Z - hz)) / (2f * hz);

        Rlgl.Color4ub(_shadowTint.r, _shadowTint.g, _shadowTint.b, (byte)(darkness * 255f));
        // The corners go round the quad in order and through the box's matrix, so the shadow tilts
        // with its receiver.
        Corner(world, x0, y, z0, u0, v0);
        Corner(world, x0, y, z1, u0, v1);
        Corner(world, x1, y, z1, u1, v1);
        Corner(world, x1, y, z0, u1, v0);
        ShadowsDrawn++;
    }

    private static void Corner(in Matrix4x4 world, float x, float y, float z, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, z), world);
        // The vertex call takes the texture coordinate and colour current at that moment, so the
        // coordinate has to be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A blurred disc of white, which the vertex colour tints a cool dark so it reads as shade rather than a hole.</summary>
    private static Texture2D MakeShadowTexture()
    {
        const int n = ShadowTextureSize;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to -1 to 1, so the disc is symmetric: x = 0 gives -0.984 and
                // x = 63 gives 0.984.
                float dx = (x + 0.5f) / n * 2f - 1f;
                float dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float k = Math.Clamp(1f - r, 0f, 1f);
                // Smoothstep eases the alpha at the centre and the rim: k = 0.25 gives about
                // 0.156. Beyond the rim, as in the corners, k is clamped to 0 and the pixel is
                // clear.
                float alpha = k * k * (3f - 2f * k);
                int i = (y * n + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }
        fixed (byte* data = pixels)
        {
            // The image only borrows the pinned managed array, so it must not be passed to
            // raylib's UnloadImage, which would free that memory.
            var image = new Image { Data = data, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>
    /// Has to run before the texture cache is disposed, as it still reads the white texture from
    /// it.
    /// </summary>
    public void Dispose()
    {
        if (_boxes.Shader.Id == 0)
            return;
        Raylib.UnloadTexture(_shadowTexture);
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_sphere);
        // The material unloads its shader and maps with it; the textures it last pointed at are the cache's,
        // and the other program is unloaded here.
        _material.Shader = _boxes.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.White;
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_spheres.Shader);
        // Sets the ids back to 0, so that a later Draw or Dispose returns at once.
        _boxes = _spheres = default;
    }

    /// <summary>
    /// A class and not a struct, so that Gather's changes to the count reach the group held in the
    /// list.
    /// </summary>
    private sealed class Batch
    {
        public Batch(Shape shape, Texture2D texture, bool textured, bool transparent)
        {
            Shape = shape;
            Texture = texture;
            Textured = textured;
            Transparent = transparent;
        }

        public Shape Shape { get; }

        public Texture2D Texture { get; }

        public bool Textured { get; }

        public bool Transparent { get; }

        public Matrix4x4[] Instances { get; private set; } = new Matrix4x4[64];

        public int Count { get; set; }

        public void Add(in Matrix4x4 m)
        {
            // Doubles when full, 64 to 128 to 256, and never shrinks.
            if (Count == Instances.Length)
            {
                var grown = new Matrix4x4[Instances.Length * 2];
                Array.Copy(Instances, grown, Count);
                Instances = grown;
            }
            Instances[Count++] = m;
        }
    }

    private readonly struct Receiver
    {
        public Receiver(Look look, Matrix4x4 world)
        {
            Look = look;
            World = world;
            // Inverted once here because each caster is tested against every receiver. When this
            // is false, Inverse holds no usable matrix, so HasInverse must be checked first.
            HasInverse = Matrix4x4.Invert(world, out var inverse);
            Inverse = inverse;
        }

        public Look Look { get; }

        public Matrix4x4 World { get; }

        public Matrix4x4 Inverse { get; }

        public bool HasInverse { get; }
    }

    private readonly record struct Caster(Look Look, Vector3 Position, float Footprint, float HalfHeight);

    /// <summary>What every look of a frame is lit and veiled with.</summary>
    private struct FrameUniforms
    {
        public Vector3 LightDirection, LightColor, SkyAmbient, GroundAmbient, Eye, FogColor;
        public Vector2 FogRange;
        public Vector4 Veil;
    }

    /// <summary>One of the scene's programs and where its uniforms are; a uniform a program does not read is at -1, which sets nothing.</summary>
    private struct SceneProgram
    {
        public Shader Shader;
        private int _shapeMode, _lightDirection, _lightColor, _skyAmbient, _groundAmbient;
        private int _viewPosition, _fogColor, _fogRange, _veil;

        public static SceneProgram? Load(bool round)
        {
            var shader = Raylib.LoadShaderFromMemory(Shaders.SceneVertex, Shaders.SceneFragmentFor(round));
            // When a shader fails to compile, raylib can hand back its default one, which passes
            // as valid; comparing the ids catches that.
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
                return null;
            // DrawMeshInstanced looks for the per-instance matrix at the model matrix slot, which
            // here must hold an attribute's location and not a uniform's.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            return new SceneProgram
            {
                Shader = shader,
                _shapeMode = Raylib.GetShaderLocation(shader, "shapeMode"),
                _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection"),
                _lightColor = Raylib.GetShaderLocation(shader, "lightColor"),
                _skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient"),
                _groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient"),
                _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition"),
                _fogColor = Raylib.GetShaderLocation(shader, "fogColor"),
                _fogRange = Raylib.GetShaderLocation(shader, "fogRange"),
                _veil = Raylib.GetShaderLocation(shader, "veil"),
            };
        }

        public readonly void Set(in FrameUniforms frame)
        {
            SetVec3(_lightDirection, frame.LightDirection);
            SetVec3(_lightColor, frame.LightColor);
            SetVec3(_skyAmbient, frame.SkyAmbient);
            SetVec3(_groundAmbient, frame.GroundAmbient);
            SetVec3(_viewPosition, frame.Eye);
            SetVec3(_fogColor, frame.FogColor);
            // Copied to a local because the address of a field behind an "in" reference cannot be
            // taken without pinning.
            var fogRange = frame.FogRange;
            Raylib.SetShaderValue(Shader, _fogRange, &fogRange, ShaderUniformDataType.Vec2);
            var veil = frame.Veil;
            Raylib.SetShaderValue(Shader, _veil, &veil, ShaderUniformDataType.Vec4);
        }

        public readonly void SetShapeMode(int mode) =>
            Raylib.SetShaderValue(Shader, _shapeMode, &mode, ShaderUniformDataType.Int);

        private readonly void SetVec3(int location, Vector3 value) =>
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }
}
