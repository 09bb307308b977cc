/*
 * Assembles the whole game scene in code. Build creates the controller object with Game, then runs
 * one builder per area, each of which makes its objects and stores in Game the references that
 * later builders and the running game read. That shared Game makes the order part of the design:
 * areas before the player, the player before servers and cameras, the canvas before the interface.
 * Shape and Solid at the end are the building blocks for meshes without and with a collider, and
 * other builders use Shape too.
 */
using L = ShopYard.Gameplay.YardLayout;
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// Builds the scene "Game": the yard from <see cref="YardLayout"/>, its templates, and every value the components
/// take from the scene, one method per area.
/// </summary>
public static class GameScene
{
    /// <summary>The field items and customer numbers of each stage index: two kinds to start with, all four later.</summary>
    public static readonly ItemType[][] StageItems =
    {
        new[] { ItemType.FieldItem1, ItemType.FieldItem2 },
        new[] { ItemType.FieldItem1, ItemType.FieldItem2, ItemType.FieldItem3 },
        new[] { ItemType.FieldItem2, ItemType.FieldItem3, ItemType.FieldItem4 },
        new[] { ItemType.FieldItem1, ItemType.FieldItem2, ItemType.FieldItem3, ItemType.FieldItem4 },
        new[] { ItemType.FieldItem1, ItemType.FieldItem2, ItemType.FieldItem3, ItemType.FieldItem4 },
    };

    /// <summary>
    /// Row for row the partner of StageItems: both have five rows and are copied to Game in order,
    /// so index 2 joins field items 2 to 4 with customers 2, 3 and 4. A new stage needs a row in
    /// each.
    /// </summary>
    public static readonly int[][] StageCustomers =
    {
        new[] { 1, 2 }, new[] { 1, 2, 3 }, new[] { 2, 3, 4 }, new[] { 1, 2, 3, 4 }, new[] { 1, 2, 3, 4, 5 },
    };

    /// <summary>
    /// Must run once per world, with World.Current ready, because BuildCameras sets its main camera
    /// and reads its screen size.
    /// </summary>
    public static void Build()
    {
        var controller = new SceneObject("GameController") { Tag = Tags.GameController };
        var game = controller.AddComponent<Game>();
        game.isRecordingWaitingPlace = false;

        BuildStageLists(game);
        BuildFloorAndWalls(game);
        YardDecor.Build(game);
        DuckPond.Build();
        // Seats come before the unlock areas and the factory because each of these adds to
        // game.openConditions. The seats thereby get the first indices, 0 up to the number of
        // places less one; moving this call would renumber them.
        BuildSeats(game);
        BuildCashier(game);
        BuildDeck(game);
        UnlockAreas.Build(game);
        FactoryArea.Build(game);
        BuildTemplates(game);
        CustomerArea.Build(game);

        // Built after the areas and before what needs it: the item servers, the companion, the
        // camera that follows it and the feedback pieces.
        var player = PlayerBuilder.Build(L.PlayerStart);
        game.playerMove = player.GetComponent<PlayerMove>();
        ItemServers.Build(game, player);
        Companion.Build(player);

        BuildCameras(game, player.Transform);
        var canvas = BuildCanvas(game);
        SalesArea.Build(game, canvas);
        // Comes after the areas, servers and sales because it searches the existing objects for
        // balloons and reads Game's goal balloon and item servers.
        FeedbackSetup.Build(game, canvas, player);
        game.worldMapPanel = WorldMapBuilder.Build(sortingOrder: 110);
        TutorialBuilder.Build(game, canvas, player);
        DebugUi.Build(game, canvas);
    }

    static void BuildStageLists(Game game)
    {
        // ToList makes a copy, so changing a list in Game leaves the static tables as they are.
        foreach (var items in StageItems) game._stageItemList.Add(new Game.StageItemList(items.ToList()));
        foreach (var numbers in StageCustomers) game._stageCustomerList.Add(new Game.StageCustomerList(numbers.ToList()));
        game.stageStumbleNums.AddRange(L.StageStumbleKinds);
    }

    static void BuildFloorAndWalls(Game game)
    {
        var root = new SceneObject("Yard");
        // The floor is given by its edges, so all sizes and the centre are derived here. Moving
        // one edge in the layout moves floor and walls together.
        float width = L.MaxX - L.MinX, depth = L.MaxZ - L.MinZ;
        var center = new Vector3((L.MinX + L.MaxX) / 2f, 0f, (L.MinZ + L.MaxZ) / 2f);

        // Reaches 40 past the floor on each side and is shifted 2 to the south, which makes 42
        // there and 38 to the north. It lies 0.02 lower so that it does not flicker through the
        // shop floor.
        var ground = Shape("Ground", A.Plane, A.Ground, root.Transform, center + new Vector3(0f, -0.02f, -2f), new Vector3(width + 80f, 1f, depth + 80f));
        game.Ground = ground.GetComponent<MeshRenderer>();

        var floor = SceneObject.CreateChild(root.Transform, "ShopFloor");
        floor.Transform.Position = center;
        // FloorCenter is a world position while a collider's centre is relative to its object, so
        // the object's own position is taken off.
        floor.AddComponent(new BoxCollider { Size = YardBounds.FloorSize, Center = YardBounds.FloorCenter - center });
        var surface = Shape("Surface", A.Plane, A.StageFloors[0], floor.Transform, Vector3.Zero, new Vector3(width, 1f, depth));
        // Game gets the floor's renderer and the materials of all stages, which lets it change the
        // floor; the first material is the one shown now.
        game.filds.Add(surface.GetComponent<MeshRenderer>()!);
        game.fildMaterials.AddRange(A.StageFloors);

        float h = L.WallHeight, t = L.WallThickness;
        // Walls stand outside the floor: moved out by half their thickness, their inner faces lie
        // exactly on its edges. The north wall is two thicknesses longer, which closes both
        // corners.
        Wall(root, "NorthWall", new Vector3(center.X, h / 2f, L.MaxZ + t / 2f), new Vector3(width + 2f * t, h, t));
        Wall(root, "WestWall", new Vector3(L.MinX - t / 2f, h / 2f, center.Z), new Vector3(t, h, depth));
        Wall(root, "EastWall", new Vector3(L.MaxX + t / 2f, h / 2f, center.Z), new Vector3(t, h, depth));
        // Two pieces leave the entrance open. Each is one thickness longer than its stretch and
        // centred on it, so it passes both ends by half a thickness; the opening is therefore
        // narrower than the layout's figures by one thickness in total.
        Wall(root, "SouthWallWest", new Vector3((L.MinX + L.EntranceMinX) / 2f, h / 2f, L.MinZ - t / 2f), new Vector3(L.EntranceMinX - L.MinX + t, h, t));
        Wall(root, "SouthWallEast", new Vector3((L.EntranceMaxX + L.MaxX) / 2f, h / 2f, L.MinZ - t / 2f), new Vector3(L.MaxX - L.EntranceMaxX + t, h, t));
        YardBounds.Build(root);
        // Comes last so that the floor, the walls and what YardBounds put under the same root are
        // all in place when it is marked.
        Renderer.MarkStatic(root);
    }

    static void Wall(SceneObject root, string name, Vector3 position, Vector3 size) => YardBounds.RaiseToFence(Solid(name, A.Cube, A.Wall, root.Transform, position, size), size);

    // Each seat belongs to one open condition; the numbering of the places follows the list of open conditions.
    static void BuildSeats(Game game)
    {
        var root = new SceneObject("Seats");
        for (int i = 0; i < L.WaitingPlaces.Length; i++)
        {
            var p = L.WaitingPlaces[i];
            var place = new SceneObject($"WaitingPlace{i + 1}") { Tag = Tags.WaitingPlace };
            place.Transform.SetParent(root.Transform, false);
            place.Transform.Position = p;
            // The marker below takes its X and Z size and its Z offset from the same layout
            // values, so the spot on the floor shows where serving works.
            place.AddComponent(new BoxCollider { IsTrigger = true, Size = L.WaitingPlaceTriggerSize, Center = L.WaitingPlaceTriggerCenter });
            Shape("ServeSpot", A.Plane, A.AreaMarker, place.Transform, new Vector3(0f, 0.01f, L.WaitingPlaceTriggerCenter.Z), new Vector3(L.WaitingPlaceTriggerSize.X, 1f, L.WaitingPlaceTriggerSize.Z));
            var waitingPlace = place.AddComponent<WaitingPlace>();
            Shape("Chair", A.Cube, A.Seat, place.Transform, new Vector3(0f, 0.25f, -0.8f), new Vector3(0.7f, 0.5f, 0.7f));
            Shape("Back", A.Cube, A.Seat, place.Transform, new Vector3(0f, 0.6f, -0.45f), new Vector3(0.7f, 0.7f, 0.12f));
            Solid("Table", A.Cylinder, A.Wood, place.Transform, new Vector3(0f, 0.4f, 0.1f), new Vector3(0.8f, 0.8f, 0.8f));

            // The condition is a sibling of its place and not a child, so switching the place off
            // does not switch off the controller. Both stand at the same point.
            var condition = new SceneObject($"OpenCondition{i + 1}");
            condition.Transform.SetParent(root.Transform, false);
            condition.Transform.Position = p;
            var controller = condition.AddComponent<OpenConditionController>();
            controller.WaitingPlace = waitingPlace;
            // Added once per place in the order of the layout, so index i in Game is the seat
            // named "WaitingPlace" with i + 1.
            game.openConditions.Add(controller);
        }
        Renderer.MarkStatic(root);
    }

    static void BuildCashier(Game game)
    {
        // The trigger belongs to the spot where the player stands, and the counter is a separate
        // solid object. Trigger and floor mark repeat the same 1.4 by 1.2; change both together.
        var cashier = new SceneObject("Cashier") { Tag = Tags.Cashier };
        cashier.Transform.Position = L.CashierPlayerSpot;
        cashier.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.4f, 1f, 1.2f), Center = new Vector3(0f, 0.5f, 0f) });
        game.cashier = cashier.AddComponent<Cashier>();
        Shape("Spot", A.Plane, A.AreaMarker, cashier.Transform, new Vector3(0f, 0.01f, 0f), new Vector3(1.4f, 1f, 1.2f));

        var size = L.CashierCounterSize;
        // The layout gives a floor point and Solid places its object by the centre, hence the lift
        // by half the height.
        var counter = Solid("CashierCounter", A.Cube, A.Counter, null, L.CashierCounter + new Vector3(0f, size.Y / 2f, 0f), size);
        // Local to the counter's centre, so half the height plus 0.04 lays the 0.08 slab exactly
        // on top. It sticks out by 0.05 on each side.
        var top = Shape("CounterTop", A.Cube, A.StageCounters[0], counter.Transform, new Vector3(0f, size.Y / 2f + 0.04f, 0f), new Vector3(size.X + 0.1f, 0.08f, size.Z + 0.1f));
        // Only the top's renderer goes to Game along with the stage materials; the body keeps its
        // own material.
        game.cashers.Add(top.GetComponent<MeshRenderer>()!);
        Renderer.MarkStatic(counter);
        game.casherMaterials.AddRange(A.StageCounters);
    }

    static void BuildDeck(Game game)
    {
        var root = new SceneObject("Deck");

        var stair = SceneObject.CreateChild(root.Transform, "Stair");
        // Foot first, one transform per step. Both climb ends get this same list, so a change to
        // it reaches both.
        var steps = new List<Transform>();
        for (int i = 0; i < L.StairSteps; i++)
        {
            var p = L.StairStep(i);
            var step = new SceneObject($"Step{i}");
            step.Transform.SetParent(stair.Transform, false);
            step.Transform.Position = p;
            steps.Add(step.Transform);
            // The first step is only a point on the path and gets no block.
            if (i == 0) continue;
            // Each block fills the space from its step down to the floor: for a step at 0.6 it is
            // 0.6 high and centred 0.3 below the step.
            Solid("Block", A.Cube, A.Wood, step.Transform, new Vector3(0f, -p.Y / 2f, 0f), new Vector3(L.StairWidth, p.Y, L.StairStepDepth));
        }
        // The ends are moved 0.2 outwards, the foot towards -Z and the top towards +Z, so the
        // triggers reach out to where a character walks up.
        ClimbEnd(stair.Transform, "ClimbFoot", L.StairFoot + new Vector3(0f, 0f, -0.2f), isFoot: true, steps);
        ClimbEnd(stair.Transform, "ClimbTop", L.StairTop + new Vector3(0f, 0f, 0.2f), isFoot: false, steps);

        Platform(root, "Landing", L.LandingCenter, L.LandingSize, A.Deck);
        var bridge = Platform(root, "Bridge", L.BridgeCenter, L.BridgeSize, A.Bridge);
        bridge.Tag = Tags.Bridge;
        // A second collider beside the slab's solid one. It is a trigger 8 high starting at the
        // slab's centre, so it notices a character crossing above while the slab carries the
        // weight.
        bridge.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 8f, 1.2f), Center = new Vector3(0f, 4f, 0f) });
        Platform(root, "DeckFloor", L.DeckCenter, L.DeckSize, A.Deck);
        YardBounds.BuildDeckRails(root);
        Renderer.MarkStatic(root);

    }

    // Each end carries the whole stair, foot first; the foot climbs up, the top climbs down. Each trigger reaches
    // over its end step far enough that a climb arriving there is already inside it (an entry during a climb is
    // ignored); otherwise the arrival itself would count as an entry and send the character straight back.
    static void ClimbEnd(Transform stair, string name, Vector3 position, bool isFoot, List<Transform> steps)
    {
        var end = new SceneObject(name) { Tag = Tags.Climb };
        end.Transform.SetParent(stair, false);
        // Lifted by half the trigger's height of 1, so its lower face is level with the given
        // position.
        end.Transform.Position = position + new Vector3(0f, 0.5f, 0f);
        end.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(L.StairWidth, 1f, 0.8f) });
        end.AddComponent(new MeshFilter { SharedMesh = A.Cube });
        end.AddComponent(new MeshRenderer { Material = A.Trigger });
        var climb = end.AddComponent<Climb>();
        // Tells the two ends apart, since they share the list of steps: true at the foot, false at
        // the top.
        climb.isClimb = isFoot;
        climb.steps = steps;
    }

    // A raised floor: a slab whose top is at topCenter, on four legs, solid to walk on.
    static SceneObject Platform(SceneObject root, string name, Vector3 topCenter, Vector3 size, Material material)
    {
        var slab = Solid(name, A.Cube, material, root.Transform, topCenter - new Vector3(0f, size.Y / 2f, 0f), size);
        // Distance from the slab's underside to the floor at height 0. With the top at 1.5 and a
        // slab of 0.2 the legs are 1.3 long; centred 0.75 below the slab's centre at 1.4, they
        // span exactly 0 to 1.3.
        float legHeight = topCenter.Y - size.Y;
        // A slab that touches or enters the ground needs no legs, and a negative length would turn
        // them inside out.
        if (legHeight <= 0f) return slab;
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                Shape("Leg", A.Cylinder, A.Wood, slab.Transform,
                    new Vector3(sx * (size.X / 2f - 0.15f), -size.Y / 2f - legHeight / 2f, sz * (size.Z / 2f - 0.15f)),
                    new Vector3(0.2f, legHeight, 0.2f));
        return slab;
    }

    static void BuildTemplates(Game game)
    {
        game.activatedParticle = YardTemplates.Effect("ActivatedParticle", Color.FromHex("#ffd36e"), SpriteShape.Star, 24, 4f, 0.25f);
        game.gradeUpParticle = YardTemplates.Effect("GradeUpParticle", Color.FromHex("#8fd3ff"), SpriteShape.Star, 30, 5f, 0.3f);
        game.customerParticle = YardTemplates.Effect("CustomerParticle", Color.FromHex("#ff9ec7"), SpriteShape.Heart, 12, 2.5f, 0.25f);
        game.activatedAreaParticle = YardTemplates.Effect("ActivatedAreaParticle", Color.FromHex("#fff1a8"), SpriteShape.Circle, 16, 3f, 0.2f);
    }

    static void BuildCameras(Game game, Transform player)
    {
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent(new Camera { Orthographic = true, OrthographicSize = L.MainCameraSize });
        // Starts where the follow camera will be for the player's first position, so the opening
        // picture needs no travel.
        cameraObject.Transform.SetPositionAndRotation(L.PlayerStart + L.CameraOffset, Mathf.Euler(L.CameraPitch, 0f, 0f));
        World.Current.MainCamera = camera;

        var light = new SceneObject("Directional Light");
        light.Transform.EulerAngles = L.LightEuler;
        light.AddComponent(new Light { Intensity = 0.9f, Ambient = new Color(0.62f, 0.62f, 0.68f) });

        // Follows the player with damping, within the bounds set next. The focus camera gets no
        // target and no damping; Game keeps both.
        game.mainCamera = VirtualCamera("CM Main", player, L.MainCameraSize, new Vector3(0.4f, 0.4f, 0.4f));
        game.mainCamera.FollowBounds = L.CameraFollowBounds;
        game.facilityFocusCamera = VirtualCamera("CM FacilityFocus", null, L.FocusCameraSize, Vector3.Zero);
        var fit = cameraObject.AddComponent(new CameraFit { mainCamera = game.mainCamera, focusCamera = game.facilityFocusCamera });
        // Applied at once with the current screen size, so the view is fitted before anything else
        // triggers it. It needs both cameras, hence its place at the end.
        fit.Apply(World.Current.Screen.Width, World.Current.Screen.Height);
    }

    static VirtualCamera VirtualCamera(string name, Transform? follow, float size, Vector3 damping)
    {
        var o = new SceneObject(name);
        // Placed at the player's start even when there is no target, so a camera without one still
        // has a sensible pose.
        o.Transform.SetPositionAndRotation(L.PlayerStart + L.CameraOffset, Mathf.Euler(L.CameraPitch, 0f, 0f));
        return o.AddComponent(new VirtualCamera { Follow = follow, FollowOffset = L.CameraOffset, OrthographicSize = size, Damping = damping, Priority = 0 });
    }

    static SceneObject BuildCanvas(Game game)
    {
        // The returned canvas is the parent for the sales, feedback, tutorial and debug interface,
        // so it has to exist before those builders run.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay });
        canvas.AddComponent(new RectTransform()).Stretch();
        canvas.AddComponent<UiFit>();

        SettingsUi.Build(game, canvas);
        canvas.AddComponent(new PanelKeys { game = game });

        game.gameStartPanel = UiChild(canvas, "GameStartPanel").Stretch().SceneObject.AddComponent<GameStartPanel>();
        SaveFailureNotice.Build(canvas.Transform);
        return canvas;
    }

    static RectTransform UiChild(SceneObject parent, string name)
    {
        return RectTransform.CreateChild(parent.Transform, name);
    }

    /// <summary>
    /// A scene object drawing a shared mesh with a shared material, scaled to <paramref name="scale"/>; the position is
    /// local to <paramref name="parent"/> (world when none). Parents are never scaled, so sizes stay what they say.
    /// </summary>
    public static SceneObject Shape(string name, Mesh mesh, Material material, Transform? parent, Vector3 position, Vector3 scale) =>
        MeshObject.Create(name, mesh, material, parent, position, scale);

    /// <summary>An unscaled object with a solid box collider of <paramref name="size"/> and a shape of that size inside.</summary>
    static SceneObject Solid(string name, Mesh mesh, Material material, Transform? parent, Vector3 position, Vector3 size)
    {
        // The outer object keeps scale 1 and only the child "Body" is stretched, so legs, counter
        // tops and other children added later keep their own sizes. The collider is a box even
        // around a cylinder such as the table.
        var o = SceneObject.CreateChild(parent, name, position);
        o.AddComponent(new BoxCollider { Size = size });
        Shape("Body", mesh, material, o.Transform, Vector3.Zero, size);
        return o;
    }
}
