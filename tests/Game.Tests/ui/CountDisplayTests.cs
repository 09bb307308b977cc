/*
 * Checks the texts and visibility of three count displays built in code: an ItemCountRow, the
 * SalesGoalBalloon that holds several rows, and the PlayerStockPanel for money. Objects are
 * created inside TestHost.Load, then driven through their public calls and read back from the Text
 * content and active flags. Several tests call the same object repeatedly, because a row remembers
 * what it last wrote and skips an equal text, so the order of calls matters there.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class CountDisplayTests
{
    /// <summary>
    /// Load runs the callback that assigns the row, so the null placeholder is gone by the time the
    /// row is returned.
    /// </summary>
    static ItemCountRow NewRow(TestHost host)
    {
        ItemCountRow row = null!;
        host.Load(() => row = SellFixture.Row(SellFixture.Canvas()));
        return row;
    }

    /// <summary>
    /// Plain counts are not grouped, so 1200 reads "1200", and a negative keeps its sign. The icon
    /// follows the type and not the amount: zero money still has it.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Money, 5, "5", true)]
    [InlineData(ItemType.Money, 0, "0", true)]
    [InlineData(ItemType.FieldItem2, 1200, "1200", false)]
    [InlineData(ItemType.Money, 12345, "12345", true)]
    [InlineData(ItemType.FieldItem1, -3, "-3", false)]
    public void A_row_shows_a_plain_count_with_the_money_icon_only_for_money(ItemType type, int count, string text, bool icon)
    {
        var host = new TestHost();
        var row = NewRow(host);
        row.Show(type, count);
        Assert.True(row.SceneObject.ActiveSelf);
        Assert.Equal(text, row.countText!.Content);
        Assert.Equal(icon, row.iconMoney!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Both halves are grouped on their own, so 999 of 1000 reads "999/1,000".
    /// </summary>
    [Theory]
    [InlineData(1200, 5000, "1,200/5,000")]
    [InlineData(0, 10, "0/10")]
    [InlineData(999, 1000, "999/1,000")]
    [InlineData(1234567, 2000000, "1,234,567/2,000,000")]
    public void A_fraction_groups_thousands(int numerator, int denominator, string text)
    {
        var host = new TestHost();
        var row = NewRow(host);
        row.ShowAsFraction(ItemType.FieldItem2, numerator, denominator);
        Assert.Equal(text, row.countText!.Content);
    }

    [Fact]
    public void Switching_to_money_shows_the_icon_and_leaves_an_unchanged_text_alone()
    {
        var host = new TestHost();
        var row = NewRow(host);
        row.Show(ItemType.FieldItem1, 5);
        Assert.False(row.iconMoney!.SceneObject.ActiveSelf);
        // A text the row did not write shows whether it writes again: the same string must not be written twice.
        row.countText!.Content = "untouched";
        // The type changes but the count is still 5, so the icon must switch while the marker text
        // survives.
        row.Show(ItemType.Money, 5);
        Assert.True(row.iconMoney.SceneObject.ActiveSelf);
        Assert.Equal("untouched", row.countText.Content);
        row.Show(ItemType.Money, 6);
        Assert.Equal("6", row.countText.Content);
        // The reverse case: the count stays 6 and the icon must go although the text has no reason
        // to change.
        row.Show(ItemType.FieldItem3, 6);
        Assert.False(row.iconMoney.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Counts_and_fractions_with_the_same_numbers_never_show_each_others_text()
    {
        var host = new TestHost();
        var row = NewRow(host);
        row.Show(ItemType.Money, 5);
        row.ShowAsFraction(ItemType.Money, 5, 10);
        Assert.Equal("5/10", row.countText!.Content);
        // The count is 5 again, as before the fraction. A row that compared the numerator alone
        // would leave "5/10" standing.
        row.Show(ItemType.Money, 5);
        Assert.Equal("5", row.countText.Content);
        row.ShowAsFraction(ItemType.Money, 5, 10);
        // First the denominator changes alone, then the numerator alone; either must be enough to
        // rewrite the text.
        row.ShowAsFraction(ItemType.Money, 5, 2000);
        Assert.Equal("5/2,000", row.countText.Content);
        row.ShowAsFraction(ItemType.Money, 6, 2000);
        Assert.Equal("6/2,000", row.countText.Content);
        row.Show(ItemType.FieldItem1, 6);
        Assert.Equal("6", row.CurrentText);
    }

    [Fact]
    public void A_hidden_row_keeps_its_cache_and_comes_back_when_shown()
    {
        var host = new TestHost();
        var row = NewRow(host);
        row.Show(ItemType.Money, 7);
        row.Hide();
        Assert.False(row.SceneObject.ActiveSelf);
        Assert.Equal("7", row.CurrentText);
        Assert.Equal(ItemType.Money, row.CurrentItemType);
        // The same type and count as before hiding: nothing new to write, yet the row must become
        // active again.
        row.Show(ItemType.Money, 7);
        Assert.True(row.SceneObject.ActiveSelf);
        Assert.True(row.iconMoney!.SceneObject.ActiveSelf);
        Assert.Equal("7", row.countText!.Content);
    }

    /// <summary>
    /// The background index is the count less one, held to the last background: 5 entries with 2
    /// backgrounds give index 1. A count of zero or below hides the balloon, while a balloon
    /// without backgrounds still opens.
    /// </summary>
    [Theory]
    // backgrounds, rows, Show(count), the backgrounds left active, the balloon active
    [InlineData(3, 3, 0, "", false)]
    [InlineData(3, 3, -1, "", false)]
    [InlineData(3, 3, 1, "0", true)]
    [InlineData(3, 3, 2, "1", true)]
    [InlineData(3, 3, 3, "2", true)]
    [InlineData(2, 2, 5, "1", true)]
    [InlineData(0, 0, 1, "", true)]
    public void The_goal_balloon_shows_one_background_for_the_number_of_entries_and_hides_every_row(int backgrounds, int rows, int count, string active, bool shown)
    {
        var host = new TestHost();
        SalesGoalBalloon balloon = null!;
        host.Load(() => balloon = SellFixture.GoalBalloon(backgrounds, rows));
        // Rows are switched on first, otherwise the check that Show hides them would pass without
        // Show doing anything.
        foreach (var row in balloon.itemCountRows) row.Show(ItemType.Money, 1);
        balloon.Show(count);
        Assert.Equal(shown, balloon.SceneObject.ActiveSelf);
        if (!shown) return;
        // A case that lists no background is handled apart, since splitting it would hand
        // int.Parse a blank part and throw.
        var expected = active.Length == 0 ? Array.Empty<int>() : active.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(expected, Enumerable.Range(0, backgrounds).Where(i => balloon.balloons[i].SceneObject.ActiveSelf));
        Assert.All(balloon.itemCountRows, r => Assert.False(r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Remaining_counts_show_the_first_rows_only_and_a_zero_stays_visible()
    {
        var host = new TestHost();
        SalesGoalBalloon balloon = null!;
        host.Load(() => balloon = SellFixture.GoalBalloon(2, 2));
        balloon.Show(1);
        // One entry for two rows: the first shows its zero, the second stays hidden from the
        // earlier Show.
        balloon.UpdateRequiredCounts(new List<(ItemType, int)> { (ItemType.Money, 0) });
        Assert.True(balloon.itemCountRows[0].SceneObject.ActiveSelf);
        Assert.Equal("0", balloon.itemCountRows[0].countText!.Content);
        Assert.True(balloon.itemCountRows[0].iconMoney!.SceneObject.ActiveSelf);
        Assert.False(balloon.itemCountRows[1].SceneObject.ActiveSelf);
        // More entries than rows: the rows there are, no failure.
        balloon.UpdateRequiredCounts(new List<(ItemType, int)> { (ItemType.Money, 3), (ItemType.Money, 4), (ItemType.Money, 5) });
        // Three entries meet two rows, so the second row holds the second entry, 4, and the 5 has
        // no place.
        Assert.Equal("4", balloon.itemCountRows[1].countText!.Content);
        balloon.Hide();
        Assert.False(balloon.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The text is written even when the amount is hidden: -2500 yields "-2,500" inside an inactive
    /// container.
    /// </summary>
    [Theory]
    [InlineData(0, "0", true)]
    [InlineData(999, "999", true)]
    [InlineData(1500, "1,500", true)]
    [InlineData(1234567, "1,234,567", true)]
    [InlineData(-1, "-1", false)]
    [InlineData(-2500, "-2,500", false)]
    public void The_money_panel_groups_thousands_and_hides_a_negative_amount(int money, string text, bool visible)
    {
        var host = new TestHost();
        PlayerStockPanel panel = null!;
        SceneObject container = null!;
        host.Load(() =>
        {
            var canvas = SellFixture.Canvas();
            var o = new SceneObject("MoneyPanel");
            o.Transform.SetParent(canvas.Transform, false);
            container = new SceneObject("MoneyContainer");
            container.Transform.SetParent(o.Transform, false);
            new SceneObject("Icon").Transform.SetParent(container.Transform, false);
            var label = new SceneObject("Label");
            label.Transform.SetParent(container.Transform, false);
            label.AddComponent(new Text());
            // The container is set in the initializer, so the panel already has it, label
            // included, when it is attached.
            panel = o.AddComponent(new PlayerStockPanel { moneyContainer = container });
        });
        panel.UpdateDisplayTexts(new PlayerStock { money = money });
        Assert.Equal(visible, container.ActiveSelf);
        // The search includes inactive objects, because a negative amount has switched the
        // container off and its label would not be found.
        Assert.Equal(text, container.GetComponentInChildren<Text>(true)!.Content);
        // A later amount of zero or more has to bring the container back, so hiding is not final.
        panel.UpdateDisplayTexts(new PlayerStock { money = 5 });
        Assert.True(container.ActiveSelf);
        Assert.Equal("5", container.GetComponentInChildren<Text>(true)!.Content);
    }
}
