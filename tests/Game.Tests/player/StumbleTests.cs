/*
 * Checks what happens when the character bumps into a customer: the stumble's timeline, its slide,
 * its sounds and the cases in which it does not occur. Most tests place the character, run a
 * frame, create a customer on the same spot with CustomerAt and run another frame, in which the
 * contact is made. Times are counted from that contact frame. The load leaves at 0.6 s, lies on
 * the ground by 1.5 s and is destroyed at 2.5 s, when the character can move again.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class StumbleTests
{
    /// <summary>A customer standing still: a tagged trigger of a customer's size with its component, and no path.</summary>
    internal static SceneObject CustomerAt(Vector3 position)
    {
        var o = new SceneObject("Customer") { Tag = Tags.Customer };
        o.Transform.Position = position;
        // The centre is raised by half the height, so the box stands on the ground from 0 to 2
        // instead of being half sunk.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.8f, 2f, 0.8f), Center = new Vector3(0f, 1f, 0f) });
        o.AddComponent<Customer>();
        return o;
    }

    [Fact]
    public void A_kind_1_stumble_throws_the_load_off_on_the_documented_timeline()
    {
        var f = new CarryFixture();
        f.Player.UpdatePlayerGrade(1);
        f.Give(ItemType.FieldItem1, 4);
        f.Give(ItemType.FieldItem3, 2);
        f.State.stock!.money = 250;
        // The items are copied to a list of their own because the backpack is emptied at 0.6 s,
        // while the items are followed until they are destroyed.
        var items = f.Player.Backpack.Select(e => e.item).ToList();

        f.PlaceAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        CustomerAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);                                   // contact: this step's trigger enter starts the stumble
        double contact = f.World.Clock.FrameNow;
        Assert.True(f.Player.IsStumbling);
        Assert.False(f.Move.IsEnabled);
        // For the length of the stumble the container hangs under another parent; the last check
        // of this test expects it back.
        Assert.Equal(f.Player.backpackreRecordingParent, f.Player.backpackContainer!.Transform.Parent);

        double Since() => f.World.Clock.FrameNow - contact;
        // The small margin absorbs rounding in the summed frame times. All six items must still be
        // carried in every frame before 0.6 s.
        while (Since() < 0.6 - 1e-6) { f.Frames(1); if (Since() < 0.6 - 1e-6) Assert.Equal(6, f.Player.Backpack.Count); }
        Assert.Empty(f.Player.Backpack);
        Assert.Equal(0, f.Carried(ItemType.FieldItem1) + f.Carried(ItemType.FieldItem3));
        // Only the goods are lost; the money stays as it was.
        Assert.Equal(250, f.Money);
        // Without a parent the items no longer follow the character.
        Assert.All(items, i => Assert.Null(i.Transform.Parent));

        // A tween started in a frame already moves in that frame, so the flight may end one frame early; within
        // that frame it is exact.
        const double frame = CarryFixture.Step;
        // Until one frame before the landing at least one item must still be in the air.
        while (Since() < 1.5 - frame - 1e-6) { Assert.Contains(items, i => i.Transform.Position.Y > 1e-3f); f.Frames(1); }
        while (Since() < 1.5 - 1e-6) f.Frames(1);
        Assert.All(items, i => Assert.Equal(0f, i.Transform.Position.Y, 3));

        // Between landing and 2.5 s the items stay on the ground, and none may vanish early.
        while (Since() < 2.5 - frame - 1e-6) { Assert.All(items, i => Assert.False(i.IsDestroyed)); f.Frames(1); }
        while (Since() < 2.5 - 1e-6) f.Frames(1);
        Assert.All(items, i => Assert.True(i.IsDestroyed));

        // Standing up: the first frame at least 2.5 s after the contact.
        Assert.False(f.Player.IsStumbling);
        Assert.True(f.Move.IsEnabled);
        Assert.Equal(f.Player.backpackContainerGrade2Parent, f.Player.backpackContainer.Transform.Parent);
    }

    [Fact]
    public void The_stumble_ends_in_the_first_frame_at_least_2_5_s_after_the_contact()
    {
        var f = new CarryFixture();
        f.PlaceAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        CustomerAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        // 124 frames are 2.48 s, just short of the end; one more makes exactly 2.5 s.
        f.Frames(124);
        Assert.True(f.Player.IsStumbling);
        f.Frames(1);
        Assert.False(f.Player.IsStumbling);
        Assert.True(f.Move.IsEnabled);
    }

    [Fact]
    public void The_slide_of_kind_1_carries_the_character_two_units_forward_in_one_second()
    {
        var f = new CarryFixture();
        f.PlaceAt(new Vector3(3f, 0f, -3f));
        // Facing +x makes the slide show in one coordinate: from x = 3, two units forward end at
        // 5.
        f.PlayerObject.Transform.Forward = Vector3.UnitX;
        f.Frames(1);
        CustomerAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        // A tenth of a second more than the slide lasts, so it has finished when the position is
        // read.
        f.Seconds(1.1f);
        Assert.Equal(5f, f.PlayerObject.Transform.Position.X, 1);
    }

    [Fact]
    public void Without_a_stumble_kind_customers_are_walked_through_and_not_angered()
    {
        var f = new CarryFixture(stumbleNum: 0);
        f.Give(ItemType.FieldItem1, 3);
        f.PlaceAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        CustomerAt(new Vector3(3f, 0f, -3f));
        // A whole second of overlap would be ample time for a stumble to start and throw off the
        // load.
        f.Seconds(1f);
        Assert.False(f.Player.IsStumbling);
        Assert.True(f.Move.IsEnabled);
        Assert.Equal(3, f.Player.Backpack.Count);
    }

    [Fact]
    public void A_customer_met_during_a_stumble_is_ignored()
    {
        var f = new CarryFixture();
        f.PlaceAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        CustomerAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        f.Seconds(1f);
        // The second customer is put where the slide has carried the character, so the two really
        // touch.
        CustomerAt(f.PlayerObject.Transform.Position);
        f.Frames(2);
        // By now 1 + 0.04 + 1.4 = 2.44 s have passed, and 0.2 s more goes beyond 2.5 s. A stumble
        // restarted by the second customer would still be running then.
        f.Seconds(1.4f);
        Assert.True(f.Player.IsStumbling);
        f.Seconds(0.2f);
        Assert.False(f.Player.IsStumbling);
    }

    [Fact]
    public void A_stumble_is_announced_by_a_bump_and_a_wobble_and_the_landing_thuds()
    {
        var f = new CarryFixture();
        f.Give(ItemType.FieldItem1, 2);
        f.PlaceAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        var model = f.PlayerObject.Transform.Find("Model")!;
        // The resting rotation is taken before the contact, as the wobble is measured against it.
        var rest = model.LocalRotation;
        CustomerAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        Assert.True(f.Player.IsStumbling);
        Assert.Equal("bump", f.Host.Audio.Played[^1].Clip);

        f.Seconds(0.1f);
        // A dot product of two rotations near 1 or -1 means the same orientation, hence the
        // absolute value. Below 0.9999 the model is visibly tilted.
        Assert.True(MathF.Abs(Quaternion.Dot(rest, model.LocalRotation)) < 0.9999f, "the body rocks as it loses balance");
        Assert.DoesNotContain(f.Host.Audio.Played, p => p.Clip == "thud");
        f.Seconds(0.4f);
        // The thud has come within 0.5 s of the contact, before the load is thrown off at 0.6 s,
        // and the model is upright again by then.
        Assert.Contains(f.Host.Audio.Played, p => p.Clip == "thud");
        Assert.True(MathF.Abs(Quaternion.Dot(rest, model.LocalRotation)) > 0.99999f, "and comes back upright");
    }
}
