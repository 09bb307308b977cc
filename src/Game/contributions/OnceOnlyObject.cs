namespace ShopYard.Game;

/// <summary>An object that is used up once per stage, such as a grade-up chest. (Filled in with the unlocking work.)</summary>
public class OnceOnlyObject : Behaviour
{
}
