namespace ShopYard.Gameplay;

/// <summary>What one grade step of a contributable achieves.</summary>
public enum GradeUpTarget
{
    None = 0,
    SelfGrade = 1,
    BuildMill = 2,
    MillMaxGrade = 3,
    BuildDonutsFactory = 4,
    DonutsFactoryMaxGrade = 5,
    PlayerGrade2 = 6,
    PlayerGrade3 = 7,
    OpenCondition1 = 8,
    OpenCondition2 = 9,
    OpenCondition3 = 10,
}
