/*
 * Build creates the timer first because the menu needs a reference to it, then the menu because
 * the button needs one to that. Small helpers create and place the nodes and return the component,
 * which the callers store in fields of Menu, DebugTimer, PerformanceOverlay or
 * ZoomCameraForRecording. Those behaviours do the work at run time; this class holds only layout
 * constants and keeps no reference to what it built. The timer, the menu and the overlay's panel
 * all start hidden.
 */
using K = ShopYard.Gameplay.PanelKit;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay;

/// <summary>
/// The development tools of the scene: the debug button at the bottom left (clear of the money panel, the settings
/// button and the yard's balloons, which all sit higher), the debug menu it opens, the play timer, the performance
/// overlay and, when asked for, the recording camera. The button and the timer hide themselves outside development
/// builds; the overlay and the recording camera are built only in them.
/// </summary>
public static class DebugUi
{
    /// <summary>
    /// The orders must keep rising like this: the button sorts above the menu's layer, and the
    /// overlay above both.
    /// </summary>
    const int MenuSortingOrder = 70;
    const int ButtonSortingOrder = 80;
    const int OverlaySortingOrder = 90;

    /// <summary>
    /// Measured from the bottom left corner of the safe area, since BuildButton passes a zero
    /// anchor with it.
    /// </summary>
    public static readonly Vector2 ButtonOffset = new(30f, 30f);
    public static readonly Vector2 ButtonSize = new(170f, 90f);
    static readonly Vector2 CardSize = new(940f, 1240f);
    /// <summary>
    /// Measured from the card's centre. A caption 380 wide at -250 spans -440 to -60 and the slider
    /// spans 0 to 430, so both stay inside the card's half width of 470.
    /// </summary>
    const float RowLabelX = -250f;
    const float SliderX = 215f;
    const float SliderWidth = 430f;
    const float LabelFont = 40f;

    // The recording camera: a full stack of the tallest column stays in view with room to spare.
    public const float RecordingStack0Size = L.MainCameraSize;
    /// <summary>
    /// Size and raise for a stack of exactly 20. The recording camera scales both in proportion, so
    /// a stack of 10 gets a raise of 2.5.
    /// </summary>
    public const float RecordingStack20Size = 15f;
    public const float RecordingStack20OffsetY = 5f;

    /// <summary>
    /// The canvas becomes the parent of the interface parts, while game is used only to supply the
    /// recording camera with its virtual cameras.
    /// </summary>
    public static void Build(Game game, SceneObject canvas)
    {
        var timer = BuildTimer(canvas.Transform);
        var menu = BuildMenu(canvas.Transform, timer);
        BuildButton(canvas.Transform, menu);
        if (!Engine.Core.Build.IsDevelopment) return;
        BuildOverlay(canvas.Transform);
        if (GameApp.RecordingCamera) BuildRecordingCamera(game);
    }

    /// <summary>
    /// The button gets a layer of its own instead of a place in the menu's, because the menu's
    /// layer is inactive while closed and would hide the button with it.
    /// </summary>
    static void BuildButton(Transform canvas, Menu menu)
    {
        var layer = K.Layer(canvas, "DebugButtonLayer", ButtonSortingOrder);
        var safe = K.Node(layer.Transform, "DebugSafeArea");
        safe.Rect.Stretch();
        safe.Object.AddComponent<UISafeArea>();
        var button = K.BigButton(safe.Object.Transform, "DebugButton", Vector2.Zero, ButtonOffset, ButtonSize, K.Ink, 40f,
            "DEBUG", 40f, ButtonSize, K.Ink);
        button.SceneObject.AddComponent<SettingsUi.PressFeedback>();
        var debugButton = button.SceneObject.AddComponent<DebugButton>();
        // Set before the click is subscribed, so the handler has its menu from the first press.
        debugButton.menu = menu;
        button.OnClick += debugButton.OnClick;
    }

    const float TimeFont = 34f;

    /// <summary>
    /// Each of the two lines, current and total, is put together from a fixed label, an hours text
    /// and a clock text; DebugTimer's two arrays are indexed by line, 0 for the upper one.
    /// </summary>
    internal static DebugTimer BuildTimer(Transform canvas)
    {
        var root = K.Node(canvas, "DebugTimer");
        root.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(330f, 130f));
        var timer = root.Object.AddComponent<DebugTimer>();
        // With RaycastTarget off, the panel lets pointer input through to whatever lies behind it.
        timer.overlay = root.Object.AddComponent(new Image { Color = K.Shade.WithAlpha(0.7f), CornerRadius = 30f, RaycastTarget = false });
        // Labels, hours and the minutes and seconds apart: each changing part is then one of a fixed set of texts.
        var text = K.Node(root.Object.Transform, "TimeText");
        text.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-74f, 0f), new Vector2(170f, 120f));
        timer.timeText = text.Object.AddComponent(new Text { Content = "Current:\nTotal:", FontSize = TimeFont, Color = Color.White, Bold = true, Alignment = TextAnchor.MiddleLeft });
        for (int line = 0; line < 2; line++)
        {
            // The labels' two lines sit 1.15 font sizes apart about the middle.
            float y = (line == 0 ? 0.575f : -0.575f) * TimeFont;
            // The hours box spans -31 to 49 and is right-aligned, the clock box spans 49 to 159
            // and is left-aligned. They meet at 49, so the two texts read as one time however wide
            // the hours grow within their box.
            timer.hoursTexts[line] = TimePart(root.Object.Transform, $"Hours{line}", new Vector2(9f, y), new Vector2(80f, 60f), TextAnchor.MiddleRight);
            timer.clockTexts[line] = TimePart(root.Object.Transform, $"Clock{line}", new Vector2(104f, y), new Vector2(110f, 60f), TextAnchor.MiddleLeft);
        }
        // Shown from the menu's check box.
        timer.Hide();
        return timer;
    }

    static Text TimePart(Transform parent, string name, Vector2 offset, Vector2 box, TextAnchor alignment)
    {
        var node = K.Node(parent, name);
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, box);
        return node.Object.AddComponent(new Text { Content = "", FontSize = TimeFont, Color = Color.White, Bold = true, Alignment = alignment });
    }

    /// <summary>
    /// The layer is created inactive and the fields are filled before it is first opened.
    /// Menu.Awake subscribes only to sliders that are already set, so a slider assigned after Awake
    /// would move without any effect.
    /// </summary>
    static Menu BuildMenu(Transform canvas, DebugTimer timer)
    {
        var root = K.Layer(canvas, "DebugMenu", MenuSortingOrder, active: false);
        K.Backdrop(root.Transform);
        var card = K.Card(root.Transform, new Vector2(0f, -20f), CardSize).Object.Transform;
        K.Header(card, new Vector2(520f, 130f), "Title", "Debug", 72f, new Vector2(500f, 110f));

        var menu = root.AddComponent<Menu>();
        menu.debugTimer = timer;
        // The field numbers run one ahead of the captions: item1Slider is the money, and
        // item2Slider is the row "Item 1", which changes field item 0. The range 0 to 1 is a
        // fraction that Menu turns into an amount. Rows lie 110 apart.
        menu.item1Slider = SliderRow(card, "Money", 480f, 0f, 1f, false).Slider;
        menu.item2Slider = SliderRow(card, "Item 1", 370f, 0f, 1f, false).Slider;
        menu.item3Slider = SliderRow(card, "Item 2", 260f, 0f, 1f, false).Slider;
        menu.item4Slider = SliderRow(card, "Item 3", 150f, 0f, 1f, false).Slider;
        menu.item5Slider = SliderRow(card, "Item 4", 40f, 0f, 1f, false).Slider;
        (menu.playerGradeSlider, menu.playerLevelText) = SliderRow(card, "Player Level: 1", -70f, 0f, 3f, true);
        // The lower bound of 0.1 keeps the chosen speed above zero, so closing the menu cannot
        // leave the game paused.
        var speed = SliderRow(card, "Speed: 1.0", -180f, 0.1f, 4f, false);
        // SliderRow leaves the knob at the minimum, 0.1. This moves it to 1, in step with the
        // caption and with Menu's initial speed.
        speed.Slider.SetValueWithoutNotify(1f);
        (menu.timeScaleSlider, menu.timeScaleText) = speed;

        menu.stageDropdown = StageDropdown(card, new Vector2(-200f, -330f), new Vector2(400f, 100f));
        K.BigButton(card, "ReloadButton", new Vector2(0.5f, 0.5f), new Vector2(220f, -330f), new Vector2(360f, 100f), K.Green, 40f,
            "Reload", 44f, new Vector2(340f, 90f), K.GreenDark).OnClick += menu.OnClickReloadStageButton;
        // The handler goes straight to the timer's Show and Hide, so the box works without any
        // state in Menu.
        TimerToggle(card, new Vector2(-200f, -480f)).OnValueChanged += menu.OnChangeShowTimerCheckbox;
        K.BigButton(card, "ResetButton", new Vector2(0.5f, 0.5f), new Vector2(220f, -480f), new Vector2(360f, 100f), K.Red, 40f,
            "Reset", 44f, new Vector2(340f, 90f), K.CoralDark).OnClick += menu.Reset;

        var close = K.IconButton(card, "CloseButton", new Vector2(1f, 1f), new Vector2(36f, 36f), new Vector2(110f, 110f), SettingsUi.Icons.Close());
        close.SceneObject.AddComponent<SettingsUi.PressFeedback>();
        // Closing must go through ToggleActive, which also restores the time scale; merely hiding
        // the layer would leave the game at 0.
        close.OnClick += menu.ToggleActive;
        return menu;
    }

    // A caption on the left and a track on the right: a coral fill from the left and a white knob at the value.
    static (Slider Slider, Text Caption) SliderRow(Transform card, string caption, float y, float min, float max, bool wholeNumbers)
    {
        var label = K.Label(card, caption + "Label", caption, LabelFont, K.Ink, new Vector2(RowLabelX, y), new Vector2(380f, 90f), bold: true);
        label.Alignment = TextAnchor.MiddleLeft;

        // The first caption also names the objects, so a row whose text changes later keeps its
        // initial caption in its name.
        var track = K.Node(card, caption + "Slider");
        track.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(SliderX, y), new Vector2(SliderWidth, 84f));
        // The whole row height takes the pointer; the drawn groove is thinner.
        track.Object.AddComponent(new Image { Color = Color.Clear });
        // Anchored to the track's left and right edges, the groove is as wide as the track, 430,
        // and 30 high.
        var groove = Band(track.Object.Transform, "Groove", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 30f), K.Grey, 15f);
        // Zero wide until the slider moves its right anchor: at a quarter of the range it covers
        // 107.5 of the 430 units.
        var fill = Band(groove.SceneObject.Transform, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, K.Coral, 15f);
        // A child of the track and not of the groove, so its anchors are fractions of the track's
        // width. At either end half of its 64 units reaches past the track.
        var handle = Band(track.Object.Transform, "Handle", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64f, 64f), K.CoralDark, 32f);
        Rounded(handle.SceneObject.Transform, "Knob", Vector2.Zero, new Vector2(52f, 52f), Color.White, 26f);

        var slider = track.Object.AddComponent(new Slider { MinValue = min, MaxValue = max, WholeNumbers = wholeNumbers, FillRect = fill, HandleRect = handle });
        // Any other starting value has to be set by the caller afterwards, as the speed row does.
        slider.SetValueWithoutNotify(min);
        return (slider, label);
    }

    // A rounded shape spanning its anchors, SizeDelta added (the slider moves the fill's and the handle's anchors).
    static RectTransform Band(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Color color, float corner)
    {
        var node = K.Node(parent, name);
        node.Rect.AnchorMin = anchorMin;
        node.Rect.AnchorMax = anchorMax;
        node.Rect.SizeDelta = sizeDelta;
        node.Object.AddComponent(new Image { Color = color, CornerRadius = corner });
        return node.Rect;
    }

    // A rounded shape of a fixed size at an offset from its parent's centre.
    static Image Rounded(Transform parent, string name, Vector2 offset, Vector2 size, Color color, float corner)
    {
        var node = K.Node(parent, name);
        node.Rect.Place(new Vector2(0.5f, 0.5f), offset, size);
        return node.Object.AddComponent(new Image { Color = color, CornerRadius = corner });
    }

    static Dropdown StageDropdown(Transform card, Vector2 offset, Vector2 size)
    {
        var rim = Rounded(card, "StageDropdown", offset, size, K.GreyDark, 30f).SceneObject;
        // The face is 8 smaller than the rim, which leaves a border of 4 on each side; the corner
        // radius drops by the same 4, from 30 to 26, so the border keeps its width round the
        // corners.
        Rounded(rim.Transform, "Face", Vector2.Zero, size - new Vector2(8f, 8f), Color.White, 26f);
        // For a width of 400 the caption spans -180 to 140 and the arrow 140 to 180, so a long
        // caption has its own room beside the arrow.
        var caption = K.Label(rim.Transform, "Caption", "", LabelFont, K.Ink, new Vector2(-20f, 0f), new Vector2(size.X - 80f, size.Y), bold: true);
        K.Label(rim.Transform, "Arrow", "v", 40f, K.GreyDark, new Vector2(size.X / 2f - 40f, 0f), new Vector2(40f, size.Y), bold: true);

        var dropdown = rim.AddComponent(new Dropdown
        {
            ItemHeight = 86f,
            ItemFontSize = LabelFont,
            ItemBold = true,
            ItemColor = Color.White,
            SelectedItemColor = new Color(1f, 0.85f, 0.8f),
            ItemTextColor = K.Ink,
            ItemCornerRadius = 20f,
            ListColor = K.GreyDark,
            ListPadding = 6f,
            ListCornerRadius = 26f,
        });
        // An option's position is the zero-based stage index and only its text counts from 1:
        // option 0 reads "Stage 1". Menu stores the position directly as the stage index, so
        // options must not be reordered or left out.
        for (int i = 0; i < MasterData.TotalStageCount; i++) dropdown.Options.Add($"Stage {i + 1}");
        dropdown.CaptionText = caption;
        return dropdown;
    }

    static Toggle TimerToggle(Transform card, Vector2 offset)
    {
        var row = K.Node(card, "TimerToggle");
        row.Rect.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(400f, 100f));
        // The transparent image makes the whole 400 by 100 row take the pointer, the caption
        // included, and not just the box.
        row.Object.AddComponent(new Image { Color = Color.Clear });
        var box = K.Node(row.Object.Transform, "Box");
        box.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(76f, 76f));
        box.Object.AddComponent(new Image { Color = K.GreyDark, CornerRadius = 18f });
        // White on a grey box of 76, this leaves a visible frame of 6 on each side.
        var inner = Rounded(box.Object.Transform, "Inner", Vector2.Zero, new Vector2(64f, 64f), Color.White, 14f);
        var mark = Rounded(inner.SceneObject.Transform, "Check", Vector2.Zero, new Vector2(44f, 44f), K.Green, 10f);
        var label = K.Label(row.Object.Transform, "Label", "Show timer", LabelFont, K.Ink, new Vector2(50f, 0f), new Vector2(280f, 90f), bold: true);
        label.Alignment = TextAnchor.MiddleLeft;
        return row.Object.AddComponent(new Toggle { Graphic = mark });
    }

    /// <summary>
    /// Builds the panel and hands each text to the overlay, which rewrites only the values; the
    /// grey names stay as made here.
    /// </summary>
    internal static PerformanceOverlay BuildOverlay(Transform canvas)
    {
        var root = K.Layer(canvas, "PerformanceOverlay", OverlaySortingOrder);
        var overlay = root.AddComponent<PerformanceOverlay>();
        var panel = K.Node(root.Transform, "Panel");
        // Over the lawn at the bottom right, beside the debug button, where it hides the least of the yard.
        panel.Rect.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(620f, 360f));
        panel.Object.AddComponent(new Image { Color = new Color(0.08f, 0.07f, 0.12f, 0.78f), CornerRadius = 24f, RaycastTarget = false });
        // Only this panel is switched on and off. The component sits on the root layer, which
        // stays active, so its Update goes on listening for the toggle key while the panel is
        // hidden.
        overlay.panel = panel.Object;

        var graph = K.Node(panel.Object.Transform, "FrameGraph");
        // 240 frames at 2.4 units each make 576, which leaves 22 free on each side of the 620 wide
        // panel.
        graph.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(PerformanceOverlay.FrameHistory * 2.4f, 110f));
        // The scale ends at two budgets, about 33.3 ms, so the budget line at about 16.7 ms runs
        // at half the graph's height.
        overlay.frameGraph = graph.Object.AddComponent(new Graph(PerformanceOverlay.FrameHistory)
        {
            Color = new Color(0.55f, 0.9f, 0.6f),
            MaxValue = 2f * PerformanceOverlay.BudgetMilliseconds,
            LineValue = PerformanceOverlay.BudgetMilliseconds,
            LineColor = new Color(1f, 0.85f, 0.4f),
            OverLineColor = new Color(1f, 0.4f, 0.35f),
        });

        var t = panel.Object.Transform;
        overlay.frameText = Figure(t, "frame ms", 0, 0);
        overlay.updateText = Figure(t, "update", 1, 0);
        overlay.physicsText = Figure(t, "physics", 1, 1);
        overlay.drawText = Figure(t, "draw", 2, 0);
        overlay.uiText = Figure(t, "ui", 2, 1);
        overlay.drawCallsText = Figure(t, "draw calls", 3, 0);
        overlay.uiCommandsText = Figure(t, "ui items", 3, 1);
        overlay.objectsText = Figure(t, "objects", 4, 0);
        overlay.tweensText = Figure(t, "tweens", 4, 1);
        overlay.allocatedText = Figure(t, "alloc B", 0, 1);
        panel.Object.SetActive(false);
        return overlay;
    }

    // Figures in two columns under the graph: a grey name on the left, the value on the right.
    static Text Figure(Transform panel, string name, int row, int column)
    {
        // Measured from the panel's top left corner. The graph ends at -126, so row 0 starts 8
        // below it; row 4 starts at -310 and ends at -354, just inside the height of 360. A sixth
        // row needs a taller panel.
        float x = 20f + column * 300f, y = -134f - row * 44f;
        var label = K.Node(panel, name);
        label.Rect.Place(new Vector2(0f, 1f), new Vector2(x, y), new Vector2(170f, 44f));
        label.Object.AddComponent(new Text { Content = name, FontSize = 30f, Color = new Color(0.75f, 0.75f, 0.82f), Alignment = TextAnchor.MiddleLeft });
        var value = K.Node(panel, name + "Value");
        // The value starts where the name's 170 units end. In column 1 it spans 490 to 600, which
        // leaves a margin of 20 on the right.
        value.Rect.Place(new Vector2(0f, 1f), new Vector2(x + 170f, y), new Vector2(110f, 44f));
        return value.Object.AddComponent(new Text { Content = "", FontSize = 30f, Color = Color.White, Bold = true, Alignment = TextAnchor.MiddleRight });
    }

    /// <summary>
    /// The camera references are read once, here, so a camera that game receives later is not
    /// picked up.
    /// </summary>
    static void BuildRecordingCamera(Game game)
    {
        var o = new SceneObject("RecordingCamera");
        // The fields are filled after the component is added, which works because it first reads
        // them in Start.
        var zoom = o.AddComponent<ZoomCameraForRecording>();
        zoom.mainCamera = World.Current.MainCamera;
        // World-space balloons are drawn through the main camera; there is no second camera to size.
        zoom.worldUICamera = null;
        zoom.mainVirtualCamera = game.mainCamera;
        zoom.facilityVirtualCamera = game.facilityFocusCamera;
        zoom.stack0Size = RecordingStack0Size;
        zoom.stack20Size = RecordingStack20Size;
        zoom.stack20OffsetY = RecordingStack20OffsetY;
    }
}
