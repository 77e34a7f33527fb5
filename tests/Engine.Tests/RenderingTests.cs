/*
 * Tests the rendering side without drawing: camera projection and order, primitive meshes,
 * materials, fog, renderer and light registration, and textures. Tests that touch shared state
 * such as RenderWorld, Screen or RenderSettings open a HeadlessHost first, while mesh and texture
 * tests work on plain objects. MakeCamera sets the screen size before it creates a camera, and the
 * camera tests take their expected pixels from that size. Expected values are worked out from
 * geometry or formulas and compared with a tolerance where rotation or division brings rounding.
 */
using System.Numerics;

namespace Velta.Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// The resize is followed by a step before the camera exists, so its projection is first used
    /// with the new size. The defaults put the screen centre at (400, 300).
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3 at, Vector3 euler, int width = 800, int height = 600)
    {
        host.Input.Resize(width, height);
        host.Step();
        var go = new GameObject("Camera");
        go.Transform.Position = at;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 10f, 30f, 0f)]
    [InlineData(true, 0f, -20f, 0f)]
    public void Screen_points_round_trip_through_rays_and_the_projection_matrix(bool ortho, float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, new Vector3(1, 2, -3), new Vector3(pitch, yaw, roll));
        cam.Orthographic = ortho;
        // Built from the camera's own axes, so the expected depth of 7 and the right and up
        // offsets hold for any position and rotation in the rows.
        var target = cam.Transform.Position + (cam.Transform.Forward * 7f) + (cam.Transform.Right * 1.5f) + (cam.Transform.Up * 0.7f);

        var screen = cam.WorldToScreenPoint(target);
        Assert.True(Screen.Contains(new Vector2(screen.X, screen.Y)));
        Assert.Equal(7f, screen.Z, 3);
        Assert.True(screen.X > 400f && screen.Y > 300f, "right and up of centre means right and up on a bottom-left screen");

        var ray = cam.ScreenPointToRay(screen);
        // Takes the point on the ray closest to the target by projecting onto the direction, which
        // is valid only for a direction of length 1.
        var back = ray.Origin + (ray.Direction * Vector3.Dot(target - ray.Origin, ray.Direction));
        Assert.True(Vector3.Distance(back, target) < 1e-3f, $"ray misses by {Vector3.Distance(back, target)}");
        // The Z of the screen point is the depth along the camera's forward axis, and the way back
        // needs it to choose one point on the ray.
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), target) < 1e-3f);

        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var clip = Vector4.Transform(new Vector4(target, 1f), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var vp = cam.WorldToViewportPoint(target);
        // Viewport coordinates run from 0 to 1 and clip coordinates from -1 to 1, so 0.5 maps to
        // 0. Agreement here ties the matrices to the point conversions.
        Assert.Equal((vp.X * 2f) - 1f, ndc.X, 3);
        Assert.Equal((vp.Y * 2f) - 1f, ndc.Y, 3);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void Screen_centre_ray_starts_on_the_near_plane_and_looks_forward()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, Vector3.Zero, new Vector3(0, 90, 0));
        var ray = cam.ScreenPointToRay(new Vector3(400, 300, 0));
        Assert.True(Vector3.Distance(ray.Direction, MathX.Right) < 1e-5f);
        Assert.True(Vector3.Distance(ray.Origin, MathX.Right * cam.NearClipPlane) < 1e-5f);
        // Bottom-left pixel looks down and to the left.
        var corner = cam.ScreenPointToRay(Vector3.Zero);
        // A yaw of 90 degrees turns forward to +X and right to -Z, so a ray to the left has a
        // positive Z.
        Assert.True(corner.Direction.Y < 0f && corner.Direction.Z > 0f);
        // A camera drawing into a texture measures pixels on it, not on the screen.
        cam.TargetTexture = new RenderTexture(100, 50);
        // The target is 100 by 50, so a point 5 straight ahead lands on (50, 25) with depth 5.
        Assert.Equal(new Vector3(50, 25, 5), Round(cam.WorldToScreenPoint(MathX.Right * 5f)));
    }

    /// <summary>
    /// Removes the last float digits so that an exact Equal can be used on a projected point.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Cameras_draw_by_depth_then_enable_order_and_main_is_the_marked_one()
    {
        using var host = new HeadlessHost();
        var hud = new GameObject("HUD").AddComponent<Camera>();
        // The HUD camera is created first but given the higher depth, so coming last shows that
        // depth outranks enable order.
        hud.Depth = 5;
        var sceneCam = new GameObject("Scene").AddComponent<Camera>();
        sceneCam.IsMainCamera = true;
        var other = new GameObject("Other").AddComponent<Camera>();
        var order = new List<Camera>();
        RenderWorld.GetCamerasInDrawOrder(order);
        Assert.Equal(["Scene", "Other", "HUD"], order.Select(c => c.Name));
        Assert.Same(sceneCam, Camera.Main);
        sceneCam.Enabled = false;
        // With the marked camera disabled, Main is null and does not fall back to another enabled
        // camera.
        Assert.Null(Camera.Main);
        // The same list is passed again and ends with two names, so the call replaces the old
        // contents and does not append.
        RenderWorld.GetCamerasInDrawOrder(order);
        Assert.Equal(["Other", "HUD"], order.Select(c => c.Name));
        Assert.NotNull(other);
    }

    // A later camera (depth 5 against the overlay's 1): its clear, whether it fills the screen, draws into a texture.
    [Theory]
    [InlineData(CameraClearFlags.SolidColor, true, false, 5f, true)]
    [InlineData(CameraClearFlags.Skybox, true, false, 5f, true)]
    [InlineData(CameraClearFlags.Depth, true, false, 5f, false)]
    [InlineData(CameraClearFlags.SolidColor, false, false, 5f, false)]
    [InlineData(CameraClearFlags.SolidColor, true, true, 5f, false)]
    [InlineData(CameraClearFlags.SolidColor, true, false, 0f, false)]
    public void An_overlay_camera_is_covered_only_by_a_later_full_screen_clear(CameraClearFlags clear, bool fullScreen, bool toTexture, float depth, bool covered)
    {
        using var host = new HeadlessHost();
        var overlay = new GameObject("Book").AddComponent<Camera>();
        overlay.Overlay = true;
        overlay.Depth = 1f;
        var other = new GameObject("Scare").AddComponent<Camera>();
        other.ClearFlags = clear;
        other.Depth = depth;
        // The narrower rectangle leaves the right half of the screen uncleared, where the overlay
        // would still show.
        other.Rect = fullScreen ? new Vector4(0, 0, 1, 1) : new Vector4(0, 0, 0.5f, 1);
        other.TargetTexture = toTexture ? new RenderTexture(8, 8, "Target") : null;
        // Covering takes all the conditions together: drawn later, on the screen, over its full
        // area, and clearing colour. A Depth clear keeps the colours already drawn, so the overlay
        // stays visible.
        Assert.Equal(covered, RenderWorld.IsOverlayCovered(overlay));
        other.Enabled = false;
        Assert.False(RenderWorld.IsOverlayCovered(overlay));
    }

    /// <summary>
    /// A vertex count of 0 means the count is not checked. The fixed ones are 6 faces of 4 for the
    /// cube and 11 by 11 points for the plane.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 24)]
    [InlineData(PrimitiveType.Plane, 121)]
    [InlineData(PrimitiveType.Quad, 4)]
    [InlineData(PrimitiveType.Sphere, 0)]
    [InlineData(PrimitiveType.Cylinder, 0)]
    [InlineData(PrimitiveType.Capsule, 0)]
    public void Primitive_triangles_face_outward_for_a_counter_clockwise_front(PrimitiveType type, int vertices)
    {
        var mesh = PrimitiveMeshes.Build(type);
        if (vertices > 0)
        {
            Assert.Equal(vertices, mesh.VertexCount);
        }
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // With +Z pointing away from the viewer, a counter-clockwise front has a cross product
            // opposed to its normal. For example (0,0), (1,0), (1,1) gives +Z while the side
            // facing the viewer has normal -Z. The strict comparison also rejects triangles
            // without area, whose product is zero.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f, $"{type} triangle {i / 3} faces inward");
        }
        // The last arm serves cylinder and capsule, which are 2 tall and 1 wide.
        var expected = type switch
        {
            PrimitiveType.Cube => new Vector3(1, 1, 1),
            PrimitiveType.Plane => new Vector3(10, 0, 10),
            PrimitiveType.Quad => new Vector3(1, 1, 0),
            PrimitiveType.Sphere => new Vector3(1, 1, 1),
            _ => new Vector3(1, 2, 1),
        };
        Assert.True(Vector3.Distance(expected, mesh.Bounds.Size) < 1e-4f, $"{type} size {mesh.Bounds.Size}");
    }

    [Fact]
    public void Mesh_rejects_bad_triangles_naming_the_mesh()
    {
        var mesh = new Mesh("Door") { Vertices = [Vector3.Zero, Vector3.One, MathX.Up] };
        // Three vertices allow indices 0 to 2, so 3 is out of range; the second attempt fails
        // because its length is not a multiple of three.
        var e = Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Contains("'Door'", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }

    [Fact]
    public void Renderer_material_is_copied_on_first_use_and_blocks_are_copied_in()
    {
        using var host = new HeadlessHost();
        var shared = new Material(Shader.Lit, "Wood") { Color = Color.Red };
        var a = Primitives.Create(PrimitiveType.Cube, "A").GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "B").GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy and makes that its SharedMaterial, so
        // the blue never reaches the red original or renderer B.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        // A second read returns the same copy; copying again would lose the blue or change the
        // name.
        Assert.Equal("Wood (Instance)", a.Material.Name);
        Assert.Same(shared, b.SharedMaterial);

        var block = new MaterialPropertyBlock();
        block.SetFloat("_Fill", 0.25f);
        a.SetPropertyBlock(block);
        b.SetPropertyBlock(block);
        // Changed after both calls, so a value still at 0.25 shows that the renderer holds its own
        // copy and one block can be reused for many.
        block.SetFloat("_Fill", 0.75f);
        Assert.Equal(0.25f, a.PropertyBlock.GetFloat("_Fill"));
        // Null removes the block from this renderer.
        b.SetPropertyBlock(null);
        Assert.False(b.HasPropertyBlock);

        // A property counts as present if the shader has it or once a value has been set on the
        // material, as with _RimPower below.
        Assert.True(shared.HasProperty("_MainTex"));
        Assert.False(shared.HasProperty("_RimPower"));
        shared.SetFloat("_RimPower", 2f);
        Assert.True(shared.HasProperty("_RimPower"));
        shared.EnableKeyword("_EMISSION");
        Assert.True(new Material(shared).IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Shader.PropertyToId("_Color"), Shader.ColorId);
        Assert.Null(Shader.Find("Mobile/Diffuse-BlingyRimTint"));
    }

    [Fact]
    public void Global_values_and_render_settings_reset_between_hosts()
    {
        // The inner block disposes the first host before the next is created, so these static
        // values must not outlive their host.
        using (var host = new HeadlessHost())
        {
            Shader.SetGlobalFloat("_GlobalBlingAlpha", 0.5f);
            RenderSettings.Fog = true;
            Assert.Equal(0.5f, Shader.GetGlobalFloat("_GlobalBlingAlpha"));
        }
        using var next = new HeadlessHost();
        Assert.Equal(0f, Shader.GetGlobalFloat("_GlobalBlingAlpha"));
        Assert.False(RenderSettings.Fog);
    }

    /// <summary>
    /// Linear is (end - distance) / (end - start), so 15 gives 5 / 10 = 0.5, and results are held
    /// to 0 and 1 beyond the range. Both exponential rows have density times distance equal to 1,
    /// so each gives 1/e, and they ignore start and end.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 0.1f, 10f, 20f, 15f, 0.5f)]
    [InlineData(FogMode.Linear, 0.1f, 10f, 20f, 25f, 0f)]
    [InlineData(FogMode.Linear, 0.1f, 10f, 20f, 5f, 1f)]
    [InlineData(FogMode.Exponential, 0.1f, 0f, 0f, 10f, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 0.1f, 0f, 0f, 10f, 0.36788f)]
    public void Fog_factor_by_mode(FogMode mode, float density, float start, float end, float distance, float expected)
    {
        using var host = new HeadlessHost();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogDensity = density;
        RenderSettings.FogStartDistance = start;
        RenderSettings.FogEndDistance = end;
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 4);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform_and_lights_register_while_enabled()
    {
        using var host = new HeadlessHost();
        var go = Primitives.Create(PrimitiveType.Cube);
        var r = go.GetComponent<MeshRenderer>()!;
        go.Transform.Position = new Vector3(0, 1, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Bounds(new Vector3(0, 1, 0), new Vector3(2, 1, 1)), r.Bounds);
        go.Transform.Rotation = MathX.Euler(0, 90, 0);
        // A quarter turn about Y swaps the X and Z sizes, from (2, 1, 1) to (1, 1, 2). The
        // tolerance absorbs rounding from the rotation.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 2), r.Bounds.Size) < 1e-4f);
        Assert.Contains(r, RenderWorld.Renderers);

        var light = new GameObject("Lamp").AddComponent<Light>();
        Assert.Contains(light, RenderWorld.Lights);
        // Deactivating the object has to unregister the light at once, as no step runs before the
        // checks.
        light.GameObject.SetActive(false);
        Assert.DoesNotContain(light, RenderWorld.Lights);
        Assert.Empty(RenderWorld.Lights);
    }

    [Fact]
    public void Textures_are_bottom_row_first_and_check_their_bounds()
    {
        var t = new Texture2D(2, 2, "Page");
        t.SetPixel32(0, 1, new Color32(1, 2, 3, 4));
        // Pixels are stored row by row at y * width + x, so (0, 1) in a texture 2 wide is index 2.
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixels32()[2]);
        // X may be 0 or 1 here, and reading outside throws with the texture's name instead of
        // wrapping or clamping.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel32(2, 0));
        Assert.Contains("'Page'", e.Message, StringComparison.Ordinal);
        // The array must hold exactly width times height pixels, 4 in this case.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }
}
