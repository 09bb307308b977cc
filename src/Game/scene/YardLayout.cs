namespace ShopYard.Gameplay;

/// <summary>
/// Where everything in the yard stands. +z is the far wall, −z the entrance side; y is up, the ground is y = 0.
/// Customers come in along the west lane, turn east along the aisle and sit at the seats on its north side; they
/// leave on the other side of their seat, pass the cashier and go out along the same lane shifted east.
/// </summary>
public static class YardLayout
{
    // Shop floor (inside the walls).
    public const float MinX = -7f, MaxX = 7f, MinZ = -9f, MaxZ = 9f;
    public const float WallHeight = 1.2f, WallThickness = 0.4f;
    /// <summary>The gap in the south wall where customers come in and go out.</summary>
    public const float EntranceMinX = -6.6f, EntranceMaxX = -4.2f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -3f);

    // Item servers along the far wall, one per field item index.
    public static readonly Vector3[] ItemServers =
    {
        new(-4.5f, 0f, 7.6f), new(-1.5f, 0f, 7.6f), new(1.5f, 0f, 7.6f), new(4.5f, 0f, 7.6f),
    };

    // Seats side by side along x; a customer sits 0.8 south of its place marker facing its table, the aisle runs
    // south of the seats. The player serves from across the table, so the customers' aisle is never where the
    // player has to stand.
    public static readonly Vector3[] WaitingPlaces =
    {
        new(-2.5f, 0f, 3.4f), new(0f, 0f, 3.4f), new(2.5f, 0f, 3.4f), new(5f, 0f, 3.4f),
    };
    public static readonly Vector3 WaitingPlaceTriggerSize = new(1.2f, 1f, 1.5f);
    /// <summary>The serving spot's centre from the place marker: on the far side of the table.</summary>
    public static readonly Vector3 WaitingPlaceTriggerCenter = new(0f, 0.5f, 1.05f);
    public const float AisleZ = 1.2f;

    // Customer path markers (the spawner reads their positions).
    public static readonly Vector3 CustomerStart = new(-5.6f, 0f, -10.5f);
    public static readonly Vector3 CustomerFirstStep = new(-5.6f, 0f, -6f);
    public static readonly Vector3 CustomerSecondStep = new(-5.6f, 0f, AisleZ);
    public static readonly Vector3 CustomerThirdStep = new(0f, 0f, AisleZ);
    public static readonly Vector3 CustomerCashierStep = new(-3.2f, 0f, AisleZ - 0.2f);
    public static readonly Vector3 CustomerEnd = new(-4.95f, 0f, -10.5f);

    // The cashier counter stands on the aisle near the exit lane; customers pay on its north side, the player
    // collects on its south side, far enough east of the exit lane that nobody walks through the collecting spot.
    public static readonly Vector3 CashierCounter = new(-3f, 0f, 0.1f);
    public static readonly Vector3 CashierCounterSize = new(1.2f, 0.9f, 0.7f);
    public static readonly Vector3 CashierPlayerSpot = new(-3f, 0f, -0.9f);

    /// <summary>The kind of stumble in each stage: none in the first, where the player learns the loop.</summary>
    public static readonly int[] StageStumbleKinds = { 0, PlayerCarrySetup.STUMBLE_KIND, PlayerCarrySetup.STUMBLE_KIND, PlayerCarrySetup.STUMBLE_KIND, PlayerCarrySetup.STUMBLE_KIND };

    // The sales point and its goal balloon.
    public static readonly Vector3 SalesPoint = new(1.5f, 0f, -6.5f);
    public static readonly Vector3 SalesPointSize = new(2.2f, 1f, 2.2f);
    public const float GoalBalloonHeight = 2.6f;

    // Locked areas waiting for later work, on the sides of the shop floor (contribution areas and their balloons).
    public static readonly Vector3[] ContributionAreas =
    {
        new(-1f, 0f, -2.6f), new(1.5f, 0f, -2.6f), new(-5.4f, 0f, 5.2f), new(3f, 0f, 5.6f),
    };
    public static readonly Vector3 ContributionAreaSize = new(1.6f, 0.1f, 1.6f);

    // The raised deck in the south-east: a stair climbs toward +z to a landing, a bridge crosses to the deck.
    public const float DeckHeight = 1.2f;
    public const int StairSteps = 5;
    public static readonly Vector3 StairFoot = new(5.6f, 0f, -8.2f);
    public const float StairStepDepth = 0.6f;
    public const float StairWidth = 1.4f;
    public static Vector3 StairStep(int i) => StairFoot + new Vector3(0f, DeckHeight * i / (StairSteps - 1), StairStepDepth * i);
    public static Vector3 StairTop => StairStep(StairSteps - 1);
    public static readonly Vector3 LandingCenter = new(5.6f, DeckHeight, -5f);
    public static readonly Vector3 LandingSize = new(1.8f, 0.2f, 1.4f);
    public static readonly Vector3 BridgeCenter = new(5.6f, DeckHeight, -3.5f);
    public static readonly Vector3 BridgeSize = new(1.2f, 0.15f, 1.6f);
    public static readonly Vector3 DeckCenter = new(5.6f, DeckHeight, -1.6f);
    public static readonly Vector3 DeckSize = new(2.4f, 0.2f, 2.2f);
    public static readonly Vector3 Chest = new(5.6f, DeckHeight, -1.4f);

    // Cameras: orthographic, pitched down, aimed a little ahead of the player so it stands below the screen's centre.
    public const float CameraPitch = 50f;
    public const float CameraDistance = 24f;
    public const float CameraLead = 1.6f;
    public const float MainCameraSize = 7.5f;
    public const float FocusCameraSize = 6.5f;
    /// <summary>How far the main camera follows the player toward the walls at <see cref="MainCameraSize"/> in a portrait
    /// 540×960 window (about ±4.2 units across, ±9.8 along the ground): the camera stops where the walls reach the
    /// screen's edges. <see cref="CameraFit"/> works them out for the window there is.</summary>
    public static readonly (float MinX, float MinZ, float MaxX, float MaxZ) CameraFollowBounds = (-2.8f, -3.2f, 2.8f, 0.5f);
    public static Vector3 CameraOffset
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(CameraPitch, 0f, 0f));
            return -forward * CameraDistance + new Vector3(0f, 0f, CameraLead);
        }
    }

    public static readonly Vector3 LightEuler = new(55f, -30f, 0f);

    // Screen canvas (reference 1080×1920).
    public static readonly Vector2 MoneyPanelOffset = new(40f, -60f);
    public static readonly Vector2 MoneyPanelSize = new(320f, 110f);
    public static readonly Vector2 SettingsButtonOffset = new(-40f, -60f);
    public static readonly Vector2 SettingsButtonSize = new(110f, 110f);
}
