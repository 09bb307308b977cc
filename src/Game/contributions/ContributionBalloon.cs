/*
 * Displays what ContributionArea reports about the next grade-up: the items still owed with their
 * counts, the level reached, or a badge for a required player grade. The area calls Show with the
 * step's target, its grade and the remaining counts, and calls Hide once its target takes no
 * contributions. Show starts by switching its parts off, then switches on the background, level
 * text or badge that fits the target and passes the counts to the rows. The area's trigger calls
 * Expand and Shrink as the player enters and leaves.
 */
using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>The balloon above a contribution area: what the next grade still needs, or the player grade it waits for.</summary>
public class ContributionBalloon : Behaviour
{
    public const string LevelTextFormat = "LEVEL<size=140%>{0}</size>";
    /// <summary>The level text's colour for a grade that <see cref="colorsByGrade"/> has no entry for (248, 96, 96).</summary>
    public static readonly Color FallbackLevelColor = new(0.972549f, 0.3764706f, 0.3764706f, 1f);

    public Image? iconPlayerGrade2, iconPlayerGrade3;
    public List<Image> iconsMillByGrade = new();
    public List<Image> iconsDonutsFactoryByGrade = new();
    public List<Image> iconDonuts = new();
    public Text? gradeText;
    public List<Image> balloonsPlain = new();
    public List<Image> balloonsForGradeUp = new();
    public List<Image> balloonsForFacility = new();
    public List<ItemCountRow> itemCountRows = new();
    public List<Color> colorsByGrade = new();
    public List<Image> iconRequiredPlayerGrades = new();
    Game? _gameScript;
    SmoothScaler? _smoothScaler;
    float _shrinkRatio = 1.0f;
    /// <summary>
    /// Grade that _levelText was built for. Show runs on each paying pass, so the string is
    /// formatted again only when the grade changes; the start value matches no grade of 2 or more,
    /// so the first one is formatted.
    /// </summary>
    int _levelTextGrade = int.MinValue;
    string _levelText = "";

    protected override void OnEnable()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        _smoothScaler = GetComponent<SmoothScaler>();
        Transform.LocalScale = new Vector3(_shrinkRatio);
    }

    public void Show(GradeUpTarget target, int grade, List<(ItemType itemType, int count)> remains)
    {
        // These steps wait for a player grade, so the balloon stays up for its badge even with no
        // items to pay.
        bool gradeStep = target is GradeUpTarget.OpenCondition1 or GradeUpTarget.OpenCondition2 or GradeUpTarget.OpenCondition3;
        if (remains.Count == 0 && !gradeStep)
        {
            Hide();
            return;
        }

        // Parts lit by an earlier call would otherwise stay visible beside the new ones.
        SceneObject.SetActive(true);
        SetActive(iconPlayerGrade2, false);
        SetActive(iconPlayerGrade3, false);
        SetAllActive(iconsMillByGrade, false);
        SetAllActive(iconsDonutsFactoryByGrade, false);
        SetAllActive(iconDonuts, false);
        gradeText?.SceneObject.SetActive(false);
        SetAllActive(balloonsPlain, false);
        SetAllActive(balloonsForGradeUp, false);
        SetAllActive(balloonsForFacility, false);
        foreach (var row in itemCountRows) row?.Hide();
        SetAllActive(iconRequiredPlayerGrades, false);

        if (remains.Count > 0)
        {
            var backgrounds = target is GradeUpTarget.SelfGrade or GradeUpTarget.OpenCondition1 or GradeUpTarget.OpenCondition2
                ? (grade == 1 ? balloonsPlain : balloonsForGradeUp)
                : balloonsForFacility;
            // The background is picked by the number of kinds: three kinds light index 2. The area
            // keeps fully paid kinds in the list with count 0, so the size holds while paying.
            // With more kinds than images, no background shows.
            if (remains.Count - 1 < backgrounds.Count) SetActive(backgrounds[remains.Count - 1], true);
        }

        if (_shrinkRatio != 1f) _shrinkRatio = 1f;

        switch (target)
        {
            case GradeUpTarget.None:
                break;
            case GradeUpTarget.SelfGrade:
                if (grade >= 2 && gradeText != null)
                {
                    gradeText.SceneObject.SetActive(true);
                    if (grade != _levelTextGrade)
                    {
                        _levelTextGrade = grade;
                        _levelText = string.Format(CultureInfo.InvariantCulture, LevelTextFormat, grade);
                    }
                    gradeText.Content = _levelText;
                    // The grade itself is the index: with three colours, grade 2 takes the last
                    // and grade 3 falls back.
                    gradeText.Color = grade >= 0 && grade < colorsByGrade.Count ? colorsByGrade[grade] : FallbackLevelColor;
                }
                break;
            case GradeUpTarget.OpenCondition1:
            case GradeUpTarget.OpenCondition2:
            case GradeUpTarget.OpenCondition3:
                // Relies on the three OpenCondition values being consecutive in the enum;
                // OpenCondition2 gives 1, the second badge.
                int icon = target - GradeUpTarget.OpenCondition1;
                if (icon < iconRequiredPlayerGrades.Count) SetActive(iconRequiredPlayerGrades[icon], true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(target), target, "The contribution balloon cannot show this grade-up target.");
        }

        UpdateRequiredCounts(remains);
    }

    public void UpdateRequiredCounts(List<(ItemType itemType, int count)> remains)
    {
        // Rows pair with requirements by position, and kinds beyond the last row are not shown.
        // Leftover rows are not hidden here; Show does that beforehand.
        for (int i = 0; i < remains.Count && i < itemCountRows.Count; i++)
            itemCountRows[i]?.Show(remains[i].itemType, remains[i].count);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Shows the round badge of the grade it waits for rather than its card.</summary>
    public bool ShowsRequiredGrade
    {
        get
        {
            foreach (var icon in iconRequiredPlayerGrades)
                if (icon != null && icon.SceneObject.ActiveSelf) return true;
            return false;
        }
    }

    public void Expand() => _smoothScaler?.ScaleTo(1f);

    public void Shrink() => _smoothScaler?.ScaleTo(_shrinkRatio);

    static void SetActive(Image? image, bool active) => image?.SceneObject.SetActive(active);

    static void SetAllActive(List<Image> images, bool active)
    {
        foreach (var image in images) SetActive(image, active);
    }
}
