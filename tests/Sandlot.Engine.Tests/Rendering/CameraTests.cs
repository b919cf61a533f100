using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(World world, Vector3 position, Vector3 lookAt, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var obj = new SceneObject(world, "Camera") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Fact]
    public void Centre_of_the_viewport_looks_along_forward_and_the_top_edge_is_half_the_field_of_view_up()
    {
        using var test = new TestWorld();
        var world = test.World;
        var camera = MakeCamera(world, new Vector3(1, 2, 3), new Vector3(1, 2, 10), fov: 50f);

        var centre = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        var top = camera.ViewportPointToRay(new Vector2(0.5f, 1f));

        Assert.True(Vector3.Distance(Vector3.UnitZ, centre.Direction) < 1e-5f);
        Assert.Equal(25f, MathEx.Angle(centre.Direction, top.Direction), 3);
        Assert.True(top.Direction.Y > 0f);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f, 0f)]
    [InlineData(0f, 0.5f, -1f, 0f)]
    [InlineData(0.5f, 0f, 0f, -1f)]
    public void Viewport_edges_point_right_left_and_down_in_world_axes(float vx, float vy, float signX, float signY)
    {
        using var test = new TestWorld();
        var world = test.World;
        var camera = MakeCamera(world, Vector3.Zero, new Vector3(0, 0, 5));

        var ray = camera.ViewportPointToRay(new Vector2(vx, vy));

        Assert.Equal(signX, MathF.Sign(MathF.Round(ray.Direction.X, 4)));
        Assert.Equal(signY, MathF.Sign(MathF.Round(ray.Direction.Y, 4)));
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 1f, 8f)]
    [InlineData(-4f, -2.5f, 20f)]
    [InlineData(12f, 5f, 40f)]
    public void A_world_point_projected_to_the_screen_lies_on_the_ray_back_through_that_pixel(float x, float y, float z)
    {
        using var test = new TestWorld();
        var world = test.World;
        world.Rendering.ScreenWidth = 1280;
        world.Rendering.ScreenHeight = 720;
        var camera = MakeCamera(world, new Vector3(0.5f, 1.5f, -2f), new Vector3(2f, 0f, 15f), fov: 70f);
        var point = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        var miss = Vector3.Distance(ray.GetPoint(along), point);

        Assert.True(screen.Z > 0f);
        Assert.True(miss < 1e-3f, $"the ray passes {miss} from the point");
    }

    [Fact]
    public void Screen_points_count_from_the_top_left_corner_like_the_pointer()
    {
        using var test = new TestWorld();
        var world = test.World;
        var camera = MakeCamera(world, Vector3.Zero, new Vector3(0, 0, 10));

        var upRight = camera.WorldToScreenPoint(new Vector3(2f, 1f, 10f));
        var behind = camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f));

        Assert.True(upRight.X > 640f && upRight.Y < 360f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_camera_on_an_active_object_tagged_MainCamera()
    {
        using var test = new TestWorld();
        var world = test.World;
        var other = MakeCamera(world, Vector3.Zero, Vector3.UnitZ, tag: "Untagged");
        other.Depth = 5f;
        var main = MakeCamera(world, Vector3.Zero, Vector3.UnitZ);

        Assert.Same(main, world.Rendering.MainCamera);
        using (world.Enter())
        {
            Assert.Same(main, Camera.Main);
        }

        main.Enabled = false;
        Assert.Null(world.Rendering.MainCamera);
        Assert.Same(other, world.Rendering.ViewCamera);

        main.Enabled = true;
        main.SceneObject.SetActive(false);
        Assert.Null(world.Rendering.MainCamera);

        main.SceneObject.SetActive(true);
        Assert.Same(main, world.Rendering.MainCamera);
    }
}
