namespace ShopYard.Bench;

/// <summary>A scenario's UI commands (the busiest yard's by default), one line each, and the screens of area they cover: <c>-- uidump [scenario]</c>.</summary>
public static class UiDump
{
    public static int Run(string[] args)
    {
        var world = FrameScenarios.Build(args.Length > 0 ? args[0] : "busiest");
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
}
