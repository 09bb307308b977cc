namespace ShopYard.Gameplay;

/// <summary>One end of a stair or ladder: walking into it starts a climb (up from the foot, down from the top).</summary>
public class Climb : Behaviour
{
    public bool isClimb;
    public List<Transform> steps = new();
    public Vector3 ParentAngles { get; private set; }

    protected override void Start()
    {
        var parent = Transform.Parent;
        ParentAngles = parent != null ? parent.LocalEulerAngles : Vector3.Zero;
        var own = GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = false;
        if (!isClimb) return;
        foreach (var step in steps)
        {
            var r = step.GetComponent<MeshRenderer>();
            if (r != null) r.Enabled = false;
        }
    }
}
