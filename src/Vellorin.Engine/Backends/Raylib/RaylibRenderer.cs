/*
 * Translates the engine's draw calls into raylib and rlgl calls, with a 3D pass between Begin3D
 * and End3D and a 2D pass between BeginCanvas and EndCanvas. Meshes skip raylib's batch and are
 * drawn straight from vertex arrays, so `bound` and the `last` fields mirror the GL state, and
 * ReleaseMeshState has to run before batched drawing resumes. RenderToTexture sets `target` around
 * a callback, which makes Clear, Begin3D and End3D work on that texture's size instead of the
 * window's letterbox. Window passes may detour through the `scene` target for smoothing.
 * Construction, drawing and Dispose all need raylib's GL context to be alive.
 */
using System.Numerics;
using Raylib_cs;
using Camera = Vellorin.Engine.Rendering.Camera;
using Vellorin.Engine.Fonts;
using Rl = Raylib_cs.Raylib;

namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// Draws through raylib. The 3D pass uses our own view and projection (the ones <see cref="Camera"/>
/// computes, so pointer rays match the picture) inside the letterboxed viewport; the canvas pass maps
/// logical units to the window with a 2D camera. Meshes are uploaded when first drawn and cached by
/// instance and version.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Pixel height at which the TrueType atlas is rasterised; text of other sizes is scaled from
    /// it.
    /// </summary>
    public const int FontBaseSize = 64;

    /// <summary>
    /// An uploaded mesh with the data version it was built from; GetMesh uploads again when the two
    /// versions differ.
    /// </summary>
    private sealed class MeshEntry
    {
        public Mesh Mesh;
        public int Version;
    }

    /// <summary>One variant of the lit shader and where its uniforms are.</summary>
    private sealed class LitProgram
    {
        public LitProgram(bool textured, bool fast)
            : this(LitShader.Vertex(fast), LitShader.Fragment(textured, fast))
        {
        }

        public LitProgram(string vertex, string fragment)
        {
            Shader = Rl.LoadShaderFromMemory(vertex, fragment);
            LightDirection = Rl.GetShaderLocation(Shader, "lightDirection");
            SunColor = Rl.GetShaderLocation(Shader, "sunColor");
            Ambient = Rl.GetShaderLocation(Shader, "ambientColor");
            ViewPos = Rl.GetShaderLocation(Shader, "viewPos");
            Pulse = Rl.GetShaderLocation(Shader, "pulse");
            Emission = Rl.GetShaderLocation(Shader, "emission");
            FogColor = Rl.GetShaderLocation(Shader, "fogColor");
            FogRange = Rl.GetShaderLocation(Shader, "fogRange");
            // raylib fills Locs while loading the shader, by looking up its own standard uniform
            // names, so these four need no name here.
            ColDiffuse = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            Model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            Normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            Mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        }

        public readonly Shader Shader;
        public readonly int LightDirection, SunColor, Ambient, ViewPos, Pulse, Emission, FogColor, FogRange, ColDiffuse, Model, Normal, Mvp;

        /// <summary>
        /// Writes the uniforms that hold for a whole pass. SunDirection is the way the light
        /// travels and the shader gets the way back to the sun: (0, -2, 0) becomes (0, 1, 0). A
        /// zero direction cannot be normalised, so it counts as a sun straight overhead. Colours
        /// are scaled by intensity without clamping, so an intensity of 2 turns 255 into 2.0.
        /// </summary>
        public void SetLighting(in CameraState camera, in LightingState lighting)
        {
            var toSun = lighting.SunDirection.LengthSquared() > 0 ? -Vector3.Normalize(lighting.SunDirection) : Vector3.UnitY;
            SetVector(LightDirection, toSun);
            SetVector(SunColor, ToVector(lighting.SunColor) * lighting.SunIntensity);
            SetVector(Ambient, ToVector(lighting.Ambient) * lighting.AmbientIntensity);
            SetVector(ViewPos, camera.Position);
            SetVector(FogColor, ToVector(lighting.FogColor));
            Rl.SetShaderValue(Shader, FogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        }

        private void SetVector(int location, Vector3 value) => Rl.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Keys compare by instance, so editing a mesh's contents does not lose its entry. The
    /// dictionary also keeps each drawn MeshData alive until Dispose.
    /// </summary>
    private readonly Dictionary<MeshData, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Target is set only for textures made by RenderToTexture; it decides whether DrawTexture
    /// flips the picture and which unload call frees it.
    /// </summary>
    private readonly Dictionary<int, (Texture2D Texture, RenderTexture2D? Target)> textures = [];
    /// <summary>
    /// Clip rectangles in screen units, each already cut to the one below it. The top is the
    /// scissor in force and the bottom is the whole letterboxed picture.
    /// </summary>
    private readonly Stack<Rectangle> clips = new();
    private readonly Func<Vector2> screenSize;
    private readonly LitProgram fullLit, fullLitTextured;
    /// <summary>
    /// Built by the first Begin3D that runs with FastLighting on, then kept until Dispose.
    /// </summary>
    private LitProgram? fastLit, fastLitTextured, vertexLit, vertexLitTextured;
    // The pair the current 3D pass draws with, and the pair for materials lit at the vertices (null: as the others).
    private LitProgram lit, litTextured;
    private LitProgram? flatLit, flatLitTextured;
    private Texture2D particleTexture;
    private Font font;
    private bool ownsFont;
    /// <summary>
    /// Starts at 1, so a handle with Id 0 matches no texture and its mesh is drawn untextured.
    /// </summary>
    private int nextTexture = 1;
    private Camera3D billboardCamera;
    /// <summary>
    /// Size of the texture RenderToTexture is drawing into; null while drawing to the window.
    /// </summary>
    private (int Width, int Height)? target;
    private Letterbox letterbox;
    private bool inCanvas;
    // What the mesh drawing has bound since the last time the batch or raylib's own drawing took the state.
    private LitProgram? bound;
    /// <summary>
    /// GL id of the texture bound by mesh drawing, with uint.MaxValue meaning that it has bound
    /// none.
    /// </summary>
    private uint boundTexture;
    private float lastPulse, lastEmission;
    private ColorRgba lastColor;
    private Matrix4x4 viewProjection;
    // Edge smoothing: the 3D pass of the window goes into this target and is copied to the window through
    // the smoothing shader, so the interface drawn after it stays sharp.
    private Shader? smoothing;
    private int smoothingTexel;
    /// <summary>
    /// Set on the first attempt, so a shader that fails to build is neither retried nor warned
    /// about again.
    /// </summary>
    private bool smoothingTried;
    private readonly Action<string> warnSink;
    private RenderTexture2D? scene;
    /// <summary>
    /// Colour of the last window Clear, kept because the scene target is only cleared later, when a
    /// smoothed 3D pass begins.
    /// </summary>
    private ColorRgba sceneClear;
    private bool sceneCleared;
    private (int X, int Y, int Width, int Height) sceneViewport;

    internal RaylibRenderer(Func<Vector2> screenSize, Action<string> warn, bool smoothEdges = false)
    {
        this.screenSize = screenSize;
        warnSink = warn;
        // The setter may report a failed shader through warnSink, so the sink is assigned before
        // this.
        if (smoothEdges) SmoothEdges = true;
        lit = fullLit = new LitProgram(textured: false, fast: false);
        litTextured = fullLitTextured = new LitProgram(textured: true, fast: false);

        // The particle sprite is white fading to transparent, so the tint given to each billboard
        // alone decides its colour.
        var glow = Rl.GenImageGradientRadial(64, 64, 0.1f, Color.White, new Color(255, 255, 255, 0));
        particleTexture = Rl.LoadTextureFromImage(glow);
        Rl.UnloadImage(glow);
        Rl.SetTextureFilter(particleTexture, TextureFilter.Bilinear);

        LoadFont(warn);
        // Gives CurrentLetterbox a usable value before the first Clear.
        letterbox = Letterbox.Compute(screenSize(), Camera.DefaultLogicalSize);
    }

    /// <summary>Path of the TrueType font in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    public Letterbox CurrentLetterbox => letterbox;

    private bool smoothEdgesOn;
    private bool sceneTargetBegun;

    /// <summary>Whether the 3D picture goes through the edge smoothing pass; the shader is built the first time it is wanted.</summary>
    public bool SmoothEdges
    {
        // True only when smoothing is both wanted and possible: after a failed build it reads
        // false even though it was set to true.
        get => smoothEdgesOn && smoothing is not null;
        set
        {
            smoothEdgesOn = value;
            if (!value || smoothingTried) return;
            smoothingTried = true;
            // With no vertex source, raylib uses its default vertex shader.
            var shader = Rl.LoadShaderFromMemory(null, EdgeSmoothShader.Fragment);
            if (Rl.IsShaderValid(shader))
            {
                smoothing = shader;
                smoothingTexel = Rl.GetShaderLocation(shader, "texel");
            }
            else
            {
                warnSink("Cannot build the edge smoothing shader; the picture is drawn without it.");
            }
        }
    }

    /// <summary>Whether the 3D pass lights the diffuse terms at the vertices (see <see cref="LitShader"/>); its shaders are built the first time.</summary>
    public bool FastLighting { get; set; }

    public void Clear(ColorRgba color)
    {
        FrameProfile.Mark(FrameProfile.Logic, finish: false);
        // A texture pass clears only its own target and leaves the window's letterbox alone, which
        // RenderToTexture relies on when it resumes a canvas.
        if (target != null)
        {
            Rl.ClearBackground(ToColor(color));
            return;
        }
        sceneClear = color;
        sceneCleared = false;
        var screen = screenSize();
        letterbox = Letterbox.Compute(screen, Camera.DefaultLogicalSize);
        var r = letterbox.ScreenRect;
        // Bars only where the picture leaves some: filling the whole window through the batch would cost a
        // full-screen blended draw every frame.
        if (r.X <= 0.5f && r.Y <= 0.5f && r.Width >= screen.X - 1f && r.Height >= screen.Y - 1f)
        {
            Rl.ClearBackground(ToColor(color));
            return;
        }
        // Black goes over the whole window first, so whatever the picture rectangle does not cover
        // remains as bars.
        Rl.ClearBackground(Color.Black);
        Rl.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToColor(color));
    }

    public void Begin3D(in CameraState camera, in LightingState lighting)
    {
        // Shapes still waiting in the batch belong to the old viewport and matrices, so they are
        // drawn before these change.
        Rlgl.DrawRenderBatchActive();
        int vx, vy, vw, vh;
        if (target is { } t)
        {
            (vx, vy, vw, vh) = (0, 0, t.Width, t.Height);
        }
        else
        {
            var r = letterbox.ScreenRect;
            int fbHeight = Rl.GetRenderHeight();
            // The letterbox is in screen units from the top left, while the GL viewport is in
            // framebuffer pixels from the bottom left. For an 800×600 window with a 1600×1200
            // framebuffer, dpi is 2; a picture at (0, 75) sized 800×450 gives vw 1600, vh 900 and
            // vy = 1200 - 150 - 900 = 150.
            float dpi = Rl.GetRenderWidth() / MathF.Max(1f, Rl.GetScreenWidth());
            vx = (int)(r.X * dpi);
            vw = (int)(r.Width * dpi);
            vh = (int)(r.Height * dpi);
            vy = fbHeight - (int)(r.Y * dpi) - vh;
            // BeginScene may set a viewport of its own for clearing, so the pass's viewport is set
            // after it. The flag tells End3D that the scene target is in use, even if SmoothEdges
            // changes during the pass.
            if (SmoothEdges) { BeginScene(vx, vy, vw, vh); sceneTargetBegun = true; }
        }
        Rlgl.Viewport(vx, vy, vw, vh);

        // The viewport's pixel size serves as the logical size, so the projection fits the area
        // really drawn. The floor of 1 keeps an empty viewport from giving a zero size.
        var cam = new Camera
        {
            Position = camera.Position, Target = camera.Target, Up = camera.Up,
            FieldOfViewDegrees = camera.FieldOfViewDegrees,
            LogicalSize = new Vector2(MathF.Max(1, vw), MathF.Max(1, vh)),
        };
        var projection = cam.ProjectionMatrix;
        var view = cam.ViewMatrix;
        // These matrices serve what goes through raylib's batch, such as the particles; meshes use
        // viewProjection instead. The projection pushed here is popped by End3D, so the two calls
        // must pair up.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics row-vector matrices are laid out as OpenGL's column-major arrays.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // DrawBillboard takes from this camera only the way the quads face; their projection comes
        // from the matrices loaded above.
        billboardCamera = new Camera3D(camera.Position, camera.Target, camera.Up, camera.FieldOfViewDegrees, CameraProjection.Perspective);

        // With row vectors the transform applied first stands on the left: world, then view, then
        // projection.
        viewProjection = view * projection;
        // The fast case lights two pairs, since DrawMesh chooses between them by material. In the
        // other case flatLit is null, which sends materials marked LitAtVertices to the full pair
        // as well.
        if (FastLighting)
        {
            lit = fastLit ??= new LitProgram(textured: false, fast: true);
            litTextured = fastLitTextured ??= new LitProgram(textured: true, fast: true);
            flatLit = vertexLit ??= new LitProgram(LitShader.VertexLitVertex, LitShader.VertexLitFragment(textured: false));
            flatLitTextured = vertexLitTextured ??= new LitProgram(LitShader.VertexLitVertex, LitShader.VertexLitFragment(textured: true));
            flatLit.SetLighting(camera, lighting);
            flatLitTextured.SetLighting(camera, lighting);
        }
        else
        {
            (lit, litTextured) = (fullLit, fullLitTextured);
            (flatLit, flatLitTextured) = (null, null);
        }
        lit.SetLighting(camera, lighting);
        litTextured.SetLighting(camera, lighting);
        // Setting the lighting made other programs current, so the first mesh of the pass must
        // bind its own again.
        bound = null;
    }

    /// <summary>
    /// Draws one mesh with the lit shader. The program, texture and material uniforms stay bound from one
    /// mesh to the next and change only when they differ: a software renderer pays for every state change.
    /// </summary>
    public void DrawMesh(MeshData mesh, in MaterialState material, in Matrix4x4 world)
    {
        var gpu = GetMesh(mesh);
        // Upload leaves VaoId at 0 for data without vertices or without one whole triangle; there
        // is nothing to draw then.
        if (gpu.VertexCount == 0 || gpu.VaoId == 0) return;
        var worldViewProjection = world * viewProjection;
        if (OutsideView(mesh, worldViewProjection)) { FrameProfile.Count(FrameProfile.Culled); return; }
        FrameProfile.Count(FrameProfile.Meshes);
        bool hasTexture = textures.TryGetValue(material.Texture.Id, out var tex);
        // An unknown or released texture handle falls back to the untextured program.
        var program = material.LitAtVertices && flatLit is not null ? (hasTexture ? flatLitTextured! : flatLit) : hasTexture ? litTextured : lit;
        if (bound != program)
        {
            // A null `bound` means raylib's batch may hold undrawn shapes; they go out first,
            // before the program changes under them.
            if (bound is null) Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(program.Shader.Id);
            bound = program;
            boundTexture = uint.MaxValue;
            // NaN differs from every number, itself included, so the comparisons below are sure to
            // upload pulse and emission to the new program. A colour has no such value, which is
            // why it is sent directly by SetColor.
            lastPulse = float.NaN;
            lastEmission = float.NaN;
            lastColor = new ColorRgba(0, 0, 0, 0);
            SetColor(program, material.Color);
        }
        // The wave rises from 0 to PulseIntensity and back once per period. With intensity 2 and
        // frequency 1, time 0.25 gives 2 × 0.5 = 1 and time 0.5 gives 2. Time is wrapped at 3600
        // before the cast to float, because a large float would lose the fractions the wave needs.
        float pulse = material.PulseIntensity == 0f ? 0f
            : material.PulseIntensity * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * material.PulseFrequency * (float)(material.Time % 3600.0)));
        if (pulse != lastPulse) SetFloat(program.Pulse, lastPulse = pulse);
        if (material.Emission != lastEmission) SetFloat(program.Emission, lastEmission = material.Emission);
        if (material.Color != lastColor) SetColor(program, material.Color);
        if (hasTexture && tex.Texture.Id != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex.Texture.Id);
            boundTexture = tex.Texture.Id;
        }
        // Our matrices are row-vector ones; the shader reads column-vector ones, their transposes. The normal
        // matrix, the inverse transpose of the model matrix, is then the plain inverse of ours.
        Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(world));
        // The location is negative when the shader does not use a normal matrix. A world matrix
        // without an inverse, such as one that scales an axis to 0, gets the identity.
        if (program.Normal >= 0) Rlgl.SetUniformMatrix(program.Normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(worldViewProjection));
        Rlgl.EnableVertexArray(gpu.VaoId);
        // The null pointer means that the indices come from the buffer attached to the vertex
        // array, starting at its beginning.
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
    }

    /// <summary>
    /// Whether a mesh's bounds lie wholly outside one side of the view: a software renderer shades every
    /// vertex it is given, seen or not, so what the clipper would throw away is better never sent.
    /// </summary>
    internal static bool OutsideView(MeshData mesh, in Matrix4x4 worldViewProjection)
    {
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        // Bounds left unset (both zero) are unknown, not a point: draw.
        if (min == Vector3.Zero && max == Vector3.Zero) return false;
        // Each side has its own count, because only eight corners beyond the same side prove the
        // box invisible. A box with four corners past the left and four past the right spans the
        // view and is drawn. The test errs towards drawing: a box near a corner of the view can
        // pass unseen.
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose max or min for X, Y and Z: i = 5 is binary 101,
            // giving max X, min Y, max Z.
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), worldViewProjection);
            // A point is inside when x, y and z lie between -w and w, so the test needs no
            // division and also holds for corners behind the camera.
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || near == 8 || far == 8;
    }

    /// <summary>Hands the state back to raylib's batch (particles, the canvas).</summary>
    private void ReleaseMeshState()
    {
        // No mesh has been drawn since the last release, so there is nothing to undo.
        if (bound is null) return;
        Rlgl.DisableVertexArray();
        if (boundTexture != uint.MaxValue) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        bound = null;
    }

    /// <summary>
    /// Writes to whichever program is enabled, so `program` must be the bound one. Recording
    /// lastColor here keeps DrawMesh from sending the same colour twice.
    /// </summary>
    private void SetColor(LitProgram program, ColorRgba color)
    {
        lastColor = color;
        var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(program.ColDiffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    public void DrawParticles(ReadOnlySpan<ParticleState> particles) => DrawParticles(particles, ParticleBlend.Additive);

    public void DrawParticles(ReadOnlySpan<ParticleState> particles, ParticleBlend blend)
    {
        // Returning before the release keeps the mesh bindings, so an empty list costs no state
        // change.
        if (particles.IsEmpty) return;
        FrameProfile.Count(FrameProfile.Particles, particles.Length);
        ReleaseMeshState();
        // Depth writes off: particles hide behind the scene but not behind each other.
        Rl.BeginBlendMode(blend == ParticleBlend.Alpha ? BlendMode.Alpha : BlendMode.Additive);
        Rlgl.DisableDepthMask();
        foreach (ref readonly var p in particles)
        {
            if (p.Color.A == 0 || p.Size <= 0f) continue;
            Rl.DrawBillboard(billboardCamera, particleTexture, p.Position, p.Size, ToColor(p.Color));
        }
        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    public void End3D()
    {
        ReleaseMeshState();
        // The billboards are still in the batch; they must be drawn while the 3D matrices,
        // viewport and depth test are in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (target is { } t) Rlgl.Viewport(0, 0, t.Width, t.Height);
        else Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        if (target is null) FrameProfile.Mark(FrameProfile.Scene);
        // The target check keeps a texture pass from ending a scene that belongs to the window.
        if (target is null && sceneTargetBegun) { sceneTargetBegun = false; EndScene(); FrameProfile.Mark(FrameProfile.Smooth); }
    }

    /// <summary>Points the 3D pass of the window at the scene target (made or remade at the window's size), cleared once a frame.</summary>
    private void BeginScene(int vx, int vy, int vw, int vh)
    {
        // A minimised window can report a size of 0, which is no valid texture size.
        int width = Math.Max(1, Rl.GetRenderWidth()), height = Math.Max(1, Rl.GetRenderHeight());
        if (scene is not { } rt || rt.Texture.Width != width || rt.Texture.Height != height)
        {
            if (scene is { } old) Rl.UnloadRenderTexture(old);
            rt = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            scene = rt;
            sceneCleared = false;
        }
        // Binds the framebuffer alone: raylib's BeginTextureMode would also replace the matrices
        // and viewport.
        Rlgl.EnableFramebuffer(rt.Id);
        // Only the first pass after a Clear wipes the target, so a later 3D pass in the same frame
        // adds to the picture and shares its depth.
        if (!sceneCleared)
        {
            Rlgl.Viewport(0, 0, width, height);
            Rl.ClearBackground(ToColor(sceneClear));
            sceneCleared = true;
        }
        sceneViewport = (vx, vy, vw, vh);
    }

    /// <summary>Copies the 3D picture to the window through the smoothing shader, opaque.</summary>
    private void EndScene()
    {
        if (scene is not { } rt) return;
        Rlgl.DisableFramebuffer();
        var (vx, vy, vw, vh) = sceneViewport;
        // The size of one pixel in texture coordinates, for example 1/1600 across a target 1600
        // pixels wide.
        var texel = new Vector2(1f / rt.Texture.Width, 1f / rt.Texture.Height);
        // Never null here: BeginScene runs only when SmoothEdges reads true, which requires the
        // shader, and the field is not cleared afterwards.
        var shader = smoothing!.Value;
        Rl.SetShaderValue(shader, smoothingTexel, texel, ShaderUniformDataType.Vec2);
        Rl.BeginShaderMode(shader);
        // Without blending, the alpha left in the target by the 3D pass cannot let the window's
        // background show through.
        Rlgl.DisableColorBlend();
        var r = letterbox.ScreenRect;
        // Render targets are stored upside down: the source runs from the top row of the viewport down.
        Rl.DrawTexturePro(rt.Texture, new Rectangle(vx, vy, vw, -vh), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Color.White);
        // DrawTexturePro only queues the quad, so it is flushed here, while blending is still off
        // and the shader still active.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rl.EndShaderMode();
    }

    public void BeginCanvas(Vector2 logicalSize)
    {
        letterbox = Letterbox.Compute(screenSize(), logicalSize);
        // A logical point lands at point × Scale + Offset: with scale 2 and offset (0, 75), (10,
        // 10) goes to (20, 95).
        Rl.BeginMode2D(new Camera2D(letterbox.Offset, Vector2.Zero, 0f, letterbox.Scale));
        inCanvas = true;
        // Leftovers are dropped so that the picture rectangle applied next becomes the bottom of
        // the stack, which PopClip never removes.
        clips.Clear();
        var r = letterbox.ScreenRect;
        ApplyScissor(new Rectangle(r.X, r.Y, r.Width, r.Height));
    }

    public void DrawRect(in RectF rect, ColorRgba color, float cornerRadius = 0f)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        FrameProfile.Count(FrameProfile.Rects);
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (cornerRadius <= 0f) Rl.DrawRectangleRec(r, ToColor(color));
        else Rl.DrawRectangleRounded(r, Roundness(rect, cornerRadius), Segments(cornerRadius), ToColor(color));
    }

    public void DrawRectOutline(in RectF rect, ColorRgba color, float thickness, float cornerRadius = 0f)
    {
        if (color.A == 0 || thickness <= 0f) return;
        if (cornerRadius <= 0f)
        {
            Rl.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, ToColor(color));
            return;
        }
        // raylib strokes rounded outlines outside the rectangle: inset so the stroke stays inside, like the square case.
        var inset = new RectF(rect.X + thickness, rect.Y + thickness, rect.Width - 2 * thickness, rect.Height - 2 * thickness);
        // An outline so thick that its two sides meet leaves no inner rectangle, and nothing is
        // drawn.
        if (inset.Width <= 0 || inset.Height <= 0) return;
        // The stroke grows outwards from the inset, so its inner radius is smaller by the
        // thickness: corner 8 with thickness 2 gives 6, and the outer edge is back at 8.
        float radius = MathF.Max(0.5f, cornerRadius - thickness);
        Rl.DrawRectangleRoundedLinesEx(new Rectangle(inset.X, inset.Y, inset.Width, inset.Height), Roundness(inset, radius), Segments(cornerRadius), thickness, ToColor(color));
    }

    public void DrawTexture(TextureHandle texture, in RectF rect, ColorRgba tint)
    {
        if (!textures.TryGetValue(texture.Id, out var entry)) return;
        var t = entry.Texture;
        // Render targets are stored upside down.
        var source = entry.Target != null ? new Rectangle(0, 0, t.Width, -t.Height) : new Rectangle(0, 0, t.Width, t.Height);
        Rl.DrawTexturePro(t, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, ToColor(tint));
    }

    public void DrawText(string text, Vector2 position, float fontSize, ColorRgba color)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        FrameProfile.Count(FrameProfile.Texts);
        FrameProfile.Count(FrameProfile.Glyphs, text.Length);
        // Rounding is to whole logical units, since the canvas camera scales the result
        // afterwards.
        Rl.DrawTextEx(font, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), fontSize, Spacing(fontSize), ToColor(color));
    }

    /// <summary>
    /// Empty text has no width but keeps the height of a line. The spacing must be the one DrawText
    /// uses, or measured and drawn widths would differ.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, fontSize) : Rl.MeasureTextEx(font, text, fontSize, Spacing(fontSize));

    /// <summary>
    /// The scissor ignores the 2D camera, so the rectangle is converted to screen units first.
    /// Cutting it to the current top means a child clip can never reveal more than its parent.
    /// </summary>
    public void PushClip(in RectF rect)
    {
        var s = letterbox.LogicalToScreen(rect);
        var r = new Rectangle(s.X, s.Y, s.Width, s.Height);
        if (clips.Count > 0) r = Intersect(clips.Peek(), r);
        ApplyScissor(r);
    }

    /// <summary>
    /// ApplyScissor pushes what it applies, so the parent is popped too before being applied again:
    /// [base, A, B] loses B and A, then gets A back. With only the base left the call does nothing.
    /// </summary>
    public void PopClip()
    {
        if (clips.Count > 1)
        {
            clips.Pop();
            var top = clips.Pop();
            ApplyScissor(top);
        }
    }

    public void EndCanvas()
    {
        if (!inCanvas) return;
        Rl.EndScissorMode();
        Rl.EndMode2D();
        clips.Clear();
        inCanvas = false;
    }

    public TextureHandle RenderToTexture(int width, int height, Action<IRenderer> draw3D)
    {
        var rt = Rl.LoadRenderTexture(width, height);
        FrameProfile.Count(FrameProfile.Textures);
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var previous = target;
        // Asked for in the middle of a canvas pass: step out of it and come back to the same state after.
        bool resumeCanvas = inCanvas;
        if (resumeCanvas)
        {
            Rl.EndScissorMode();
            Rl.EndMode2D();
        }
        Rl.BeginTextureMode(rt);
        target = (width, height);
        try
        {
            Rl.ClearBackground(new Color(0, 0, 0, 0));
            draw3D(this);
        }
        finally
        {
            // Also runs when the callback throws, so later calls see the earlier target and an
            // interrupted canvas gets its camera and scissor back.
            Rl.EndTextureMode();
            target = previous;
            if (resumeCanvas)
            {
                Rl.BeginMode2D(new Camera2D(letterbox.Offset, Vector2.Zero, 0f, letterbox.Scale));
                // Popped because ApplyScissor pushes it again, which leaves the depth of the stack
                // unchanged.
                var clip = clips.Pop();
                ApplyScissor(clip);
            }
        }
        int id = nextTexture++;
        textures[id] = (rt.Texture, rt);
        return new TextureHandle(id);
    }

    /// <summary>A texture from RGBA pixels (icons, generated pictures).</summary>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<ColorRgba> pixels)
    {
        // The copy below writes through a raw pointer, so a wrong length would run past the image
        // or leave part of it unset.
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count must be width × height.", nameof(pixels));
        FrameProfile.Count(FrameProfile.Textures);
        var image = Rl.GenImageColor(width, height, Color.Blank);
        // GenImageColor makes four 8-bit channels per pixel, the same layout as Color.
        var data = (Color*)image.Data;
        for (int i = 0; i < pixels.Length; i++) data[i] = ToColor(pixels[i]);
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        int id = nextTexture++;
        textures[id] = (texture, null);
        return new TextureHandle(id);
    }

    public void ReleaseTexture(TextureHandle texture)
    {
        // An unknown or already released handle is ignored.
        if (!textures.Remove(texture.Id, out var entry)) return;
        // Unloading the render target frees its colour texture too, so that texture is not
        // unloaded separately.
        if (entry.Target is { } rt) Rl.UnloadRenderTexture(rt);
        else Rl.UnloadTexture(entry.Texture);
    }

    public int CachedMeshCount => meshes.Count;

    public void Dispose()
    {
        foreach (var entry in meshes.Values) Rl.UnloadMesh(entry.Mesh);
        meshes.Clear();
        // ReleaseTexture removes entries from the dictionary, so the loop runs over a copy of the
        // keys.
        foreach (var id in textures.Keys.ToArray()) ReleaseTexture(new TextureHandle(id));
        Rl.UnloadTexture(particleTexture);
        // The built-in font belongs to raylib and is not ours to unload.
        if (ownsFont) Rl.UnloadFont(font);
        // The lit and flatLit fields only point at these programs; adding them here would unload a
        // shader twice.
        foreach (var program in new[] { fullLit, fullLitTextured, fastLit, fastLitTextured, vertexLit, vertexLitTextured })
            if (program is not null) Rl.UnloadShader(program.Shader);
        if (scene is { } rt) Rl.UnloadRenderTexture(rt);
        if (smoothing is { } shader) Rl.UnloadShader(shader);
    }

    private void LoadFont(Action<string> warn)
    {
        var path = FontLocator.Find();
        if (path != null)
        {
            var codepoints = FrenchGlyphs.Codepoints();
            font = Rl.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (Rl.IsFontValid(font) && font.GlyphCount > 0)
            {
                // One large atlas with mipmaps stays sharp from small labels to titles.
                Rl.GenTextureMipmaps(ref font.Texture);
                Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                FontPath = path;
                ownsFont = true;
                return;
            }
            warn("Cannot load the font " + path + "; using the built-in font.");
        }
        else
        {
            warn("No TrueType font found; using the built-in font (accented letters may be missing).");
        }
        // ownsFont stays false, so Spacing adds a gap between letters and Dispose leaves the font
        // alone.
        font = Rl.GetFontDefault();
    }

    /// <summary>
    /// Returns the cached upload while the version matches. Whoever edits a MeshData must change
    /// its Version, or the old geometry goes on being drawn. Empty meshes are cached as well, so
    /// they are not examined again on each draw.
    /// </summary>
    private Mesh GetMesh(MeshData data)
    {
        if (meshes.TryGetValue(data, out var entry))
        {
            if (entry.Version == data.Version) return entry.Mesh;
            Rl.UnloadMesh(entry.Mesh);
            meshes.Remove(data);
        }
        var mesh = Upload(data);
        FrameProfile.Count(FrameProfile.Uploads);
        meshes[data] = new MeshEntry { Mesh = mesh, Version = data.Version };
        return mesh;
    }

    private static Mesh Upload(MeshData data)
    {
        int n = data.Vertices.Length;
        // Whole triangles only: 7 indices give 2 triangles, and the last index is never drawn.
        var mesh = new Mesh { VertexCount = n, TriangleCount = data.Indices.Length / 3 };
        if (n == 0 || data.Indices.Length < 3) return mesh;
        // raylib frees these arrays with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Rl.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Rl.MemAlloc((uint)(n * 2 * sizeof(float)));
        // Indices are 16 bits wide, so a mesh can address at most 65536 vertices.
        mesh.Indices = (ushort*)Rl.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var v = data.Vertices[i];
            // Missing normals point up and missing texture coordinates are zero, so short arrays
            // still fill the buffers.
            var nn = i < data.Normals.Length ? data.Normals[i] : Vector3.UnitY;
            var uv = data.TexCoords != null && i < data.TexCoords.Length ? data.TexCoords[i] : Vector2.Zero;
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        // Colours are used only with exactly one per vertex; otherwise Colors stays null and no
        // colour buffer is sent.
        if (data.Colors != null && data.Colors.Length == n)
        {
            mesh.Colors = (byte*)Rl.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = data.Colors[i];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        // This call creates the GPU buffers and sets VaoId. False asks for static buffers, which
        // suits data that is replaced by a new upload and not edited in place.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Pushes the rectangle as well as applying it, so a caller that re-applies an existing clip
    /// must pop it first. Negative sizes become 0.
    /// </summary>
    private void ApplyScissor(Rectangle r)
    {
        clips.Push(r);
        Rl.EndScissorMode();
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(MathF.Max(0, r.Width)), (int)MathF.Ceiling(MathF.Max(0, r.Height)));
    }

    /// <summary>
    /// Rectangles that do not meet give a size of 0: spans 0 to 100 and 150 to 200 yield x0 = 150,
    /// x1 = 100 and width 0.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }


    private float Spacing(float fontSize) => ownsFont ? 0f : fontSize / 10f;

    /// <summary>
    /// raylib wants the corner as a share of half the shorter side: radius 10 on 100×40 gives 20 /
    /// 40 = 0.5. Larger radii stop at 1, a full half circle.
    /// </summary>
    private static float Roundness(in RectF rect, float radius) => Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);

    /// <summary>
    /// Bigger corners get more segments: radius 8 gives 8, and from 24 on the count stays at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f) + 4, 4, 16);

    private static Color ToColor(ColorRgba c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
