/*
 * Drives pointer input through whole world frames and checks what buttons, toggles, sliders and
 * dropdowns make of presses, drags and releases. Each test builds a fresh world, places elements
 * in reference pixels, then feeds screen positions through UiFixture.Pointer, where one call is
 * one frame. A click therefore takes a held frame followed by a released one, and the order of
 * those calls decides the result. Screen y grows upward, so whatever lies below a control has a
 * smaller y.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests;

public class PointerTests
{
    // 540×960 window, 1080×1920 reference: every reference pixel is half a screen pixel.
    static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// One canvas with a single centred button; on screen the button spans x 170 to 370 and y 430
    /// to 530.
    /// </summary>
    sealed class Scene
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the fixture's world is already
        /// current when the canvas object is created.
        /// </summary>
        public readonly UiFixture F = new();
        public readonly Canvas Canvas;
        public readonly Button Button;
        public int Clicks;

        public Scene()
        {
            Canvas = F.Overlay();
            // 200×100 screen pixels around the centre.
            Button = UiFixture.Button(Canvas.SceneObject, "Button", Vector2.Zero, new Vector2(400, 200));
            Button.OnClick += () => Clicks++;
        }
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_once_at_release()
    {
        var s = new Scene();
        s.F.Pointer(Centre, true);
        Assert.True(s.Button.IsPressed);
        Assert.True(s.F.World.Ui.PointerOverUi);
        Assert.Equal(0, s.Clicks);
        // x = 360 is still inside the right edge at 370, so moving within the button keeps the
        // click alive.
        s.F.Pointer(Centre + new Vector2(90, 0), true);
        s.F.Pointer(Centre + new Vector2(90, 0), false);
        Assert.Equal(1, s.Clicks);
        Assert.False(s.Button.IsPressed);
    }

    [Fact]
    public void Press_on_a_button_and_release_elsewhere_does_not_click()
    {
        var s = new Scene();
        s.F.Pointer(Centre, true);
        s.F.Pointer(new Vector2(20, 20), true);
        // The button keeps the press while the pointer is away from it; the place of release then
        // decides whether it counts as a click.
        Assert.True(s.Button.IsPressed);
        s.F.Pointer(new Vector2(20, 20), false);
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void Press_elsewhere_and_release_on_the_button_does_not_click_and_leaves_the_pointer_to_the_game()
    {
        var s = new Scene();
        s.F.Pointer(new Vector2(20, 20), true);
        Assert.False(s.F.World.Ui.PointerOverUi);
        // Sliding a held pointer onto the button is not a press: the frame in which the pointer
        // goes down settles who owns it.
        s.F.Pointer(Centre, true);
        Assert.False(s.F.World.Ui.PointerOverUi);
        Assert.False(s.Button.IsPressed);
        s.F.Pointer(Centre, false);
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void PointerOverUi_holds_from_the_press_on_a_panel_until_release()
    {
        var s = new Scene();
        var panel = UiFixture.Image(s.Canvas.SceneObject, "Panel", new Vector2(0, 0), Vector2.Zero, new Vector2(200, 200));
        s.F.Pointer(new Vector2(50, 50), true);
        Assert.True(s.F.World.Ui.PointerOverUi);
        // This point is off both the panel and the button, so the flag can only stay true because
        // the press began on the panel.
        s.F.Pointer(new Vector2(400, 800), true);
        Assert.True(s.F.World.Ui.PointerOverUi);
        s.F.Pointer(new Vector2(400, 800), false);
        // A second released frame runs before the flag is read, so nothing is asserted about the
        // frame of the release itself.
        s.F.Pointer(new Vector2(400, 800), false);
        Assert.False(s.F.World.Ui.PointerOverUi);

        // Not a raycast target: presses go through it.
        panel.RaycastTarget = false;
        s.F.Pointer(new Vector2(50, 50), true);
        Assert.False(s.F.World.Ui.PointerOverUi);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        var s = new Scene();
        // Added after the button under the same parent and as large as the screen (540×960 px), so
        // it lies on top and takes the press.
        var cover = UiFixture.Image(s.Canvas.SceneObject, "Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        s.F.Pointer(Centre, true);
        s.F.Pointer(Centre, false);
        Assert.Equal(0, s.Clicks);

        // A label over the button passes its press to the button it belongs to.
        cover.SceneObject.SetActive(false);
        // The label has no Button of its own, so the click has to be found by going up to its
        // parent.
        var label = new SceneObject("Label").AddComponent<Image>();
        label.Transform.SetParent(s.Button.Transform, false);
        s.F.Pointer(Centre, true);
        s.F.Pointer(Centre, false);
        Assert.Equal(1, s.Clicks);

        // A higher canvas covers the lower one.
        var over = s.F.Overlay("Over", sortingOrder: 1);
        // The sheet has no button above it in the hierarchy, so the press ends there and the count
        // stays at 1.
        UiFixture.Image(over.SceneObject, "Sheet", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        s.F.Pointer(Centre, true);
        s.F.Pointer(Centre, false);
        Assert.Equal(1, s.Clicks);
    }

    /// <summary>
    /// Interactable and Enabled belong to the Button component only, so its Image remains a raycast
    /// target in those two cases; deactivating the object removes both.
    /// </summary>
    [Theory]
    [InlineData("noninteractable")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    public void A_button_that_cannot_take_the_pointer_does_not_click(string state)
    {
        var s = new Scene();
        switch (state)
        {
            case "noninteractable": s.Button.Interactable = false; break;
            case "inactive": s.Button.SceneObject.SetActive(false); break;
            case "disabled": s.Button.Enabled = false; break;
        }
        s.F.Pointer(Centre, true);
        s.F.Pointer(Centre, false);
        Assert.Equal(0, s.Clicks);
        // Its image still blocks the joystick unless the whole object is gone.
        s.F.Pointer(Centre, true);
        Assert.Equal(state != "inactive", s.F.World.Ui.PointerOverUi);
    }

    [Fact]
    public void Deactivating_the_button_while_held_cancels_the_click()
    {
        var s = new Scene();
        s.F.Pointer(Centre, true);
        s.Button.SceneObject.SetActive(false);
        // One frame runs while the button is inactive, and it is active again before the release,
        // so a zero count shows that a cancelled press does not resume.
        s.F.Pointer(Centre, true);
        s.Button.SceneObject.SetActive(true);
        s.F.Pointer(Centre, false);
        Assert.Equal(0, s.Clicks);
        Assert.False(s.Button.IsPressed);
    }

    [Fact]
    public void A_scaled_in_panel_takes_presses_only_where_it_is_drawn()
    {
        var s = new Scene();
        // 400 reference px × 0.5 canvas scale × 0.5 local scale = 100 px, so the button now spans
        // x 220 to 320. The press at 350 would hit the unscaled button; the one at 310 hits both.
        s.Button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // 100×50 screen pixels now: 80 px right of the centre is outside.
        s.F.Pointer(Centre + new Vector2(80, 0), true);
        Assert.False(s.F.World.Ui.PointerOverUi);
        // Released first so that the next call is a new press rather than a held pointer moving
        // onto the button.
        s.F.Pointer(Centre + new Vector2(80, 0), false);
        s.F.Pointer(Centre + new Vector2(40, 0), true);
        Assert.True(s.Button.IsPressed);
    }

    [Fact]
    public void Toggle_flips_on_each_click_and_shows_its_check_mark_while_on()
    {
        var f = new UiFixture();
        var canvas = f.Overlay();
        var img = UiFixture.Image(canvas.SceneObject, "Toggle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var toggle = img.SceneObject.AddComponent<Toggle>();
        var check = UiFixture.Image(img.SceneObject, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Assigning the graphic applies the current state at once: the toggle is off, so the check
        // mark is disabled before any frame has run.
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;
        Assert.False(check.Enabled);

        // On the second click the check mark is showing at the same point, over the toggle's own
        // image, and the click must still reach the toggle.
        for (int i = 0; i < 2; i++) { f.Pointer(Centre, true); f.Pointer(Centre, false); }
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void Slider_value_follows_the_pointer_along_its_width_and_clamps()
    {
        var f = new UiFixture();
        var canvas = f.Overlay();
        // 400 screen pixels wide from x = 70 to 470.
        var bg = UiFixture.Image(canvas.SceneObject, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 60));
        var slider = bg.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        // The sizes are zero because Stretch follows; the slider then shows its value by moving
        // the right anchor of this rectangle.
        var fill = UiFixture.Element(bg.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        slider.FillRect = fill;

        // (170 - 70) / 400 = 0.25 of the width, which is 2.5 on the 0 to 10 range and also the
        // fill's right anchor.
        f.Pointer(new Vector2(170, 480), true);
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);
        // y = 700 is far above the bar, but a held slider reads x alone: (370 - 70) / 400 = 0.75,
        // so 7.5.
        f.Pointer(new Vector2(370, 700), true);
        Assert.Equal(7.5f, slider.Value, 3);
        f.Pointer(new Vector2(900, 700), true);
        Assert.Equal(10f, slider.Value);
        f.Pointer(new Vector2(900, 700), false);
        // A new press left of the bar's edge at 70 does not grab it, so the value stays at 10
        // instead of dropping to the minimum.
        f.Pointer(new Vector2(10, 480), true);
        Assert.Equal(10f, slider.Value);

        slider.WholeNumbers = true;
        f.Pointer(new Vector2(10, 480), false);
        // (186 - 70) / 400 = 0.29, so 2.9, which must round to 3; truncating would give 2.
        f.Pointer(new Vector2(186, 480), true);
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_an_option_click_picks_it()
    {
        var f = new UiFixture();
        var canvas = f.Overlay();
        // 200×50 screen pixels at the centre; options open below, 50 px each.
        var img = UiFixture.Image(canvas.SceneObject, "Dropdown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        var dd = img.SceneObject.AddComponent<Dropdown>();
        dd.Options.AddRange(new[] { "Low", "Mid", "High" });
        var caption = new SceneObject("Caption").AddComponent<Text>();
        caption.Transform.SetParent(img.Transform, false);
        // The options are filled in before the caption is attached, and attaching it writes the
        // selected option, index 0, without a frame.
        dd.CaptionText = caption;
        Assert.Equal("Low", caption.Content);

        f.Pointer(Centre, true);
        f.Pointer(Centre, false);
        Assert.True(dd.IsOpen);
        var cmds = f.Draw();
        // The control's image and its caption, then a background and a label for each of the three
        // rows. The list is drawn last, so the final command is the label of the last row.
        Assert.Equal(2 + 3 * 2, cmds.Count);
        Assert.Equal("High", cmds[^1].Text);
        UiFixture.Near(new Mathematics.Rect(170, 455 - 150, 200, 50), cmds[^1].ScreenRect);

        int picked = -1;
        dd.OnValueChanged += v => picked = v;
        // The control's bottom edge is y = 455 and the rows go down from there, so the third spans
        // 305 to 355 with its middle at 330.
        var high = new Vector2(270, 455 - 125);
        f.Pointer(high, true);
        Assert.True(f.World.Ui.PointerOverUi);
        f.Pointer(high, false);
        Assert.Equal(2, picked);
        Assert.Equal("High", caption.Content);
        Assert.False(dd.IsOpen);

        // A press outside the open list closes it without a change.
        f.Pointer(Centre, true);
        f.Pointer(Centre, false);
        // Nothing is drawn at this point, yet the press counts as over the UI, so closing the list
        // does not also act on the game.
        f.Pointer(new Vector2(10, 10), true);
        Assert.True(f.World.Ui.PointerOverUi);
        f.Pointer(new Vector2(10, 10), false);
        Assert.False(dd.IsOpen);
        Assert.Equal(2, dd.Value);

        // Opened from code, and after its control has moved, the list follows it.
        img.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 200);
        dd.Show();
        // The offset of 200 reference px lifts the control by 100 px, its bottom edge from 455 to
        // 555. The second row then spans 455 to 505, with its middle at 480.
        var mid = new Vector2(270, 555 - 75);
        f.Pointer(mid, true);
        f.Pointer(mid, false);
        Assert.Equal(1, dd.Value);
        Assert.Equal("Mid", caption.Content);
    }

    [Fact]
    public void A_styled_dropdown_list_sits_on_a_panel_around_its_rows_and_a_press_on_the_panel_edge_picks_nothing()
    {
        var f = new UiFixture();
        var canvas = f.Overlay();
        var img = UiFixture.Image(canvas.SceneObject, "Dropdown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        // The styled instance is passed in ready made, so its list settings are in place before it
        // is attached.
        var dd = img.SceneObject.AddComponent(new Dropdown { ListColor = Mathematics.Color.Black, ListPadding = 10f, ListCornerRadius = 20f, ItemCornerRadius = 8f, ItemBold = true });
        dd.Options.AddRange(new[] { "Low", "Mid", "High" });
        dd.Show();

        // No frame has run since Show, so building the draw list must lay out the open list by
        // itself. The order is control, panel, then background and label of the first row.
        var cmds = f.Draw();
        var panel = cmds[1];
        Assert.Equal(Mathematics.Color.Black, panel.Color);
        // Three rows of 50 px below the control, and 5 screen px of padding (half a reference pixel each) around them.
        UiFixture.Near(new Mathematics.Rect(165, 455 - 155, 210, 160), panel.ScreenRect);
        Assert.Equal(10f, panel.CornerRadius, 3);
        Assert.Equal(4f, cmds[2].CornerRadius, 3);
        Assert.True(cmds[3].Bold);

        int picked = -1;
        dd.OnValueChanged += v => picked = v;
        // y = 302 falls in the 5 px strip between the panel's bottom at 300 and the last row's
        // bottom at 305.
        var padding = new Vector2(270, 455 - 153);
        f.Pointer(padding, true);
        f.Pointer(padding, false);
        Assert.Equal(-1, picked);
        Assert.False(dd.IsOpen);
    }
}
