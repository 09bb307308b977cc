/*
 * Checks what happens when the player meets tagged trigger volumes, sells to the goal, walks, or
 * starts from saved progress. Volume puts a bare trigger into the CarryFixture's yard, and a test
 * adds a component to it where one is wanted. The player is moved with PlaceAt, and a frame has to
 * run before the contact has an effect.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class InteractionTests
{
    /// <summary>
    /// The box is raised by half its height, so it reaches from the given position to 2 units above
    /// it and half a unit to each side.
    /// </summary>
    static SceneObject Volume(string tag, Vector3 position)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 2f, 1f), Center = new Vector3(0f, 1f, 0f) });
        return o;
    }

    [Fact]
    public void After_getting_up_the_next_customer_trips_the_character_again()
    {
        var f = new CarryFixture();
        f.PlaceAt(new Vector3(3f, 0f, -3f));
        f.Frames(1);
        var first = Volume(Tags.Customer, new Vector3(3f, 0f, -3f));
        first.AddComponent<Customer>();
        f.Frames(1);
        // The first fall is over after 2.6 s; the player must be up again before a second one can
        // be told from it.
        f.Seconds(2.6f);
        Assert.False(f.Player.IsStumbling);

        f.Give(ItemType.FieldItem1, 2);
        f.PlaceAt(new Vector3(-3f, 0f, -3f));
        f.Frames(1);
        Volume(Tags.Customer, new Vector3(-3f, 0f, -3f)).AddComponent<Customer>();
        f.Frames(1);
        Assert.True(f.Player.IsStumbling);
        // The items given above leave the backpack during the fall, within 0.7 s, while the player
        // is still down.
        f.Seconds(0.7f);
        Assert.Empty(f.Player.Backpack);
    }

    [Fact]
    public void Tagged_volumes_without_their_component_and_blank_exchanges_do_nothing()
    {
        var f = new CarryFixture();
        f.Give(ItemType.FieldItem2, 2);
        foreach (var tag in new[] { Tags.Collectable, Tags.Customer, Tags.WaitingPlace, Tags.PlayerGradeUpArea, Tags.ContributionArea, Tags.Goal, Tags.Cashier })
            Volume(tag, new Vector3(3f, 0f, -3f));
        f.PlaceAt(new Vector3(3f, 0f, -3f));
        f.Seconds(0.5f);
        // Moving away makes the player leave the volumes as well, so both entering and leaving run
        // without the expected components.
        f.PlaceAt(new Vector3(0f, 0f, -3f));
        f.Seconds(0.1f);

        // The bare customer volume still trips the character (there is just no one to be angry).
        Assert.True(f.Player.IsStumbling);
        Assert.Equal(0, f.State.grade);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Selling_to_the_goal_counts_the_unit_and_runs_the_money_effect_for_0_2_s()
    {
        var f = new CarryFixture();
        var effect = f.Player.pickEffectMoney!;
        // Each call counts one unit, even two in the same frame.
        f.Player.OnSellItemToGoal(ItemType.Money);
        f.Player.OnSellItemToGoal(ItemType.Money);
        Assert.Equal(2, f.State.soldItems[0]);
        f.Frames(1);
        Assert.True(effect.IsEmitting);
        // 9 frames make 0.18 s, when the effect still runs; two more make 0.22 s, past its end at
        // 0.2 s.
        f.Frames(8);
        Assert.True(effect.IsEmitting);
        f.Frames(2);
        Assert.False(effect.IsEmitting);

        f.Player.OnSellItemToGoal(ItemType.FieldItem1);     // no item index: ignored with a warning
        Assert.Equal(2, f.State.soldItems[0]);
        Assert.False(f.Player.mowingEffect!.IsEmitting);
    }

    [Fact]
    public void Footfalls_sound_while_walking_first_after_0_15_s_then_every_0_5_s_and_stop_when_idle()
    {
        var f = new CarryFixture();
        int Steps() => f.Host.Audio.Played.Count(p => p.Clip == "walk");
        var body = f.PlayerObject.GetComponent<Rigidbody>()!;
        f.Frames(5);
        Assert.Equal(0, Steps());

        // Moving from the first frame on: steps at 0.16 s (frame 9), 0.66 s (frame 34), 1.16 s (frame 59).
        var counts = new List<int>();
        // The velocity is set anew before each frame, so that the body is moving in every one.
        // Entry i holds the count after frame i + 1, so counts[8] belongs to frame 9. Time runs
        // from the first moving frame: frame 9 is 8 x 0.02 = 0.16 s later, the first frame past
        // 0.15 s.
        for (int i = 0; i < 60; i++) { body.Velocity = new Vector3(3f, 0f, 0f); f.Frames(1); counts.Add(Steps()); }
        Assert.Equal(0, counts[7]);
        Assert.Equal(1, counts[8]);
        Assert.Equal(1, counts[32]);
        Assert.Equal(2, counts[33]);
        Assert.Equal(3, counts[58]);

        body.Velocity = Vector3.Zero;
        // Two seconds would bring about four more steps at the walking pace, so an unchanged count
        // shows that they have stopped.
        f.Seconds(2f);
        Assert.Equal(3, Steps());
    }

    [Fact]
    public void The_character_starts_with_the_saved_grade_and_an_empty_backpack_on_its_back()
    {
        var f = new CarryFixture();
        Assert.Empty(f.Player.Backpack);
        Assert.Equal(MasterData.PlayerMaxStocksOfGrade[0], f.State.maxTotalStock);
        // With no saved text the grade is 0, which uses the parent numbered 1.
        Assert.Equal(f.Player.backpackContainerGrade1Parent, f.Player.backpackContainer!.Transform.Parent);
        Assert.True(f.Player.modelNormal1!.SceneObject.ActiveSelf);
        Assert.True(f.Player.IsIdle);
    }

    [Fact]
    public void A_saved_grade_beyond_the_table_starts_at_the_top_grade_with_a_warning()
    {
        // The fixture stores this text before the yard loads. Grade 9 is brought down to 3, the
        // last index of the table, and written back to the state, so the limit is read from a
        // valid entry.
        var f = new CarryFixture("{\"schemeVersion\":\"0.1\",\"stageIndex\":0,\"stageIsInitialized\":true,\"player\":{\"grade\":9}}");
        Assert.Equal(3, f.State.grade);
        Assert.Equal(MasterData.PlayerMaxStocksOfGrade[3], f.State.maxTotalStock);
        Assert.Contains(f.Host.Log.Warnings, w => w.Contains("grade 9"));
    }
}
