namespace ShopYard.Game;

/// <summary>Steers the player with the on-screen joystick.</summary>
public class PlayerMove : Behaviour
{
    bool _enabled = true;

    public void SetEnabled(bool enabled) => _enabled = enabled;
    public bool IsEnabled => _enabled;
}
