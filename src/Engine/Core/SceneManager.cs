namespace ShopYard.Engine.Core;

/// <summary>Scene loading of the current world.</summary>
public static class SceneManager
{
    public static string ActiveSceneName => World.Current.Scenes.ActiveSceneName;
    public static void LoadScene(string name) => World.Current.Scenes.LoadScene(name);
}
