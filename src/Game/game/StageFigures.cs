namespace ShopYard.Gameplay;

/// <summary>
/// The figures of the stage being played, for the clear panel: the time played since START, the customers served
/// and the money taken in. It only watches the game (a seat emptied by a serving, the money going up), so nothing
/// else has to report to it, and nothing of it is saved: a stage resumed after a quit counts from the resume.
/// </summary>
public class StageFigures : Behaviour
{
    public Game? game;

    public float Seconds { get; private set; }
    public int Served { get; private set; }
    public int Earned { get; private set; }

    bool[] _wasBlank = Array.Empty<bool>();
    int _money = -1;

    protected override void LateUpdate()
    {
        if (game == null || game.IsDestroyed || game.StageIsCleared) return;
        var stock = PermanentStore.Instance.player.stock;
        if (stock == null) return;
        // The money before the first frame of play is where counting starts, not money earned.
        if (_money < 0) _money = stock.money;
        bool playing = game.gameStartPanel == null || !game.gameStartPanel.SceneObject.ActiveSelf;
        if (playing) Seconds += SceneObject.World.Clock.DeltaTime;

        var places = game.WaitingPlaceList;
        if (places != null)
        {
            if (_wasBlank.Length != places.Count) _wasBlank = places.Select(p => p != null && p.IsBlank).ToArray();
            for (int i = 0; i < places.Count; i++)
            {
                bool blank = places[i] != null && places[i].IsBlank;
                // A seat is left blank only by a serving; it fills again when the next customer sits down.
                if (blank && !_wasBlank[i]) Served++;
                _wasBlank[i] = blank;
            }
        }

        if (stock.money > _money) Earned += stock.money - _money;
        _money = stock.money;
    }
}
