/*
 * Flips the sound and vibration flags held in the shared ConfigStore and redraws both buttons from
 * them. Each toggle changes its flag, saves the store and then refreshes the sprites; the sound
 * toggle also starts or stops the music at once. OnEnable refreshes as well, so a flag changed
 * while the panel was closed shows correctly when it opens.
 */
namespace ShopYard.Gameplay;

/// <summary>The settings panel: sound and vibration on or off, each button showing the stored state.</summary>
public class ConfigPanel : Behaviour
{
    public Sprite? soundEnabledButtonSprite;
    public Sprite? soundDisabledButtonSprite;
    public Sprite? vibrationEnabledButtonSprite;
    public Sprite? vibrationDisabledButtonSprite;
    public Button? soundButton;
    public Button? vibrationButton;

    ConfigStore _config = ConfigStore.Instance;

    protected override void OnEnable()
    {
        _config = ConfigStore.Instance;
        UpdateButtonSprites();
    }

    public void ToggleSound()
    {
        _config.soundEnabled = !_config.soundEnabled;
        _config.Save();
        if (_config.soundEnabled) Sound.PlayBGM(BGM.Shop);
        else Sound.StopBGM();
        UpdateButtonSprites();
    }

    public void ToggleVibration()
    {
        _config.vibrationEnabled = !_config.vibrationEnabled;
        _config.Save();
        UpdateButtonSprites();
    }

    void UpdateButtonSprites()
    {
        SetSprite(soundButton, _config.soundEnabled ? soundEnabledButtonSprite : soundDisabledButtonSprite);
        SetSprite(vibrationButton, _config.vibrationEnabled ? vibrationEnabledButtonSprite : vibrationDisabledButtonSprite);
    }

    static void SetSprite(Button? button, Sprite? sprite)
    {
        // A missing button, or one without an Image, is skipped.
        var image = button?.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }
}
