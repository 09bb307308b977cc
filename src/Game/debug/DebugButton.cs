namespace ShopYard.Gameplay;

/// <summary>The small button that opens and closes the debug menu; there only in development builds.</summary>
public class DebugButton : Behaviour
{
    public Menu? menu;

    protected override void Start()
    {
        menu?.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        if (!Build.IsDevelopment) SceneObject.SetActive(false);
    }

    public void OnClick() => menu?.ToggleActive();
}
