/*
 * Drives the debug menu inside the yard that TestHost builds, partly by setting its sliders and
 * calling its methods, partly by moving a simulated pointer over screen rectangles. The
 * constructor builds a host, steps one frame and finds the menu; a test then opens it, acts, and
 * compares PermanentStore, Time and the shown texts. Those hold static state, so the class joins
 * the GameSingletons collection, whose tests xUnit does not run in parallel with one another. A
 * stage reload shows its result only after a further frame, so the tests step the host before they
 * check the stage.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>The debug menu in the real yard of a development build, used through its operations and with the pointer.</summary>
[Collection(GameSingletons.Name)]
public class MenuTests
{
    readonly TestHost _host;
    readonly Menu _menu;

    public MenuTests()
    {
        // xUnit creates the class anew for every test case, so each row of a theory starts from
        // its own yard.
        _host = TestHost.Yard(0);
        _host.Step();
        _menu = _host.FindByName("DebugMenu")!.GetComponent<Menu>()!;
    }

    /// <summary>
    /// Looked up on each use rather than kept in a field, so that assertions after a reload or
    /// reset read the instance that is current then.
    /// </summary>
    PermanentStore Store => PermanentStore.Instance;
    PlayerStock Stock => Store.player.stock!;
    Player Player => _host.Find<Player>(Tags.Player);
    int Stacked(ItemType type) => Player.Backpack.Count(b => b.itemType == type);

    Menu Open()
    {
        // ToggleActive flips the state, so it is called only when the menu is closed; calling Open
        // twice leaves the menu open.
        if (!_menu.SceneObject.ActiveSelf) _menu.ToggleActive();
        return _menu;
    }

    /// <summary>
    /// Goes through the player's own PutItem one item at a time, so the backpack and the stock
    /// counts grow together.
    /// </summary>
    void Give(ItemType type, int count)
    {
        for (int i = 0; i < count; i++) Player.PutItem(type, null);
    }

    /// <summary>
    /// The last row comes to about 1234.5 and must give 1234, so the fraction is not rounded up.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5000)]
    [InlineData(1.0f, 10000)]
    [InlineData(0.12345f, 1234)]
    public void The_money_slider_sets_ten_thousand_times_its_value(float value, int money)
    {
        // Starts from an amount that no row produces, which shows that the slider replaces the
        // money instead of adding to it.
        Stock.money = 300;
        Open().item1Slider!.Value = value;
        Assert.Equal(money, Stock.money);
        var shown = _host.Game.stockPanel!.moneyContainer!.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal(money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shown.Content);
    }

    [Fact]
    public void A_field_item_slider_shares_out_the_room_the_other_items_leave_and_lowering_it_destroys_the_items()
    {
        Give(ItemType.FieldItem2, 5);
        Give(ItemType.FieldItem3, 3);
        // The other items take 5 + 3 = 8 of the 20 places, which leaves 12; the slider at 0.5
        // therefore gives 6 of the first item.
        Store.player.maxTotalStock = 20;
        var menu = Open();

        menu.item2Slider!.Value = 0.5f;
        Assert.Equal(new[] { 6, 5, 3, 0 }, Stock.fieldItems);
        Assert.Equal(6, Stacked(ItemType.FieldItem1));
        // The objects are collected before the slider goes down, because the backpack no longer
        // lists them afterwards.
        var firstItems = Player.Backpack.Where(b => b.itemType == ItemType.FieldItem1).Select(b => b.item.SceneObject).ToList();

        menu.item2Slider.Value = 0f;
        // A frame passes before the objects are checked, so the test does not demand their
        // destruction within the slider's own call.
        _host.Step();
        Assert.Equal(new[] { 0, 5, 3, 0 }, Stock.fieldItems);
        Assert.Equal(0, Stacked(ItemType.FieldItem1));
        Assert.All(firstItems, o => Assert.True(o.IsDestroyed, "a removed item's object is destroyed"));
        Assert.Equal(8, Player.Backpack.Count);
    }

    /// <summary>
    /// Grades count from 0 and the shown level from 1, so a slider value of 2 stores grade 2 and
    /// reads as level 3.
    /// </summary>
    [Theory]
    [InlineData(0f, "Player Level: 1")]
    [InlineData(2f, "Player Level: 3")]
    [InlineData(3f, "Player Level: 4")]
    public void The_grade_slider_sets_the_grade_and_shows_it_as_a_level(float value, string shown)
    {
        var menu = Open();
        // Moves to 1 first, so that the row for 0 is a change of value too.
        menu.playerGradeSlider!.Value = 1f;
        menu.playerGradeSlider.Value = value;
        Assert.Equal((int)value, Store.player.grade);
        Assert.Equal(MasterData.PlayerMaxStocksOfGrade[(int)value], Store.player.maxTotalStock);
        Assert.Equal(shown, menu.playerLevelText!.Content);
    }

    [Fact]
    public void A_grade_beyond_three_is_refused_and_nothing_changes()
    {
        var menu = Open();
        var slider = menu.playerGradeSlider!;
        slider.Value = 1f;
        // Raised above 4 so that the slider's own range cannot hold the value back before it
        // reaches the grade check.
        slider.MaxValue = 5f;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = 4f);
        Assert.Equal("grade", error.ParamName);
        Assert.Equal(1, Store.player.grade);
        Assert.Equal("Player Level: 2", menu.playerLevelText!.Content);
    }

    [Fact]
    public void Opening_pauses_the_game_and_closing_runs_it_at_the_chosen_speed()
    {
        var menu = Open();
        Assert.Equal(0f, Time.TimeScale);
        float before = Time.Now;
        _host.StepSeconds(1f);
        Assert.Equal(before, Time.Now);

        menu.timeScaleSlider!.Value = 2f;
        Assert.Equal("Speed: 2.0", menu.timeScaleText!.Content);
        // While the menu is open a new speed changes only the text; the time scale stays at 0
        // until the menu closes.
        Assert.Equal(0f, Time.TimeScale);
        menu.ToggleActive();
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Equal(2f, Time.TimeScale);
        before = Time.Now;
        _host.StepSeconds(1f);
        // StepSeconds counts unscaled time: one second of frames at speed 2 moves the game clock
        // by 2, compared to two decimals.
        Assert.Equal(2f, Time.Now - before, 2);
    }

    /// <summary>
    /// The drop-down counts from 0 and stage numbers from 1, so 2 gives stage 3; 99 is pulled back
    /// to the last index, 4, which is stage 5.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    [InlineData(99, 5)]
    public void Reload_starts_the_chosen_stage_afresh_at_normal_speed_and_clamps_a_stage_beyond_the_table(int chosen, int stageNumber)
    {
        // Money other than zero, so that the zero at the end proves the stock was started afresh.
        Stock.money = 777;
        var menu = Open();
        menu.timeScaleSlider!.Value = 3f;
        menu.stageDropdown!.Value = chosen;
        menu.OnClickReloadStageButton();
        Assert.Equal(1f, Time.TimeScale);
        _host.Step();
        Assert.Equal(stageNumber, _host.Game.nowStageNum);
        Assert.Equal(stageNumber - 1, Store.stageIndex);
        Assert.True(Store.stageIsInitialized, "the chosen stage was set up anew");
        Assert.Equal(0, Store.player.stock!.money);
        // Checked again after the frame that loads the stage, so the 3 left on the slider must not
        // come back with the new scene.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Reset_wipes_the_progress_and_the_play_time_and_restarts_at_normal_speed()
    {
        var menu = Open();
        menu.stageDropdown!.Value = 3;
        menu.OnClickReloadStageButton();
        // The timer's key has to be in the prefs before its removal can mean anything; a second of
        // play puts it there.
        _host.StepSeconds(1f);
        Assert.True(_host.World.Prefs.HasKey(DebugTimer.PLAYER_PREFS_KEY));

        // The stage was reloaded in between, so the menu is looked up again instead of using the
        // reference from the constructor, and it has to be opened anew.
        menu = _host.FindByName("DebugMenu")!.GetComponent<Menu>()!;
        menu.ToggleActive();
        menu.Reset();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_host.World.Prefs.HasKey(DebugTimer.PLAYER_PREFS_KEY));
        _host.Step();
        Assert.Equal(1, _host.Game.nowStageNum);
        Assert.Equal(0, Store.stageIndex);
    }

    [Fact]
    public void On_opening_the_drop_down_and_the_grade_slider_show_the_current_stage_and_grade()
    {
        // Grade and stage are set behind the menu's back and before it opens, so the controls can
        // match only if opening refreshes them.
        Player.UpdatePlayerGrade(2);
        Store.stageIndex = 1;
        var menu = Open();
        Assert.Equal(1, menu.stageDropdown!.Value);
        Assert.Equal(2f, menu.playerGradeSlider!.Value);
        Assert.Equal("Player Level: 3", menu.playerLevelText!.Content);
    }

    [Fact]
    public void The_timer_check_box_shows_and_hides_the_play_timer()
    {
        var menu = Open();
        var toggle = _host.FindByName("TimerToggle")!.GetComponent<Toggle>()!;
        // Switched on first, so that switching it off is a real change whatever state the check
        // box began in.
        toggle.IsOn = true;
        Assert.True(menu.debugTimer!.timeText!.Enabled);
        toggle.IsOn = false;
        Assert.False(menu.debugTimer.timeText.Enabled);
    }

    // ---- With the pointer -------------------------------------------------------------------------

    Rect ScreenRect(SceneObject o) => DebugFixture.ScreenRect(_host, o);

    /// <summary>
    /// A click takes two frames at the same point: pressed in the first, released in the second.
    /// </summary>
    void Click(Vector2 at)
    {
        _host.SetPointer(at, true).Step();
        _host.SetPointer(at, false).Step();
    }

    /// <summary>
    /// Presses at the start, moves in four quarter steps with the button held, one frame each, and
    /// releases at the end point.
    /// </summary>
    void Drag(Vector2 from, Vector2 to)
    {
        _host.SetPointer(from, true).Step();
        for (int i = 1; i <= 4; i++) _host.SetPointer(Vector2.Lerp(from, to, i / 4f), true).Step();
        _host.SetPointer(to, false).Step();
    }

    [Fact]
    public void The_debug_button_opens_and_closes_the_menu_with_the_mouse()
    {
        var button = ScreenRect(_host.FindByName("DebugButton")!);
        Click(button.Center);
        Assert.True(_menu.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Click(button.Center);
        Assert.False(_menu.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        Click(button.Center);
        var close = _menu.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "CloseButton");
        Click(ScreenRect(close.SceneObject).Center);
        Assert.False(_menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Dragging_a_slider_past_either_end_clamps_it()
    {
        var menu = Open();
        _host.Step();
        var track = ScreenRect(menu.item1Slider!.SceneObject);
        var y = track.Center.Y;
        // Starts a quarter along the track and ends 200 beyond its right edge; the value must stop
        // at 1, which is 10000 money. The second drag does the same towards the left and 0.
        Drag(new Vector2(track.X + track.Width * 0.25f, y), new Vector2(track.XMax + 200f, y));
        Assert.Equal(1f, menu.item1Slider.Value);
        Assert.Equal(10000, Stock.money);
        Drag(new Vector2(track.X + track.Width * 0.75f, y), new Vector2(track.X - 200f, y));
        Assert.Equal(0f, menu.item1Slider.Value);
        Assert.Equal(0, Stock.money);
    }

    [Fact]
    public void A_stage_picked_in_the_drop_down_with_the_mouse_is_loaded_by_the_reload_button()
    {
        Open();
        _host.Step();
        var dropdown = _menu.stageDropdown!;
        Click(ScreenRect(dropdown.SceneObject).Center);
        Assert.True(dropdown.IsOpen);
        var commands = new List<UiDrawCommand>();
        _host.World.Ui.BuildDrawList(commands);
        // The option's place is taken from the draw list, by the drop-down as source and the text;
        // Single fails the test if the text is drawn twice or not at all.
        var option = commands.Single(c => c.Source == dropdown && c.Text == "Stage 4");
        Click(option.ScreenRect.Center);
        Assert.Equal(3, dropdown.Value);
        Click(ScreenRect(_host.FindByName("ReloadButton")!).Center);
        _host.Step();
        Assert.Equal(4, _host.Game.nowStageNum);
        Assert.Equal(1f, Time.TimeScale);
    }
}
