/*
 * Saved grade progress and contributions; PermanentStore replaces a null contributions list when
 * it loads.
 */
namespace ShopYard.Gameplay;

public abstract class BaseContributableState
{
    public int maxGrade;
    public int grade;
    public List<int> contributions = new();
}
