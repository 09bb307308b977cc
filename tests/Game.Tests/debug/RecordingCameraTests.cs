/*
 * Tests the camera zoom that follows the height of the player's stack, first on a small rig and
 * then in the yard. Build replaces the static grade table and the player's stock, then creates one
 * camera, two virtual cameras and the zoom component; the tests set item counts, step frames and
 * compare sizes and follow offsets with a linear formula. The last two tests start the yard with
 * and without the recording camera. Dispose reloads the master data, because the table would
 * otherwise carry over into later tests.
 */
using System.Numerics;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public sealed class RecordingCameraTests : IDisposable
{
    /// <summary>
    /// The sizes wanted for a stack of 0 and of 20, and the height added to the follow offset at
    /// 20; values between are linear.
    /// </summary>
    const float Size0 = 8f, Size20 = 16f, Raise20 = 4f;
    /// <summary>
    /// The two offsets differ, so the tests can tell that the raise is added to each camera's own
    /// offset.
    /// </summary>
    static readonly Vector3 MainOffset = new(0f, 10f, -8f), FocusOffset = new(1f, 6f, -5f);

    public void Dispose() => MasterData.Load();

    /// <summary>
    /// The camera members are filled in by the load callback in Build, so they are usable once
    /// Build has returned.
    /// </summary>
    sealed class Rig
    {
        public TestHost Host = null!;
        public Camera Camera = null!;
        public VirtualCamera Main = null!, Focus = null!;
    }

    // One camera, two virtual cameras and the zoom; the grade table gives grade 0 a column of `height`.
    static Rig Build(int height)
    {
        var rig = new Rig { Host = new TestHost(development: true) };
        MasterData.LoadPlayerGrades(new List<PlayerGrade> { new() { grade = 1, speed = 4f, maxStocks = 30, maxStackHeight = height } });
        // The stock is in place before the scene loads, with four counts that the tests later
        // overwrite in the same list.
        PermanentStore.Instance.player.stock = new PlayerStock { fieldItems = new List<int> { 0, 0, 0, 0 } };
        rig.Host.Load(() =>
        {
            rig.Camera = new SceneObject("Camera").AddComponent(new Camera { OrthographicSize = 5f });
            // The higher priority makes this the live camera. The three starting sizes, 5, 9 and
            // 6, differ, so ending at one common size shows that all of them are driven.
            rig.Main = new SceneObject("Main").AddComponent(new VirtualCamera { FollowOffset = MainOffset, OrthographicSize = 9f, Priority = 10 });
            rig.Focus = new SceneObject("Focus").AddComponent(new VirtualCamera { FollowOffset = FocusOffset, OrthographicSize = 6f, Priority = 0 });
            var zoom = new SceneObject("RecordingCamera").AddComponent<ZoomCameraForRecording>();
            zoom.mainCamera = rig.Camera;
            zoom.mainVirtualCamera = rig.Main;
            zoom.facilityVirtualCamera = rig.Focus;
            zoom.stack0Size = Size0;
            zoom.stack20Size = Size20;
            zoom.stack20OffsetY = Raise20;
        });
        return rig;
    }

    /// <summary>
    /// The counts are summed and then capped by the column: 4 + 3 + 2 + 1 gives 10, while 9 + 6 =
    /// 15 is cut to 10 by a column of 10.
    /// </summary>
    [Theory]
    [InlineData(20, new[] { 0, 0, 0, 0 }, 0f)]
    [InlineData(20, new[] { 4, 3, 2, 1 }, 10f)]
    [InlineData(10, new[] { 9, 0, 6, 0 }, 10f)]
    [InlineData(20, new[] { 20, 0, 0, 0 }, 20f)]
    public void The_cameras_settle_at_the_size_and_raise_of_the_stack_counted_up_to_the_grades_column(int columnHeight, int[] carried, float stack)
    {
        var rig = Build(columnHeight);
        var items = PermanentStore.Instance.player.stock!.fieldItems;
        for (int i = 0; i < 4; i++) items[i] = carried[i];
        // A fifth of the gap closes per frame, so after 60 frames about 0.8^60, or 0.0000015 of
        // it, is left, well within the tolerances.
        rig.Host.Step(60);

        // For a stack of 10 this gives 8 + 8 * 10 / 20 = 12, with a raise of 2.
        float size = Size0 + (Size20 - Size0) * stack / 20f;
        var raise = new Vector3(0f, Raise20 * stack / 20f, 0f);
        Assert.Equal(size, rig.Main.OrthographicSize, 3);
        Assert.Equal(size, rig.Focus.OrthographicSize, 3);
        Assert.Equal(size, rig.Camera.OrthographicSize, 3);
        Assert.True(Vector3.Distance(MainOffset + raise, rig.Main.FollowOffset) < 1e-3f, $"main offset {rig.Main.FollowOffset}");
        Assert.True(Vector3.Distance(FocusOffset + raise, rig.Focus.FollowOffset) < 1e-3f, $"focus offset {rig.Focus.FollowOffset}");
    }

    [Fact]
    public void It_moves_a_fifth_of_the_way_each_frame_from_the_main_cameras_own_size()
    {
        var rig = Build(20);
        PermanentStore.Instance.player.stock!.fieldItems[0] = 20;
        rig.Host.Step();
        // From 9 toward 16: a fifth of the gap in the first frame.
        Assert.Equal(9f + 0.2f * (Size20 - 9f), rig.Main.OrthographicSize, 4);
        rig.Host.Step();
        // Two steps leave 0.8 * 0.8 = 0.64 of the gap, so 0.36 of it is covered: 9 + 0.36 * 7 =
        // 11.52.
        Assert.Equal(9f + 0.36f * (Size20 - 9f), rig.Main.OrthographicSize, 4);
    }

    [Fact]
    public void With_record_the_yard_carries_it_and_a_full_tallest_column_stays_in_view()
    {
        var host = new TestHost(development: true);
        // A static switch, set before Start builds the yard.
        GameApp.RecordingCamera = true;
        GameApp.Start(host.World);
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        var player = host.Find<Player>(Tags.Player);
        int tallest = 0;
        // With >= a tie goes to the later grade.
        for (int g = 0; g < MasterData.PlayerMaxStackHeightOfGrade.Count; g++)
            if (MasterData.PlayerMaxStackHeightOfGrade[g] >= MasterData.PlayerMaxStackHeightOfGrade[tallest]) tallest = g;
        player.UpdatePlayerGrade(tallest);
        // The limit is read after the grade was raised, so the backpack is filled to the new
        // grade's maximum.
        for (int i = 0; i < PermanentStore.Instance.player.maxTotalStock; i++) player.PutItem(ItemType.FieldItem1, null);
        host.StepSeconds(2f);

        var camera = host.World.MainCamera!;
        Assert.NotNull(host.FindByName("RecordingCamera"));
        Assert.True(camera.OrthographicSize > DebugUi.RecordingStack0Size + 0.1f, "the camera zoomed out for the stack");
        foreach (var (_, item) in player.Backpack)
        {
            // Tests a point half a unit above the item's position, and the height limit below
            // keeps a tenth of the screen free.
            var p = camera.WorldToScreenPoint(item.Transform.Position + new Vector3(0f, 0.5f, 0f));
            Assert.InRange(p.X, 0f, host.World.Screen.Width);
            Assert.InRange(p.Y, 0f, host.World.Screen.Height * 0.9f);
        }
    }

    [Fact]
    public void Without_record_the_yard_has_no_recording_camera()
    {
        var host = TestHost.Yard(0);
        host.StepSeconds(1f);
        Assert.Null(host.FindByName("RecordingCamera"));
        Assert.Equal(YardLayout.MainCameraSize * CameraFit.Zoom(host.World.Screen.Width, host.World.Screen.Height), host.Game.mainCamera!.OrthographicSize, 4);
    }
}
