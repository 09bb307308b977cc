using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>
/// The stage's figures for the clear panel (play time from the start button, customers served, money collected), and
/// the camera's move to the sales point with its confetti as the goal is met.
/// </summary>
public class StageStats : Behaviour
{
    const float CLEAR_CAMERA_DAMPING = 0.5f;

    public Game? game;
    public Text? statsText;
    double _start = -1, _end = -1;
    bool _cleared;

    public int Served { get; private set; }
    public long Earned { get; private set; }
    public double PlaySeconds => _start < 0 ? 0 : (_end >= 0 ? _end : SceneObject.World.Clock.FrameNow) - _start;

    public void CountServed() => Served++;
    public void CountEarned(long money) => Earned += money;

    protected override void Update()
    {
        if (game == null) return;
        if (_start < 0 && game.playerMove != null && game.playerMove.IsEnabled) _start = SceneObject.World.Clock.FrameNow;
        if (!_cleared && game.StageIsCleared)
        {
            _cleared = true;
            _end = SceneObject.World.Clock.FrameNow;
            FlyToTheSalesPoint();
            if (statsText != null) statsText.Content = Line();
        }
    }

    void FlyToTheSalesPoint()
    {
        var cam = game!.facilityFocusCamera;
        var goal = game.Goal;
        if (cam == null || goal == null) return;
        cam.Follow = goal.Transform;
        cam.Damping = new Vector3(CLEAR_CAMERA_DAMPING);
        game.SwitchCameraTo(cam);
    }

    /// <summary>"Time 3:05   Served 15   Earned 1,700".</summary>
    public string Line()
    {
        int s = (int)Math.Round(PlaySeconds);
        var time = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
        return $"Time {time}    Served {Served}    Earned {NumberStyle.Amount(Earned)}";
    }
}
