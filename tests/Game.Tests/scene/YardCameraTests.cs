using System.Numerics;
using ShopYard.Engine.Physics;
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay.Tests;

/// <summary>In the portrait window the camera keeps the character in sight and the yard filling the screen, wherever the character walks.</summary>
[Collection(GameSingletons.Name)]
public class YardCameraTests
{
    /// <summary>How much of the screen's height may show the place beyond the front or the back wall.</summary>
    const float MostOutsideShare = 0.13f;

    public static readonly TheoryData<float, float> Spots = new()
    {
        { 0f, -3f }, { L.MinX + 0.5f, L.MinZ + 0.5f }, { L.MaxX - 0.5f, L.MinZ + 0.5f }, { L.MinX + 0.5f, L.MaxZ - 0.5f }, { L.MaxX - 0.5f, L.MaxZ - 0.5f }, { 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void The_character_stays_in_sight_and_little_beyond_the_walls_shows(float x, float z)
    {
        var host = TestHost.Yard();
        host.World.Screen.Resize(540, 960);
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        var player = host.FindWithTag(Tags.Player)!;
        player.Transform.Position = new Vector3(x, 0f, z);
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.StepSeconds(4f);
        var camera = host.World.MainCamera!;
        float w = host.World.Screen.Width, h = host.World.Screen.Height;

        var me = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Assert.InRange(me.X, 0.05f * w, 0.95f * w);
        Assert.InRange(me.Y, 0.08f * h, 0.9f * h);

        // The front wall's outer foot and the back wall's outer top: what lies past them is outside the yard.
        float front = camera.WorldToScreenPoint(new Vector3(x, 0f, L.MinZ - L.WallThickness)).Y;
        float back = camera.WorldToScreenPoint(new Vector3(x, L.WallHeight, L.MaxZ + L.WallThickness)).Y;
        Assert.True(front <= MostOutsideShare * h, $"{front / h:P0} of the screen shows the ground in front of the yard");
        Assert.True(back >= (1f - MostOutsideShare) * h, $"{1f - back / h:P0} of the screen shows the ground behind the yard");
        float left = camera.WorldToScreenPoint(new Vector3(L.MinX - L.WallThickness, 0f, z)).X;
        float right = camera.WorldToScreenPoint(new Vector3(L.MaxX + L.WallThickness, 0f, z)).X;
        Assert.True(left <= 1f && right >= w - 1f, $"the ground beside the walls shows: walls at {left:F0} and {right:F0} of {w}");
    }
}
