/*
 * Covers what the player carries: where stacked items stand, which counts may be put or popped,
 * and how items move to their slots. The tests build a CarryFixture, fill the backpack with Give,
 * which places items without motion, and compare three things that must agree: the Backpack list,
 * the counts in the saved state and the items' transforms. Frames last 0.02 s, so motions and
 * sounds are checked by counting frames.
 */
using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class BackpackTests
{
    // Grade 1 has a column height of 5 in the shipped tables.
    const int GradeWithHeight5 = 1;

    /// <summary>
    /// The height is the index modulo 5 times 0.6, and the depth is the index divided by 5, rounded
    /// down, times -0.33. Index 9 is thus the fifth item of the second column: 4 x 0.6 = 2.4 high
    /// and 0.33 back.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.6f, 0f)]
    [InlineData(2, 1.2f, 0f)]
    [InlineData(3, 1.8f, 0f)]
    [InlineData(4, 2.4f, 0f)]
    [InlineData(5, 0f, -0.33f)]
    [InlineData(9, 2.4f, -0.33f)]
    [InlineData(10, 0f, -0.66f)]
    public void Stacked_items_stand_in_columns_of_the_grade_height(int index, float height, float depth)
    {
        var f = new CarryFixture();
        f.Player.UpdatePlayerGrade(GradeWithHeight5);
        // Set after the grade change, because UpdatePlayerGrade writes the grade's own limit into
        // this field.
        f.State.maxTotalStock = 20;
        f.Give(ItemType.FieldItem1, index + 1);

        var item = f.Player.Backpack[index].item;
        Assert.Equal(f.Player.backpackContainer!.Transform, item.Transform.Parent);
        CarryFixture.Near(new Vector3(0f, height, depth), item.Transform.LocalPosition);
        Assert.Equal(index + 1, f.Carried(ItemType.FieldItem1));
    }

    /// <summary>
    /// With columns of 5, seven boxes fill slots 0 to 4 and 5 to 6, so the open ones are 4 and 6,
    /// the top of each column. Popping slot 6 uncovers slot 5, which must then open.
    /// </summary>
    [Fact]
    public void Only_boxes_with_nothing_on_top_show_their_contents()
    {
        var f = new CarryFixture();
        f.Player.UpdatePlayerGrade(GradeWithHeight5);
        f.State.maxTotalStock = 20;
        f.Give(ItemType.FieldItem4, 7);

        var shown = f.Player.Backpack.Select(e => e.item.GetComponent<ItemBox>()!.boxContents.All(o => o.ActiveSelf)).ToList();
        Assert.Equal(new[] { false, false, false, false, true, false, true }, shown);

        // Popped, a box shows its contents again; the one now on top of the stack does too.
        var popped = f.Player.PopItem(ItemType.FieldItem4)!;
        Assert.True(popped.GetComponent<ItemBox>()!.boxContents.All(o => o.ActiveSelf));
        Assert.True(f.Player.Backpack[5].item.GetComponent<ItemBox>()!.boxContents.All(o => o.ActiveSelf));
        Assert.Null(popped.Transform.Parent);
    }

    [Fact]
    public void Popping_a_type_from_the_middle_takes_its_last_item_and_drops_the_ones_above_at_once()
    {
        var f = new CarryFixture();
        f.Player.UpdatePlayerGrade(GradeWithHeight5);
        f.State.maxTotalStock = 20;
        // The stack becomes slots 0-1 FieldItem1, 2-3 FieldItem2, 4-6 FieldItem1 and 7-8
        // FieldItem3. The last FieldItem2 is in slot 3, so the five items above it move from slots
        // 4-8 to 3-7, in the same order and without a frame being run.
        f.Give(ItemType.FieldItem1, 2);
        f.Give(ItemType.FieldItem2, 2);
        f.Give(ItemType.FieldItem1, 3);
        f.Give(ItemType.FieldItem3, 2);
        var secondCarrot = f.Player.Backpack[3].item;
        var above = f.Player.Backpack.Skip(4).Select(e => e.item).ToList();

        var popped = f.Player.PopItem(ItemType.FieldItem2);

        Assert.Same(secondCarrot, popped);
        Assert.Equal(1, f.Carried(ItemType.FieldItem2));
        Assert.Equal(8, f.Player.Backpack.Count);
        for (int i = 0; i < above.Count; i++)
        {
            Assert.Same(above[i], f.Player.Backpack[3 + i].item);
            CarryFixture.Near(Player.SlotPosition(3 + i, 5), above[i].Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The limit is 10 and the carried items count together whatever their type: 8 + 2 fits, 8 + 3
    /// does not. Money in stock takes no room, since 500 with 9 items still leaves a place, yet
    /// putting money is refused when the backpack is full, like any item.
    /// </summary>
    [Theory]
    [InlineData(ItemType.FieldItem1, 1, 9, 0, true)]
    [InlineData(ItemType.FieldItem1, 1, 10, 0, false)]
    [InlineData(ItemType.Money, 1, 10, 500, false)]
    [InlineData(ItemType.Money, 1, 9, 500, true)]
    [InlineData(ItemType.FieldItem2, 2, 8, 0, true)]
    [InlineData(ItemType.FieldItem2, 3, 8, 0, false)]
    [InlineData(ItemType.None, 1, 0, 0, true)]
    public void CanPutItem_tests_the_count_against_the_limit_whatever_the_type(ItemType type, int count, int carried, int money, bool expected)
    {
        var f = new CarryFixture();
        f.State.maxTotalStock = 10;
        f.State.stock!.fieldItems[0] = carried;
        f.State.stock.money = money;
        Assert.Equal(expected, f.Player.CanPutItem(type, count));
    }

    /// <summary>
    /// A known type passes when the count is at most what is carried, so 0 passes even with nothing
    /// there. None and undefined values give false whatever the count, without throwing.
    /// </summary>
    [Theory]
    [InlineData(ItemType.None, 0, false)]
    [InlineData(ItemType.None, -5, false)]
    [InlineData(ItemType.Money, 300, true)]
    [InlineData(ItemType.Money, 301, false)]
    [InlineData(ItemType.FieldItem3, 2, true)]
    [InlineData(ItemType.FieldItem3, 3, false)]
    [InlineData(ItemType.FieldItem1, 1, false)]
    [InlineData(ItemType.FieldItem1, 0, true)]
    [InlineData((ItemType)999, 0, false)]
    public void CanPopItem_compares_the_carried_count(ItemType type, int count, bool expected)
    {
        var f = new CarryFixture();
        f.State.stock!.money = 300;
        f.State.stock.fieldItems[2] = 2;
        Assert.Equal(expected, f.Player.CanPopItem(type, count));
    }

    /// <summary>
    /// Unlike CanPopItem, these three methods throw for such a type. They must do so before
    /// changing anything, so the money, the item count and the list are checked afterwards.
    /// </summary>
    [Theory]
    [InlineData(ItemType.None)]
    [InlineData((ItemType)42)]
    public void A_type_that_is_not_carried_is_a_caller_error_naming_itemType(ItemType type)
    {
        var f = new CarryFixture();
        f.Give(ItemType.FieldItem1, 1);
        f.State.stock!.money = 7;

        Assert.Equal("itemType", Assert.Throws<ArgumentOutOfRangeException>(() => f.Player.AddStock(type, 1)).ParamName);
        Assert.Equal("itemType", Assert.Throws<ArgumentOutOfRangeException>(() => f.Player.PutItem(type, null)).ParamName);
        Assert.Equal("itemType", Assert.Throws<ArgumentOutOfRangeException>(() => f.Player.PopItem(type)).ParamName);
        Assert.Equal(7, f.Money);
        Assert.Equal(1, f.Carried(ItemType.FieldItem1));
        Assert.Single(f.Player.Backpack);
    }

    /// <summary>
    /// Money has no slot in the backpack: putting it raises the stock by one and destroys the
    /// package handed in. PopItem lowers the stock but has no object to return, so here null does
    /// not mean that nothing was taken.
    /// </summary>
    [Fact]
    public void Money_is_only_a_number()
    {
        var f = new CarryFixture();
        var package = f.Game.InstantiateMoneyPackage(null, true);

        f.Player.PutItem(ItemType.Money, package);
        f.Frames(1);

        Assert.True(package.IsDestroyed);
        Assert.Equal(1, f.Money);
        Assert.Empty(f.Player.Backpack);
        Assert.Null(f.Player.PopItem(ItemType.Money));
        Assert.Equal(0, f.Money);
    }

    [Fact]
    public void A_given_item_flies_to_its_slot_and_sounds_when_it_arrives()
    {
        var f = new CarryFixture();
        var item = f.Game.InstantiateCollectable(ItemType.FieldItem1, null, true);
        item.Transform.Position = new Vector3(3f, 0f, 3f);
        int before = f.PutSounds;

        f.Player.PutItem(ItemType.FieldItem1, item);
        // After 5 frames, 0.10 s, the item is still on its way; after 9 frames, 0.18 s, it has
        // landed. The sound belongs to the landing, not to the call.
        f.Frames(5);
        Assert.Equal(before, f.PutSounds);
        f.Frames(4);

        Assert.Equal(before + 1, f.PutSounds);
        CarryFixture.Near(Vector3.Zero, item.Transform.LocalPosition);
        Assert.False(item.GetComponent<Engine.Physics.Collider>()!.Enabled);
    }

    [Fact]
    public void A_placing_motion_cut_short_plays_no_sound()
    {
        var f = new CarryFixture();
        f.Player.UpdatePlayerGrade(GradeWithHeight5);
        f.State.maxTotalStock = 20;
        f.Give(ItemType.FieldItem2, 1);
        var flying = f.Game.InstantiateCollectable(ItemType.FieldItem1, null, true);
        flying.Transform.Position = new Vector3(2f, 0f, 2f);
        int before = f.PutSounds;

        // The item sets off for slot 1, above the FieldItem2. Popping that one 0.04 s later makes
        // slot 0 its place, and it is set there directly. The half second that follows is longer
        // than a whole flight, so a landing sound left over from the first motion would be heard.
        f.Player.PutItem(ItemType.FieldItem1, flying);
        f.Frames(2);
        f.Player.PopItem(ItemType.FieldItem2);   // the item below goes: the flying one is placed again at once
        f.Seconds(0.5f);

        Assert.Equal(before, f.PutSounds);
        CarryFixture.Near(Vector3.Zero, flying.Transform.LocalPosition);
    }

    [Fact]
    public void A_grade_change_rearranges_the_stack_at_once_and_moves_the_container_in_0_15_s()
    {
        var f = new CarryFixture();
        f.State.maxTotalStock = 20;
        f.Give(ItemType.FieldItem1, 8);
        Assert.Equal(0, f.State.grade);
        // Grade 0 has columns of 6 and grade 3 columns of 5, so slot 7 goes from second to third
        // place in the second column. A change of grade therefore has to place the items anew.
        CarryFixture.Near(Player.SlotPosition(7, 6), f.Player.Backpack[7].item.Transform.LocalPosition);

        f.Player.UpdatePlayerGrade(3);

        for (int i = 0; i < 8; i++) CarryFixture.Near(Player.SlotPosition(i, 5), f.Player.Backpack[i].item.Transform.LocalPosition);
        var container = f.Player.backpackContainer!.Transform;
        // The parent changes at once and the container then moves to its new local position. Names
        // count grades from 1, so grade 3 uses the Grade4 parent.
        Assert.Equal(f.Player.backpackContainerGrade4Parent, container.Parent);
        Assert.Equal(MasterData.PlayerMaxStocksOfGrade[3], f.State.maxTotalStock);
        Assert.Equal(MasterData.PlayerSpeedOfGrade[3], f.Move.speed);
        // 0.15 s is 7.5 frames, so the move is over after 8.
        f.Frames(8);
        CarryFixture.Near(f.Player.backpackContainerLocalPositionGrade4, container.LocalPosition);
    }

    /// <summary>
    /// The table holds grades 0 to 3; these are the nearest values outside it. The saved grade must
    /// stay as it was after the throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_grade_outside_the_table_is_a_caller_error_naming_grade(int grade)
    {
        var f = new CarryFixture();
        Assert.Equal("grade", Assert.Throws<ArgumentOutOfRangeException>(() => f.Player.UpdatePlayerGrade(grade)).ParamName);
        Assert.Equal(0, f.State.grade);
    }

    [Fact]
    public void Gathered_objects_fly_to_the_backpack_and_return_to_their_parent()
    {
        var f = new CarryFixture();
        var holder = new SceneObject("Holder");
        var ear = new SceneObject("Ear");
        ear.Transform.SetParent(holder.Transform, false);
        ear.Transform.Position = new Vector3(4f, 0f, 4f);
        bool done = false;

        f.Player.GatherAroundBackpack(ear, () => done = true);
        // During the flight the object hangs under the player's anchor; its own parent is given
        // back at the end, with the world position kept at the backpack.
        Assert.Equal(f.Player.backpackLockedRotationAnchor, ear.Transform.Parent);
        var target = f.Player.backpackContainer!.Transform.Position;
        f.Frames(11);

        Assert.True(done);
        Assert.Equal(holder.Transform, ear.Transform.Parent);
        CarryFixture.Near(target, ear.Transform.Position, 1e-3f);
    }
}
