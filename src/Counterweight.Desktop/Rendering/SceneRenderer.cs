using System.Numerics;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Rendering;

/// <summary>Something drawn in screen space after the 3D scene (the UI), in the order added.</summary>
public interface IOverlay
{
    void DrawOverlay(World world);
}

/// <summary>
/// Draws a world through raylib: sky, lit meshes with a directional light's shadow map, outlines, line ribbons,
/// then overlays. One frame per <see cref="Render"/>; the window host presents it.
/// </summary>
public sealed unsafe partial class SceneRenderer : IRenderer, IDisposable
{
    private readonly MeshCache m_Meshes = new();
    private readonly TextureCache m_Textures = new();
    private readonly List<MeshRenderer> m_OutlineTargets = new();
    private readonly InstanceBatches m_Batches = new();
    private RL.Material m_Hull, m_Depth, m_DepthInstanced;
    private int m_LocHullViewProj, m_LocHullWidth;
    /// <summary>Ground pieces drawn with shadows inside the light's map this frame, to be drawn without them outside it.</summary>
    private readonly List<InstanceBatches.Batch> m_SplitBackdrops = new();

    public List<IOverlay> Overlays { get; } = new();
    internal TextureCache Textures => m_Textures;
    /// <summary>Absolute PNG path to write the next frame to before it is presented; cleared after.</summary>
    public string? CapturePath { get; set; }
    public bool LastCaptureSucceeded { get; private set; }
    public int DrawCallsLastFrame { get; private set; }
    /// <summary>Triangles sent last frame, the light's depth map and the view together (a software renderer's cost follows it).</summary>
    public int TrianglesLastFrame { get; private set; }
    /// <summary>Meshes uploaded to the GPU since the renderer was made.</summary>
    public int MeshUploads => m_Meshes.Uploads;
    /// <summary>
    /// Wait for the GPU at the end of each pass so that every pass's own cost lands in its phase (--stats and the
    /// render bench); off in normal play, where passes overlap with the driver's work.
    /// </summary>
    public bool SyncPhases { get; set; }

    public SceneRenderer()
    {
        m_Hull = MakeMaterial(Shaders.HullVertex, Shaders.FlatFragment);
        m_Depth = MakeMaterial(Shaders.DepthVertex, Shaders.DepthFragment);
        m_DepthInstanced = MakeMaterial(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        // raylib feeds per-instance matrices through the attribute at the model-matrix location.
        m_DepthInstanced.Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(m_DepthInstanced.Shader, "instanceTransform");
        m_LocHullViewProj = RL.Raylib.GetShaderLocation(m_Hull.Shader, "viewProj");
        m_LocHullWidth = RL.Raylib.GetShaderLocation(m_Hull.Shader, "hullWidth");
        ApplyQuality();
    }

    private static RL.Material MakeMaterial(string vs, string fs)
    {
        var m = RL.Raylib.LoadMaterialDefault();
        m.Shader = RL.Raylib.LoadShaderFromMemory(vs, fs);
        return m;
    }

    public void Render(World world)
    {
        DrawCallsLastFrame = 0;
        TrianglesLastFrame = 0;
        var phases = world.Phases;
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        long frameStart = t;
        ApplyQuality();
        var reg = RenderRegistry.Of(world);
        var cam = MainCamera(reg);
        if (!m_WarmedUp) WarmUpDepthPass();
        m_ShadowsThisFrame = false;
        if (cam != null && m_Shadow != null) RenderShadowMap(reg);
        t = EndPhase(phases, FramePhase.Shadow, t);
        RL.Raylib.BeginDrawing();
        if (!m_WarmedUp) WarmUpScreenPasses();
        int screenW = RL.Raylib.GetScreenWidth(), screenH = RL.Raylib.GetScreenHeight();
        int scale = cam != null ? ScaleThisFrame() : RenderQuality.MaxScale;
        RenderScaleLastFrame = scale;
        bool scaled = scale < RenderQuality.MaxScale;
        if (scaled) { m_Target.Begin(screenW, screenH, scale); m_ViewW = m_Target.Width; m_ViewH = m_Target.Height; }
        else { m_ViewW = screenW; m_ViewH = screenH; }
        RL.Raylib.ClearBackground(BackgroundOf(cam).ToRaylib());
        if (cam != null)
        {
            DrawSky(cam);
            Draw3D(world, reg, cam);
        }
        if (scaled) m_Target.EndAndDraw(screenW, screenH);
        t = EndPhase(phases, FramePhase.Scene, t);
        foreach (var o in Overlays)
        {
            try { o.DrawOverlay(world); }
            catch (Exception e) { Log.Exception(e, $"overlay {o.GetType().Name}"); }
        }
        RL.Rlgl.DrawRenderBatchActive(); // the 2D batch is still pending until presented
        t = EndPhase(phases, FramePhase.Ui, t);
        if (CapturePath != null) { LastCaptureSucceeded = Capture(CapturePath); CapturePath = null; }
        RL.Raylib.EndDrawing();
        EndPhase(phases, FramePhase.Present, t);
        MeasureFrame(frameStart);
    }

    /// <summary>Size of what the 3D scene is drawn into this frame: the window, or the smaller target of the render scale.</summary>
    private int m_ViewW, m_ViewH;

    private long EndPhase(FramePhases phases, FramePhase phase, long since)
    {
        if (SyncPhases)
        {
            RL.Rlgl.DrawRenderBatchActive();
            GlDirect.Finish();
        }
        return phases.AddSince(phase, since);
    }

    private static Engine.Camera? MainCamera(RenderRegistry reg)
    {
        for (int i = 0; i < reg.Cameras.Count; i++) if (reg.Cameras[i].GameObject.CompareTag("MainCamera")) return reg.Cameras[i];
        return reg.Cameras.Count > 0 ? reg.Cameras[0] : null;
    }

    /// <summary>
    /// A gradient sky's lower colour fills everything below the horizon, so clearing with it saves drawing that part
    /// again (a full-screen fill is not free on software GL).
    /// </summary>
    private Engine.Color BackgroundOf(Engine.Camera? cam)
    {
        if (cam == null) return new Engine.Color(0.1f, 0.1f, 0.12f);
        var sky = RenderSettings.Skybox;
        return sky != null && !SkyIsPicture(sky) ? sky.BottomColor : cam.BackgroundColor;
    }

    private bool SkyIsPicture(Material sky) => sky.Texture.Length > 0 && m_Textures.TryGet(sky.Texture, out _);

    private static Light? MainLight(RenderRegistry reg) => reg.Lights.Count > 0 ? reg.Lights[0] : null;

    private void DrawSky(Engine.Camera cam)
    {
        var sky = RenderSettings.Skybox;
        if (sky == null) return;
        int w = m_ViewW, h = m_ViewH;
        if (SkyIsPicture(sky) && m_Textures.TryGet(sky.Texture, out var tex))
        {
            RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, sky.Color.ToRaylib());
            return;
        }
        // The gradient ends at the horizon, so a camera looking down still sees the sky's lower colour meet the ground.
        int horizon = Math.Clamp(HorizonRow(cam, h), 0, h);
        if (horizon > 0) RL.Raylib.DrawRectangleGradientV(0, 0, w, horizon, sky.TopColor.ToRaylib(), sky.BottomColor.ToRaylib());
        // Below the horizon the clear colour is already the sky's lower colour.
    }

    /// <summary>Screen row (from the top) of the horizon: where the camera's eye height meets the sky far away.</summary>
    private static int HorizonRow(Engine.Camera cam, int height)
    {
        float down = Math.Clamp(-cam.Transform.Forward.Y, -0.999f, 0.999f);
        float tanPitch = down / MathF.Sqrt(1f - down * down);
        float tanHalf = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        return (int)(height * 0.5f * (1f - tanPitch / tanHalf));
    }

    private void RenderShadowMap(RenderRegistry reg)
    {
        var light = MainLight(reg);
        if (m_Shadow == null || light == null || !light.Shadows || !m_Shadow.Valid || reg.Renderers.Count == 0) return;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        // Only casters size the map: a wide ground that casts nothing would spread its texels thin.
        foreach (var r in reg.Renderers)
        {
            var mesh = r.Filter?.SharedMesh;
            if (mesh == null || !r.CastShadows) continue;
            var (bmin, bmax) = BoundsOf(mesh);
            var m = r.Transform.LocalToWorldMatrix;
            var c = Vector3.Transform((bmin + bmax) * 0.5f, m);
            var e = Vector3.TransformNormal((bmax - bmin) * 0.5f, m);
            float rad = e.Length();
            min = Vector3.Min(min, c - new Vector3(rad)); max = Vector3.Max(max, c + new Vector3(rad));
        }
        if (min.X > max.X) return;
        m_Shadow.Fit(Vector3.Normalize(light.Transform.Forward), min, max, out var view, out var proj);
        m_ShadowReach = CasterReach(reg, m_Shadow.ViewProj, 6f / m_Shadow.Size);
        RL.Raylib.BeginTextureMode(m_Shadow.Target);
        RL.Rlgl.ClearScreenBuffers();
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.One, Vector3.Zero, Vector3.UnitY, 45, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(proj.ToRaylib());
        RL.Rlgl.SetMatrixModelView(view.ToRaylib());
        m_Batches.Clear();
        foreach (var r in reg.Renderers)
        {
            if (!r.CastShadows) continue;
            var mesh = r.Filter?.SharedMesh;
            // The depth map's texels are coarser than the screen's pixels: the light never needs the fine copy.
            if (mesh == null || !m_Meshes.TryGet(mesh.ForShadows, out var gpu)) continue;
            m_Batches.Add(gpu, default, default, r.Transform.LocalToWorldMatrix.ToRaylib());
        }
        DrawBatches(m_Depth, m_DepthInstanced, false);
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
        m_ShadowsThisFrame = true;
    }

    /// <summary>The light clip-space box (min x, min y, max x, max y) around the casters' placed bounds, widened by <paramref name="margin"/>.</summary>
    private Vector4 CasterReach(RenderRegistry reg, Matrix4x4 lightViewProj, float margin)
    {
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        foreach (var r in reg.Renderers)
        {
            var mesh = r.Filter?.SharedMesh;
            if (mesh == null || !r.CastShadows) continue;
            var (bmin, bmax) = BoundsOf(mesh);
            var m = r.Transform.LocalToWorldMatrix * lightViewProj;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? bmin.X : bmax.X, (i & 2) == 0 ? bmin.Y : bmax.Y, (i & 4) == 0 ? bmin.Z : bmax.Z);
                var p = Vector4.Transform(new Vector4(corner, 1f), m);
                var xy = new Vector2(p.X, p.Y) / p.W;
                lo = Vector2.Min(lo, xy); hi = Vector2.Max(hi, xy);
            }
        }
        return new Vector4(lo.X - margin, lo.Y - margin, hi.X + margin, hi.Y + margin);
    }

    private bool m_ShadowsThisFrame;
    private readonly Dictionary<Engine.Mesh, (int Version, Vector3 Min, Vector3 Max)> m_Bounds = new(ReferenceEqualityComparer.Instance);

    private (Vector3, Vector3) BoundsOf(Engine.Mesh mesh)
    {
        if (m_Bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return (b.Min, b.Max);
        var (min, max) = mesh.Bounds();
        m_Bounds[mesh] = (mesh.Version, min, max);
        return (min, max);
    }

    private void Draw3D(World world, RenderRegistry reg, Engine.Camera cam)
    {
        var view = cam.ViewMatrix;
        var proj = Engine.Camera.Perspective(cam.FieldOfView, Aspect(), cam.NearClipPlane, cam.FarClipPlane);
        var t = cam.Transform;
        RL.Raylib.BeginMode3D(new RL.Camera3D(t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(proj.ToRaylib());
        RL.Rlgl.SetMatrixModelView(view.ToRaylib());
        SetLightUniforms(reg);
        m_PixelsPerUnit = m_ViewH * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        // The camera's view is mirrored (its +x on the right), which turns the winding of what we see around.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(0);
        DrawMeshes(reg, t.Position);
        DrawOutlines(reg, view * proj, world.GetService<PointerFeedback>());
        DrawLines(reg, t.Position);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        RL.Raylib.EndMode3D();
    }

    private float Aspect() => m_ViewH > 0 ? (float)m_ViewW / m_ViewH : 1f;

    /// <summary>
    /// Where in the light's clip space a shadow can fall this frame: the box around every caster's corners, widened
    /// by three texels (the filter reads a texel and a half around its point), so the part of the ground drawn
    /// without shadows only overlaps where both give full light.
    /// </summary>
    private Vector4 m_ShadowReach;

    private void SetLightUniforms(RenderRegistry reg)
    {
        var light = MainLight(reg);
        var dir = light != null ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        var lc = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : Vector3.Zero;
        var amb = RenderSettings.AmbientColor;
        var texel = new Vector2(1f / (m_Shadow?.Size ?? ShadowMap.HighSize));
        m_LitSet!.SetLight(dir, lc, new Vector3(amb.R, amb.G, amb.B), m_Shadow?.ViewProj ?? Matrix4x4.Identity, texel, m_ShadowReach);
    }

    private void DrawMeshes(RenderRegistry reg, Vector3 eye)
    {
        var white = m_LitSet!.White;
        m_Batches.Clear();
        foreach (var r in reg.Renderers)
        {
            var mesh = r.Filter?.SharedMesh;
            if (mesh == null) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (!m_Meshes.TryGet(DetailFor(mesh, world, eye), out var gpu)) continue;
            var mat = r.SharedMaterial;
            var tex = mat != null && mat.Texture.Length > 0 && m_Textures.TryGet(mat.Texture, out var t) ? t : white;
            m_Batches.Add(gpu, (mat?.Color ?? Engine.Color.White).ToRaylib(), tex, world.ToRaylib(), DistanceToBounds(mesh, world, eye), backdrop: !r.CastShadows);
        }
        DrawSurfaces(white);
    }

    /// <summary>Below this radius on screen, in pixels, a mesh with a low-detail copy is drawn with that copy.</summary>
    public const float LowDetailPixels = 14f;

    /// <summary>The mesh's low-detail copy while the sphere around it spans less than <see cref="LowDetailPixels"/> in radius.</summary>
    private Engine.Mesh DetailFor(Engine.Mesh mesh, Matrix4x4 world, Vector3 eye)
    {
        if (mesh.LowDetail == null) return mesh;
        var (bmin, bmax) = BoundsOf(mesh);
        var centre = Vector3.Transform((bmin + bmax) * 0.5f, world);
        // The longest axis of the placement scales the radius: never smaller than the mesh really is.
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = (bmax - bmin).Length() * 0.5f * scale;
        float distance = Vector3.Distance(eye, centre);
        if (distance <= radius) return mesh;
        return radius / distance * m_PixelsPerUnit < LowDetailPixels ? mesh.LowDetail : mesh;
    }

    /// <summary>Screen pixels per world unit at one unit in front of the eye, for this frame's camera and window.</summary>
    private float m_PixelsPerUnit;

    /// <summary>How far the eye is from the box around the mesh as placed (0 inside it).</summary>
    private float DistanceToBounds(Engine.Mesh mesh, Matrix4x4 world, Vector3 eye)
    {
        var (bmin, bmax) = BoundsOf(mesh);
        var centre = Vector3.Transform((bmin + bmax) * 0.5f, world);
        var half = (bmax - bmin) * 0.5f;
        // The world box around a turned box: each axis gathers the absolute contributions of the three local axes.
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        return Vector3.Max(Vector3.Abs(eye - centre) - extent, Vector3.Zero).Length();
    }

    private void DrawBatches(RL.Material single, RL.Material instanced, bool surface)
    {
        foreach (var b in m_Batches.NearestFirst()) DrawBatch(b, single, instanced);
    }

    private void DrawBatch(InstanceBatches.Batch b, RL.Material single, RL.Material instanced)
    {
        if (b.Count >= InstanceBatches.MinInstances)
        {
            RL.Raylib.DrawMeshInstanced(b.Mesh, instanced, b.Transforms, b.Count);
            DrawCallsLastFrame++;
            TrianglesLastFrame += b.Mesh.TriangleCount * b.Count;
            return;
        }
        for (int i = 0; i < b.Count; i++) { RL.Raylib.DrawMesh(b.Mesh, single, b.Transforms[i]); DrawCallsLastFrame++; }
        TrianglesLastFrame += b.Mesh.TriangleCount * b.Count;
    }

    /// <summary>
    /// The lit surfaces, nearest first. Each batch takes the variant it needs: no texture read for plain colours, no
    /// shadow lookups when there is no map. The ground (which casts nothing but may be shadowed) is drawn twice:
    /// clipped to the light's map with shadows, then whole without them and pushed back in depth, so that outside
    /// the map (most of the fields around the structure) no pixel pays for lookups that would all read "lit".
    /// </summary>
    private void DrawSurfaces(RL.Texture2D white)
    {
        var set = m_LitSet!;
        bool shadowed = m_ShadowsThisFrame;
        bool split = shadowed && GlState.Available;
        m_SplitBackdrops.Clear();
        foreach (var b in m_Batches.NearestFirst())
        {
            bool textured = b.Texture.Id != white.Id;
            var single = set.Get(false, textured, shadowed);
            var instanced = set.Get(true, textured, shadowed);
            if (split && b.Backdrop && b.Count < InstanceBatches.MinInstances)
            {
                single = set.Get(false, textured, true, clipped: true);
                m_SplitBackdrops.Add(b);
                RL.Rlgl.DrawRenderBatchActive();
                GlState.ClipPlanes(true);
            }
            single.Maps[0].Color = b.Color; single.Maps[0].Texture = b.Texture;
            instanced.Maps[0].Color = b.Color; instanced.Maps[0].Texture = b.Texture;
            DrawBatch(b, single, instanced);
            if (m_SplitBackdrops.Count > 0 && m_SplitBackdrops[^1] == b) GlState.ClipPlanes(false);
        }
        if (m_SplitBackdrops.Count == 0) return;
        GlState.PushBack(true);
        foreach (var b in m_SplitBackdrops)
        {
            var plain = set.Get(false, b.Texture.Id != white.Id, false);
            plain.Maps[0].Color = b.Color; plain.Maps[0].Texture = b.Texture;
            DrawBatch(b, plain, plain);
        }
        GlState.PushBack(false);
    }

    private void DrawOutlines(RenderRegistry reg, Matrix4x4 viewProj, PointerFeedback? pointer)
    {
        var hover = pointer is { HoverEnabled: true, HoverTarget: { IsDestroyed: false } h } && h.ActiveInHierarchy ? h : null;
        if (reg.Outlines.Count == 0 && hover == null) return;
        RL.Raylib.SetShaderValueMatrix(m_Hull.Shader, m_LocHullViewProj, viewProj.ToRaylib());
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1); // the faces towards us away (mirrored view): only the pushed-out back shell shows, as a rim
        bool anyOnTop = false;
        foreach (var o in reg.Outlines)
        {
            if (o.DrawOnTop) { anyOnTop = true; continue; }
            DrawHull(o.GameObject, o.OutlineColor, o.OutlineWidth);
        }
        if (hover != null) DrawHull(hover, pointer!.HoverColor, pointer.HoverWidth);
        RL.Rlgl.DrawRenderBatchActive();
        if (anyOnTop) DrawOnTopOutlines(reg);
        RL.Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Marks that sit half inside a face: with the depth test off the rim shows whole, and the mark is drawn again
    /// inside it, so a selected rope point on a beam reads as a ringed dot rather than a pixel of outline.
    /// </summary>
    private void DrawOnTopOutlines(RenderRegistry reg)
    {
        RL.Rlgl.DisableDepthTest();
        foreach (var o in reg.Outlines)
        {
            if (!o.DrawOnTop) continue;
            RL.Rlgl.SetCullFace(1);
            DrawHull(o.GameObject, o.OutlineColor, o.OutlineWidth);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.SetCullFace(0);
            var white = m_LitSet!.White;
            // The plain lit shader without shadow lookups: a mark drawn over everything takes no shade from what stands before it.
            var lit = m_LitSet.Get(false, false, false);
            foreach (var r in m_OutlineTargets)
            {
                if (!r.IsActiveAndEnabled) continue;
                var mesh = r.Filter?.SharedMesh;
                if (mesh == null || !m_Meshes.TryGet(mesh, out var gpu)) continue;
                lit.Maps[0].Color = (r.SharedMaterial?.Color ?? Engine.Color.White).ToRaylib();
                lit.Maps[0].Texture = white;
                RL.Raylib.DrawMesh(gpu, lit, r.Transform.LocalToWorldMatrix.ToRaylib());
                DrawCallsLastFrame++;
                TrianglesLastFrame += gpu.TriangleCount;
            }
            RL.Rlgl.DrawRenderBatchActive();
        }
        RL.Rlgl.EnableDepthTest();
    }

    /// <summary>The pushed-out shell of every active renderer under <paramref name="root"/> (left in <see cref="m_OutlineTargets"/>).</summary>
    private void DrawHull(GameObject root, Engine.Color color, float width)
    {
        m_OutlineTargets.Clear();
        root.CollectInChildren(m_OutlineTargets, false);
        m_Hull.Maps[0].Color = color.ToRaylib();
        RL.Raylib.SetShaderValue(m_Hull.Shader, m_LocHullWidth, width, RL.ShaderUniformDataType.Float);
        foreach (var r in m_OutlineTargets)
        {
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.Filter?.SharedMesh;
            if (mesh == null || !m_Meshes.TryGet(mesh, out var gpu)) continue;
            RL.Raylib.DrawMesh(gpu, m_Hull, r.Transform.LocalToWorldMatrix.ToRaylib());
            DrawCallsLastFrame++;
            TrianglesLastFrame += gpu.TriangleCount;
        }
    }

    /// <summary>Each segment is a quad turned to face the camera; the whole set goes out in one immediate-mode batch.</summary>
    private void DrawLines(RenderRegistry reg, Vector3 eye)
    {
        if (reg.Lines.Count == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        foreach (var line in reg.Lines)
        {
            int n = line.PositionCount;
            if (n < 2) continue;
            RL.Rlgl.Begin(RL.DrawMode.Triangles);
            for (int i = 0; i + 1 < n; i++)
            {
                var a = line.GetWorldPosition(i); var b = line.GetWorldPosition(i + 1);
                float ta = (float)i / (n - 1), tb = (float)(i + 1) / (n - 1);
                var dir = b - a;
                var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                var sa = side * (0.5f * float.Lerp(line.StartWidth, line.EndWidth, ta));
                var sb = side * (0.5f * float.Lerp(line.StartWidth, line.EndWidth, tb));
                var ca = Engine.Color.Lerp(line.StartColor, line.EndColor, ta).ToRaylib();
                var cb = Engine.Color.Lerp(line.StartColor, line.EndColor, tb).ToRaylib();
                Vertex(a - sa, ca); Vertex(b - sb, cb); Vertex(b + sb, cb);
                Vertex(a - sa, ca); Vertex(b + sb, cb); Vertex(a + sa, ca);
            }
            RL.Rlgl.End();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, RL.Color c)
    {
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static bool Capture(string path)
    {
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = RL.Raylib.ExportImage(img, path);
            if (!ok) Log.Error($"could not write the screenshot {path}");
            return ok;
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        m_Meshes.Dispose();
        m_Textures.Dispose();
        m_Shadow?.Dispose();
        m_LitSet?.Dispose();
        m_Target.Dispose();
        RL.Raylib.UnloadShader(m_Hull.Shader);
        RL.Raylib.UnloadShader(m_Depth.Shader);
        RL.Raylib.UnloadShader(m_DepthInstanced.Shader);
    }
}
