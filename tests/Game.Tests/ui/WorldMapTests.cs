/*
 * Tests the world map panel and its blinking arrow on a small hierarchy built by hand instead of
 * the game's yard. Each test makes a MapFixture, opens the panel or drives the arrow directly,
 * then reads back which images are on, their alpha, the positions, the name text and the log. Open
 * takes the zero-based index of the stage just cleared, so the state after it is the next one.
 * Time passes only when the fixture's host is stepped.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// Shares its xUnit collection with WindowSizeTests, so the two classes do not run in parallel with
/// each other.
/// </summary>
[Collection(GameSingletons.Name)]
public class WorldMapTests
{
    /// <summary>A hand-made map: a screen canvas with the panel, <paramref name="stateCount"/> states 200 px apart, each with a
    /// plain image, a "Clear" and a "Next" image; an arrow of <paramref name="arrowImages"/> images; the stamp.</summary>
    sealed class MapFixture
    {
        /// <summary>
        /// Created by a field initialiser, which runs before the constructor body, so the host
        /// exists before the first scene object is made.
        /// </summary>
        public readonly TestHost Host = new();
        public readonly WorldMapPanel Panel;
        public readonly WorldMapArrow Arrow;

        /// <summary>
        /// The default width of 800 is below the canvas's 1080, so only a test that asks for a
        /// wider container sees any shrinking.
        /// </summary>
        public MapFixture(int stateCount = 5, int arrowImages = 2, float containerWidth = 800f)
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent(new Canvas());
            canvas.AddComponent<RectTransform>().Stretch();
            var root = Ui(canvas.Transform, "WorldMapPanel");
            root.Stretch();
            Panel = root.SceneObject.AddComponent<WorldMapPanel>();
            var container = Ui(root.Transform, "Container");
            container.SizeDelta = new Vector2(containerWidth, 600f);
            Panel.fitWidthContainer = container;
            for (int i = 0; i < stateCount; i++)
            {
                var state = Ui(container.Transform, $"State{i}");
                // Five states land at x = −400, −200, 0, 200 and 400, so the way from one state to
                // the next goes straight right.
                state.AnchoredPosition = new Vector2(-400f + 200f * i, 0f);
                // The names matter: Mark and Shown tell the images apart by them. Red, green and
                // blue differ so that a test can see that only alpha was changed.
                foreach (var name in new[] { "Shape", "Clear", "Next" })
                    Ui(state.Transform, name).SceneObject.AddComponent(new Image { Color = new Color(0.2f, 0.4f, 0.6f, 1f) });
                Panel.states.Add(state);
            }
            var arrow = Ui(container.Transform, "Arrow");
            arrow.Stretch();
            Arrow = arrow.SceneObject.AddComponent<WorldMapArrow>();
            for (int k = 0; k < arrowImages; k++) Arrow.arrowImages.Add(Ui(arrow.Transform, $"Segment{k}").SceneObject.AddComponent(new Image()));
            // The arrow, and further down the whole panel, start switched off, so whatever a test
            // finds active was switched on by Open, Show or the test itself.
            arrow.SceneObject.SetActive(false);
            Panel.arrow = Arrow;
            Panel.stampImage = Ui(container.Transform, "Stamp").SceneObject.AddComponent(new Image());
            Panel.nextStateNameText = Ui(root.Transform, "NextName").SceneObject.AddComponent(new Text());
            root.SceneObject.SetActive(false);
            Host.Step();
        }

        /// <summary>
        /// Finds an image whether or not it is switched on. Single throws if the name is missing or
        /// occurs twice.
        /// </summary>
        public Image Mark(int state, string name) =>
            Panel.states[state].GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == name);

        /// <summary>
        /// Lists only the active images, so a result of just "Clear" also proves that "Shape" and
        /// "Next" are hidden.
        /// </summary>
        public string[] Shown(int state) =>
            Panel.states[state].GetComponentsInChildren<Image>().Select(i => i.SceneObject.Name).ToArray();

        static RectTransform Ui(Transform parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            return o.AddComponent(new RectTransform());
        }
    }

    /// <summary>
    /// The tolerance of a thousandth leaves room for expected values written to four decimals.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_arrow_lies_on_a_quarter_circle_bulging_right_of_the_way_with_each_image_facing_along_it()
    {
        var f = new MapFixture(arrowImages: 2);
        f.Arrow.Show(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f));

        Assert.True(f.Arrow.SceneObject.ActiveSelf);
        var images = f.Arrow.arrowImages;
        // The centre is (1, 1, 0); t = 1/3.5 and 2/3.5 of the turn from (−1, −1) to (1, −1) about it.
        Near(new Vector3(0.5323f, -0.3348f, 0f), UiSpace.GetPosition(images[0].SceneObject));
        // The radius is √2 and the start angle 225°. The first image is 90°/3.5 ≈ 25.7° further,
        // at about 250.7°, and its up is the tangent there, (−sin, cos) ≈ (0.94, −0.33).
        Near(new Vector3(0.9437f, -0.3307f, 0f), images[0].Transform.Up);
        Near(new Vector3(1.1580f, -0.4049f, 0f), UiSpace.GetPosition(images[1].SceneObject));
        Near(new Vector3(0.9941f, 0.1120f, 0f), images[1].Transform.Up);
    }

    [Fact]
    public void The_arrow_blinks_its_images_on_one_by_one_every_fifth_of_a_second_and_starts_over()
    {
        var f = new MapFixture(arrowImages: 3);
        var images = f.Arrow.arrowImages;
        // Seconds from the start until each image was first seen on; null while it has not been.
        var firstOn = new double?[3];
        double? allOffAgain = null;
        // The arrow sits under the panel, so both must be on for it to be active. Show is not
        // called, because blinking has to start from activation alone.
        f.Panel.SceneObject.SetActive(true);
        f.Arrow.SceneObject.SetActive(true);
        double start = f.Host.World.Clock.FrameNow;
        // The fixture leaves the images on, so finding them off before any step means that
        // activating the arrow cleared them.
        Assert.All(images, i => Assert.False(i.SceneObject.ActiveSelf));
        for (int frame = 0; frame < 60 && allOffAgain == null; frame++)
        {
            f.Host.Step();
            double t = f.Host.World.Clock.FrameNow - start;
            for (int k = 0; k < 3; k++) if (firstOn[k] == null && images[k].SceneObject.ActiveSelf) firstOn[k] = t;
            // The images are also all off at the start, so the end of a round counts only once the
            // third has been lit.
            if (firstOn[2] != null && images.All(i => !i.SceneObject.ActiveSelf)) allOffAgain = t;
        }

        double frameTime = TestHost.FrameTime + 1e-6;
        // A change is seen at the first frame at or after its due time, hence up to one frame
        // late. An image that never lit becomes −1 and falls out of range.
        Assert.All(new[] { 0.2, 0.4, 0.6 }.Zip(firstOn), p => Assert.InRange(p.Second ?? -1, p.First - 1e-6, p.First + frameTime));
        Assert.InRange(allOffAgain ?? -1, 0.8 - 1e-6, 0.8 + frameTime);
        // The round ended at 0.8 s, so one more period brings the first image back.
        f.Host.StepSeconds(0.2f);
        Assert.True(images[0].SceneObject.ActiveSelf, "the second round lights the first image again");

        // Switched off, the arrow's calls end with it.
        f.Arrow.Enabled = false;
        // Cleared by hand so that any later lighting stands out. The second that follows spans
        // five blink periods, so a call still running would show.
        foreach (var i in images) i.SceneObject.SetActive(false);
        f.Host.StepSeconds(1f);
        Assert.All(images, i => Assert.False(i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Opening_after_the_first_stage_marks_it_cleared_at_alpha_0_7_and_the_second_next_with_the_arrow_and_name()
    {
        var f = new MapFixture();
        f.Panel.Open(0, null);

        Assert.True(f.Panel.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Clear" }, f.Shown(0));
        Assert.Equal(new[] { "Next" }, f.Shown(1));
        // Indices 2 to 4 lie beyond the next state and are hidden as whole objects, not just their
        // marks.
        Assert.All(Enumerable.Range(2, 3), i => Assert.False(f.Panel.states[i].SceneObject.ActiveSelf));
        var clear = f.Mark(0, "Clear").Color;
        // The fixture's red, green and blue must survive; only alpha drops, from 1 to 0.7.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.7f), clear);
        Assert.Equal(1f, f.Mark(1, "Next").Color.A);
        // The fixture's states are called State0, State1 and so on, so this name cannot come from
        // the scene objects.
        Assert.Equal("ILLINOIS", f.Panel.nextStateNameText!.Content);

        var from = UiSpace.GetPosition(f.Panel.states[0].SceneObject);
        var to = UiSpace.GetPosition(f.Panel.states[1].SceneObject);
        Assert.True(f.Arrow.SceneObject.ActiveSelf);
        var first = UiSpace.GetPosition(f.Arrow.arrowImages[0].SceneObject);
        Assert.InRange(first.X, from.X, to.X);
        Assert.True(first.Y < from.Y, "the arc bulges below a way that goes right");
        // The stamp belongs on the state just cleared, not on the next one.
        Near(from, UiSpace.GetPosition(f.Panel.stampImage!.SceneObject));
        Assert.Empty(f.Host.Log.Warnings);
    }

    [Fact]
    public void After_the_third_stage_the_first_three_are_cleared_only_the_third_lighter_and_the_fourth_is_next()
    {
        var f = new MapFixture();
        // Index 2 means states 0 to 2 are cleared, 3 is next and 4 is still hidden. Only the
        // newest clear is faded.
        f.Panel.Open(2, null);
        for (int i = 0; i < 3; i++) Assert.Equal(new[] { "Clear" }, f.Shown(i));
        Assert.Equal(1f, f.Mark(1, "Clear").Color.A);
        Assert.Equal(0.7f, f.Mark(2, "Clear").Color.A);
        Assert.Equal(new[] { "Next" }, f.Shown(3));
        Assert.False(f.Panel.states[4].SceneObject.ActiveSelf);
        Assert.Equal("MINNESOTA", f.Panel.nextStateNameText!.Content);
    }

    [Theory]
    [InlineData(4, 4)]
    // A saved stage beyond the map's states shows the map on its last state.
    [InlineData(9, 4)]
    public void With_the_last_state_cleared_there_is_no_next_mark_and_no_arrow(int clearedIndex, int shownAsCleared)
    {
        // Index 4 has no successor, and 9 is held to 4, so both cases must give the same picture.
        var f = new MapFixture();
        f.Panel.Open(clearedIndex, null);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(new[] { "Clear" }, f.Shown(i)));
        Assert.Equal(0.7f, f.Mark(shownAsCleared, "Clear").Color.A);
        Assert.False(f.Arrow.SceneObject.ActiveSelf);
        Near(UiSpace.GetPosition(f.Panel.states[4].SceneObject), UiSpace.GetPosition(f.Panel.stampImage!.SceneObject));
        // The name comes from the state table clamped to its own range: entry 5 of twenty.
        Assert.Equal("KANSAS", f.Panel.nextStateNameText!.Content);
        Assert.Empty(f.Host.Log.Errors);
    }

    /// <summary>
    /// The scale is the canvas width over the container width, at most 1: 1080 / 2160 = 0.5, while
    /// 800 already fits and is not enlarged. A second opening must not shrink the shrunken map
    /// again, which would give 0.25.
    /// </summary>
    [Theory]
    [InlineData(800f, 1f)]
    [InlineData(2160f, 0.5f)]
    public void The_map_is_shrunk_to_the_panel_width_and_keeps_its_size_when_opened_again(float containerWidth, float scale)
    {
        var f = new MapFixture(containerWidth: containerWidth);
        // The canvas is 1080 reference pixels wide.
        f.Panel.Open(0, null);
        Assert.Equal(scale, f.Panel.fitWidthContainer!.Transform.LocalScale.X, 5);
        f.Panel.Open(0, null);
        Assert.Equal(scale, f.Panel.fitWidthContainer.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Opening_twice_warns_once_and_the_button_runs_the_second_action()
    {
        var f = new MapFixture();
        var calls = new List<string>();
        f.Panel.Open(0, () => calls.Add("first"));
        f.Panel.Open(0, () => calls.Add("second"));
        // The second Open is reported but still takes effect: its action replaces the first one,
        // as the click below shows.
        Assert.Equal(new[] { "すでに開かれている WorldMapPanel をさらに Open しました" }, f.Host.Log.Warnings);
        f.Panel.OnClickNextStageButton();
        Assert.Equal(new[] { "second" }, calls);

        // With a null action a click must simply do nothing; an exception here would fail the
        // test.
        var quiet = new MapFixture();
        quiet.Panel.Open(0, null);
        quiet.Panel.OnClickNextStageButton();
    }

    [Fact]
    public void A_map_without_states_or_an_arrow_without_images_does_nothing_and_says_nothing()
    {
        // Covers the empty lists: nothing to mark, stamp or place, and several blink periods with
        // no image to switch. The button must still run its action.
        var f = new MapFixture(stateCount: 0, arrowImages: 0);
        int clicks = 0;
        f.Panel.Open(0, () => clicks++);
        f.Arrow.Show(Vector3.Zero, new Vector3(10f, 0f, 0f));
        f.Host.StepSeconds(1f);
        f.Panel.OnClickNextStageButton();
        Assert.Equal(1, clicks);
        Assert.Empty(f.Host.Log.Warnings);
        Assert.Empty(f.Host.Log.Errors);
    }
}
