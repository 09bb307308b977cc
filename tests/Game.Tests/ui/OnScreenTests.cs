/*
 * Measures, in screen pixels, where balloons and HUD pieces land for many window sizes while the
 * player is moved from place to place. A test builds a yard, resizes its screen, clicks the start
 * panel away, sets the player's position and steps the world before reading rectangles from the
 * UI. Further tests watch how a balloon or a tall carried stack fades around the character, and
 * that a balloon first shown late allocates nothing. Small helpers collect the active balloons,
 * project the factory hall and compare rectangles.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Gameplay.Tests;

/// <summary>Nothing the player has to read runs off the screen, whatever the window, and no balloon hides the character.</summary>
[Collection(GameSingletons.Name)]
public class OnScreenTests
{
    /// <summary>
    /// Places the player is put on in turn: the start, the sales point and four points to both
    /// sides, with z from -8 to 7, so that balloons come near different screen edges.
    /// </summary>
    static readonly Vector3[] Stands =
    {
        YardLayout.PlayerStart, YardLayout.SalesPoint, new(-5.5f, 0f, 7f), new(5.5f, 0f, 7f), new(-6f, 0f, -8f), new(6f, 0f, 2f),
    };

    /// <summary>
    /// Width, height and zero-based stage index. The sizes run from a narrow portrait window to
    /// very flat ones such as 1920 by 400, where little height is left for a balloon.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(360, 640, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(540, 960, 4)]
    [InlineData(360, 640, 4)]
    [InlineData(1280, 720, 4)]
    [InlineData(320, 480, 4)]
    [InlineData(400, 300, 4)]
    [InlineData(1920, 400, 4)]
    [InlineData(2560, 720, 4)]
    public void Balloons_and_the_hud_stay_inside_the_screen_wherever_the_player_walks(int width, int height, int stageIndex)
    {
        var host = TestHost.Yard(stageIndex);
        host.World.Screen.Resize(width, height);
        // A frame runs at the new size before the start panel is clicked away.
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        var player = host.FindWithTag(Tags.Player)!;
        var screen = new Rect(0, 0, width, height);
        int balloonsSeen = 0;

        foreach (var stand in Stands)
        {
            player.Transform.Position = stand;
            // The player jumps rather than walks, so time passes for the view and the balloons to
            // catch up before measuring.
            host.StepSeconds(2f);
            foreach (var name in new[] { "MoneyPanel", "GradePanel", "SettingsButton" })
            {
                var o = host.FindByName(name)!;
                Assert.True(host.World.Ui.TryGetScreenRect(o, out var r), $"{name} not drawn");
                AssertInside(screen, r, $"{name} at {width}x{height}, player at {stand}");
            }
            foreach (var balloon in Balloons(host))
            {
                if (!host.World.Ui.TryGetScreenRect(balloon.SceneObject, out var r)) continue;
                // Balloons wholly beyond an edge are passed over, but one cut by an edge is
                // checked. At width 540 a balloon from 541 on is skipped, while one from 530 to
                // 600 goes on and fails.
                if (r.XMax < 0 || r.X > width || r.YMax < 0 || r.Y > height) continue;
                balloonsSeen++;
                AssertInside(screen, r, $"{balloon.Name} at {width}x{height}, player at {stand}");
            }
        }
        // Without this count the test would pass when no balloon came into view.
        Assert.True(balloonsSeen > 0);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(540, 960, 1)]
    [InlineData(360, 640, 1)]
    [InlineData(900, 600, 0)]
    [InlineData(900, 600, 2)]
    [InlineData(1280, 720, 2)]
    [InlineData(400, 300, 2)]
    [InlineData(1920, 400, 2)]
    public void Badges_pulled_in_at_an_edge_stand_apart_and_no_balloon_lies_under_the_hud(int width, int height, int stageIndex)
    {
        var host = TestHost.Yard(stageIndex);
        host.World.Screen.Resize(width, height);
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        // Every area that shows its badge, the later seats too, so that neighbours at the screen's edge meet.
        foreach (var condition in host.Game.OpenConditions) condition.nextArea?.SetActive(true);
        var player = host.FindWithTag(Tags.Player)!;
        var hud = new[] { "MoneyPanel", "GradePanel", "SettingsButton" }.Select(n => host.FindByName(n)!).ToList();
        var screen = new Rect(0, 0, width, height);
        int badgesSeen = 0;

        foreach (var stand in Stands)
        {
            player.Transform.Position = stand;
            host.StepSeconds(1.5f);
            // ToList runs the selector at once, so the rectangles belong to this stand and a HUD
            // piece that is not drawn fails here.
            var hudRects = hud.Select(o => { Assert.True(host.World.Ui.TryGetScreenRect(o, out var r)); return (o.Name, r); }).ToList();
            var badges = new List<(string, Rect)>();
            foreach (var balloon in Balloons(host))
            {
                foreach (var image in balloon.SceneObject.GetComponentsInChildren<ShopYard.Engine.UI.Image>())
                {
                    // Nearly invisible images and those off the screen cannot cover anything, so
                    // they are left out.
                    if (image.Color.A < 0.05f || !host.World.Ui.TryGetScreenRect(image.SceneObject, out var r)) continue;
                    if (!Overlap(r, screen)) continue;
                    // Images are compared one by one, so the empty space inside a balloon's
                    // rectangle does not count as covering the HUD.
                    foreach (var (name, h) in hudRects)
                        Assert.False(Overlap(r, h), $"{balloon.Transform.Parent!.Name}'s {image.SceneObject.Name} {r} under the {name} {h} at {width}x{height}, player at {stand}");
                    if (image.SceneObject.Name.StartsWith("IconRequiredPlayerGrade", StringComparison.Ordinal)) badges.Add(($"{balloon.Transform.Parent!.Name}'s {image.SceneObject.Name}", r));
                }
            }
            // Starting j after i compares each pair once and no badge with itself. The list is new
            // for each stand, so badges from different moments do not meet.
            for (int i = 0; i < badges.Count; i++)
                for (int j = i + 1; j < badges.Count; j++)
                    Assert.False(Overlap(badges[i].Item2, badges[j].Item2), $"{badges[i].Item1} {badges[i].Item2} lies on {badges[j].Item1} {badges[j].Item2} at {width}x{height}, player at {stand}");
            badgesSeen += badges.Count;
        }
        Assert.True(badgesSeen > 0);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(900, 600)]
    [InlineData(1280, 720)]
    public void The_goal_balloon_keeps_off_the_factory_hall_and_the_factory_balloons_stay_whole(int width, int height)
    {
        // FromStageNum counts stages from one and Yard takes an index from zero, hence the minus
        // one.
        var host = TestHost.Yard(FactoryArea.FromStageNum - 1);
        host.World.Screen.Resize(width, height);
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        var player = host.FindWithTag(Tags.Player)!;
        // The factory sits under a lot that is not open yet, so inactive objects are searched too;
        // Single fails unless exactly one is found.
        var factory = host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<DonutsFactory>(includeInactive: true)).Single();
        // The lot bought: the hall's foundation stands and the building's price shows beside it.
        PermanentStore.Instance.player.stock!.money = FactoryArea.Lot.MoneyNum;
        // The stock holds exactly the lot's price, and standing on the pay area for three seconds
        // has to open the lot.
        player.Transform.Position = FactoryArea.PayArea;
        host.StepSeconds(3f);
        Assert.True(factory.Transform.Parent!.SceneObject.ActiveInHierarchy, "the lot opened");
        var goal = host.Game.salesGoalBalloon!.SceneObject;
        var cam = host.World.MainCamera!;
        int factoryBalloonsSeen = 0;

        foreach (var stand in new[] { FactoryArea.Receivers[0], FactoryArea.Receivers[1], FactoryArea.Outlet, YardLayout.SalesPoint, YardLayout.PlayerStart })
        {
            player.Transform.Position = stand;
            host.StepSeconds(1.5f);
            // The balloon's first image serves as its card; a stand where it has no screen
            // rectangle is skipped, factory balloons included.
            if (!host.World.Ui.TryGetScreenRect(goal.GetComponentsInChildren<ShopYard.Engine.UI.Image>()[0].SceneObject, out var card)) continue;
            var hall = HallOnScreen(cam);
            Assert.False(Overlap(card, hall), $"the goal balloon {card} over the hall {hall} at {width}x{height}, player at {stand}");
            // The factory's own balloons (its price, what its receivers still need) are pulled in whole too.
            foreach (var balloon in factory.Transform.Parent!.SceneObject.GetComponentsInChildren<ItemCountBalloon>())
            {
                // Only balloons that reach into the window must be whole; those out of sight are
                // not pulled in.
                if (!host.World.Ui.TryGetScreenRect(balloon.SceneObject, out var r) || !Overlap(r, new Rect(0, 0, width, height))) continue;
                factoryBalloonsSeen++;
                AssertInside(new Rect(0, 0, width, height), r, $"{balloon.Transform.Parent!.Name}'s {balloon.Name} at {width}x{height}, player at {stand}");
            }
        }
        Assert.True(factoryBalloonsSeen > 0, "no balloon of the factory in sight");
    }

    /// <summary>
    /// Bounds the hall's box on the screen by projecting its eight corners and taking the least and
    /// greatest x and y. The result can be larger than the drawn outline.
    /// </summary>
    static Rect HallOnScreen(ShopYard.Engine.Rendering.Camera cam)
    {
        // Half the size comes off x and z but not y, so Building is treated as the centre of the
        // floor.
        var lo = FactoryArea.Building - new Vector3(FactoryArea.BuildingSize.X, 0f, FactoryArea.BuildingSize.Z) / 2f;
        // The three bits of i choose the low or high end of x, y and z: i = 5, binary 101, gives
        // (1, 0, 1), the far floor corner.
        var corners = Enumerable.Range(0, 8).Select(i => cam.WorldToScreenPoint(lo + FactoryArea.BuildingSize * new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1))).ToList();
        float x = corners.Min(p => p.X), y = corners.Min(p => p.Y);
        return new Rect(x, y, corners.Max(p => p.X) - x, corners.Max(p => p.Y) - y);
    }

    /// <summary>
    /// The shared part must exceed one pixel both ways, so touching or rounding is no overlap:
    /// spans 0 to 100 and 99 to 150 share 1 and do not count, while 98 to 150 shares 2 and does.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 1f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 1f;

    [Fact]
    public void A_balloon_steps_up_over_the_character_at_its_area_and_fades_over_one_passing_by()
    {
        var host = TestHost.Yard();
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        var player = host.FindWithTag(Tags.Player)!;
        var balloon = Balloons(host).First(b => b.SceneObject.ActiveInHierarchy && b.GetComponent<ContributionBalloon>() != null);
        var area = balloon.Transform.Parent!;
        var cam = host.World.MainCamera!;

        // Standing in the area: the whole body shows below the balloon, which stays opaque to be read.
        player.Transform.Position = area.Position;
        host.StepSeconds(1f);
        Assert.True(host.World.Ui.TryGetScreenRect(balloon.SceneObject, out var r));
        var head = cam.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1.6f, 0f));
        // Screen y grows upward here, so the balloon's lower edge, r.Y, must lie above the head,
        // taken as 1.6 over the player's position.
        Assert.True(r.Y > head.Y, $"balloon {r} over the head at {head}");
        Assert.Equal(1f, balloon.Alpha);

        // Walking round it: wherever the balloon lies over the body on the screen, it fades.
        int faded = 0;
        for (float dx = -2f; dx <= 2f; dx += 0.5f)
            for (float dz = -2f; dz <= 2f; dz += 0.5f)
            {
                // Leaves out the middle of the grid, where the player counts as standing at the
                // area. Of 81 points from -2 to 2, the 25 with both offsets within 1 are skipped
                // and 56 are walked.
                if (MathF.Abs(dx) < 1.2f && MathF.Abs(dz) < 1.2f) continue;
                player.Transform.Position = area.Position + new Vector3(dx, 0f, dz);
                host.StepSeconds(0.5f);
                Assert.True(host.World.Ui.TryGetScreenRect(balloon.SceneObject, out var b));
                var body = cam.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 0.9f, 0f));
                // The body is judged by one point 0.9 above the ground; where the balloon misses
                // it, no fade is demanded.
                if (!b.Contains(new Vector2(body.X, body.Y))) continue;
                faded++;
                Assert.True(balloon.Alpha < 0.5f, $"alpha {balloon.Alpha} with the body at {body} under {b}");
            }
        Assert.True(faded > 0, "the walk never passed under the balloon");

        player.Transform.Position = area.Position + new Vector3(4f, 0f, -4f);
        // Well away from the area the balloon must recover, both its own alpha and the colours of
        // its images.
        host.StepSeconds(1f);
        Assert.Equal(1f, balloon.Alpha);
        Assert.All(balloon.SceneObject.GetComponentsInChildren<ShopYard.Engine.UI.Image>(), i => Assert.True(i.Color.A > 0.5f));
    }

    [Fact]
    public void A_tall_stack_turns_see_through_while_the_character_walks_up_the_screen()
    {
        var host = TestHost.Yard();
        host.Step();
        var playerObject = host.FindWithTag(Tags.Player)!;
        var player = playerObject.GetComponent<Player>()!;
        var fade = playerObject.GetComponent<StackFade>()!;
        // Two items more than TALL_STACK make the stack clearly tall; a shorter one would not show
        // the effect tested.
        for (int i = 0; i < StackFade.TALL_STACK + 2; i++) player.PutItem(ItemType.FieldItem1, null);
        host.Step(30);
        // A function and not a list, so every check reads the renderers that are in the backpack
        // at that moment.
        var stack = () => player.backpackContainer!.GetComponentsInChildren<ShopYard.Engine.Rendering.Renderer>();

        // Facing +Z is up the screen, where the stack on the back comes between the view and the
        // character.
        playerObject.Transform.Forward = Vector3.UnitZ;
        host.Step(2);
        Assert.True(fade.IsFaded);
        Assert.All(stack(), r => Assert.Equal(ShopYard.Engine.Rendering.ShadingMode.Transparent, r.Material!.Shading));

        // An item that leaves the stack takes its own look with it.
        var item = player.PopBackpack(ItemType.FieldItem1)!;
        // The pop hands over the object; the stock number is lowered by a separate call so that
        // both agree.
        player.AddStock(ItemType.FieldItem1, -1);
        host.Step();
        // The material is checked one frame after leaving, with inactive parts included, while the
        // rest of the stack may still be faded.
        Assert.All(item.SceneObject.GetComponentsInChildren<ShopYard.Engine.Rendering.Renderer>(includeInactive: true),
            r => Assert.NotEqual(ShopYard.Engine.Rendering.ShadingMode.Transparent, r.Material!.Shading));

        // Turning to face down the screen must give the remaining items their former shading back.
        playerObject.Transform.Forward = -Vector3.UnitZ;
        host.Step(2);
        Assert.False(fade.IsFaded);
        Assert.All(stack(), r => Assert.NotEqual(ShopYard.Engine.Rendering.ShadingMode.Transparent, r.Material!.Shading));
    }

    static List<OnScreenBalloon> Balloons(TestHost host) =>
        host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<OnScreenBalloon>()).Where(b => b.SceneObject.ActiveInHierarchy).ToList();

    /// <summary>Puts its balloons away in its first frame, as a factory does with the slots its grade does not use yet.</summary>
    sealed class Hider : Behaviour
    {
        public readonly List<SceneObject> Balloons = new();
        /// <summary>
        /// Balloons are added to the list after this component is attached, so they are switched
        /// off in Start, which runs with the first frame and finds the list filled.
        /// </summary>
        protected override void Start()
        {
            foreach (var b in Balloons) b.SetActive(false);
        }
    }

    [Fact]
    public void A_balloon_put_away_before_its_first_frame_shows_later_without_allocating()
    {
        var host = new TestHost(recordAudio: false);
        Hider? hider = null;
        host.Load(() =>
        {
            var root = new SceneObject("Hall");
            hider = root.AddComponent<Hider>();
            for (int i = 0; i < 2; i++)
            {
                var balloon = SceneObject.CreateChild(root.Transform, "SourceBalloon" + i, new Vector3(i * 3f, 2f, 0f));
                balloon.AddComponent(new ShopYard.Engine.UI.Canvas { RenderMode = ShopYard.Engine.UI.CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f });
                balloon.AddComponent(new ShopYard.Engine.UI.RectTransform { SizeDelta = new Vector2(240f, 120f) });
                for (int k = 0; k < 6; k++)
                {
                    var piece = SceneObject.CreateChild(balloon.Transform, "Piece" + k);
                    piece.AddComponent(new ShopYard.Engine.UI.RectTransform { SizeDelta = new Vector2(40f, 40f) });
                    piece.AddComponent(new ShopYard.Engine.UI.Image());
                }
                balloon.AddComponent<OnScreenBalloon>();
                hider.Balloons.Add(balloon);
            }
        });
        // After these frames both balloons are off, so neither has been shown through a normal
        // frame of its own.
        host.Step(2);
        Assert.All(hider!.Balloons, b => Assert.False(b.ActiveSelf));
        // One shown first: what the runtime does once per process is not counted.
        hider.Balloons[0].SetActive(true);
        host.Step(2);
        var later = hider.Balloons[1];
        // Counts switching on the second balloon and the two frames that follow. Whatever it needs
        // for display must therefore exist already, though it was hidden from its first frame.
        long allocated = ThreadAllocations.During(() =>
        {
            later.SetActive(true);
            host.Step(2);
        });
        Assert.True(later.ActiveInHierarchy);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Half a pixel of rounding is allowed on each side: a left edge at -0.4 passes and one at -0.6
    /// fails.
    /// </summary>
    static void AssertInside(Rect screen, Rect r, string what) =>
        Assert.True(r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f, $"{what}: {r} outside {screen}");
}
