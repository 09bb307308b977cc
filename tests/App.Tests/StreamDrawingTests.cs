using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace ShopYard.App.Tests;

/// <summary>
/// Opaque objects moved and lit on the CPU into one stream look as they do drawn instanced by the lit shader: the
/// same pixels in the real yards, an object that changes colour, mesh, place or visibility drawn as it is now, and a
/// stream that outgrows its buffers losing nothing. In a real window; skipped without a display.
/// </summary>
[Collection(GameState.Name)]
public class StreamDrawingTests
{
    const int Width = DrawingRoom.Width, Height = DrawingRoom.Height;
    // A channel may differ by a step or two: the stream hands colours over in bytes, which shifts a gradient's rounding.
    const int Tolerance = 3;

    [SkippableTheory]
    [InlineData("fixture", true)]
    [InlineData("fixture", false)]
    [InlineData("busiest", true)]
    [InlineData("busiest", false)]
    public void The_stream_draws_the_yards_as_the_instanced_batches_do(string scene, bool cached)
    {
        World world;
        if (scene == "fixture")
        {
            world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height, Audio = new Engine.Audio.NullAudioBackend(record: false) }).MakeCurrent();
            FixtureScene.Build(world, 24);
        }
        else world = BusiestYard.Build(Width, Height);
        world.Frame(1f / 60f);
        // A window each, so that the static layer (when on) is built each way too: its own draw streams as well.
        (byte[] Picture, int Calls, byte[] Blank) Drawn(bool stream)
        {
            using var window = DrawingRoom.OpenWindow("stream check");
            window.Scene.StaticCache = cached;
            window.Scene.StreamOpaque = stream;
            byte[] px = [];
            // The yard stands still meanwhile: both pictures show the same moment.
            for (int i = 0; i < 40; i++) px = Picture(window, world, step: false);
            int calls = window.Scene.LastDrawCalls;
            window.Scene.Passes = ScenePasses.None;
            window.Scene.StaticCache = false;
            return (px, calls, Picture(window, world, step: false));
        }
        var streamed = Drawn(true);
        var instanced = Drawn(false);

        // Edge pixels may round the other way where a corner lands within a float's rounding of a pixel's centre.
        int differ = Different(streamed.Picture, instanced.Picture);
        Assert.True(differ <= 40, $"streamed and instanced pictures differ in {differ} pixels");
        Assert.True(streamed.Calls < instanced.Calls, $"the stream took {streamed.Calls} calls, the batches {instanced.Calls}");
        Assert.True(Different(streamed.Picture, streamed.Blank) > 10_000, "the yard should be drawn at all");
    }

    public enum Room { Mirrored, Perspective, Outlined, Flat }

    // What the stream works out differently from the shader: the facing of a mirrored object's triangles, a lens
    // whose triangles it does not cull, outlines (culled the other way), and a mesh whose normals are not of unit length.
    [SkippableTheory]
    [InlineData(Room.Mirrored)]
    [InlineData(Room.Perspective)]
    [InlineData(Room.Outlined)]
    [InlineData(Room.Flat)]
    public void The_stream_draws_odd_objects_as_the_instanced_batches_do(Room room)
    {
        using var window = DrawingRoom.OpenWindow("stream odd check");
        var world = DrawingRoom.World(3f, new Vector3(2f, 6f, -8f), Vector3.Zero);
        if (room == Room.Perspective) world.MainCamera!.Orthographic = false;
        MeshObject.Create("Floor", Primitives.Cube(), new Material("Floor", new Color(0.9f, 0.9f, 0.85f)), null, new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var material = new Material("Thing", new Color(0.95f, 0.55f, 0.1f)) { Outline = room == Room.Outlined };
        var mesh = Primitives.Sphere();
        if (room == Room.Flat) mesh.Normals = mesh.Normals.Select(n => n * 3f).ToArray();
        var scale = room == Room.Mirrored ? new Vector3(-1.5f, 1f, 1.2f) : new Vector3(1.5f);
        var thing = MeshObject.Create("Thing", mesh, material, null, new Vector3(-0.5f, 0.8f, 0f), scale);
        thing.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.1f);
        MeshObject.Create("Box", Primitives.Cube(), new Material("Box", new Color(0.2f, 0.7f, 0.5f)), null, new Vector3(1.2f, 0.5f, 0.5f), new Vector3(0.8f, 1f, 1.4f));

        window.Scene.StaticCache = false;
        var streamed = Picture(window, world, step: false);
        window.Scene.StreamOpaque = false;
        var instanced = Picture(window, world, step: false);
        window.Scene.StreamOpaque = true;
        window.Scene.StaticCache = true;
        int differ = Different(streamed, instanced);
        Assert.True(differ <= 20, $"streamed and instanced pictures differ in {differ} pixels");
    }

    public enum Change { Recolours, ChangesMesh, Moves, Hidden, ShownAgain, TurnsSeeThrough }

    [SkippableTheory]
    [InlineData(Change.Recolours)]
    [InlineData(Change.ChangesMesh)]
    [InlineData(Change.Moves)]
    [InlineData(Change.Hidden)]
    [InlineData(Change.ShownAgain)]
    [InlineData(Change.TurnsSeeThrough)]
    public void An_object_that_changes_between_frames_is_drawn_as_it_is_now(Change change)
    {
        using var window = DrawingRoom.OpenWindow("stream change check");
        var world = DrawingRoom.World(3f, new Vector3(0f, 0f, -10f), Vector3.Zero);
        MeshObject.Create("Wall", Primitives.Cube(), new Material("Wall", new Color(0.1f, 0.2f, 0.95f)), null, new Vector3(0f, 0f, 3f), new Vector3(8f, 8f, 0.2f));
        var material = new Material("Red", new Color(0.95f, 0.15f, 0.1f));
        var cube = MeshObject.Create("Cube", Primitives.Cube(), material, null, new Vector3(-1f, 0f, 0f), new Vector3(1.2f));
        var renderer = cube.GetComponent<MeshRenderer>()!;
        // A corner of the cube's square: a sphere of the same size leaves it to the wall.
        var corner = new Vector3(-1.5f, 0.5f, -0.6f);
        if (change == Change.ShownAgain) renderer.Enabled = false;
        var before = Picture(window, world);
        Assert.Equal(change == Change.ShownAgain ? "wall" : "red", Hue(before, world, corner));

        switch (change)
        {
            case Change.Recolours: material.Color = new Color(0.1f, 0.9f, 0.1f); break;
            case Change.ChangesMesh: cube.GetComponent<MeshFilter>()!.SharedMesh = Primitives.Sphere(); break;
            case Change.Moves: cube.Transform.Position = new Vector3(1.5f, 0f, 0f); break;
            case Change.Hidden: renderer.Enabled = false; break;
            case Change.ShownAgain: renderer.Enabled = true; break;
            case Change.TurnsSeeThrough: material.Color = new Color(0.95f, 0.15f, 0.1f, 0.5f); break;
        }
        var after = Picture(window, world);
        string expected = change switch
        {
            Change.Recolours => "green",
            Change.ShownAgain => "red",
            Change.TurnsSeeThrough => "purple",
            _ => "wall",
        };
        Assert.Equal(expected, Hue(after, world, corner));
        if (change == Change.Moves) Assert.Equal("red", Hue(after, world, corner + new Vector3(2.5f, 0f, 0f)));
    }

    [SkippableFact]
    public void A_stream_that_outgrows_its_buffers_keeps_every_object()
    {
        using var window = DrawingRoom.OpenWindow("stream growth check");
        var world = DrawingRoom.World(9f, new Vector3(0f, 20f, -20f), Vector3.Zero);
        var shapes = new[] { Primitives.Cube(), Primitives.Sphere(), Primitives.Cylinder() };
        var objects = new List<SceneObject>();
        for (int i = 0; i < 400; i++)
        {
            var colour = new Color(0.2f + 0.6f * (i % 7) / 6f, 0.3f + 0.5f * (i % 5) / 4f, 0.9f - 0.7f * (i % 3) / 2f);
            var at = new Vector3(-7f + (i % 20) * 0.7f, 0f, -7f + (i / 20) * 0.7f);
            var o = MeshObject.Create("Thing" + i, shapes[i % 3], new Material("Thing" + i, colour), null, at, new Vector3(0.4f));
            o.SetActive(i == Middle);
            objects.Add(o);
        }
        window.Scene.StaticCache = false;
        window.Scene.HandOverVertices = 0;
        Picture(window, world);
        // From one object a frame to four hundred, ten thousand corners and more: the arrays and GL buffers grow.
        foreach (var o in objects) o.SetActive(true);
        var grown = Picture(window, world);
        Assert.Equal(1, window.Scene.LastDrawCalls);
        window.Scene.StreamOpaque = false;
        var instanced = Picture(window, world);
        window.Scene.StreamOpaque = true;
        int differ = Different(grown, instanced);
        Assert.True(differ <= 40, $"the grown stream and the instanced batches differ in {differ} pixels");

        // Fewer again: the larger buffers take the smaller frame, nothing left over from the big one.
        for (int i = 0; i < objects.Count; i++) objects[i].SetActive(i == Middle);
        var small = Picture(window, world);
        objects[Middle].SetActive(false);
        int left = Different(small, Picture(window, world));
        Assert.True(left is > 0 and < 3000, $"one small object differs from none in {left} pixels");
        window.Scene.StaticCache = true;
        window.Scene.HandOverVertices = 4000;
    }

    // The thing in the middle of the grid, under the camera.
    const int Middle = 210;

    static byte[] Picture(RaylibWindow window, World world, bool step = true)
    {
        if (step) world.Frame(1f / 60f);
        BeginDrawing();
        window.Scene.Draw(world, Width, Height);
        var px = ScreenPixels.Read();
        EndDrawing();
        return px;
    }

    static int Different(byte[] a, byte[] b) => DrawingRoom.Different(a, b, Tolerance);

    // The hue round a point's place on screen: red cube, green cube, see-through red over the blue wall, or the wall.
    static string Hue(byte[] px, World world, Vector3 point)
    {
        var s = world.MainCamera!.WorldToScreenPoint(point, Width, Height);
        int i = ((Height - (int)s.Y) * Width + (int)s.X) * 4;
        byte r = px[i], g = px[i + 1], b = px[i + 2];
        return r > g + 80 && r > b + 80 ? "red" : g > r + 80 && g > b + 40 ? "green" : b > r + 80 && r < 60 ? "wall"
            : r > 60 && b > 60 && g < r ? "purple" : $"other ({r}, {g}, {b})";
    }
}
