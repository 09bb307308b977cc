namespace ShopYard.Gameplay.Tests;

/// <summary>The lens fits the window's shape: the servers' row always across it, little lawn beside the yard in wide windows.</summary>
[Collection(GameSingletons.Name)]
public class CameraFitTests
{
    [Theory]
    [MemberData(nameof(WindowSizeTests.Windows), MemberType = typeof(WindowSizeTests))]
    public void The_main_lens_shows_every_server_and_in_a_wide_window_not_much_more_than_the_yard(int width, int height)
    {
        var host = TestHost.Yard();
        host.World.Screen.Resize(width, height);
        host.Step(2);
        float size = host.Game.mainCamera!.OrthographicSize;
        float halfWidth = size * width / height;
        Assert.True(halfWidth >= CameraFit.MIN_HALF_WIDTH - 1e-3f, $"{width}x{height}: only {halfWidth:0.00} either side, the servers do not fit");
        Assert.True(halfWidth <= CameraFit.MAX_HALF_WIDTH + 1e-3f || size <= YardLayout.MainCameraSize * CameraFit.MIN_ZOOM + 1e-3f,
            $"{width}x{height}: {halfWidth:0.00} either side, mostly lawn");
        Assert.True(size >= YardLayout.MainCameraSize * CameraFit.MIN_ZOOM - 1e-3f, $"{width}x{height}: lens {size:0.00} too close");
        if (width > height * 1.2f) Assert.True(size < YardLayout.MainCameraSize, $"{width}x{height}: a wide window did not come closer ({size:0.00})");

        // The follow keeps the walls at the screen's edges: the bounds never let the view slide past the yard's side.
        var (minX, _, maxX, _) = host.Game.mainCamera.FollowBounds!.Value;
        Assert.True(maxX + halfWidth <= YardLayout.MaxX + 1e-3f || maxX == 0f, $"{width}x{height}: follows to x {maxX:0.00}, past the east wall");
        Assert.Equal(-maxX, minX, 3);
    }
}
