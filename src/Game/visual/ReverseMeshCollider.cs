namespace ShopYard.Gameplay;

/// <summary>Turns its object's mesh inside out and collides with it, so a closed shape (a pen, a basin) keeps bodies inside.</summary>
public class ReverseMeshCollider : Behaviour
{
    public bool removeExistingColliders = true;

    protected override void Start() => CreateInvertedMeshCollider();

    public void CreateInvertedMeshCollider()
    {
        if (removeExistingColliders) RemoveExistingColliders();
        InvertMesh();
        var filter = GetComponent<MeshFilter>();
        SceneObject.AddComponent(new MeshCollider { SharedMesh = filter?.Mesh });
    }

    void RemoveExistingColliders()
    {
        foreach (var c in SceneObject.GetComponents<Collider>()) SceneObject.DestroyImmediate(c);
    }

    void InvertMesh()
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null) return;
        var triangles = mesh.Triangles;
        Array.Reverse(triangles);
        mesh.Triangles = triangles;
    }
}
