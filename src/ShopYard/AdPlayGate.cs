using Korvel.KorvelPublishing;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard;

/// <summary>
/// Lets the ad timer count only the seconds the player plays: not under the start panel, the stage clear, the clear
/// panel and the world map, the settings panel or a camera look, nor while something of the ads covers the window.
/// While an ad or the consent dialog is up, the game's time stands still, as a phone's game stops behind a fullscreen
/// ad, so nothing (a stage clear above all) happens unseen beneath it. Sits on the publishing object ahead of the
/// timer, so it decides before the timer counts a frame; a later copy of that object does nothing before it goes.
/// </summary>
sealed class AdPlayGate : Behaviour
{
    /// <summary>True while ads cover the window.</summary>
    public Func<bool> Covered { get; init; } = static () => false;

    Game? _game;
    bool _frozen;
    float _scaleBefore = 1f;

    protected override void Update()
    {
        if (OwnTimer() is not { } timer) return;
        var game = CurrentGame();
        bool inPlay = !Covered() && game != null && !game.StageIsCleared && game.playerMove is { IsEnabled: true };
        if (inPlay) timer.ResumeTimer();
        else timer.PauseTimer();
    }

    // At the end of the frame in which an ad came up, so the next frame already stands still.
    protected override void LateUpdate()
    {
        if (OwnTimer() == null) return;
        bool covered = Covered();
        if (covered == _frozen) return;
        _frozen = covered;
        if (covered)
        {
            _scaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        // Someone else who set the scale meanwhile keeps it.
        else if (Time.TimeScale == 0f) Time.TimeScale = _scaleBefore;
    }

    AdTimer? OwnTimer() => KorvelPublishing.AdTimer is { } timer && timer.SceneObject == SceneObject ? timer : null;

    Game? CurrentGame()
    {
        if (_game == null || _game.IsDestroyed)
            _game = SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>();
        return _game;
    }
}
