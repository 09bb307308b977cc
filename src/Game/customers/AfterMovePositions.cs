namespace ShopYard.Gameplay;

/// <summary>The walk-out path of one waiting place: <see cref="pos3"/> is the cashier point, <see cref="pos6"/> the exit.</summary>
public class AfterMovePositions
{
    public Vector3 pos1;
    public Vector3 pos2;
    public Vector3 pos3;
    public Vector3 pos4;
    public Vector3 pos5;
    public Vector3 pos6;
}
