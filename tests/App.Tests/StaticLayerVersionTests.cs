using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;

namespace ShopYard.App.Tests;

/// <summary>
/// The layer's version decides whether a picture kept for another lens size may still be shown: it must move on with
/// every change to what the layer holds or shows, and stay put otherwise (or every build would throw the other
/// picture away). Headless: no drawing, only the layer's bookkeeping.
/// </summary>
[Collection(GameState.Name)]
public class StaticLayerVersionTests
{
    public enum Event { Nothing, HeldMoves, HeldRecoloured, HeldDisabled, HeldDestroyed, NewcomerCommitted, LiveOneMoves }

    [Theory]
    [InlineData(Event.Nothing, false)]
    [InlineData(Event.HeldMoves, true)]
    [InlineData(Event.HeldRecoloured, true)]
    [InlineData(Event.HeldDisabled, true)]
    [InlineData(Event.HeldDestroyed, true)]
    [InlineData(Event.NewcomerCommitted, true)]
    [InlineData(Event.LiveOneMoves, false)]
    public void The_version_moves_on_exactly_when_the_picture_would_be_wrong(Event happens, bool moves)
    {
        var world = StaticLayerDrawingTests.Room(out var cube, out var material);
        var layer = new StaticLayer();
        int frame = 0;
        for (; frame <= StaticLayer.StillFrames; frame++) layer.Scan(world, frame);
        Assert.Equal(2, layer.Commit());
        Assert.True(layer.Holds(cube));

        // A static cube that came later: live until it has kept still long enough.
        var late = MeshObject.Create("Late", Primitives.Cube(), new Material("Green", new Color(0.1f, 0.8f, 0.2f)), null, new Vector3(2f, 0.3f, 0f), new Vector3(0.6f));
        Renderer.MarkStatic(late);
        layer.Scan(world, frame++);
        int version = layer.Version;
        switch (happens)
        {
            case Event.HeldMoves: cube.Transform.Position += new Vector3(0.5f, 0f, 0f); break;
            case Event.HeldRecoloured: material.Color = new Color(0.1f, 0.2f, 0.95f); break;
            case Event.HeldDisabled: cube.Enabled = false; break;
            case Event.HeldDestroyed: SceneObject.DestroyImmediate(cube.SceneObject); break;
            case Event.NewcomerCommitted:
                for (int i = 0; i <= StaticLayer.StillFrames; i++) layer.Scan(world, frame++);
                break;
            case Event.LiveOneMoves: late.Transform.Position += new Vector3(0f, 0f, 0.5f); break;
        }
        layer.Scan(world, frame++);
        layer.Commit();
        layer.Scan(world, frame++);
        Assert.Equal(moves, layer.Version != version);
    }
}
