namespace ShopYard.Gameplay;

/// <summary>Sends its object's navigation agent toward <see cref="target"/> every frame.</summary>
public class NavMeshControl : Behaviour
{
    public Transform? target;
    public NavigationAgent? myAgent;

    protected override void Start() => myAgent = GetComponent<NavigationAgent>();

    protected override void Update()
    {
        if (myAgent != null && target != null && !target.IsDestroyed) myAgent.SetDestination(target.Position);
    }
}
