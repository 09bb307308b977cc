/*
 * Checks which parts of a ContributionBalloon are shown for a given target, grade and list of
 * missing items. Balloon builds one through UnlockAreas in a fresh TestHost and runs a frame, then
 * each test calls Show and reads the result. Visible turns the active parts into a short string,
 * so one comparison covers both what is shown and what is not.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class BalloonTests
{
    static ContributionBalloon Balloon()
    {
        ContributionBalloon? balloon = null;
        // Load runs the builder before it returns, which is why the variable is set by the time it
        // is handed back.
        new TestHost().Load(() => balloon = UnlockAreas.Balloon(new SceneObject("Area"), Vector3.Zero)).Step();
        return balloon!;
    }

    /// <summary>
    /// Names are added in a fixed order: background, level text, then needed grade, so expected
    /// strings must follow it. ActiveSelf reads each part's own flag, whatever the state of the
    /// balloon around it.
    /// </summary>
    static string Visible(ContributionBalloon b)
    {
        var parts = new List<string>();
        if (b.balloonsPlain[0].SceneObject.ActiveSelf) parts.Add("plain");
        if (b.balloonsForGradeUp[0].SceneObject.ActiveSelf) parts.Add("gradeUp");
        if (b.balloonsForFacility[0].SceneObject.ActiveSelf) parts.Add("facility");
        if (b.gradeText!.SceneObject.ActiveSelf) parts.Add("level");
        for (int i = 0; i < 3; i++)
            if (b.iconRequiredPlayerGrades[i].SceneObject.ActiveSelf) parts.Add($"needs{i + 1}");
        return string.Join(" ", parts);
    }

    static List<(ItemType, int)> Money(int count) => new() { (ItemType.Money, count) };

    /// <summary>
    /// A negative count stands for an empty list, and then no background is shown, just the
    /// needed-grade icon. With 40 missing, an open condition gets the facility background at grade
    /// 1 and the grade-up one at grade 3.
    /// </summary>
    [Theory]
    [InlineData(GradeUpTarget.SelfGrade, 1, 250, "plain")]
    [InlineData(GradeUpTarget.SelfGrade, 2, 250, "gradeUp level")]
    [InlineData(GradeUpTarget.OpenCondition1, 1, -1, "needs1")]
    [InlineData(GradeUpTarget.OpenCondition2, 1, -1, "needs2")]
    [InlineData(GradeUpTarget.OpenCondition3, 1, -1, "needs3")]
    [InlineData(GradeUpTarget.OpenCondition3, 1, 40, "facility needs3")]
    [InlineData(GradeUpTarget.OpenCondition2, 3, 40, "gradeUp needs2")]
    [InlineData(GradeUpTarget.None, 0, 10, "facility")]
    public void Show_picks_the_background_by_target_and_grade_and_the_icon_by_needed_grade(GradeUpTarget target, int grade, int missing, string expected)
    {
        var b = Balloon();
        b.Show(target, grade, missing < 0 ? new List<(ItemType, int)>() : Money(missing));

        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(expected, Visible(b));
    }

    [Fact]
    public void The_row_shows_the_missing_money_with_the_money_icon_and_a_grade_step_shows_no_row()
    {
        var b = Balloon();
        var row = b.itemCountRows[0];
        b.Show(GradeUpTarget.SelfGrade, 1, Money(250));
        Assert.True(row.SceneObject.ActiveSelf);
        Assert.Equal("250", row.countText!.Content);
        Assert.True(row.iconMoney!.SceneObject.ActiveSelf);

        // Changes the number in the row already showing, with no new call to Show.
        b.UpdateRequiredCounts(Money(40));
        Assert.Equal("40", row.countText.Content);

        b.Show(GradeUpTarget.OpenCondition1, 1, new List<(ItemType, int)>());
        Assert.False(row.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GradeUpTarget.None)]
    [InlineData(GradeUpTarget.SelfGrade)]
    public void Nothing_missing_and_no_grade_to_wait_for_hides_the_balloon(GradeUpTarget target)
    {
        var b = Balloon();
        // Shown first, so that the inactive state at the end is the work of the second call.
        b.Show(GradeUpTarget.SelfGrade, 1, Money(5));
        b.Show(target, 1, new List<(ItemType, int)>());
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 0.9607843f)]
    [InlineData(7, 0.972549f)]
    public void The_level_text_shows_the_grade_in_its_colour_or_the_fallback_red(int grade, float red)
    {
        var b = Balloon();
        b.Show(GradeUpTarget.SelfGrade, grade, Money(5));

        Assert.Equal($"LEVEL<size=140%>{grade}</size>", b.gradeText!.Content);
        // Grades index the colour list directly; a grade at or past its end gets the fallback. The
        // literal red values, 0.961 against 0.973, check the outcome independently of this same
        // condition.
        var expected = grade < b.colorsByGrade.Count ? b.colorsByGrade[grade] : new Color(0.972549f, 0.3764706f, 0.3764706f, 1f);
        Assert.Equal(expected, b.gradeText.Color);
        Assert.Equal(red, b.gradeText.Color.R, 3);
    }

    [Theory]
    [InlineData(GradeUpTarget.BuildMill)]
    [InlineData(GradeUpTarget.PlayerGrade3)]
    public void A_facility_target_is_refused_and_leaves_the_balloon_up_with_everything_hidden(GradeUpTarget target)
    {
        var b = Balloon();
        // Puts the needed-grade icon up first, so its absence afterwards shows that the refused
        // call had already cleared it.
        b.Show(GradeUpTarget.OpenCondition1, 1, new List<(ItemType, int)>());

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => b.Show(target, 1, Money(3)));
        Assert.Equal("target", e.ParamName);
        Assert.Equal(target, e.ActualValue);
        Assert.True(b.SceneObject.ActiveSelf);
        // The facility background is on when the exception leaves Show, while the level text,
        // icons and rows are off, even though 3 money was passed.
        Assert.Equal("facility", Visible(b));
        Assert.All(b.itemCountRows, r => Assert.False(r.SceneObject.ActiveSelf));
    }
}
