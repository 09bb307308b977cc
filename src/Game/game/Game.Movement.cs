namespace ShopYard.Gameplay;

// Several things switch the player's movement off for a while: the start panel, the settings panel, a camera look
// elsewhere and the stage clear. The end of a look switches movement back on only if none of the others still holds
// it, or it would let the player walk under the settings panel.
public partial class Game
{
    int _focusesRunning;

    bool MovementHeld =>
        _focusesRunning > 0
        || _stageIsCleared
        || (configPanel != null && configPanel.SceneObject.ActiveInHierarchy)
        || (gameStartPanel != null && gameStartPanel.SceneObject.ActiveInHierarchy);

    void ReleaseMovement()
    {
        if (!MovementHeld) playerMove?.SetEnabled(true);
    }
}
