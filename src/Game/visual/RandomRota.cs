namespace ShopYard.Gameplay;

/// <summary>Gives its object one random turn about the vertical axis, so copies of a decoration do not all look alike.</summary>
public class RandomRota : Behaviour
{
    protected override void Start() => Transform.LocalRotation = Mathf.Euler(0f, Random.Range(0f, 360f), 0f);
}
