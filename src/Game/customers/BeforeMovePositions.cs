namespace ShopYard.Gameplay;

/// <summary>The walk-in path of one waiting place: spawn point, waypoints, the seat (<see cref="pos6"/>) and the jump point when served (<see cref="pos7"/>).</summary>
public class BeforeMovePositions
{
    public Vector3 pos1;
    public Vector3 pos2;
    public Vector3 pos3;
    public Vector3 pos4;
    public Vector3 pos5;
    public Vector3 pos6;
    public Vector3 pos7;
}
