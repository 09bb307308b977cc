using ShopYard.Engine.Core;

namespace ShopYard.Bench;

/// <summary>
/// The real yard with every area open and busy (see <see cref="BusiestYard"/>):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/ShopYard.Bench -- --filter *FrameYardBench*</c>.
/// The budget is a 95th-percentile frame under 16.7 ms.
/// </summary>
public class FrameYardBench : WindowedFrameBench
{
    protected override World BuildWorld() => BusiestYard.Build(540, 960);
}
