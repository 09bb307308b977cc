namespace ShopYard.Game;

/// <summary>Animates its object's uniform scale; the last call wins. (Filled in with the balloon work.)</summary>
public class SmoothScaler : Behaviour
{
    public void ScaleTo(float scaleRatio) => Transform.LocalScale = new Vector3(scaleRatio);
}
