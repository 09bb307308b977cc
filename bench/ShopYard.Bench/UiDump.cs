using ShopYard.Engine.Raylib;

namespace ShopYard.Bench;

/// <summary>
/// A scenario's UI commands (the busiest yard's by default), one line each, and the screens of area they cover:
/// <c>-- uidump [scenario] [calls]</c>; with <c>calls</c>, the scenario is also played in a window for a few seconds and
/// the UI pass's draw calls per frame are printed (needs a display).
/// </summary>
public static class UiDump
{
    public static int Run(string[] args)
    {
        string name = args.Length > 0 && args[0] != "calls" ? args[0] : "busiest";
        if (args.Contains("calls")) return Calls(name);
        var world = FrameScenarios.Build(name);
        var cmds = new List<ShopYard.Engine.UI.UiDrawCommand>();
        world.Ui.BuildDrawList(cmds);
        double area = 0;
        foreach (var c in cmds)
        {
            area += c.ScreenRect.Width * c.ScreenRect.Height;
            Console.WriteLine($"{c.Kind} {c.ScreenRect} sprite={c.Sprite?.Name} shape={c.Sprite?.Shape} a={c.Color.A:F2} text={c.Text} outline={c.OutlineColor != null} type={c.ImageType} r={c.CornerRadius}");
        }
        Console.WriteLine($"{cmds.Count} commands, area {area / (540.0 * 960):F2} screens");
        return 0;
    }

    static int Calls(string name)
    {
        using var window = RaylibWindow.Open("ShopYard UI calls", FrameScenarios.Width, FrameScenarios.Height);
        if (window == null) { Console.Error.WriteLine("no window: run under xvfb-run"); return 1; }
        var world = FrameScenarios.Build(name);
        for (int i = 0; i < 120; i++) world.Frame(1f / 60f, () => window.Present(world));
        int frames = 300, calls = 0, least = int.MaxValue, most = 0;
        for (int i = 0; i < frames; i++)
        {
            world.Frame(1f / 60f, () => window.Present(world));
            int n = window.Ui.LastDrawCalls;
            calls += n;
            least = Math.Min(least, n);
            most = Math.Max(most, n);
        }
        Console.WriteLine($"{name}: UI draw calls a frame {calls / (double)frames:F1} (fewest {least}, most {most}) over {frames} frames; "
            + $"the last frame left out {window.Ui.LastSkipped} commands and dropped {window.Ui.LastDropped} quads under later opaque shapes");
        return 0;
    }
}
