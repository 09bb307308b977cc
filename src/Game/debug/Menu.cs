/*
 * The slider handlers write to the permanent store and bring the player's visible backpack into
 * line by adding or removing just the difference. Awake subscribes them, while OnEnable looks up
 * the game and the player on each opening and shows the stored stage and grade. ToggleActive
 * pauses on opening and applies the chosen speed on closing. The reload and reset buttons change
 * the store first, then set normal speed and reload as their last step.
 */
using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>
/// Development builds: sliders that set the money, the carried field items, the grade and the game speed, a stage
/// drop-down with a reload button, a button that wipes the progress and a check box for the play timer. The game is
/// paused while it is open; the speed chosen takes effect when it closes.
/// </summary>
public class Menu : Behaviour
{
    /// <summary>
    /// The money slider runs from 0 to 1, so 0.25 means 2500 and the far end 10000.
    /// </summary>
    const int MoneyPerSliderUnit = 10000;
    const int MaxGrade = 3;

    public Text? timeScaleText;
    public Dropdown? stageDropdown;
    public DebugTimer? debugTimer;
    public Text? playerLevelText;
    public Slider? item1Slider;
    public Slider? item2Slider;
    public Slider? item3Slider;
    public Slider? item4Slider;
    public Slider? item5Slider;
    public Slider? playerGradeSlider;
    public Slider? timeScaleSlider;

    /// <summary>
    /// Holds the chosen speed while the menu keeps the real time scale at 0.
    /// </summary>
    float _timeScale = 1f;
    Game? _gameScript;
    Player? _player;
    PermanentStore _store = PermanentStore.Instance;

    /// <summary>
    /// Sums the field items only; money takes no room here. A missing stock counts as 0.
    /// </summary>
    int TotalStock
    {
        get
        {
            var items = _store.player.stock?.fieldItems;
            int sum = 0;
            if (items != null) for (int i = 0; i < items.Count; i++) sum += items[i];
            return sum;
        }
    }

    protected override void Awake()
    {
        // Subscribed here and not in OnEnable, which runs on each opening and would add the
        // handlers again.
        if (item1Slider != null) item1Slider.OnValueChanged += OnChangeItem1Count;
        if (item2Slider != null) item2Slider.OnValueChanged += OnChangeItem2Count;
        if (item3Slider != null) item3Slider.OnValueChanged += OnChangeItem3Count;
        if (item4Slider != null) item4Slider.OnValueChanged += OnChangeItem4Count;
        if (item5Slider != null) item5Slider.OnValueChanged += OnChangeItem5Count;
        if (playerGradeSlider != null) playerGradeSlider.OnValueChanged += OnChangePlayerGrade;
        if (timeScaleSlider != null) timeScaleSlider.OnValueChanged += OnChangeTimeScale;
    }

    protected override void OnEnable()
    {
        _gameScript = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        _player = SceneObject.FindWithTag(Tags.Player)?.GetComponent<Player>();
        _store = PermanentStore.Instance;
        stageDropdown?.SetValueWithoutNotify(_store.stageIndex);
        // Unlike the drop-down above, this assignment may raise the change event, through which
        // OnChangePlayerGrade updates the caption and the player. That is why _player is looked up
        // first.
        if (playerGradeSlider != null) playerGradeSlider.Value = _store.player.grade;
    }

    /// <summary>Opens the menu with the game paused, or closes it and runs the game at the chosen speed.</summary>
    public void ToggleActive()
    {
        if (SceneObject.ActiveSelf)
        {
            Time.TimeScale = _timeScale;
            SceneObject.SetActive(false);
        }
        else
        {
            Time.TimeScale = 0f;
            SceneObject.SetActive(true);
        }
    }

    public void OnChangeShowTimerCheckbox(bool isChecked)
    {
        if (debugTimer == null) return;
        if (isChecked) debugTimer.Show();
        else debugTimer.Hide();
    }

    /// <summary>Jumps to the stage chosen in the drop-down: that stage starts afresh after a reload.</summary>
    public void OnClickReloadStageButton()
    {
        // Runs while the store still holds the old stage index; the new one is written only
        // afterwards.
        _gameScript?.ClearStage();
        int chosen = stageDropdown?.Value ?? _store.stageIndex;
        // With 5 stages the index stays within 0 to 4. The inner Max covers an empty stage list,
        // where an upper bound of -1 would make Math.Clamp throw.
        _store.stageIndex = Math.Clamp(chosen, 0, Math.Max(0, MasterData.TotalStageCount - 1));
        _store.stageIsInitialized = false;
        _store.Save();
        // The open menu has set the scale to 0, and the pause must not carry over into the
        // reloaded game.
        Time.TimeScale = 1f;
        Helper.Reload();
    }

    /// <summary>Wipes the progress and the play timer's total and starts again.</summary>
    public void Reset()
    {
        _store.Clear();
        debugTimer?.Reset();
        Time.TimeScale = 1f;
        Helper.Reload();
    }

    void OnChangeItem1Count(float value)
    {
        var stock = _store.player.stock;
        if (stock == null) return;
        int money = (int)MathF.Floor(value * MoneyPerSliderUnit);
        // The difference is taken from the old amount, so this has to come before the store is
        // overwritten.
        AddItemToPlayerBackpack(ItemType.Money, money - stock.money);
        stock.money = money;
        _gameScript?.UpdateDisplayCounts();
    }

    void OnChangeItem2Count(float value) => ChangeFieldItemCount(0, value);
    void OnChangeItem3Count(float value) => ChangeFieldItemCount(1, value);
    void OnChangeItem4Count(float value) => ChangeFieldItemCount(2, value);
    void OnChangeItem5Count(float value) => ChangeFieldItemCount(3, value);

    // The slider shares out the room the other field items leave.
    void ChangeFieldItemCount(int fieldItemIndex, float value)
    {
        var stock = _store.player.stock;
        // A slider without a matching entry in the stock does nothing.
        if (stock == null || fieldItemIndex >= stock.fieldItems.Count) return;
        int current = stock.fieldItems[fieldItemIndex];
        // The item's own count is added back because TotalStock includes it. With a maximum of 20
        // and counts 3, 5, 0, 0, item 0 has 20 + 3 - 8 = 15 of room; at half the slider it becomes
        // 7, and 4 are added to the backpack.
        int room = _store.player.maxTotalStock + current - TotalStock;
        int count = (int)MathF.Floor(room * value);
        AddItemToPlayerBackpack(Game.ItemTypeOfTreatmentItemIndex(fieldItemIndex), count - current);
        stock.fieldItems[fieldItemIndex] = count;
        _gameScript?.UpdateDisplayCounts();
    }

    void OnChangePlayerGrade(float value)
    {
        // Grades count from 0 and the caption from 1, so grade 2 reads "Player Level: 3".
        int grade = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        if (grade < 0 || grade > MaxGrade)
            throw new ArgumentOutOfRangeException(nameof(grade), grade, $"The grade runs from 0 to {MaxGrade}.");
        _player?.UpdatePlayerGrade(grade);
        if (playerLevelText != null) playerLevelText.Content = string.Format(CultureInfo.InvariantCulture, "Player Level: {0}", grade + 1);
    }

    void OnChangeTimeScale(float value)
    {
        // Only remembered here, as applying it now would end the pause.
        _timeScale = value;
        if (timeScaleText != null) timeScaleText.Content = string.Format(CultureInfo.InvariantCulture, "Speed: {0:F1}", value);
    }

    /// <summary>
    /// A negative difference removes items and a positive one adds them, one at a time, stopping at
    /// the first the player refuses. Without a player only the store changes.
    /// </summary>
    void AddItemToPlayerBackpack(ItemType itemType, int difference)
    {
        if (_player == null) return;
        if (difference < 0)
        {
            for (int i = 0; i < -difference; i++)
            {
                if (!_player.CanPopItem(itemType, 1)) break;
                var item = _player.PopItem(itemType);
                if (item != null) SceneObject.Destroy(item.SceneObject);
            }
        }
        else
        {
            for (int i = 0; i < difference; i++)
            {
                if (!_player.CanPutItem(itemType, 1)) break;
                _player.PutItem(itemType, null);
            }
        }
    }
}
