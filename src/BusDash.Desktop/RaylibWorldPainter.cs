using System.Numerics;
using BusDash.Engine.Render;
using Raylib_cs;
using Color = BusDash.Engine.UI.Color;

namespace BusDash.Desktop;

/// <summary>
/// Draws the world's unit shapes lit by one fixed sun and faded into the sky's fog. Still chunks are
/// baked once into models (a second, coarse one for when the chunk is far off) drawn by a small fog
/// shader; moving shapes go through immediate triangles. Glows come last, added onto the finished
/// picture without writing depth, each fading into the fog rather than taking its colour.
/// The game's world is left-handed (x right, y up, z forward) and OpenGL's right-handed, so every
/// point is mirrored in x on the way out, and each triangle's corners are given in the order that
/// makes its outer side OpenGL's front: faces turned away from the eye are then culled.
/// </summary>
internal sealed class RaylibWorldPainter : IWorldPainter, IDisposable
{
    /// <summary>A baked model left undrawn this many frames is unloaded; the sweep for them runs once every this many frames.</summary>
    private const int ForgetAfterFrames = 90;

    /// <summary>
    /// The wall time a frame may spend baking chunks; the rest wait for the next frames. The chunks come
    /// nearest first, so what waits is far off and in the fog, and a race's first frame is not held
    /// up by baking its whole view (at least one chunk is baked every frame).
    /// </summary>
    private static readonly TimeSpan BakeBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>A chunk farther than this, in metres (from its centre less half its reach), is drawn with coarse round shapes.</summary>
    private const float CoarseBeyond = 100f;

    /// <summary>
    /// The smallest thing (half its diagonal, metres) a coarse bake keeps: past <see cref="CoarseBeyond"/>
    /// the fog has already thinned the trim of a front (letters, door slats, lamps) to a few pixels, and
    /// the software renderer shades every corner it is given on the frame's own thread.
    /// </summary>
    private const float SmallestFarOff = 1.5f;

    /// <summary>
    /// The narrowest face laid on a wall (metres across its shorter side) that a coarse bake keeps: the
    /// strips between windows, cornices, valances and lettering are a pixel or two wide that far off.
    /// </summary>
    private const float NarrowestFarOff = 0.6f;

    /// <summary>The share of a wall face's contrast left where the hazy bakes begin.</summary>
    private const float HazeLeft = 0.12f;

    /// <summary>A moving shape farther than this from the eye, in metres, is drawn with its coarse round shapes.</summary>
    private const float CoarseMovingBeyond = 30f;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, 0.85f, -0.35f));

    // The fog is worked out at the corners and blended across each face: the world's faces are small
    // next to their distance from the eye, and a software renderer pays for every value it carries
    // to every pixel.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main()
        {
            float d = distance(vertexPosition, viewPosition);
            float f = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            fragColor = vec4(mix(vertexColor.rgb, fogColor.rgb, f), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A glow's corners carry where they lie on its square (±0.5 across), and each pixel fades its light
    // by its own distance from the centre: a round pool from two faces.
    private const string GlowVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            float d = distance(vertexPosition, viewPosition);
            float f = clamp((d - fogRange.x) / max(1.0, fogRange.y - fogRange.x), 0.0, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb, vertexColor.a * (1.0 - f));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string GlowFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float fade = max(0.0, 1.0 - 2.0 * length(fragTexCoord));
            finalColor = vec4(fragColor.rgb, fragColor.a * fade * fade);
        }
        """;

    private readonly WindowClear window = new();
    private readonly RenderFlush handOver = new();
    private readonly Shader fog, plain, glow;
    private readonly int viewLocation, colorLocation, rangeLocation, glowViewLocation, glowRangeLocation;
    private readonly Dictionary<(long Id, Detail Detail), Baked> baked = [];

    /// <summary>The glows of the chunks drawn this frame, and the moving ones, kept for the frame's last pass.</summary>
    private readonly List<Mesh> stillGlows = [];
    private readonly List<(Matrix4x4 World, Color Color)> movingGlows = [];
    private Vector3 eyeAt;
    private TimeSpan bakedThisFrame;
    private Sky? air;
    private int frame;

    /// <summary>Whether the fog shader and the view are bound for the still chunks drawn one after another.</summary>
    private bool drawingStill;

    /// <summary>Whether this frame's sky and near chunks have been handed to the renderer to fill while the rest is laid out.</summary>
    private bool nearHandedOver;

    /// <summary>Whether colour blending is on as this painter last set it; the frame starts and ends with it on, as Raylib keeps it.</summary>
    private bool blending = true;

    /// <summary>
    /// The near and far planes of the view, metres. Nothing the world draws comes nearer a camera than
    /// half a metre (the chase camera stops that far short of a wall), and a near plane this far out
    /// keeps the depth fine enough far off that water and roads laid a few centimetres over the ground
    /// do not flicker with it before the fog ends.
    /// </summary>
    private const double NearPlane = 0.25, FarPlane = 1000;

    public RaylibWorldPainter()
    {
        Rlgl.SetClipPlanes(NearPlane, FarPlane);
        fog = Raylib.LoadShaderFromMemory(VertexShader, ColourShader.Fragment);
        plain = Raylib.LoadShaderFromMemory(ColourShader.Vertex, ColourShader.Fragment);
        viewLocation = Raylib.GetShaderLocation(fog, "viewPosition");
        colorLocation = Raylib.GetShaderLocation(fog, "fogColor");
        rangeLocation = Raylib.GetShaderLocation(fog, "fogRange");
        glow = Raylib.LoadShaderFromMemory(GlowVertexShader, GlowFragmentShader);
        glowViewLocation = Raylib.GetShaderLocation(glow, "viewPosition");
        glowRangeLocation = Raylib.GetShaderLocation(glow, "fogRange");
    }

    /// <summary>A chunk's bake: its solid faces (<paramref name="Opaque"/> when none lets the picture behind show through) and its glows, either of which may be empty.</summary>
    private readonly record struct Baked(Mesh? Solid, bool Opaque, Mesh? Glow, int LastFrame);

    public void BeginWorld(Vector3 eye, Vector3 lookAt, Vector3 up, float fieldOfView, Sky? sky)
    {
        (eyeAt, air) = (eye, sky);
        frame++;
        bakedThisFrame = TimeSpan.Zero;
        blending = true;
        nearHandedOver = false;
        // The world goes straight into the window, whose clear at the start of the frame also cleared the depth.
        if (sky is not null)
            DrawSky(sky, Vector3.Normalize(lookAt - eye), fieldOfView);
        Raylib.SetShaderValue(fog, viewLocation, Mirror(eye), ShaderUniformDataType.Vec3);
        Color fogColor = sky?.Fog ?? Color.White;
        Raylib.SetShaderValue(fog, colorLocation, new Vector4(fogColor.R / 255f, fogColor.G / 255f, fogColor.B / 255f, 1), ShaderUniformDataType.Vec4);
        Vector2 fogRange = sky is null ? new Vector2(1e6f, 2e6f) : new Vector2(sky.FogStart, sky.FogEnd);
        Raylib.SetShaderValue(fog, rangeLocation, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(glow, glowViewLocation, Mirror(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(glow, glowRangeLocation, fogRange, ShaderUniformDataType.Vec2);
        stillGlows.Clear();
        movingGlows.Clear();
        Raylib.BeginMode3D(new Camera3D(Mirror(eye), Mirror(lookAt), Mirror(up), fieldOfView, CameraProjection.Perspective));
        Raylib.BeginShaderMode(fog);
    }

    public void EndWorld()
    {
        EndStill();
        Raylib.EndShaderMode();
        Blend(true);
        if (stillGlows.Count > 0 || movingGlows.Count > 0)
            DrawGlows();
        Raylib.EndMode3D();
        if (frame % ForgetAfterFrames != 0)
            return;
        foreach ((long, Detail) key in baked.Where(b => frame - b.Value.LastFrame > ForgetAfterFrames).Select(b => b.Key).ToList())
        {
            Unload(baked[key]);
            baked.Remove(key);
        }
    }

    /// <summary>Adds the frame's glows onto the picture: depth-tested against the world, but writing no depth and showing both sides.</summary>
    private void DrawGlows()
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        if (stillGlows.Count > 0)
        {
            BindView(glow);
            foreach (Mesh mesh in stillGlows)
                DrawBaked(mesh);
            Unbind();
        }
        if (movingGlows.Count > 0)
        {
            Raylib.BeginShaderMode(glow);
            Rlgl.Begin((int)DrawMode.Triangles);
            foreach ((Matrix4x4 world, Color color) in movingGlows)
            {
                foreach (MeshGeometry.Triangle t in MeshGeometry.Of(MeshShape.Glow))
                {
                    Rlgl.CheckRenderBatchLimit(3);
                    foreach (Vector3 p in (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
                    {
                        Rlgl.TexCoord2f(p.X, p.Z);
                        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                        Vector3 m = Mirror(Vector3.Transform(p, world));
                        Rlgl.Vertex3f(m.X, m.Y, m.Z);
                    }
                }
            }
            Rlgl.End();
            Raylib.EndShaderMode();
        }
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void DrawMesh(MeshShape shape, Matrix4x4 world, Color color, bool emissive)
    {
        EndStill();
        if (shape == MeshShape.Glow)
        {
            movingGlows.Add((world, color));
            return;
        }
        Blend(color.A < 255);
        // Faces turned away from the eye are dropped here rather than by the renderer: every corner
        // handed over costs a call into the native library. Round shapes past arm's length go coarse.
        float side = world.GetDeterminant() > 0 ? 1 : -1;
        bool coarse = Vector3.DistanceSquared(world.Translation, eyeAt) > CoarseMovingBeyond * CoarseMovingBeyond;
        Rlgl.Begin((int)DrawMode.Triangles);
        foreach (MeshGeometry.Triangle t in MeshGeometry.Of(shape, coarse))
        {
            Vector3 a = Vector3.Transform(t.A, world), b = Vector3.Transform(t.B, world), c = Vector3.Transform(t.C, world);
            Vector3 normal = Vector3.Cross(b - a, c - a) * side;
            if (Vector3.Dot(normal, eyeAt - a) <= 0)
                continue;
            Rlgl.CheckRenderBatchLimit(3);
            float light = emissive ? 1f : Shade(normal);
            Rlgl.Color4ub(Lit(color.R, light), Lit(color.G, light), Lit(color.B, light), color.A);
            // Mirrored in x for OpenGL, which turns the winding: the corners go out reversed, unless the shape's own transform mirrors it back.
            if (side < 0)
                (b, c) = (c, b);
            Rlgl.Vertex3f(-a.X, a.Y, a.Z);
            Rlgl.Vertex3f(-c.X, c.Y, c.Z);
            Rlgl.Vertex3f(-b.X, b.Y, b.Z);
        }
        Rlgl.End();
    }

    /// <summary>How much of a chunk a bake keeps: all of it; no small things; nor, deep in the haze, the faces laid on walls.</summary>
    private enum Detail { Fine, Coarse, Hazy }

    public void DrawStatic(StaticChunk chunk)
    {
        Detail detail = InHaze(chunk) ? Detail.Hazy
            : Vector3.Distance(chunk.Center, eyeAt) - chunk.Radius / 2 > CoarseBeyond ? Detail.Coarse : Detail.Fine;
        if (!baked.TryGetValue((chunk.Id, detail), out var entry))
        {
            if (bakedThisFrame >= BakeBudget)
            {
                // Over budget: another bake of the chunk stands in if there is one, else it waits.
                if (!TryStandIn(chunk.Id, ref detail, out entry))
                    return;
            }
            else
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                entry = new Baked(Bake(chunk, detail, glows: false), IsOpaque(chunk), Bake(chunk, detail, glows: true), frame);
                bakedThisFrame += System.Diagnostics.Stopwatch.GetElapsedTime(start);
            }
        }
        baked[(chunk.Id, detail)] = entry with { LastFrame = frame };
        if (entry.Solid is Mesh solid)
        {
            // The chunks come nearest first, and the fine ones near the eye fill most of the picture:
            // their pixels are filled while the coarse ones, the moving parts and the UI are laid out.
            // Only once a frame: a renderer holds few handed-over pictures in flight.
            if (detail != Detail.Fine && !nearHandedOver)
            {
                handOver.Flush();
                nearHandedOver = true;
            }
            // Turning blending over first draws what Raylib's batch holds, which unbinds the shader:
            // the view is bound again after.
            if (drawingStill && entry.Opaque == blending)
                EndStill();
            Blend(!entry.Opaque);
            if (!drawingStill)
            {
                BindView(fog);
                drawingStill = true;
            }
            DrawBaked(solid);
        }
        if (entry.Glow is Mesh glowing)
            stillGlows.Add(glowing);
    }

    /// <summary>
    /// Binds <paramref name="shader"/> with the frame's view for baked meshes drawn one after another:
    /// each is then a single draw with nothing to set up in between. Every bake lies in world space,
    /// so the view alone places it.
    /// </summary>
    private static unsafe void BindView(Shader shader)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
    }

    /// <summary>
    /// Turns colour blending on or off for what is drawn next. Opaque faces are drawn without it: the
    /// picture is the same, and a software renderer then neither reads back nor mixes every pixel they cover.
    /// </summary>
    private void Blend(bool on)
    {
        if (on == blending)
            return;
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        blending = on;
    }

    private static bool IsOpaque(StaticChunk chunk)
    {
        foreach ((MeshShape shape, _, Color color, _) in chunk.Items)
        {
            if (shape != MeshShape.Glow && color.A < 255)
                return false;
        }
        return true;
    }

    private static void DrawBaked(Mesh mesh)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    private static void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void EndStill()
    {
        if (!drawingStill)
            return;
        Unbind();
        drawingStill = false;
    }

    public void Dispose()
    {
        foreach (Baked entry in baked.Values)
            Unload(entry);
        baked.Clear();
        Raylib.UnloadShader(fog);
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(glow);
    }

    private static void Unload(Baked entry)
    {
        if (entry.Solid is Mesh solid)
            Raylib.UnloadMesh(solid);
        if (entry.Glow is Mesh glowing)
            Raylib.UnloadMesh(glowing);
    }

    /// <summary>
    /// Fills the picture with the horizon's colour and shades the sky above the horizon line down to it.
    /// Below that line the ground covers nearly everything, and where it does not the horizon's colour
    /// is what the eye would see; a software renderer pays for every pixel shaded, so only the visible
    /// band of sky is.
    /// </summary>
    private void DrawSky(Sky sky, Vector3 forward, float fieldOfView)
    {
        (int width, int height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        window.Clear(Rl(sky.Horizon));
        float level = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float lookDown = -forward.Y / MathF.Max(1e-3f, level);
        float horizon = height / 2f * (1 - lookDown / MathF.Tan(fieldOfView * MathF.PI / 360f));
        int band = (int)MathF.Ceiling(Math.Clamp(horizon, 0, height));
        if (band == 0)
            return;
        Blend(sky.Zenith.A < 255 || sky.Horizon.A < 255);
        Raylib.BeginShaderMode(plain);
        Raylib.DrawRectangleGradientV(0, 0, width, band, Rl(sky.Zenith), Rl(sky.Horizon));
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Bakes a chunk's solid meshes, or its glows, into one model (none when there are no faces), leaving
    /// out the faces under things that stand on the ground (no camera ever sees them) and, in a coarse
    /// bake, the small things (in a hazy one the faces laid on walls as well). The faces laid on walls (windows, doors, signs) come first, then higher
    /// things before lower: the wall behind a window, and the paint, roads and ground hidden under what
    /// stands on them, then fail the depth test before they are shaded.
    /// </summary>
    private unsafe Mesh? Bake(StaticChunk chunk, Detail detail, bool glows)
    {
        bool coarse = detail != Detail.Fine;
        var items = chunk.Items
            .Where(i => (i.Shape == MeshShape.Glow) == glows && (!coarse || KeptFarOff(i.Shape, i.World))
                && (detail != Detail.Hazy || i.Shape is not (MeshShape.Front or MeshShape.Panel)))
            .OrderBy(i => i.Shape is MeshShape.Front or MeshShape.Panel ? 0 : 1).ThenByDescending(i => i.World.Translation.Y).ToList();
        int triangles = 0;
        foreach ((MeshShape shape, Matrix4x4 world, _, _) in items)
        {
            foreach (MeshGeometry.Triangle t in MeshGeometry.Of(shape, coarse))
                triangles += glows || Seen(t, world) ? 1 : 0;
        }
        if (triangles == 0)
            return null;
        var mesh = new Mesh(triangles * 3, triangles);
        mesh.AllocVertices();
        mesh.AllocColors();
        if (glows)
            mesh.AllocTexCoords();
        Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
        Span<Raylib_cs.Color> colors = mesh.ColorsAs<Raylib_cs.Color>();
        Span<Vector2> across = glows ? mesh.TexCoordsAs<Vector2>() : [];
        int v = 0;
        foreach ((MeshShape shape, Matrix4x4 world, Color color, bool emissive) in items)
        {
            bool reversed = Reversed(world);
            foreach (MeshGeometry.Triangle t in MeshGeometry.Of(shape, coarse))
            {
                if (!glows && !Seen(t, world))
                    continue;
                float light = glows || emissive ? 1f : Light(t.Normal, world);
                var lit = new Raylib_cs.Color(Lit(color.R, light), Lit(color.G, light), Lit(color.B, light), color.A);
                foreach (Vector3 p in reversed ? [t.A, t.C, t.B] : (ReadOnlySpan<Vector3>)[t.A, t.B, t.C])
                {
                    if (glows)
                        across[v] = new Vector2(p.X, p.Z);
                    vertices[v] = Mirror(Vector3.Transform(p, world));
                    colors[v++] = lit;
                }
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Whether all of the chunk lies so deep in the fog that a face laid on a wall (a window, a sign)
    /// keeps less than <see cref="HazeLeft"/> of what tells it from its wall, both nearly the fog's colour.
    /// </summary>
    private bool InHaze(StaticChunk chunk)
    {
        if (air is null)
            return false;
        float nearest = Vector3.Distance(Vector3.Clamp(eyeAt, chunk.Min, chunk.Max), eyeAt);
        return nearest > air.FogEnd - HazeLeft * (air.FogEnd - air.FogStart);
    }

    private bool TryStandIn(long id, ref Detail detail, out Baked entry)
    {
        for (Detail other = Detail.Fine; other <= Detail.Hazy; other++)
        {
            if (other != detail && baked.TryGetValue((id, other), out entry))
            {
                detail = other;
                return true;
            }
        }
        entry = default;
        return false;
    }

    private static bool KeptFarOff(MeshShape shape, Matrix4x4 world) => StaticChunk.Size(world) >= SmallestFarOff
        && (shape is not (MeshShape.Front or MeshShape.Panel)
            || MathF.Min(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()) >= NarrowestFarOff);

    /// <summary>Whether the corners must be given reversed to face OpenGL's front once mirrored: yes, unless the object's own transform mirrors it again.</summary>
    private static bool Reversed(Matrix4x4 world) => world.GetDeterminant() > 0;

    /// <summary>False for a face that looks down from no higher than the ground.</summary>
    private static bool Seen(MeshGeometry.Triangle t, Matrix4x4 world)
    {
        Vector3 n = Vector3.TransformNormal(t.Normal, world);
        if (n.LengthSquared() < 1e-8f || Vector3.Normalize(n).Y > -0.9f)
            return true;
        const float ground = 0.05f;
        return Vector3.Transform(t.A, world).Y > ground || Vector3.Transform(t.B, world).Y > ground || Vector3.Transform(t.C, world).Y > ground;
    }

    /// <summary>Light on a face whose outward normal in the world is <paramref name="normal"/> (of any length).</summary>
    private float Shade(Vector3 normal)
    {
        float ambient = air?.Ambient ?? 0.58f, sun = air?.Sunlight ?? 0.42f;
        return normal.LengthSquared() > 0 ? ambient + sun * Math.Max(0f, Vector3.Dot(Vector3.Normalize(normal), Sun)) : 1f;
    }

    private float Light(Vector3 normal, Matrix4x4 world)
    {
        Vector3 n = Vector3.TransformNormal(normal, world);
        float ambient = air?.Ambient ?? 0.58f, sun = air?.Sunlight ?? 0.42f;
        return n.LengthSquared() > 0 ? ambient + sun * Math.Max(0f, Vector3.Dot(Vector3.Normalize(n), Sun)) : 1f;
    }

    private static Raylib_cs.Color Rl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Mirror(Vector3 v) => v with { X = -v.X };

    private static byte Lit(byte channel, float light) => (byte)Math.Min(255f, channel * light);
}
