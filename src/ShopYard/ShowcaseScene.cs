/*
 * Sets up one of three small scenes in a given world, each made to show a single visual effect.
 * Build lays down what they share (camera, light and floor) and then calls the one method that
 * adds the named scene's objects. Those methods take no world and create their objects in the
 * current one, so Build has to make its world current first. The normals scene uses Faceted to
 * prepare its meshes, and the chick scene leaves a Trail running that goes on adding markers.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Navigation;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using ShopYard.Gameplay;

namespace ShopYard;

/// <summary>
/// Small scenes for looking at one visual piece at a time (hidden --dev --showcase NAME): "normals" puts a faceted
/// head and fruit beside smoothed copies, "dissolve" shows locks at three stages of dissolving, "chick" sends the
/// chick round a counter to a target behind it.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// HostOptions accepts only these names and lists them in its error message. A new name also
    /// needs its own case in Build, since a name without one ends up at the chick.
    /// </summary>
    public static readonly string[] Names = { "normals", "dissolve", "chick" };

    public static void Build(World world, string name)
    {
        world.MakeCurrent();
        var camObj = new SceneObject(world, "Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // The chick scene needs a wider view because its walk runs from z = -2.2 to z = 2; the
        // other two keep to the middle.
        cam.OrthographicSize = name == "chick" ? 5.5f : 3.2f;
        cam.Background = Color.FromHex("#CFE8F7");
        // Puts the camera 20 units from the origin at a pitch of 50°: y ≈ 15.32 and z ≈ -12.86.
        camObj.Transform.Position = new Vector3(0f, 20f * MathF.Sin(50f * Mathf.Deg2Rad), -20f * MathF.Cos(50f * Mathf.Deg2Rad));
        camObj.Transform.LookAt(Vector3.Zero);
        world.MainCamera = cam;
        var light = new SceneObject(world, "Light");
        light.AddComponent<Light>().Intensity = 0.9f;
        light.Transform.Rotation = Mathf.Euler(new Vector3(55f, -30f, 0f));
        Shape("Floor", Primitives.Cube(), new Material("Floor", Color.FromHex("#F6E3C8")), new Vector3(0f, -0.25f, 0f), new Vector3(14f, 0.5f, 14f));

        switch (name)
        {
            case "normals": Normals(); break;
            case "dissolve": Dissolve(); break;
            default: Chick(); break;
        }
    }

    static SceneObject Shape(string name, Mesh mesh, Material material, Vector3 at, Vector3 scale) =>
        MeshObject.Create(name, mesh, material, null, at, scale);

    // Every triangle with its own corners and its face's normal: how a model looks before its normals are smoothed.
    static Mesh Faceted(Mesh source)
    {
        var v = source.Vertices;
        var t = source.Triangles;
        // One vertex is made per triangle corner, so corners that were shared get copied.
        // Triangles 0,1,2 and 0,2,3 on four vertices become six vertices with indices 0 to 5, and
        // old corner 0 is now both 0 and 3. Without the copies a corner could not hold a different
        // normal for each face.
        var vertices = new Vector3[t.Length];
        var triangles = new int[t.Length];
        for (int i = 0; i < t.Length; i++) { vertices[i] = v[t[i]]; triangles[i] = i; }
        var mesh = new Mesh(source.Name + "Faceted") { Vertices = vertices, Triangles = triangles };
        var normals = new Vector3[t.Length];
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges stands at right angles to the face, and its side
            // depends on the order of the corners. That order is kept from the source, so the
            // normals face the way its winding says.
            var n = Vector3.Normalize(Vector3.Cross(vertices[i + 1] - vertices[i], vertices[i + 2] - vertices[i]));
            normals[i] = normals[i + 1] = normals[i + 2] = n;
        }
        mesh.Normals = normals;
        return mesh;
    }

    static void Normals()
    {
        var head = Faceted(Primitives.Sphere(12, 8));
        var fruit = Faceted(Primitives.Capsule(0.3f, 12, 8));
        var skin = new Material("Skin", Color.FromHex("#FFD9BD"));
        var apple = new Material("Apple", Color.FromHex("#F0524A"));
        // Both groups are given the same faceted meshes and materials; what sets them apart is the
        // SmoothNormals component on the right-hand one.
        foreach (var (x, smooth) in new[] { (-0.85f, false), (0.85f, true) })
        {
            var group = new SceneObject(smooth ? "Smoothed" : "Faceted");
            group.Transform.Position = new Vector3(x, 0f, 0f);
            MeshObject.Create("Head", head, skin, group.Transform, new Vector3(0f, 0.75f, 0.4f), new Vector3(1.1f));
            MeshObject.Create("Fruit", fruit, apple, group.Transform, new Vector3(0f, 0.45f, -0.9f), new Vector3(0.7f));
            if (smooth) group.AddComponent(new SmoothNormals { angle = 80f });
        }
        // The shared cones of the yard: as generated (left), and with the solved normals they are given once when made.
        var generated = Primitives.Cone(12);
        var solved = NormalSolver.Smoothed(Primitives.Cone(12));
        var cheese = new Material("Cheese", Color.FromHex("#FFC935"));
        MeshObject.Create("GeneratedCone", generated, cheese, null, new Vector3(-0.85f, 0.5f, -2.3f), new Vector3(0.9f));
        MeshObject.Create("SolvedCone", solved, cheese, null, new Vector3(0.85f, 0.5f, -2.3f), new Vector3(0.9f));
    }

    static void Dissolve()
    {
        var metal = new Material("Lock", Color.FromHex("#8C8FA3"));
        var body = new Material("LockBody", Color.FromHex("#D98E3E"));
        // The three locks stand at x = -1.2, 0 and 1.2, from untouched on the left to most
        // dissolved on the right.
        float[] stages = { 0f, 0.35f, 0.7f };
        for (int i = 0; i < stages.Length; i++)
        {
            var o = new SceneObject($"Lock{i}");
            o.Transform.Position = new Vector3(-1.2f + 1.2f * i, 0f, 0f);
            MeshObject.Create("Body", Primitives.Cube(), body, o.Transform, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.7f, 0.4f));
            MeshObject.Create("Shackle", Primitives.Cylinder(), metal, o.Transform, new Vector3(0f, 1f, 0f), new Vector3(0.6f, 0.4f, 0.16f));
            // Start and end are the same value, so the script has no distance to cover and each
            // lock holds its stage.
            o.AddComponent(new DissolveScript { startDissolveValue = stages[i], endDissolveValue = stages[i], delay = 1f, action = true });
        }
    }

    static void Chick()
    {
        var counter = Shape("Counter", Primitives.Cube(), new Material("Counter", Color.FromHex("#F4D2AE")), new Vector3(0f, 0.45f, 0f), new Vector3(4f, 0.9f, 0.8f));
        // The counter lies across the straight line from the chick to the target, and the collider
        // gives it a body to walk round. It is added before the chick is built.
        counter.AddComponent(new BoxCollider());
        var target = Shape("Target", Primitives.Cylinder(), new Material("Target", Color.FromHex("#5CC87A")), new Vector3(0.3f, 0.02f, 2f), new Vector3(0.6f, 0.04f, 0.6f));
        // An empty object stands in the target's place for the companion to follow, so the green
        // disc itself is only a marker.
        var player = new SceneObject("Player");
        player.Transform.Position = target.Transform.Position;
        var chick = Companion.Build(player);
        // Set after Companion.Build so that this starting point is the one that counts. The
        // agent's speed and stopping distance are likewise replaced on the finished chick.
        chick.Transform.Position = new Vector3(0f, 0f, -2.2f);
        chick.GetComponent<NavigationAgent>()!.Speed = 1.6f;
        chick.GetComponent<NavigationAgent>()!.StoppingDistance = 0.2f;
        var trail = new Material("Trail", Color.FromHex("#8EC5FF"));
        chick.AddComponent(new Trail { Marker = trail });
    }

    /// <summary>Drops a small disc where the chick has walked, a few times a second.</summary>
    sealed class Trail : Behaviour
    {
        /// <summary>
        /// Has to be set when the component is created, as Chick does, because Update passes it on
        /// without a check.
        /// </summary>
        public Material Marker = null!;
        /// <summary>
        /// One mesh serves all the discs, so a step adds an object but no new geometry.
        /// </summary>
        static readonly Mesh Disc = Primitives.Cylinder(8);
        float _next;

        protected override void Update()
        {
            if (Time.Now < _next) return;
            // Counted from now and not from the last due time, so a long frame leaves one disc and
            // no burst to catch up. At 60 frames a second a disc falls about every eighth frame,
            // and at speed 1.6 the discs lie roughly 0.2 apart.
            _next = Time.Now + 0.12f;
            // The disc has no parent, so it stays where it was dropped while the chick walks on.
            // The lift of 0.01 keeps it off the floor's surface.
            MeshObject.Create("Step", Disc, Marker, null, Transform.Position + new Vector3(0f, 0.01f, 0f), new Vector3(0.12f, 0.01f, 0.12f));
        }
    }
}
