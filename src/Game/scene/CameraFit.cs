using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay;

/// <summary>
/// Fits the yard's cameras to the window: a narrow window zooms out until the row of servers fits across it, a wide one
/// zooms in until little more than the yard fills its width (never closer than 0.4 of the usual size, so a low window
/// still shows the spot ahead), and the main camera's follow bounds are worked out from what the lens shows, so the
/// walls meet the screen's edges in any window and a view wider or taller than the yard stays centred on it.
/// </summary>
public class CameraFit : Behaviour
{
    /// <summary>At least this much of the ground shows either side of the followed point (the outer servers' stands).</summary>
    public const float MIN_HALF_WIDTH = 5.0f;
    /// <summary>The ground's z at the top and bottom edge of the screen where the follow stops: a strip beyond each end wall.</summary>
    const float TOP_REACH = 10.3f, BOTTOM_REACH = -13.0f;
    /// <summary>A wide window shows at most this much either side of the yard's middle: the yard and a strip beyond its walls.</summary>
    public const float MAX_HALF_WIDTH = (L.MaxX - L.MinX) / 2f + 1.6f;
    public const float MIN_ZOOM = 0.4f;

    public VirtualCamera? mainCamera;
    public VirtualCamera? focusCamera;
    float _mainBase = L.MainCameraSize, _focusBase = L.FocusCameraSize;
    float _mainSet = float.NaN, _focusSet = float.NaN;

    /// <summary>How much the lens is widened (above 1) or narrowed (below 1) for the window's shape.</summary>
    public static float Zoom(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        float aspect = (float)width / height;
        float narrow = MIN_HALF_WIDTH / (aspect * L.MainCameraSize);
        if (narrow >= 1f) return narrow;
        return Math.Clamp(MAX_HALF_WIDTH / (aspect * L.MainCameraSize), MIN_ZOOM, 1f);
    }

    /// <summary>Where the main camera may follow the player to, for a lens of <paramref name="size"/> in a window of this shape.</summary>
    public static (float MinX, float MinZ, float MaxX, float MaxZ) FollowBounds(float size, int width, int height)
    {
        float halfWidth = size * Math.Max(1, width) / Math.Max(1, height);
        float maxX = MathF.Max(0f, L.MaxX - halfWidth);
        float depth = size / MathF.Sin(L.CameraPitch * MathF.PI / 180f);
        float maxZ = TOP_REACH - depth, minZ = BOTTOM_REACH + depth;
        if (minZ > maxZ) minZ = maxZ = (minZ + maxZ) / 2f;
        return (-maxX, minZ, maxX, maxZ);
    }

    protected override void LateUpdate() => Apply(Screen.Width, Screen.Height);

    public void Apply(int width, int height)
    {
        float zoom = Zoom(width, height);
        if (mainCamera != null)
        {
            // A size written by someone else (the recording zoom) is the new size to fit.
            if (mainCamera.OrthographicSize != _mainSet) _mainBase = mainCamera.OrthographicSize;
            mainCamera.OrthographicSize = _mainSet = _mainBase * zoom;
            mainCamera.FollowBounds = FollowBounds(_mainSet, width, height);
        }
        if (focusCamera != null)
        {
            if (focusCamera.OrthographicSize != _focusSet) _focusBase = focusCamera.OrthographicSize;
            focusCamera.OrthographicSize = _focusSet = _focusBase * zoom;
        }
    }
}
