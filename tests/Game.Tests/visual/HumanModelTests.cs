/*
 * Checks the human models that are built in code: their parts, the poses they take and how round
 * their limbs look. A pose test makes a world, builds a model, sets a state on its HumanAnimation
 * or Animator, runs frames and then reads the pivots below "Hips". The world has to be made
 * current first, because the builder is not handed one. The checks count on models facing +z with
 * y up.
 */
using System.Numerics;
using ShopYard.Engine.Animation;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

public class HumanModelTests
{
    static World NewWorld() => new World(new WorldOptions { RethrowExceptions = true }).MakeCurrent();

    /// <summary>
    /// Advances in frames of 0.02 s. Seconds of 0.02 give exactly one frame and zero gives none;
    /// longer spans can differ by a frame, since the counter adds up float rounding.
    /// </summary>
    static void Run(World w, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f) w.Frame(0.02f);
    }

    static Vector3 At(SceneObject model, string path) => model.Transform.Find(path)!.Position;

    // Hands and feet are drawn with their limb's mesh: the end of a limb is its length down its pivot's −y.
    static Vector3 EndOf(SceneObject model, string limb) =>
        model.Transform.Find("Hips/" + limb)!.TransformPoint(new Vector3(0f, limb.StartsWith("Leg") ? -0.42f : -0.36f, 0f));

    [Fact]
    public void Models_carry_an_animator_behind_their_HumanAnimation_and_share_meshes_and_materials()
    {
        NewWorld();
        var player = HumanModelBuilder.BuildPlayer();
        var customers = Enumerable.Range(0, 8).Select(HumanModelBuilder.BuildCustomer).ToList();

        foreach (var m in customers.Append(player))
        {
            var human = m.GetComponent<HumanAnimation>()!;
            Assert.Same(m.GetComponent<Animator>(), human.controller);
            Assert.NotNull(m.Transform.Find("Hips/Head"));
            Assert.NotNull(m.Transform.Find("Hips/" + HumanModelBuilder.HOLD_POINT));
        }
        var renderers = customers.Append(player).SelectMany(m => m.GetComponentsInChildren<MeshRenderer>()).ToList();
        int meshes = renderers.Select(r => r.GetComponent<MeshFilter>()!.SharedMesh).Distinct().Count();
        // Distinct counts shared materials once, so the number grows only when a part brings a
        // material of its own.
        int materials = renderers.Select(r => r.Material).Distinct().Count();
        // The primitives, the features shared by all, and per look a body, an arm and a leg baked together.
        Assert.True(meshes <= 5 + 1 + 3 * 9, $"{meshes} meshes");
        Assert.True(materials < renderers.Count / 4, $"{materials} materials for {renderers.Count} parts");
        // Building variant 0 again must yield the same materials and meshes in the same order, so
        // a repeated look adds nothing new.
        var twin = HumanModelBuilder.BuildCustomer(0).GetComponentsInChildren<MeshRenderer>();
        var first = customers[0].GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(first.Select(r => r.Material), twin.Select(r => r.Material));
        Assert.Equal(first.Select(r => r.GetComponent<MeshFilter>()!.SharedMesh), twin.Select(r => r.GetComponent<MeshFilter>()!.SharedMesh));
    }

    [Fact]
    public void Customer_variants_differ_from_each_other()
    {
        // The eight looks must differ as a whole, while a single trait may repeat between them.
        var looks = Enumerable.Range(0, 8).Select(HumanModelBuilder.CustomerLook).ToList();
        Assert.Equal(8, looks.Distinct().Count());
        Assert.True(looks.Select(l => l.Style).Distinct().Count() >= 3, "several hair shapes");
        Assert.True(looks.Select(l => l.Size).Distinct().Count() >= 3, "several sizes");
        Assert.True(looks.Select(l => l.Shirt).Distinct().Count() >= 6, "several colours");
    }

    [Fact]
    public void The_walk_cycle_swings_the_legs_with_speed_and_stands_still_without()
    {
        var w = NewWorld();
        var model = HumanModelBuilder.BuildPlayer();
        var a = model.GetComponent<Animator>()!;
        Run(w, 0.5f);
        // No speed has been set yet, so after half a second the leg may be at most one degree off
        // its rest position.
        Assert.True(Mathf.Angle(Quaternion.Identity, model.Transform.Find("Hips/LegL")!.LocalRotation) < 1f);

        a.SetFloat(HumanAnimation.SpeedHash, 4f);
        float widest = 0f;
        // The legs pass each other in the middle of a stride, where their distance is near zero,
        // so one sample could miss the swing. Keeping the largest of 40 frames, 0.8 s in all,
        // avoids that.
        for (int i = 0; i < 40; i++)
        {
            Run(w, 0.02f);
            var l = EndOf(model, "LegL");
            var r = EndOf(model, "LegR");
            widest = MathF.Max(widest, MathF.Abs(l.Z - r.Z));
        }
        Assert.True(widest > 0.2f, $"stride {widest}");
    }

    [Fact]
    public void Carrying_holds_both_arms_forward()
    {
        var w = NewWorld();
        var model = HumanModelBuilder.BuildPlayer();
        model.GetComponent<HumanAnimation>()!.SetIsItem(true);
        Run(w, 1f);
        var shoulder = model.Transform.Find("Hips/ArmL")!.Position;
        var hand = EndOf(model, "ArmL");
        // The arm is 0.36 long, so a hand 0.25 ahead means it is raised about 44° or more from
        // hanging. The right hand is measured against the left shoulder too, as only z is
        // compared.
        Assert.True(hand.Z - shoulder.Z > 0.25f, $"hand {hand} shoulder {shoulder}");
        Assert.True(EndOf(model, "ArmR").Z - shoulder.Z > 0.25f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_stumble_kind_falls_its_own_way(int kind)
    {
        var w = NewWorld();
        var model = HumanModelBuilder.BuildCustomer(1);
        var human = model.GetComponent<HumanAnimation>()!;
        // The kind is set before the stumble is switched on, so it is already known when the fall
        // begins.
        human.SetStumbleNum(kind);
        human.SetIsStumble(true);
        Run(w, 1f);
        // The hips' up axis is (0, 1, 0) when standing. Where it points after a second tells the
        // direction of the fall.
        var up = model.Transform.Find("Hips")!.Up;
        switch (kind)
        {
            // A z above 0.7 means tipped forward by roughly 45° or more; the second kind mirrors
            // this.
            case 1: Assert.True(up.Z > 0.7f, $"forward onto the belly: {up}"); break;
            case 2: Assert.True(up.Z < -0.7f, $"backward onto the bottom: {up}"); break;
            // With |y| below 0.4 and |z| below 0.7, a unit vector must have |x| above √(1 − 0.16 −
            // 0.49) ≈ 0.59. Either side is accepted.
            case 3: Assert.True(MathF.Abs(up.Y) < 0.4f && MathF.Abs(up.Z) < 0.7f, $"sideways: {up}"); break;
        }
        human.SetIsStumble(false);
        Run(w, 1f);
        // 0.99 allows about 8° of lean left over from getting up.
        Assert.True(model.Transform.Find("Hips")!.Up.Y > 0.99f, "gets up again");
    }

    [Fact]
    public void Anger_tints_the_face_red_and_lets_it_go()
    {
        var w = NewWorld();
        var model = HumanModelBuilder.BuildCustomer(2);
        var face = model.Transform.Find("Hips/Head/Face")!.GetComponent<MeshRenderer>()!;
        // Kept before the anger starts, both as the colour to compare with and as the object that
        // must come back.
        var calm = face.Material!;
        model.GetComponent<HumanAnimation>()!.SetIsAngry(true);
        Run(w, 0.1f);
        // Compares red minus green with the calm face, so the skin tone of this variant cancels
        // out.
        Assert.True(face.Material!.Color.R - face.Material.Color.G > calm.Color.R - calm.Color.G + 0.1f);
        model.GetComponent<HumanAnimation>()!.SetIsAngry(false);
        Run(w, 0.1f);
        // The very same material must return, not an equal colour. Models share materials, so a
        // tint written into one would show on others.
        Assert.Same(calm, face.Material);
    }

    [Fact]
    public void Sitting_lowers_the_hips_and_the_pose_raises_the_arms()
    {
        var w = NewWorld();
        var model = HumanModelBuilder.BuildCustomer(3);
        var human = model.GetComponent<HumanAnimation>()!;
        float standing = model.Transform.Find("Hips")!.Position.Y;
        human.SetIsSit(true);
        Run(w, 1f);
        Assert.True(model.Transform.Find("Hips")!.Position.Y < standing - 0.1f);

        // Sitting is ended before the pose starts, so the two states do not overlap.
        human.SetIsSit(false);
        human.SetIsPose(true);
        Run(w, 1f);
        var shoulder = model.Transform.Find("Hips/ArmL")!.Position;
        // The arm is 0.36 long, so 0.2 above the shoulder means it points clearly upward, by about
        // 34° or more.
        Assert.True(EndOf(model, "ArmL").Y > shoulder.Y + 0.2f, "arms up");
    }
    // Drawn at the play camera in a 960-pixel-tall window, by the largest customer.
    const float PixelsPerUnit = 960f / (2f * YardLayout.MainCameraSize);

    /// <summary>
    /// Measures how far the straight edges of a limb's outline cut inside the ellipse they stand
    /// for, in screen pixels. Each case names one height on one limb, so sleeve, hand, trouser and
    /// shoe are judged separately.
    /// </summary>
    [Theory]
    // limb, ring height along the limb (fraction of its length), ring centre z, semi-axes x and z (fractions of thickness)
    [InlineData("ArmL", 0.25f, 0f, 0.5f, 0.5f)]      // sleeve
    [InlineData("ArmL", 1f, 0f, 0.525f, 0.525f)]     // hand
    [InlineData("LegL", 0.25f, 0f, 0.5f, 0.5f)]      // trouser
    [InlineData("LegL", 1f, 0.03f, 0.55f, 0.75f)]    // shoe
    public void Limb_outlines_stay_within_a_pixel_of_round_at_the_play_camera(string limb, float down, float centreZ, float ax, float az)
    {
        NewWorld();
        var looks = Enumerable.Range(0, 8).Select(HumanModelBuilder.CustomerLook).ToList();
        // The same flat edge covers more pixels on a bigger body, so the largest look is the
        // hardest case.
        var look = looks.MaxBy(l => l.Size);
        var model = HumanModelBuilder.Build("Largest", look);
        var mesh = model.Transform.Find("Hips/" + limb)!.GetComponent<MeshFilter>()!.SharedMesh!;
        bool leg = limb.StartsWith("Leg");
        // These sizes must agree with the built mesh, or no vertices are found at the ring's
        // height. For the shoe they give y = −0.42, a = 0.088 and b = 0.12.
        float thickness = leg ? 0.16f : 0.13f, length = leg ? 0.42f : 0.36f;
        float a = ax * thickness, b = az * thickness, y = -length * down;

        // Takes the vertices at this height, drops those near the axis such as a cap's centre,
        // scales the ellipse to a unit circle and sorts by angle, so neighbours in the list are
        // neighbours on the outline.
        var ring = mesh.Vertices
            .Where(v => MathF.Abs(v.Y - y) < 1e-4f && MathF.Abs(v.X / a) + MathF.Abs((v.Z - centreZ) / b) > 0.5f)
            .Select(v => new Vector2(v.X / a, (v.Z - centreZ) / b))
            .OrderBy(v => MathF.Atan2(v.Y, v.X)).ToList();
        Assert.True(ring.Count >= 6, $"{limb}: {ring.Count} corners on the ring");
        Assert.All(ring, v => Assert.InRange(v.Length(), 0.99f, 1.01f));
        float sag = 0f;
        for (int i = 0; i < ring.Count; i++)
        {
            // The modulo joins the last corner to the first. On a unit circle an edge's midpoint
            // is nearer the centre than its ends: with eight even corners it lies at cos 22.5° ≈
            // 0.924, a sag of 0.076. Multiplying by the larger semi-axis never understates the
            // error, and doubled vertices add none.
            var mid = (ring[i] + ring[(i + 1) % ring.Count]) * 0.5f;
            sag = MathF.Max(sag, (1f - mid.Length()) * MathF.Max(a, b));
        }
        // Turns the sag from mesh units into pixels through the look's size and the camera scale.
        float pixels = sag * look.Size * PixelsPerUnit;
        Assert.True(pixels < 1f, $"{limb} at {down}: the outline cuts {pixels:0.00} px inside the round shape");
    }
}
