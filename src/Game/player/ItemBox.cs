namespace ShopYard.Gameplay;

/// <summary>A box-shaped item whose contents show only while nothing is stacked on top of it.</summary>
public class ItemBox : Behaviour
{
    public List<SceneObject> boxContents = new();
    bool _isShowingBoxContents = true;

    public bool IsShowingBoxContents => _isShowingBoxContents;

    public void ShowBoxContents()
    {
        if (_isShowingBoxContents) return;
        _isShowingBoxContents = true;
        foreach (var o in boxContents) o?.SetActive(true);
    }

    public void HideBoxContents()
    {
        if (!_isShowingBoxContents) return;
        _isShowingBoxContents = false;
        foreach (var o in boxContents) o?.SetActive(false);
    }
}
