/*
 * Each Update derives a target size and a target raise from the stored stack and moves the current
 * values part of the way there. The size goes to all cameras that are set, the raise only to the
 * virtual ones. It is added to the follow offsets saved in Start, because adding it to the live
 * offset would pile up frame after frame.
 */
namespace ShopYard.Gameplay;

/// <summary>
/// For recording the game: zooms the cameras out and raises them smoothly as the backpack's stack grows, the stack
/// counted up to the grade's column height.
/// </summary>
public class ZoomCameraForRecording : Behaviour
{
    /// <summary>
    /// The share of the remaining gap closed per Update: a gap of 10 becomes 8, then 6.4.
    /// </summary>
    const float Smoothing = 0.2f;
    const float ReferenceStack = 20f;

    public Camera? mainCamera;
    public Camera? worldUICamera;
    public VirtualCamera? mainVirtualCamera;
    public VirtualCamera? facilityVirtualCamera;
    public float stack0Size;
    public float stack20Size;
    public float stack20OffsetY;

    Vector3 _initialMainCameraOffset;
    Vector3 _initialFacilityCameraOffset;
    float _currentSize;
    float _currentYOffset;

    protected override void Start()
    {
        if (mainVirtualCamera != null)
        {
            _initialMainCameraOffset = mainVirtualCamera.FollowOffset;
            // Starting from the camera's own size avoids a jump in the first frame.
            _currentSize = mainVirtualCamera.OrthographicSize;
        }
        if (facilityVirtualCamera != null) _initialFacilityCameraOffset = facilityVirtualCamera.FollowOffset;
    }

    protected override void Update()
    {
        float h = StackHeight();
        // Linear in the stack: 10 items give the size halfway between the two settings, and more
        // than 20 carry on past stack20Size.
        float targetSize = stack0Size + (stack20Size - stack0Size) * h / ReferenceStack;
        float targetYOffset = stack20OffsetY * h / ReferenceStack;
        _currentYOffset += (targetYOffset - _currentYOffset) * Smoothing;
        _currentSize += (targetSize - _currentSize) * Smoothing;

        var raise = new Vector3(0f, _currentYOffset, 0f);
        if (mainVirtualCamera != null)
        {
            mainVirtualCamera.FollowOffset = _initialMainCameraOffset + raise;
            mainVirtualCamera.OrthographicSize = _currentSize;
        }
        if (facilityVirtualCamera != null)
        {
            facilityVirtualCamera.FollowOffset = _initialFacilityCameraOffset + raise;
            facilityVirtualCamera.OrthographicSize = _currentSize;
        }
        if (mainCamera != null) mainCamera.OrthographicSize = _currentSize;
        if (worldUICamera != null) worldUICamera.OrthographicSize = _currentSize;
    }

    // The carried field items, but never more than one column of the grade holds.
    static float StackHeight()
    {
        var player = PermanentStore.Instance.player;
        var items = player.stock?.fieldItems;
        int carried = 0;
        if (items != null) for (int i = 0; i < items.Count; i++) carried += items[i];
        var heights = MasterData.PlayerMaxStackHeightOfGrade;
        // Without a height table the count is used uncapped, since there is no entry to index.
        if (heights.Count == 0) return carried;
        int maxHeight = heights[Math.Clamp(player.grade, 0, heights.Count - 1)];
        return Math.Min(carried, maxHeight);
    }
}
