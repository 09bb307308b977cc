using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>Small pieces the development-tool tests share.</summary>
static class DebugFixture
{
    /// <summary>A screen overlay canvas to build a tool's UI under.</summary>
    public static Transform ScreenCanvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent<RectTransform>().Stretch();
        return canvas.Transform;
    }

    public static Rect ScreenRect(TestHost host, SceneObject o)
    {
        Assert.True(host.World.Ui.TryGetScreenRect(o, out var r), $"{o.Name} is on screen");
        return r;
    }
}
