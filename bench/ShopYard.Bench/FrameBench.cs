using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Core;

namespace ShopYard.Bench;

/// <summary>
/// The renderer's fixture yard, about 600 objects:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- --filter *FrameBench*</c>.
/// The budget is a 95th-percentile frame under 16.7 ms.
/// </summary>
public class FrameBench : WindowedFrameBench
{
    [Params(0, 115)]
    public int Stacks { get; set; }

    /// <summary>Items as 12-segment shapes (true) or the primitives' default 24 segments (false).</summary>
    [Params(true, false)]
    public bool LowPolyItems { get; set; }

    protected override World BuildWorld()
    {
        var world = new World(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 }).MakeCurrent();
        FixtureScene.Build(world, Stacks, LowPolyItems);
        return world;
    }
}
