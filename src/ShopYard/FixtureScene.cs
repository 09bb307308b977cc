/*
 * Builds two test pictures for the renderer: a static 3D yard written straight into a given world,
 * and a fixed list of 2D draw commands that needs no world. Build sets up the shared meshes and
 * materials first, then the camera, light, room, item stacks, people and sprites, passing nearly
 * all solid shapes through Box. The order matters in one place: the room's renderers are marked
 * static before anything else with a renderer is added. The layout uses fixed numbers and a fixed
 * random seed, so the same arguments give the same yard.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard;

/// <summary>
/// A small yard of our own for looking at the renderer (hidden --dev --fixture) and for the frame benchmark:
/// floor, walls, counters, stacks of items in several shapes, a few bodies with shadows, a light, an
/// orthographic camera pitched 50° down, a balloon sprite and a handful of UI commands.
/// </summary>
public static class FixtureScene
{
    /// <summary>
    /// The four accents become the four item materials, matched by index to the four item shapes.
    /// The stack loop picks both with s % 4, so a change in the number of colours or shapes has to
    /// reach that modulo too.
    /// </summary>
    static readonly Color Floor = Color.FromHex("#F6E3C8"), Wall = new(0.97f, 0.97f, 0.98f), Counter = Color.FromHex("#C9B8E8");
    static readonly Color[] Accents = [Color.FromHex("#FF9E8A"), Color.FromHex("#FFD36E"), Color.FromHex("#8FD6B4"), Color.FromHex("#8EC5FF")];

    /// <summary>Builds the yard; <paramref name="stacks"/> item stacks of five (24 gives about 200 objects, 100 about 600).</summary>
    public static void Build(World world, int stacks, bool lowPolyItems = true)
    {
        world.MakeCurrent();
        // One mesh of each shape is made here and shared by the objects that use it; size and
        // colour come from the scale and the material.
        var cube = Primitives.Cube();
        var sphere = Primitives.Sphere();
        var cylinder = Primitives.Cylinder();
        var capsule = Primitives.Capsule();
        var cone = Primitives.Cone();
        // Items are a dozen pixels across; a 24-segment sphere is mostly wasted on software GL.
        Mesh[] itemShapes = lowPolyItems
            ? [cube, Primitives.Sphere(12, 6), Primitives.Cylinder(12), Primitives.Cone(12)]
            : [cube, sphere, cylinder, cone];

        var floorMat = new Material("Floor", Floor);
        var wallMat = new Material("Wall", Wall);
        var counterMat = new Material("Counter", Counter) { Outline = true };
        // Item material i takes accent i, so index 2 is "Item2" in the third accent colour. The
        // people's hats reuse these materials.
        var itemMats = Accents.Select((c, i) => new Material("Item" + i, c)).ToArray();
        var bodyMat = new Material("Body", Color.FromHex("#7FB2F0")) { Outline = true };
        var skinMat = new Material("Skin", Color.FromHex("#FFE0C8"));
        // The alpha of 0.45 goes with the transparent shading mode, which gives the scene one
        // see-through box among the opaque ones.
        var glassMat = new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.45f), ShadingMode.Transparent);

        var camObj = new SceneObject(world, "Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 9f;
        cam.Background = Color.FromHex("#CFE8F7");
        // The camera sits 30 units from the point (0, 0, -2) it looks at: y is 30·sin 50° ≈ 22.98
        // and z is -30·cos 50° - 2 ≈ -21.28. The extra -2 shifts camera and target together, which
        // keeps the pitch at 50°.
        camObj.Transform.Position = new Vector3(0f, 30f * MathF.Sin(50f * Mathf.Deg2Rad), -30f * MathF.Cos(50f * Mathf.Deg2Rad) - 2f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, -2f));
        world.MainCamera = cam;

        var lightObj = new SceneObject(world, "Light");
        lightObj.AddComponent<Light>().Intensity = 1f;
        lightObj.Transform.Rotation = Mathf.Euler(new Vector3(55f, -35f, 0f));

        Box(world, "Floor", cube, floorMat, new Vector3(0, -0.25f, 0), new Vector3(12, 0.5f, 20));
        Box(world, "Wall N", cube, wallMat, new Vector3(0, 1f, 10), new Vector3(12, 2.5f, 0.5f));
        Box(world, "Wall W", cube, wallMat, new Vector3(-6, 1f, 0), new Vector3(0.5f, 2.5f, 20));
        Box(world, "Wall E", cube, wallMat, new Vector3(6, 1f, 0), new Vector3(0.5f, 2.5f, 20));
        for (int i = 0; i < 4; i++) Box(world, "Server", cube, counterMat, new Vector3(-4.5f + i * 3f, 0.45f, 8f), new Vector3(2f, 0.9f, 1.2f));
        Box(world, "Cashier", cube, counterMat, new Vector3(3.5f, 0.5f, -5f), new Vector3(2.5f, 1f, 1f));
        Box(world, "Window", cube, glassMat, new Vector3(-3f, 1.2f, -6f), new Vector3(2f, 1.5f, 0.2f));
        // This covers whatever renderers the world holds at this moment, so it must stay after the
        // last room box and before the first item. Something that moves and is created above this
        // line would be marked static as well.
        foreach (var r in world.Renderables.Renderers) r.IsStatic = true; // the room so far: it never moves

        // The fixed seed gives the items the same turns on each run, so pictures and timings can
        // be compared.
        var rand = new System.Random(7);
        for (int s = 0; s < stacks; s++)
        {
            // Stacks fill rows of ten from the back of the yard towards the camera. Stack 13 has
            // kind 1, column 3 and row 1, which puts it at x = -5 + 3.3 = -1.7 and z = 6.5 - 1.6 =
            // 4.9. With 100 stacks the last row lies at z = -7.9.
            int kind = s % 4;
            float x = -5f + (s % 10) * 1.1f, z = 6.5f - (s / 10) * 1.6f;
            for (int k = 0; k < 5; k++)
            {
                // The step of 0.45 is a little more than the item scale of 0.4, which leaves a gap
                // between neighbours; the five centres run from y = 0.25 up to 2.05.
                var item = Box(world, "Item", itemShapes[kind], itemMats[kind], new Vector3(x, 0.25f + k * 0.45f, z), new Vector3(0.4f));
                item.Transform.Rotation = Mathf.Euler(new Vector3(0, rand.Next(0, 30), 0));
                // Only the bottom item gets a shadow, so a stack costs one blob and not five.
                if (k == 0) item.AddComponent<BlobShadow>().Radius = 0.4f;
            }
        }

        for (int p = 0; p < 3; p++)
        {
            var person = new SceneObject(world, "Person");
            // The empty parent carries the kinematic body, and the visible parts hang below it, so
            // moving the parent moves the whole person.
            person.AddComponent<Rigidbody>().IsKinematic = true;
            person.Transform.Position = new Vector3(-2f + p * 2f, 0f, -2f - p * 0.8f);
            var body = Box(world, "Body", capsule, bodyMat, new Vector3(0, 0.7f, 0), new Vector3(0.7f, 0.7f, 0.7f));
            // Box has set the position as if the part stood alone; with false those numbers are
            // kept as offsets from the person, so the body's 0.7 is a height above the person's
            // own origin.
            body.Transform.SetParent(person.Transform, false);
            var head = Box(world, "Head", sphere, skinMat, new Vector3(0, 1.6f, 0), new Vector3(0.55f));
            head.Transform.SetParent(person.Transform, false);
            var hat = Box(world, "Hat", cone, itemMats[p % 4], new Vector3(0, 2.05f, 0), new Vector3(0.5f, 0.4f, 0.5f));
            hat.Transform.SetParent(person.Transform, false);
        }

        var balloon = new SceneObject(world, "Balloon");
        balloon.Transform.Position = new Vector3(3.5f, 2.6f, -5f);
        var sr = balloon.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("Balloon", shape: SpriteShape.RoundedRectangle);
        sr.Size = new Vector2(2.2f, 1.1f);
        sr.Billboard = true;
        var star = new SceneObject(world, "Star");
        // The star stands 0.05 nearer to the camera than the balloon and 0.05 higher, so that the
        // two sprites do not share a plane.
        star.Transform.Position = new Vector3(3.5f, 2.65f, -5.05f);
        var ssr = star.AddComponent<SpriteRenderer>();
        ssr.Sprite = new Sprite("Star", shape: SpriteShape.Star);
        ssr.Color = Accents[1];
        ssr.Size = new Vector2(0.8f, 0.8f);
        ssr.Billboard = true;
    }

    /// <summary>
    /// Creates an object without a parent and hands it back, so callers can still turn it, add
    /// components or parent it. Mesh and material are assigned as given, not created per box.
    /// </summary>
    static SceneObject Box(World world, string name, Mesh mesh, Material mat, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(world, name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().Material = mat;
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o;
    }

    /// <summary>A money panel, a settings button, a goal bar, a radial timer and a rich text, in bottom-left pixels of a 540×960 screen.</summary>
    public static List<UiDrawCommand> UiCommands()
    {
        // Backgrounds come before what lies on them: the panel before the coin and text, the bar's
        // track before its fill, the ring before the timer. The fill is inset by 4 pixels on each
        // side (300×28 becomes 292×20), and at 0.62 it covers about 181 pixels of the width.
        var coin = new Sprite("Coin", shape: SpriteShape.Coin);
        return
        [
            Image(new Rect(16, 880, 200, 64), new Color(1, 1, 1, 0.92f), null, corner: 20),
            Image(new Rect(24, 888, 48, 48), Accents[1], coin),
            Text(new Rect(80, 888, 128, 48), "1,250", 34, TextAnchor.MiddleLeft, Color.FromHex("#4A3F5C")),
            Image(new Rect(460, 880, 64, 64), new Color(1, 1, 1, 0.92f), new Sprite("Button", shape: SpriteShape.Circle)),
            Image(new Rect(476, 896, 32, 32), Color.FromHex("#8C7FA8"), new Sprite("Gear", shape: SpriteShape.Star)),
            Image(new Rect(120, 60, 300, 28), new Color(1, 1, 1, 0.8f), null, corner: 14),
            Image(new Rect(124, 64, 292, 20), Accents[2], null) with { ImageType = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.62f },
            Text(new Rect(120, 92, 300, 40), "Goal <size=70%>62%</size> ×2 +5", 28, TextAnchor.MiddleCenter, Color.White) with { Bold = true, OutlineColor = Color.FromHex("#5A4A7A") },
            Image(new Rect(24, 800, 56, 56), new Color(0.3f, 0.3f, 0.4f, 0.3f), new Sprite("Ring", shape: SpriteShape.Circle)),
            Image(new Rect(24, 800, 56, 56), Accents[0], new Sprite("Timer", shape: SpriteShape.Circle)) with { ImageType = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.7f, FillClockwise = true },
        ];
    }

    /// <summary>
    /// An image starts at full fill and scale 1; the goal bar and the timer then replace the fill
    /// settings using a with expression.
    /// </summary>
    static UiDrawCommand Image(Rect r, Color c, Sprite? sprite, float corner = 0f) =>
        new() { Kind = UiDrawKind.Image, ScreenRect = r, Color = c, Sprite = sprite, CornerRadius = corner, Scale = 1f, FillAmount = 1f };

    /// <summary>
    /// The text goes in with its size tags unparsed; bold and outline are left for the caller to
    /// add.
    /// </summary>
    static UiDrawCommand Text(Rect r, string text, float size, TextAnchor align, Color c) =>
        new() { Kind = UiDrawKind.Text, ScreenRect = r, Text = text, FontSize = size, Alignment = align, Color = c, Scale = 1f };
}
