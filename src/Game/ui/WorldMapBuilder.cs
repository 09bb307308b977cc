/*
 * Creates the map screen's object tree in code and hands the parts that change later to a
 * WorldMapPanel. Build makes the canvas, the closed root, the card and the button, and calls
 * BuildBoard for the land, states, arrow and stamp. Sprites come from Art, whose arrays share
 * their index with MapShapes.States, UnitedStates.Get and the panel's state list, so a change of
 * order has to be made in all of them. Nothing is placed for a particular stage here.
 */
namespace ShopYard.Gameplay;

/// <summary>
/// The world map's screen, built in the panels' style: a card with the map of the land, one shape per stage state with
/// its "Clear" and "Next" marks, the blinking arrow and the stamp, the next stop's name and a big NEXT button.
/// </summary>
internal static class WorldMapBuilder
{
    /// <summary>
    /// With WorldMapArrow's interval of 0.2 s, five segments light up at 0.2 to 1.0 s and the round
    /// restarts at 1.2 s; another count changes that rhythm too.
    /// </summary>
    const int ARROW_SEGMENTS = 5;
    static readonly Vector2 CardSize = new(1020f, 1300f);
    static readonly Vector2 BoardSize = new(960f, 680f);
    static readonly Color Sea = Color.FromHex("#bfe6f7");
    static readonly Color ArrowColor = Color.FromHex("#ef5b5b");
    static readonly Color NextName = Color.FromHex("#f59a3a");

    sealed class Pictures
    {
        public readonly Sprite Land;
        public readonly Sprite[] Ghost, Cleared, Next;

        public Pictures()
        {
            Land = Picture("Land", MapShapes.Land, "#cdeab4", "#96c77f", 4f);
            int n = MapShapes.States.Length;
            Ghost = new Sprite[n];
            Cleared = new Sprite[n];
            Next = new Sprite[n];
            // Each outline is drawn three times under one index; only the cleared picture asks for
            // the check.
            for (int i = 0; i < n; i++)
            {
                var outline = MapShapes.States[i];
                Ghost[i] = Picture($"Ghost{i}", outline, "#e4f3d6", "#a9d494", 2.5f);
                Cleared[i] = Picture($"Cleared{i}", outline, "#ff9f8f", "#d9604f", 3.5f, check: true);
                Next[i] = Picture($"Next{i}", outline, "#ffd36e", "#e8902c", 3.5f);
            }
        }

        static Sprite Picture(string name, Vector2[] outline, string fill, string rim, float rimWidth, bool check = false) =>
            new(name, MapShapes.Picture(name, outline, Color.FromHex(fill), Color.FromHex(rim), rimWidth, check));
    }

    // Made once per process: the pictures do not change between stages.
    static readonly Lazy<Pictures> Art = new(() => new Pictures());

    /// <summary>The map on a screen canvas of its own, over the clear panel, closed until opened.</summary>
    public static WorldMapPanel Build(int sortingOrder)
    {
        var canvas = new SceneObject("WorldMapCanvas");
        // The overlay mode also matters to UiFit, which adjusts the match of canvases in this mode
        // only.
        canvas.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = sortingOrder });
        canvas.AddComponent<RectTransform>().Stretch();

        var root = PanelKit.Node(canvas.Transform, "WorldMapPanel");
        root.Rect.Stretch();
        // Only this root is switched off; the canvas above it stays active, so opening the map
        // means activating the root.
        root.Object.SetActive(false);
        PanelKit.Backdrop(root.Object.Transform);
        var panel = root.Object.AddComponent<WorldMapPanel>();

        var card = PanelKit.Card(root.Object.Transform, new Vector2(0f, 80f), CardSize);
        var cardT = card.Object.Transform;
        PanelKit.Header(cardT, new Vector2(620f, 150f), "Title", "WORLD MAP", 80f, new Vector2(600f, 130f));
        panel.clearedText = PanelKit.Label(cardT, "ClearedText", "", 56f, PanelKit.Ink, new Vector2(0f, 500f), new Vector2(940f, 90f), bold: true);
        panel.fitWidthContainer = card.Rect;

        BuildBoard(panel, cardT);

        // NextStop and JourneyDone take the same rectangle, so only one may show at a time. It
        // spans -510 to -290 in the card, 40 below the board's lower edge at 90 - 340 = -250.
        var nextStop = PanelKit.Node(cardT, "NextStop");
        nextStop.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -400f), new Vector2(940f, 220f));
        PanelKit.Label(nextStop.Object.Transform, "Caption", "Next stop", 50f, PanelKit.Ink, new Vector2(0f, 65f), new Vector2(900f, 80f));
        panel.nextStateNameText = PanelKit.Label(nextStop.Object.Transform, "NextStateName", "", 100f, NextName, new Vector2(0f, -45f), new Vector2(900f, 130f),
            bold: true, outline: Color.White);
        panel.nextStop = nextStop.Object;

        var done = PanelKit.Node(cardT, "JourneyDone");
        done.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -400f), new Vector2(940f, 220f));
        PanelKit.Label(done.Object.Transform, "Line1", "You sold your way across the map!", 52f, PanelKit.CoralDark, new Vector2(0f, 50f), new Vector2(920f, 80f), bold: true);
        PanelKit.Label(done.Object.Transform, "Line2", "NEXT plays the last stage again", 46f, PanelKit.Ink, new Vector2(0f, -40f), new Vector2(920f, 80f));
        done.Object.SetActive(false);
        panel.journeyDone = done.Object;

        // The button sits low on the screen: it keeps to the safe area, so a banner along the bottom does not cover it.
        var safe = PanelKit.Node(root.Object.Transform, "NextSafeArea");
        // The parent has to fill the screen: UISafeArea sets anchors as fractions of the screen,
        // which inside the card would become fractions of the card. The button's 110 then counts
        // from the safe area's bottom edge.
        safe.Rect.Stretch();
        safe.Object.AddComponent<UISafeArea>();
        var next = PanelKit.BigButton(safe.Object.Transform, "NextStageButton", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(560f, 190f),
            PanelKit.Green, 60f, "NEXT", 92f, new Vector2(540f, 170f), PanelKit.GreenDark);
        // ScalingButton looks for its Button on its own object, so it belongs here and not on a
        // parent or child.
        next.SceneObject.AddComponent<ScalingButton>();
        panel.nextStageButton = next;
        return panel;
    }

    /// <summary>
    /// Later children are drawn over earlier ones, so the order of the steps is the layering: land,
    /// ghosts, states, arrow, stamp.
    /// </summary>
    static void BuildBoard(WorldMapPanel panel, Transform card)
    {
        var art = Art.Value;
        var board = PanelKit.Node(card, "Map");
        board.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), BoardSize);
        board.Object.AddComponent(new Image { Color = Sea, CornerRadius = 36f, Sprite = new Sprite("Sea", null, SpriteShape.RoundedRectangle), RaycastTarget = false });
        var boardT = board.Object.Transform;

        var (landCenter, landSize) = MapShapes.Bounds(MapShapes.Land);
        PanelKit.Icon(boardT, "Land", landCenter, landSize + new Vector2(4f), art.Land, Color.White);

        // The whole journey is drawn faintly on the land; the states of the stages played so far come on over it.
        for (int i = 0; i < MapShapes.States.Length; i++)
        {
            var (center, size) = MapShapes.Bounds(MapShapes.States[i]);
            PanelKit.Icon(boardT, $"Ghost{i}", center, size + new Vector2(4f), art.Ghost[i], Color.White);
        }
        for (int i = 0; i < MapShapes.States.Length; i++)
        {
            // Same bounds and same margin of 4 (2 on each side) as the ghost, so the marks cover
            // it exactly: an outline of 100 by 60 gets 104 by 64.
            var (center, size) = MapShapes.Bounds(MapShapes.States[i]);
            var state = PanelKit.Node(boardT, UnitedStates.Get(i).name);
            state.Rect.Place(new Vector2(0.5f, 0.5f), center, size + new Vector2(4f));
            Mark(state.Object.Transform, "Clear", art.Cleared[i]);
            Mark(state.Object.Transform, "Next", art.Next[i]);
            state.Object.SetActive(false);
            panel.states.Add(state.Rect);
        }

        panel.arrow = BuildArrow(boardT);
        panel.stampImage = BuildStamp(boardT);
    }

    /// <summary>
    /// The panel receives just the state's rectangle, so a mark is reached through its name or
    /// child order; keep both stable. Both marks are left active, and Next, added second, would
    /// hide Clear if both showed.
    /// </summary>
    static void Mark(Transform state, string name, Sprite picture)
    {
        var mark = PanelKit.Node(state, name);
        mark.Rect.Stretch();
        mark.Object.AddComponent(new Image { Sprite = picture, RaycastTarget = false });
    }

    static WorldMapArrow BuildArrow(Transform board)
    {
        var o = PanelKit.Node(board, "Arrow");
        o.Rect.Stretch();
        var arrow = o.Object.AddComponent<WorldMapArrow>();
        var chevron = new Sprite("ArrowSegment", null, SpriteShape.Triangle);
        // Add the segments from start to tip, since Show and Blink go by list order. Sizes run 46,
        // 53, 60, 67, 74; the zero positions are placeholders that Show replaces.
        for (int k = 0; k < ARROW_SEGMENTS; k++)
        {
            // The segments grow toward the tip.
            float size = 46f + 7f * k;
            arrow.arrowImages.Add(PanelKit.Icon(o.Object.Transform, $"Segment{k}", Vector2.Zero, new Vector2(size), chevron, ArrowColor));
        }
        // Switched off once the list is full, so that the activation in Show runs OnEnable and
        // starts the blinking; Blink returns at once on an empty list.
        o.Object.SetActive(false);
        return arrow;
    }

    /// <summary>
    /// The label is a child of the ring, so moving, turning or scaling the returned image carries
    /// the word along. Unlike the arrow, the stamp is left active here.
    /// </summary>
    static Image BuildStamp(Transform board)
    {
        var stamp = PanelKit.Icon(board, "Stamp", Vector2.Zero, new Vector2(130f), new Sprite("StampRing", null, SpriteShape.Ring), PanelKit.Red.WithAlpha(0.85f));
        PanelKit.Label(stamp.Transform, "Label", "CLEAR", 27f, PanelKit.Red, Vector2.Zero, new Vector2(110f, 50f), bold: true, outline: Color.White);
        return stamp;
    }
}
