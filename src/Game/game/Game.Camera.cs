/*
 * Two virtual cameras compete by priority. TemporarilyFocusTo raises the focus camera, switches
 * the player's movement off and starts a timer whose EndFocus switches back to the main camera.
 * The config panel blocks movement in the same way while open.
 */
namespace ShopYard.Gameplay;

public partial class Game
{
    const float FocusCallbackDelay = 1.5f;

    public void SwitchCameraTo(VirtualCamera camera)
    {
        if (mainCamera != null) mainCamera.Priority = 0;
        if (facilityFocusCamera != null) facilityFocusCamera.Priority = 0;
        // Raised last, because camera is usually one of the two just set to 0.
        camera.Priority = 100;
    }

    /// <summary>Shows <paramref name="target"/> with the focus camera for <paramref name="duration"/> seconds; <paramref name="onFocus"/> runs 1.5 s in.</summary>
    public void TemporarilyFocusTo(Transform target, float duration, Action? onFocus)
    {
        if (facilityFocusCamera != null)
        {
            facilityFocusCamera.Follow = target;
            facilityFocusCamera.Damping = Vector3.Zero;
            SwitchCameraTo(facilityFocusCamera);
        }
        playerMove?.SetEnabled(false);
        // Focuses can overlap, so they are counted; EndFocus takes one off before it calls
        // ReleaseMovement.
        _focusesRunning++;
        // Timers with callbacks made once: every opening focuses the camera.
        if (onFocus != null) StartTimer(FocusCallbackDelay, RunFocusCallback, onFocus);
        StartTimer(duration, _endFocus ??= EndFocus);
    }

    static readonly Action<object> RunFocusCallback = static onFocus => ((Action)onFocus)();
    Action? _endFocus;

    void EndFocus()
    {
        if (mainCamera != null) SwitchCameraTo(mainCamera);
        _focusesRunning--;
        ReleaseMovement();
    }

    public void OpenConfigPanel()
    {
        configPanel?.SceneObject.SetActive(true);
        playerMove?.SetEnabled(false);
    }

    public void CloseConfigPanel()
    {
        configPanel?.SceneObject.SetActive(false);
        playerMove?.SetEnabled(true);
    }
}
