namespace ShopYard.Gameplay;

/// <summary>Keeps its object turned the way the main camera looks, so a sign or balloon always faces the player.</summary>
public class LookAtMainCamera : Behaviour
{
    protected override void OnEnable() => Face();

    protected override void FixedUpdate() => Face();

    void Face()
    {
        var camera = SceneObject.World.MainCamera;
        if (camera != null && !camera.IsDestroyed) Transform.Rotation = camera.Transform.Rotation;
    }
}
